namespace Vornata.Player.Scene2DNodes;

/// <summary>Requests the first passing display of every listed slot and the first passing animation.</summary>
public class DragonbonesVariantsNodeInstance : Scene2D.Node
{
    private readonly DragonbonesVariantsNode.Description description;
    private readonly GroupNode top;
    private DragonbonesNodeInstance? target;

    public DragonbonesVariantsNodeInstance(GroupNode parent, DragonbonesVariantsNode.Description description) : base(description.id, parent)
    {
        this.description = description;
        parent.AddChild(this);
        top = parent.Root;
    }

    public DragonbonesNodeInstance? Target => target ??= top.FindNode(description.dragonbonesID) as DragonbonesNodeInstance;

    public override void SetVariables(Dictionary<string, string> variables)
    {
        if (Target is not { } t) return;
        if (description.slots is not null)
            foreach (var (slot, candidates) in description.slots)
            {
                string? chosen = null;
                if (candidates is not null)
                    foreach (var (display, conditions) in candidates)
                        if (conditions is null || conditions.Check(variables)) { chosen = display; break; }
                t.SetSlotDisplay(slot, chosen);
            }
        if (description.animations is not null)
            foreach (var (animation, conditions) in description.animations)
                if (conditions is null || conditions.Check(variables))
                {
                    t.Animate(animation, -1);
                    break;
                }
    }
}
