/*
 * Supplies the skeleton, atlas and page image that the skeletal tests share, and a stage that
 * serves them from memory. SpineFixture holds the texts and makes descriptions that point at them,
 * while SpineStage registers the node types, installs a CountingProvider and hands the
 * descriptions to its host. Tests then call Play to create objects and Node to reach an instance.
 * Many expected numbers in the tests follow from the JSON, so a change to a bone, key or
 * attachment there has to be carried over to them.
 */
using System.Text;
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Scene2DNodes.Legacy;
using Vornata.Player.Skeletal;
using Vornata.Runtime.Render;
using Vornata.Tests.Scene;

namespace Vornata.Tests.SpineNodes;

/// <summary>
/// A small skeleton: a root and a body bone turned 90°, a weighted mesh on the root and a region
/// badge on the body, a second skin with another badge image, and one animation that turns and
/// moves the body, tints the mesh and empties the badge slot for a while.
/// </summary>
internal static class SpineFixture
{
    /// <summary>
    /// In the setup pose the mesh covers X -50 to 50 and Y 0 to 100. The badge sits 60 along the
    /// upright body from Y = 50, so its centre is at 110 and its 40 units reach 130, the top of the
    /// bounds. Walk turns the body 20° a second for 2 seconds; idle and lift last 1 second and move
    /// the root 20 along X and 100 along Y.
    /// </summary>
    public const string Json = """
        {"skeleton":{"hash":"t1","spine":"4.1.00","x":-50,"y":0,"width":100,"height":130},
        "bones":[{"name":"root"},{"name":"body","parent":"root","length":100,"y":50,"rotation":90}],
        "slots":[{"name":"body-mesh","bone":"root","attachment":"blob"},
         {"name":"badge","bone":"body","attachment":"badge"}],
        "skins":[
         {"name":"default","attachments":{
           "body-mesh":{"blob":{"type":"mesh","uvs":[0,1,1,1,1,0,0,0],"triangles":[0,1,2,2,3,0],
             "vertices":[1,0,-50,0,1, 1,0,50,0,1, 2,0,50,100,0.5,1,50,-50,0.5, 2,0,-50,100,0.5,1,50,50,0.5],
             "hull":4,"width":100,"height":100}},
           "badge":{"badge":{"x":60,"rotation":-90,"width":40,"height":40}}}},
         {"name":"red","attachments":{
           "badge":{"badge":{"name":"badge-red","x":60,"rotation":-90,"width":40,"height":40}}}}],
        "animations":{"wave":{
         "slots":{
          "badge":{"attachment":[{"name":"badge"},{"time":0.6},{"time":0.8,"name":"badge"}]},
          "body-mesh":{"rgba":[{"color":"ffffffff","curve":[0.25,1,0.75,1,0.25,1,0.75,0.502,0.25,1,0.75,0.502,0.25,1,0.75,1]},
          {"time":1,"color":"ff8080ff"}]}},
         "bones":{"body":{
          "rotate":[{"value":0,"curve":[0.125,0,0.375,30]},{"time":0.5,"value":30},{"time":1,"value":0}],
          "translate":[{"curve":[0.1667,0,0.3333,10,0.1667,0,0.3333,0]},{"time":0.5,"x":10,"curve":"stepped"},{"time":1}]}}},
         "walk":{"bones":{"body":{"rotate":[{"value":0},{"time":2,"value":40}]}}},
         "idle":{"bones":{"root":{"translate":[{"x":0},{"time":1,"x":20}]}}},
         "lift":{"bones":{"root":{"translatey":[{"value":0},{"time":1,"value":100}]}}}}}
        """;

    /// <summary>
    /// The first line names the page file, which has to lie beside the atlas, and the size has to
    /// agree with the image made by Png. The red badge is stored turned, so both upright and turned
    /// regions are covered.
    /// </summary>
    public const string Atlas = """
        test.png
        size: 256, 128
        filter: Linear, Linear
        pma: true
        badge
        bounds: 104, 2, 40, 40
        badge-red
        bounds: 146, 2, 40, 40
        rotate: 90
        blob
        bounds: 2, 2, 100, 100
        """;

