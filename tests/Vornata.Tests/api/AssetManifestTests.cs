/*
 * Checks how manifest XML becomes records, a flat list of assets and the choice metrics of a
 * story. The tests pass short XML texts through the Parse helper, which turns a null result into a
 * test failure, and then inspect the records or call CollectAssets or FillChoiceMetrics on them.
 * The last two tests call AssetManifest.Parse directly, because null is the result they expect,
 * and count log lines in a sink attached to a RuntimeContext of their own.
 */
using Vornata.Player;
using Vornata.Runtime.Core;
using Story = Vornata.Player.Drama.DramaData;

namespace Vornata.Tests.Api;

public sealed class AssetManifestTests
{
    private static AssetManifest Parse(string xml) => AssetManifest.Parse(xml) ?? throw new Xunit.Sdk.XunitException("manifest did not parse");

    /// <summary>
    /// Joins each path with its hash, so that comparing one array checks order, duplicates and hash
    /// values together.
    /// </summary>
    private static string[] Paths(AssetManifest m) => m.CollectAssets().Select(a => a.path + "=" + a.hash).ToArray();

    [Fact]
    public void ElementsAndAttributesFillTheRecordsAndAbsentListsStayNone()
    {
        var m = Parse("""
            <manifest data="d.bin" extra="x">
              <episodes>
                <episode><chapters><chapter path="c.bin" canvas="c.canvas"><assets/><unknown/></chapter></chapters></episode>
              </episodes>
            </manifest>
            """);

        Assert.Equal("d.bin", m.dataFile);
        var episode = Assert.Single(m.episodes!);
        // A missing list element gives null, while the empty assets element of the chapter below
        // gives an empty list, so readers of the records must cope with both.
        Assert.Null(episode.assets);
        var chapter = Assert.Single(episode.chapters!);
        Assert.Equal(("c.bin", "c.canvas"), (chapter.path, chapter.canvas));
        Assert.Empty(chapter.assets!);
        Assert.Null(chapter.metrics);
    }

    [Fact]
    public void AnAssetListedTwiceKeepsItsFirstPlaceAndItsLastHash()
    {
        var m = Parse("""
            <manifest><episodes>
              <episode><assets><asset path="a" hash="1"/><asset path="b" hash="2"/></assets>
                <chapters><chapter><assets><asset path="a" hash="3"/><asset path="" hash="4"/><asset hash="5"/><asset path="c" hash="6"/></assets></chapter></chapters>
              </episode>
            </episodes></manifest>
            """);

        // Path "a" comes first with hash 1 and again in the chapter with hash 3: it keeps the
        // first position but takes 3. The entries with hashes 4 and 5 drop out because their path
        // is empty or absent.
        Assert.Equal(["a=3", "b=2", "c=6"], Paths(m));
    }

    [Fact]
    public void ChapterFilesAreNoPlainAssetsEvenWhenAnotherEpisodeListsThem()
    {
        var m = Parse("""
            <manifest><episodes>
              <episode><assets><asset path="ep2/ch.bin" hash="1"/><asset path="ep2/ch.canvas" hash="2"/><asset path="x" hash="3"/></assets></episode>
              <episode><chapters><chapter path="ep2/ch.bin" canvas="ep2/ch.canvas"/></chapters></episode>
            </episodes></manifest>
            """);

        // The chapter stands in the second episode but removes entries listed by the first, so the
        // chapter files of later episodes must count for earlier ones too.
        Assert.Equal(["x=3"], Paths(m));
    }

    [Fact]
    public void MetricsFillByPositionAndStopAtTheFirstPositionTheStoryLacks()
    {
        var m = Parse("""
            <manifest><episodes>
              <episode><chapters>
                <chapter><metrics><m k="a" v="1"/><m k="a" v="2"/></metrics></chapter>
                <chapter/>
              </chapters></episode>
              <episode><chapters><chapter><metrics/></chapter><chapter><metrics><m k="z" v="9"/></metrics></chapter></chapters></episode>
              <episode><chapters><chapter><metrics><m k="never" v="0"/></metrics></chapter></chapters></episode>
            </episodes></manifest>
            """);
        var story = new Story
        {
            episodes =
            [
                new Story.Episode { chapters = [new Story.Chapter { id = "c1" }, new Story.Chapter { id = "c2" }] },
                new Story.Episode { chapters = [new Story.Chapter { id = "c3" }] },
            ],
        };
        var metrics = new Dictionary<string, Dictionary<string, string>>();

        m.FillChoiceMetrics(story, metrics);

        // c2 is missing because its manifest chapter has no metrics element, while the empty
        // element paired with c3 gives an empty dictionary. The entries "z" and "never" have no
        // story chapter at their position and are dropped.
        Assert.Equal(["c1", "c3"], metrics.Keys);
        Assert.Equal("2", metrics["c1"]["a"]);
        Assert.Empty(metrics["c3"]);
    }

    [Fact]
    public void AnEpisodeWithoutAChapterListEndsTheWalk()
    {
        var m = Parse("<manifest><episodes><episode/><episode><chapters><chapter><metrics/></chapter></chapters></episode></episodes></manifest>");
        var story = new Story { episodes = [new Story.Episode { chapters = [] }, new Story.Episode { chapters = [new Story.Chapter { id = "c" }] }] };
        var metrics = new Dictionary<string, Dictionary<string, string>>();

        m.FillChoiceMetrics(story, metrics);

        // The second episode would match chapter "c" and add an empty dictionary, so an empty
        // result shows that the walk ends at the first episode instead of skipping it.
        Assert.Empty(metrics);
    }

    [Theory]
    [InlineData("<manifest><episodes>")]
    [InlineData("<other/>")]
    [InlineData("<!DOCTYPE manifest [<!ENTITY big \"x\">]><manifest data=\"&big;\"/>")]
    public void TextThatIsNoManifestGivesNoneAndOneErrorLine(string text)
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false, DataRoot = Path.GetTempPath() });
        var log = new MemoryLogSink();
        // The sink has to be attached before Parse runs, or the error line would be missed.
        ctx.Logger.AddSink(log);

        Assert.Null(AssetManifest.Parse(text));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AnOversizedOrEmptyTextIsRefused()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false, DataRoot = Path.GetTempPath() });
        var log = new MemoryLogSink();
        ctx.Logger.AddSink(log);

        Assert.Null(AssetManifest.Parse(""));
        Assert.Null(AssetManifest.Parse(null));
        // Empty and null text are refused without a log line, so the single line counted below
        // belongs to the oversized text.
        Assert.Empty(log.Lines);
        // The padding alone reaches the limit and the two tags add 21 characters. The text is
        // otherwise well-formed, which leaves its size as the reason for refusal.
        Assert.Null(AssetManifest.Parse("<manifest>" + new string(' ', AssetManifest.MaxCharacters) + "</manifest>"));
        Assert.Single(log.Lines);
    }
}
