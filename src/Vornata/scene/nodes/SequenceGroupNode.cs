namespace Vornata.Player.Scene2DNodes;

/// <summary>The group of a sequence: every update shows only the child of the current frame.</summary>
public class SequenceGroupNode : GroupNode
{
    private bool shown = true;
    private readonly List<SequenceNode.Frame> frames;
    private float elapsed;
    private readonly float total;
    private readonly bool loop;

    // The frame list is checked before the base constructor joins the parent, so a failed sequence leaves no trace.
    public SequenceGroupNode(string? id, GroupNode? parent, List<SequenceNode.Frame> frames, bool loop)
        : base(id, frames is null ? throw new ArgumentNullException(nameof(frames), "A sequence needs a frame list.") : parent)
    {
        this.frames = frames;
        this.loop = loop;
        foreach (var f in frames) total += f?.delay ?? 0f;
        SetVisible(true);
    }

    public bool IsShown => shown;
    public float Elapsed => elapsed;

    public override void AddChild(Scene2D.Node node)
    {
        base.AddChild(node);
        node.SetVisible(false);
    }

    public override void SetVisible(bool visible)
    {
        base.SetVisible(visible);
        shown = visible;
        if (!loop) elapsed = 0f;
    }

    public override void Update(float dt)
    {
        elapsed += dt;
        if (loop)
        {
            if (total < 0.001f) elapsed = 0f;
            else elapsed = Math.Clamp(elapsed - MathF.Floor(elapsed / total) * total, 0f, total);
        }
        foreach (var c in Children) c.SetVisible(false);
        var start = 0f;
        foreach (var f in frames)
        {
            var delay = f?.delay ?? 0f;
            if (elapsed >= start && elapsed < start + delay)
            {
                FindChild(f?.node?.id)?.SetVisible(true);
                return;
            }
            start += delay;
        }
    }
}
