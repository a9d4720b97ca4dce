namespace Vornata.Player.Scene2DNodes;

/// <summary>Applies its skin each time it is shown; hiding leaves the skin in place.</summary>
public class DragonbonesSkinNodeInstance : Scene2D.Node
{
    private readonly DragonbonesSkinNode.Description description;
    private readonly DragonbonesNode.DragonBonesData data;
    private readonly GroupNode top;
    private bool shown;

    public DragonbonesSkinNodeInstance(GroupNode parent, DragonbonesSkinNode.Description description, DragonbonesNode.DragonBonesData data)
        : base(description.id)
    {
        this.description = description;
        this.data = data;
        parent.AddChild(this);
        top = parent.Root;
        SetVisible(true);
    }

    public DragonbonesNodeInstance? Target => top.FindNode(description.dragonbonesID) as DragonbonesNodeInstance;

    public override void SetVisible(bool visible)
    {
        if (visible == shown) return;
        shown = visible;
        if (visible) Target?.ApplySkin(data);
    }
}