    /// <summary>The same badge in the older atlas keys.</summary>
    public const string OldAtlas = """

        test.png
        size: 256,128
        format: RGBA8888
        filter: Linear,Linear
        repeat: none
        badge
          rotate: false
          xy: 104, 2
          size: 40, 40
          orig: 40, 40
          offset: 0, 0
          index: -1
        badge-red
          rotate: true
          xy: 146, 2
          size: 40, 40
          orig: 40, 40
          offset: 0, 0
          index: -1
        blob
          rotate: false
          xy: 2, 2
          size: 100, 100
          orig: 100, 100
          offset: 0, 0
          index: -1
        """;

    public static SkeletonData Data(string? atlasText = null)
    {
        // Builds the skeleton without files or a loader. The atlas text is parsed with one white
        // texture of the page's size, and null selects the newer atlas form.
        var template = new Material(Shader.Find("Sprites/Default")!);
        var atlas = SkeletalAtlas.Parse(atlasText ?? Atlas, [TestTextures.Make(256, 128, (_, _) => (255, 255, 255, 255))], template);
        return SkeletonJsonReader.Read(Json, atlas);
    }

    /// <summary>
    /// The default size is that of the atlas page. The image is left as PixelImage creates it,
    /// since the callers need a file that decodes and not a picture.
    /// </summary>
    public static byte[] Png(int w = 256, int h = 128) => PngEncoder.Encode(new PixelImage(w, h));

    /// <summary>Files of one skeleton under "chars/": hero.json, hero.atlas and test.png.</summary>
    public static void AddFiles(Dictionary<string, byte[]> files, string dir = "chars")
    {
        // Existing entries are overwritten. The image name has to match the page line of the
        // atlas, which is looked up in the same folder.
        files[dir + "/hero.json"] = Encoding.UTF8.GetBytes(Json);
        files[dir + "/hero.atlas"] = Encoding.UTF8.GetBytes(Atlas);
        files[dir + "/test.png"] = Png();
    }

    /// <summary>
    /// The paths are fixed to "chars", the default folder of AddFiles. The layer has to be one the
    /// stage knows, bg or fg, or no node is built; a null skin or animation leaves the skeleton
    /// without one.
    /// </summary>
    public static SpineNode.Description Spine(string id, string layer = "fg", string? skin = null, string? animation = null) =>
        new() { id = id, path = "chars/hero.json", atlasPath = "chars/hero.atlas", layer = layer, skin = skin, animation = animation };
}

/// <summary>The test stage with the skeletal node types and a memory provider holding the fixture files.</summary>
internal sealed class SpineStage : IDisposable
{
    public StageHost Host { get; } = new();
    public CountingProvider Files { get; } = new();
    public SpineNode Spine { get; }

    public SpineStage(params Scene2D.NodeDescription[] descriptions)
    {
        // Types, files and provider are all in place before SetUp receives the descriptions. This
        // node type is kept in a property, while tests fetch the breath type from the host by its
        // class.
        Spine = Host.NodeTypes.AddBehavior(new SpineNode { _shader = null });
        Host.NodeTypes.AddBehavior<SpineSkinNode>();
        Host.NodeTypes.AddBehavior<AnimationNode>();
        Host.NodeTypes.AddBehavior(new BreathNode { _shader = null });
        SpineFixture.AddFiles(Files.Files);
        // The provider is a static member, so it serves whichever loads follow, not just those of
        // this stage.
        ResourceProvider.provider = Files;
        Host.SetUp(1080, 1920, ["bg", "fg"], descriptions);
    }

    public Timeline Play(params Player.Command[] commands) => Host.Play(commands);

    /// <summary>
    /// Fails with the two names when the node is missing, and with a cast error when it is of
    /// another kind. Tests that expect no node call FindNode themselves and check for null.
    /// </summary>
    public T Node<T>(string obj, string id) where T : Scene2D.Node =>
        (T)(Host.Object(obj).root.FindNode(id) ?? throw new InvalidOperationException($"No node '{id}' in '{obj}'."));

    public void Dispose() => Host.Dispose();
}

/// <summary>Files from memory, counting the reads of every name.</summary>
internal sealed class CountingProvider : ResourceProvider
{
    /// <summary>
    /// Names are compared exactly, including case and slashes, so a path that is put together
    /// differently counts as missing.
    /// </summary>
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    public readonly List<string> Reads = new();

    protected override void LoadDataImplementation(string name, Action<byte[]?> onData)
    {
        // The name is noted before the lookup, so requests for missing files appear in Reads too.
        // The callback runs once, before this method returns, with null for a missing file; tests
        // can therefore look at the result straight after a load.
        Reads.Add(name);
        onData(Files.TryGetValue(name, out var b) ? b : null);
    }
}
