using System.Numerics;
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Scene;

public class AnchorAndCopyTests
{
    [Fact]
    public void AnchorOnAMissingLayerIsNotBuiltAndARealOneReportsItsWorldPlace()
    {
        using var host = new StageHost(orthographicSize: 960);
        host.SetUp(1080, 1920, ["bg"]);
        var type = host.NodeTypes.GetBehavior<AnchorNode>()!;
        var root = new ObjectRootNode("Object<o>", host.Stage.Rig);
        Assert.Null(type.Create(new DictionarySource(), new AnchorNode.Description { id = "none", layer = "" }, root));
        Assert.Null(type.Create(new DictionarySource(), new AnchorNode.Description { id = "lost", layer = "nowhere" }, root));

        root.SetScale(0.5f);
        var anchor = (AnchorGroupNode)type.Create(new DictionarySource(), new AnchorNode.Description { id = "hand", layer = "bg", x = 100, y = 50, scale = 2 }, root)!;
        Assert.Equal(1f, anchor.WorldScale, 5);
        Assert.Equal("bg", anchor.LayerName);
        // Canvas (540, 960) is world (0, 0); one canvas unit is one world unit here.
        root.SetPosition(540, 960);
        Assert.Equal(new Vector2(50, 25), anchor.WorldPosition);
        root.Flip = true;
        Assert.Equal(1f, anchor.WorldScale, 5);
        Assert.Equal(new Vector2(-50, 25), anchor.WorldPosition);
        host.Stage.SetCamera(new Vector2(100, 0), 1);
        Assert.Equal(new Vector2(-150, 25), anchor.WorldPosition);
    }

    [Fact]
    public void ChangedAnchorPlaceIsUpdatedInPlaceButAnotherLayerRebuilds()
    {
        using var host = new StageHost();
        host.SetUp(1080, 1920, ["bg", "fg"]);
        var root = new ObjectRootNode("r", host.Stage.Rig);
        var old = new AnchorNode.Description { id = "a", layer = "bg", x = 1 };
        host.Stage.BuildNode(null, old, root, new());
        var node = (AnchorGroupNode)root.FindChild("a")!;
        Assert.True(Scene2D.PartialUpdate(node, old, new AnchorNode.Description { id = "a", layer = "bg", x = 9, scale = 3 }));
        Assert.Equal(9, node.X);
        Assert.Equal(3, node.Scale);
        Assert.False(Scene2D.PartialUpdate(node, old, new AnchorNode.Description { id = "a", layer = "fg" }));
        Assert.False(Scene2D.PartialUpdate(node, old, new AnchorNode.Description { id = "b", layer = "bg" }));
    }

    [Fact]
    public void CreatedModuleIsASecondStageWithTheSameLayersAndNothingElse()
    {
        using var host = new StageHost();
        host.SetUp(1080, 1920, ["bg", "fg"], new TransformNode.Description { id = "d" });
        host.Play(new Player.Commands.Scene2D.AddObject { objectID = "o", descriptionID = "d" });
        var parent = new Actor("second stage");
        var copy = (Scene2D)host.Stage.CreateModule(parent);

        Assert.NotSame(host.Stage, copy);
        Assert.Same(host.Stage, Player.Engine.Modules.OfType<Scene2D>().Single());
        Assert.Same(parent, copy.Actor.Parent);
        Assert.Equal(["bg", "fg"], copy.Layers!.Select(l => l.Name));
        Assert.Same(copy._root, copy.Layers![0].root!.Parent);
        Assert.Same(copy.Actor, copy._root!.Parent);
        Assert.Equal("root", copy._root.Name);
        Assert.Null(copy.Objects);
        Assert.Null(copy.Descriptions);
        Assert.Same(host.Stage._mainCamera, copy._mainCamera);

        // The original keeps its own root, layers and objects.
        Assert.Same(host.Stage.Actor, host.Stage._root!.Parent);
        Assert.Same(host.Stage._root, host.Stage.Layers![0].root!.Parent);
        Assert.NotNull(host.Stage.FindObject("o"));
        Assert.Single(Player.Engine.Modules.OfType<Scene2D>());
    }
}
