/*
 * Covers the key and value pairs attached to crash reports and the crash files written from them.
 * CrashReportMetadata normalises a value and passes it to a crash service; the context's t.Crash
 * is that service and also writes the file. The tests set values through t.Marks and read them
 * back from t.Crash or from the JSON on disk.
 */
using System.Text.Json;
using Vornata.Player;
using Vornata.Services;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Services;

public class CrashReportTests
{
    /// <summary>
    /// Each entry picks a setter from an instance given later, because the metadata object exists
    /// only once the test has built its context.
    /// </summary>
    public static TheoryData<string, Func<CrashReportMetadata, Action<string?>>> Setters => new()
    {
        { "ui", m => m.SetUi },
        { "userID", m => m.SetUserId },
        { "gpg", m => m.SetGpg },
        { "suspend", m => m.SetSuspend },
        { "firebase", m => m.SetFirebase },
        { "ad", m => m.SetAd },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void EachSetterWritesItsOwnKeyAndReplacesTheValue(string key, Func<CrashReportMetadata, Action<string?>> setter)
    {
        using var t = new ServiceTestContext();
        var set = setter(t.Marks);
        set("first");
        set("second");
        Assert.Equal("second", t.Crash.GetValue(key));
        // A single entry shows that the second call replaced the value and that no other key was
        // touched.
        Assert.Single(t.Crash.Snapshot());
    }

    /// <summary>
    /// Null is stored as an empty string. 1024 characters pass unchanged, while 1025 and 2000 are
    /// both cut to the first 1024.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1024, 1024)]
    [InlineData(1025, 1024)]
    [InlineData(2000, 1024)]
    public void ValuesAreStoredWithNullAsEmptyAndCutTo1024(int? length, int stored)
    {
        using var t = new ServiceTestContext();
        var value = length is null ? null : new string('x', length.Value);
        t.Marks.SetMetadata("k", value);
        Assert.Equal(new string('x', stored), t.Crash.GetValue("k"));
    }

    private sealed class FailingService : ICrashReportService
    {
        public void SetUserMetadata(string key, string value) => throw new InvalidOperationException("no crash service");
    }

    /// <summary>
    /// Neither a throwing service nor a missing one may disturb the caller, and the failure is not
    /// logged either.
    /// </summary>
    [Fact]
    public void AFailingCrashServiceNeverReachesTheCaller()
    {
        using var t = new ServiceTestContext();
        var failing = new CrashReportMetadata(new FailingService());
        failing.SetAd("ua");
        failing.SetUi(null);
        new CrashReportMetadata(null).SetSuspend("ps");
        Assert.Empty(t.LogLines.Lines);
    }

    [Fact]
    public void AnUnhandledExceptionWritesACrashFileWithTheMetadataAndTheBuildId()
    {
        using var t = new ServiceTestContext();
        t.Crash.Install(t.Runtime.Folders);
        // The process-wide hook is taken off again so that it does not outlive the test. The crash
        // folder stays set, and the handler is called directly below.
        t.Crash.RemoveUnhandledExceptionHook();
        Assert.Equal(Path.Combine(t.DataFolder, "crashes"), t.Crash.CrashFolder);
        BuildInfo.Initialize(t.Marks);
        t.Marks.SetUi("mm");
        t.Marks.SetAd("ua");
        t.Marks.SetUserId("user-7");

        Exception forced;
        // Throwing and catching gives the exception a stack trace, as a real crash would have.
        try { throw new InvalidOperationException("forced for the crash file"); }
        catch (InvalidOperationException ex) { forced = ex; }
        t.Crash.OnUnhandledException(this, new UnhandledExceptionEventArgs(forced, isTerminating: true));

        var file = Assert.Single(Directory.GetFiles(t.Crash.CrashFolder!));
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var meta = doc.RootElement.GetProperty("metadata");
        // The expected build id is read from the embedded build information, so the test holds for
        // any build.
        var buildId = JsonDocument.Parse(BuildInfo.LoadResourceText()!).RootElement.GetProperty("buildID").GetString();
        Assert.False(string.IsNullOrEmpty(buildId));
        Assert.Equal(buildId, meta.GetProperty("buildID").GetString());
        Assert.True(meta.TryGetProperty("gitCommit", out _));
        Assert.Equal("mm", meta.GetProperty("ui").GetString());
        Assert.Equal("ua", meta.GetProperty("ad").GetString());
        Assert.Equal("user-7", meta.GetProperty("userID").GetString());
        Assert.Contains("forced for the crash file", doc.RootElement.GetProperty("exception").GetString());
        Assert.True(t.LogLines.Contains("Crash report written to"));
    }

    [Fact]
    public void TwoCrashesInOneMillisecondKeepBothFiles()
    {
        using var t = new ServiceTestContext();
        t.Crash.CrashFolder = Path.Combine(t.DataFolder, "crashes");
        // The clock is frozen, so both crashes get the same time and their file names must differ
        // by something else.
        t.Crash.UtcNow = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var a = t.Crash.WriteCrashFile(new Exception("a"));
        var b = t.Crash.WriteCrashFile(new Exception("b"));
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotEqual(a, b);
        Assert.Equal(2, Directory.GetFiles(t.Crash.CrashFolder).Length);
    }

    [Fact]
    public void AnUnwritableCrashFolderGivesNoFileAndNoException()
    {
        using var t = new ServiceTestContext();
        // A plain file stands where the parent folder would be, so the crash folder cannot be
        // created. The result is null instead of an exception.
        var blocker = Path.Combine(t.DataFolder, "file");
        File.WriteAllText(blocker, "");
        t.Crash.CrashFolder = Path.Combine(blocker, "crashes");
        Assert.Null(t.Crash.WriteCrashFile(new Exception("x")));
    }
}
