using System.Globalization;
using System.Text.Json;
using Vornata.Player;
using Vornata.Services;

namespace Vornata.Tests.Services;

public class BuildInfoTests
{
    [Fact]
    public void NoResourceLeavesNoMetadataAndNoLogLine()
    {
        using var t = new ServiceTestContext();
        BuildInfo.Initialize(t.Marks, () => null);
        Assert.Empty(t.Crash.Snapshot());
        Assert.Empty(t.LogLines.Lines);
    }

    // A missing member contributes the empty text.
    [Theory]
    [InlineData("""{"buildID":"1234","gitCommit":"abc","date":"2024-01-01","other":5}""", "1234", "abc", "BuildInfo: 1234 commit abc date 2024-01-01")]
    [InlineData("""{"buildID":"7"}""", "7", "", "BuildInfo: 7 commit  date ")]
    public void AResourceSetsBuildIdAndCommitAndLogsTheLine(string json, string buildId, string commit, string line)
    {
        using var t = new ServiceTestContext();
        BuildInfo.Initialize(t.Marks, () => json);
        Assert.Equal(buildId, t.Crash.GetValue("buildID"));
        Assert.Equal(commit, t.Crash.GetValue("gitCommit"));
        Assert.Contains(t.LogLines.Lines, l => l.Message == line);
    }

    [Fact]
    public void AJsonNullHasNoEffect()
    {
        using var t = new ServiceTestContext();
        BuildInfo.Initialize(t.Marks, () => "null");
        Assert.Empty(t.Crash.Snapshot());
        Assert.Empty(t.LogLines.Lines);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"buildID":1234}""")]
    public void UnreadableTextGivesUnknown(string text)
    {
        using var t = new ServiceTestContext();
        BuildInfo.Initialize(t.Marks, () => text);
        Assert.Equal("unknown", t.Crash.GetValue("buildID"));
        Assert.Null(t.Crash.GetValue("gitCommit"));
        Assert.Contains(t.LogLines.Lines, l => l.Message == "BuildInfo: unknown");
    }

    [Fact]
    public void AFailingResourceLoadGivesUnknown()
    {
        using var t = new ServiceTestContext();
        BuildInfo.Initialize(t.Marks, () => throw new IOException("broken"));
        Assert.Equal("unknown", t.Crash.GetValue("buildID"));
    }

    [Fact]
    public void TheBuildEmbedsBuildIdDateAndCommit()
    {
        var text = BuildInfo.LoadResourceText();
        Assert.NotNull(text);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.False(string.IsNullOrEmpty(root.GetProperty("buildID").GetString()));
        Assert.True(DateTime.TryParseExact(root.GetProperty("date").GetString(), "yyyy-MM-dd",
            CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        // Empty when the build had no git; otherwise a full commit id.
        Assert.Matches("^([0-9a-f]{40}|[0-9a-f]{64})?$", root.GetProperty("gitCommit").GetString());
    }

    [Fact]
    public void TheEmbeddedResourceReachesTheCrashMetadata()
    {
        using var t = new ServiceTestContext();
        BuildInfo.Initialize(t.Marks);
        using var doc = JsonDocument.Parse(BuildInfo.LoadResourceText()!);
        Assert.Equal(doc.RootElement.GetProperty("buildID").GetString(), t.Crash.GetValue("buildID"));
        Assert.Equal(doc.RootElement.GetProperty("gitCommit").GetString(), t.Crash.GetValue("gitCommit"));
    }
}
