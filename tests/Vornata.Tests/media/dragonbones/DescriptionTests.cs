/*
 * Checks two things about DragonBones node descriptions: which data sets they ask to preload, and
 * that they survive being written to and read from the binary scene format. The first test records
 * the collector's calls as text; the second serializes a whole scene, loads it back and compares
 * fields, defaults and key order.
 */
using Vornata.Player;
using Vornata.Player.Drama;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Scene2DNodes.Legacy;
using Vornata.Tests.Scene;

namespace Vornata.Tests.DragonBonesNodes;

public class DescriptionTests
{
    [Fact]
    public void PreloadNamesTheDataSetsWithTheirAtlasPaths()
    {
        using var s = new DragonBonesStage();
        var requests = new RecordingCollector();
        s.Type.Preload(requests, new DragonbonesNode.Description { path = "a/hero_ske.json", atlasPaths = ["b/one_tex.json"] });
        s.Host.Stage.PreloadNode(requests, null, new DragonbonesSkinNode.Description { path = "c/skin_ske.json" }, new Dictionary<string, string>());
        // A data set is named by its skeleton path, followed by @ and the atlas path when one is
        // given. The keep request comes from the DragonbonesNode preload; the skin node, reached
        // through the stage, adds only its data set.
        Assert.Equal([
            "keep DragonbonesDataLoader 3",
            "add DragonbonesDataLoader a/hero_ske.json@b/one_tex.json",
            "add DragonbonesDataLoader c/skin_ske.json",
        ], requests.Calls);
    }

    [Fact]
    public void DescriptionsSurviveTheSceneDataFormatWithTheirDefaultsAndOrder()
    {
        using var s = new DragonBonesStage();
        // The keys z, a and second, first are not alphabetical, so sorting them on the way would
        // fail the test. Their order matters because the first passing display is the one shown.
        var variants = new DragonbonesVariantsNode.Description
        {
            id = "v", dragonbonesID = "db",
            slots = new()
            {
                ["z"] = new() { ["second"] = new(), ["first"] = new() },
                ["a"] = new() { ["x"] = new() { conditions = [new() { name = "n", negative = true, values = ["q", "p"] }] } },
            },
        };
        var data = new Scene2DData
        {
            width = 10, height = 10, layers = [new() { name = "bg" }],
            descriptions = [
                variants,
                new DragonbonesNode.Description { id = "db", path = "p_ske.json", interaction = [new() { bone = "arm", interactArea = new() { w = 3 } }] },
                new DragonbonesTagsNode.Description { id = "t", ignoreSlots = ["b", "a"] },
                new DragonbonesAnchorNode.Description { id = "an" },
            ],
        };
        var back = DramaDataLoader.LoadScene2DData(BinarySerializer.Serialize(data))!;
        var v = (DragonbonesVariantsNode.Description)back.descriptions![0];
        Assert.Equal(["z", "a"], v.slots!.Keys);
        Assert.Equal(["second", "first"], v.slots["z"].Keys);
        var c = Assert.Single(v.slots["a"]["x"].conditions);
        Assert.True(c.negative);
        // The values are held sorted, so q, p comes back as p, q.
        Assert.Equal(["p", "q"], c.values);
        var db = (DragonbonesNode.Description)back.descriptions[1];
        var i = Assert.Single(db.interaction!);
        // Only w was set above; the other three numbers are defaults.
        Assert.Equal((0.91f, 0.06f, 1f, 3f), (i.wobbleFactor, i.wobbleSpeed, i.weight, i.interactArea!.w));
        Assert.Equal(["a", "b"], ((DragonbonesTagsNode.Description)back.descriptions[2]).ignoreSlots!);
        Assert.Equal(1f, ((DragonbonesAnchorNode.Description)back.descriptions[3]).scale);
    }
}
