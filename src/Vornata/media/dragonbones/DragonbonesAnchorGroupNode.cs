using System.Numerics;

namespace Vornata.Player.Scene2DNodes;

/// <summary>An anchor without a layer of its own: it stands where a bone of its DragonBones node is.</summary>
public class DragonbonesAnchorGroupNode : AnchorGroupNode
{
    private readonly string? dragonbonesID;
    private readonly string? bone;
    private DragonbonesNodeInstance? target;

    public DragonbonesAnchorGroupNode(string? id, GroupNode? parent, string? dragonbonesID, string? bone) : base(id, parent, null)
    {
        this.dragonbonesID = dragonbonesID;
        this.bone = bone;
    }

    public DragonbonesNodeInstance? Target => target ??= Root.FindNode(dragonbonesID) as DragonbonesNodeInstance;

    public override Vector2 WorldPosition => Target?.GetBoneWorldPosition(bone) ?? Vector2.Zero;

    public override string? LayerName => Target?.Layer;
}
