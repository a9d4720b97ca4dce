/*
 * Holds a loaded data set and, whenever it is shown, passes it to ApplySkin on the armature node
 * its description names.
 */
namespace Vornata.Player.Scene2DNodes;

/// <summary>Applies its skin each time it is shown; hiding leaves the skin in place.</summary>
public class DragonbonesSkinNodeInstance : ShowActionNode
{
    private readonly DragonbonesSkinNode.Description description;
    private readonly DragonbonesNode.DragonBonesData data;

    public DragonbonesSkinNodeInstance(GroupNode parent, DragonbonesSkinNode.Description description, DragonbonesNode.DragonBonesData data)
        : base(parent, description.id)
    {
        this.description = description;
        this.data = data;
        // Comes last, as OnShown needs both fields.
        ShowFirst();
    }

    /// <summary>
    /// Looked up afresh on each use; null, and so no reskin, if the id leads to another kind of
    /// node.
    /// </summary>
    public DragonbonesNodeInstance? Target => FindInTree(description.dragonbonesID) as DragonbonesNodeInstance;

    protected override void OnShown() => Target?.ApplySkin(data);
}
