/*
 * Gives the DragonBones tests a ready stage and two ways to build nodes on it. The constructor
 * sets up the host with layers bg and fg, registers the five node types, creates the root and
 * stores one data set under Path. Build and BuildAny then create nodes from that source, so a test
 * that needs other data changes Source first.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.DragonBones;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Scene2DNodes.Legacy;
using Vornata.Tests.Scene;
using static Vornata.Player.Scene2D;

namespace Vornata.Tests.DragonBonesNodes;

/// <summary>
/// A stage whose canvas, screen and world coincide (200 by 200, one unit a pixel, origin bottom
/// left), with the DragonBones node types enabled and one object root to build under.
/// </summary>
internal sealed class DragonBonesStage : IDisposable
{
    public const string Path = "a/hero_ske.json";

    /// <summary>
    /// The orthographic size is half the view height, so 100 gives 200 units over 200 pixels.
    /// </summary>
    public readonly StageHost Host = new(screenWidth: 200, screenHeight: 200, orthographicSize: 100);
    public readonly DragonbonesNode Type;
    public readonly ObjectRootNode Root;
    public readonly DictionarySource Source = new();

    public DragonBonesStage(string? skeleton = null)
    {
        Host.Camera.Transform.Position = new Vector3(0, 0, -100);
        Host.SetUp(200, 200, ["bg", "fg"]);
        Type = Host.NodeTypes.AddBehavior(new DragonbonesNode { _shader = null, __hitTestCamera = null });
        Host.NodeTypes.AddBehavior<DragonbonesSkinNode>();
        Host.NodeTypes.AddBehavior<DragonbonesAnchorNode>();
        Host.NodeTypes.AddBehavior<DragonbonesVariantsNode>();
        Host.NodeTypes.AddBehavior<DragonbonesTagsNode>();
        Root = new ObjectRootNode("Object<o>", Host.Stage.Rig);
        Source.Assets[Path] = DragonBonesFiles.Data(skeleton);
    }

    /// <summary>
    /// Leaving out interaction passes an empty array, not null.
    /// </summary>
    public static DragonbonesNode.Description Description(string id = "db", string? layer = "bg", string? animation = null,
        string? armature = null, params DragonbonesNode.Description.Interaction[]? interaction) =>
        new() { id = id, path = Path, layer = layer, animation = animation, armature = armature, interaction = interaction };

    /// <summary>
    /// Null when the type refuses the description, for example for an unknown layer; the cast lets
    /// null through.
    /// </summary>
    public DragonbonesNodeInstance? Build(DragonbonesNode.Description d, GroupNode? parent = null) =>
        (DragonbonesNodeInstance?)Type.Create(Source, d, parent ?? Root);

    /// <summary>
    /// Looks the type up from the description, so it works only for types registered in the
    /// constructor.
    /// </summary>
    public Node? BuildAny(NodeDescription d, GroupNode? parent = null) =>
        FindNodeType(d)!.Create(Source, d, parent ?? Root);

    public void Dispose() => Host.Dispose();
}
