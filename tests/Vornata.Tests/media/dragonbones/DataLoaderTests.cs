/*
 * Checks how DragonbonesDataLoader turns a skeleton path and optional atlas paths into parsed maps
 * and page textures. Tests fill an in-memory provider, run a loader, then compare its asset with
 * the names requested and the lines logged. The provider is a static that the constructor sets, so
 * it must be in place before a load starts. The JSON caches belong to the test instance, so two
 * loads in one test share them. Two tests work without a loader instance: the image path rule and
 * the order kept by the recently used cache.
 */
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.DragonBonesNodes;

public sealed class DataLoaderTests : IDisposable
{
    private readonly RuntimeContext ctx;
    private readonly MemoryLogSink log = new();
    private readonly RecordingProvider files = new();

    public DataLoaderTests()
    {
        // Debug level lets the Info and Warning lines that some tests look for reach the sink.
        ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false, LogLevel = LogLevel.Debug });
        ctx.Logger.AddSink(log);
        ResourceProvider.provider = files;
    }

    private readonly DragonbonesJsonCaches caches = new();

    public void Dispose() => ctx.Dispose();

    /// <summary>
    /// Makes a new loader over the shared caches and returns its asset, which is null if nothing
    /// could be loaded. The provider answers within the request, so the callback must have run
    /// exactly once by the time Load returns, on failures too.
    /// </summary>
    private DragonbonesNode.DragonBonesData? Load(params string[] paths)
    {
        var loader = new DragonbonesDataLoader(caches);
        var calls = 0;
        loader.Load(paths, () => calls++);
        Assert.Equal(1, calls);
        return loader.asset;
    }

    /// <summary>
    /// The suffix _ske becomes _tex to find the atlas, and the page is looked up beside that atlas:
    /// a/ plus sub/page.png is a/sub/page.png.
    /// </summary>
    [Theory]
    [InlineData("hero_tex.png", "a/hero_tex.png")]
    [InlineData("sub/page.png", "a/sub/page.png")]
    public void AtlasAndPageAreDerivedFromTheSkeletonPath(string imagePath, string expectedImage)
    {
        files.AddText("a/hero_ske.json", DragonBonesFiles.Skeleton());
        files.AddText("a/hero_tex.json", DragonBonesFiles.Atlas(imagePath));
        files.Files[expectedImage] = DragonBonesFiles.Png(32, 16, Color.White);
        var data = Load("a/hero_ske.json")!;
        Assert.Equal(["a/hero_ske.json", "a/hero_tex.json", expectedImage], files.Requests);
        var (map, page) = Assert.Single(data.atlases);
        // The map keeps the path as written in the JSON, while the texture is named after the
        // resolved path.
        Assert.Equal(imagePath, map["imagePath"]);
        Assert.Equal(32, page.Width);
        Assert.Equal(expectedImage, page.Name);
        Assert.Equal("hero", ((List<object?>)data.armature["armature"]!).Cast<Dictionary<string, object?>>().Single()["name"]);
    }

    /// <summary>
    /// The atlas folder, counted from after Resources/ if it has one, is joined to the image name
    /// without its extension: a/Resources/chars/hero_tex.json with hero_tex.png gives
    /// chars/hero_tex.
    /// </summary>
    [Theory]
    [InlineData("a/Resources/chars/hero_tex.json", "hero_tex.png", "chars/hero_tex")]
    [InlineData("hero_tex.json", "hero_tex.png", "hero_tex")]
    [InlineData("chars/hero_tex.json", "page", "chars/page")]
    public void ImagePathRule(string atlas, string image, string expected) =>
        Assert.Equal(expected, DragonbonesDataLoader.ImagePath(atlas, image));

    [Fact]
    public void SkeletonPathWithoutTheSuffixAndNoAtlasesGivesNothing()
    {
        // The skeleton is there to be read, but no atlas path can be derived from its name, so the
        // loader gives up before it requests even this file.
        files.AddText("a/hero.json", DragonBonesFiles.Skeleton());
        Assert.Null(Load("a/hero.json"));
        Assert.Null(Load(""));
        Assert.Empty(files.Requests);
    }

    [Fact]
    public void AnEmptyFirstAtlasEntryFallsBackToTheDerivedAtlas()
    {
        files.AddText("a/hero_ske.json", DragonBonesFiles.Skeleton());
        files.AddText("a/hero_tex.json", DragonBonesFiles.Atlas());
        files.AddText("b/other_tex.json", DragonBonesFiles.Atlas());
        // The empty first entry rules out the whole list, so the valid entry after it is not read.
        // No page file is served here; the atlas still counts because a placeholder stands in for
        // its page.
        var data = Load("a/hero_ske.json", "", "b/other_tex.json")!;
        Assert.Single(data.atlases);
        Assert.DoesNotContain("b/other_tex.json", files.Requests);
    }

    [Fact]
    public void ExplicitAtlasesUseTheirImagePathUnchangedAndSkipAtlasesWithoutOne()
    {
        files.AddText("a/hero_ske.json", DragonBonesFiles.Skeleton());
        // Without an imagePath this atlas is dropped, but the one after it must still load.
        files.AddText("b/none.json", """{"name":"x","SubTexture":[]}""");
        files.AddText("b/atlas.json", DragonBonesFiles.Atlas("b/atlas.png"));
        files.Files["b/atlas.png"] = DragonBonesFiles.Png(32, 16, Color.White);
        var data = Load("a/hero_ske.json", "b/none.json", "b/atlas.json")!;
        // The path already starts at the resources; joining it to the atlas folder would give
        // b/b/atlas.png.
        Assert.Contains("b/atlas.png", files.Requests);
        var (_, page) = Assert.Single(data.atlases);
        Assert.Equal("b/atlas.png", page.Name);
    }

    /// <summary>
    /// Both a climb with .. and a rooted path are refused before the provider is asked. The atlas
    /// stays in the data, so the load as a whole still succeeds.
    /// </summary>
    [Theory]
    [InlineData("../../atlas.png")]
    [InlineData("/etc/atlas.png")]
    public void AnImagePathThatLeavesTheResourcesIsRefusedAndAPlaceholderTakesItsPlace(string image)
    {
        files.AddText("a/hero_ske.json", DragonBonesFiles.Skeleton());
        files.AddText("b/atlas.json", DragonBonesFiles.Atlas(image));
        var (_, page) = Assert.Single(Load("a/hero_ske.json", "b/atlas.json")!.atlases);
        Assert.Equal((2, 2), (page.Width, page.Height));
        Assert.DoesNotContain(image, files.Requests);
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Refused atlas image name", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a/hero_tex.json", false)]
    // A named atlas whose image path is relative to it, as a derived one's is: the page is not found.
    [InlineData("a/hero_tex.json", true)]
    public void AMissingPageBecomesATwoByTwoPlaceholderAndTheLogSaysWhy(string atlas, bool named)
    {
        files.AddText("a/hero_ske.json", DragonBonesFiles.Skeleton());
        files.AddText(atlas, DragonBonesFiles.Atlas());
        // The derived atlas leads to a/hero_tex.png and the named one to hero_tex.png. Neither is
        // served, and the warning contains hero_tex.png either way.
        var (_, page) = Assert.Single((named ? Load("a/hero_ske.json", atlas) : Load("a/hero_ske.json"))!.atlases);
        Assert.Equal((2, 2), (page.Width, page.Height));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("hero_tex.png", StringComparison.Ordinal)
            && l.Message.Contains("draw nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingOrBrokenSkeletonGivesNothingAndOnlyAParseFailureIsLogged()
    {
        Assert.Null(Load("a/hero_ske.json"));
        Assert.Empty(log.Lines);
        // Both loads use the same caches, so the miss above must not be remembered: this text has
        // to be read and then fail in the parser.
        files.AddText("a/hero_ske.json", "{ not json");
        Assert.Null(Load("a/hero_ske.json"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("JSON parse exception ", StringComparison.Ordinal));
    }

    [Fact]
    public void ParsedJsonIsReusedUntilTheProviderChanges()
    {
        files.AddText("a/hero_ske.json", DragonBonesFiles.Skeleton());
        files.AddText("a/hero_tex.json", DragonBonesFiles.Atlas());
        var first = Load("a/hero_ske.json")!;
        files.Requests.Clear();
        var second = Load("a/hero_ske.json")!;
        Assert.Same(first.armature, second.armature);
        Assert.Equal(["a/hero_tex.png"], files.Requests); // only the page image is read again

        var other = new RecordingProvider();
        other.AddText("a/hero_ske.json", DragonBonesFiles.Skeleton(name: "villain"));
        // Another provider may hold different content under the same names, so the cached JSON has
        // to go. This one serves no atlas, which is why the atlas cache ends at 0 while the
        // skeleton is still delivered.
        ResourceProvider.provider = other;
        var third = Load("a/hero_ske.json")!;
        Assert.NotSame(first.armature, third.armature);
        Assert.Equal(0, caches.atlases.Count);
    }

    [Fact]
    public void UnloadDestroysThePageTextures()
    {
        files.AddText("a/hero_ske.json", DragonBonesFiles.Skeleton());
        files.AddText("a/hero_tex.json", DragonBonesFiles.Atlas());
        var loader = new DragonbonesDataLoader(caches);
        loader.Load(["a/hero_ske.json"], () => { });
        // Taken before Unload, because asset is null afterwards.
        var page = loader.asset!.atlases[0].Texture;
        loader.Unload();
        Assert.True(page.IsDestroyed);
        Assert.Null(loader.asset);
    }

    [Fact]
    public void RecentlyUsedCacheKeepsTheMostRecentPairsFirst()
    {
        var cache = new RecentlyUsedCache<string>(2);
        cache.Add("a", "1");
        cache.Add("b", "2");
        cache.Add("c", "3");
        // With room for two pairs, adding c pushes out a, the one used longest ago.
        Assert.Equal(["c", "b"], cache.Keys);
        Assert.Equal("2", cache.Get("b"));
        // Reading b moved it to the front.
        Assert.Equal(["b", "c"], cache.Keys);
        // Adding a key that is present replaces its value and takes no second place.
        cache.Add("b", "22");
        Assert.Equal(["b", "c"], cache.Keys);
        Assert.Equal("22", cache.Get("b"));
        Assert.Null(cache.Get("a"));
        Assert.Null(cache.Get(null));
        // A null key stores nothing, so the count stays at 2.
        cache.Add(null, "x");
        Assert.Equal(2, cache.Count);
    }
}
