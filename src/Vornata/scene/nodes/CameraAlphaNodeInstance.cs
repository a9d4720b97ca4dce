using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes.Legacy;

/// <summary>
/// Writes an alpha mapped from the camera scale into its target images every frame. Targets are
/// found lazily and forgotten on every show and variable hand-down, since rebuilds replace images.
/// </summary>
public class CameraAlphaNodeInstance : Scene2D.Node
{
    private readonly CameraAlphaNode.Description description;
    private readonly GroupNode top;
    private List<ImageNodeInstance>? targets;

    public CameraAlphaNodeInstance(GroupNode parent, CameraAlphaNode.Description description) : base(description.id, parent)
    {
        this.description = description;
        top = parent.Root;
        parent.AddChild(this);
        SetVisible(true);
    }

    public override void SetVisible(bool visible)
    {
        targets = null;
        Update(0f);
    }

    public override void SetVariables(Dictionary<string, string> variables)
    {
        targets = null;
        Update(0f);
    }

    public override void Update(float dt)
    {
        // The layer rig above the object's top group carries the camera zoom.
        if (top.parent is not { } rig) return;
        var alpha = Alpha(rig.Scale);
        foreach (var image in ResolveTargets())
            foreach (var m in image.GetMaterials())
            {
                var c = m.Color;
                m.Color = new Color(c.R, c.G, c.B, alpha);
            }
    }

    /// <summary>
    /// Linear from scaleFrom to scaleTo, held beyond both ends. With both scales equal the alpha
    /// steps there: below it scaleAlphaFrom, at and above it scaleAlphaTo.
    /// </summary>
    public float Alpha(float scale)
    {
        var d = description;
        var span = d.scaleTo - d.scaleFrom;
        var f = span == 0f ? (scale < d.scaleFrom ? 0f : 1f) : Math.Clamp((scale - d.scaleFrom) / span, 0f, 1f);
        return d.scaleAlphaFrom + (d.scaleAlphaTo - d.scaleAlphaFrom) * f;
    }

    /// <summary>Images named by the targets, and the direct image children of named groups.</summary>
    public List<ImageNodeInstance> ResolveTargets()
    {
        if (targets is not null) return targets;
        targets = new List<ImageNodeInstance>();
        if (description.targets is null) return targets;
        foreach (var id in description.targets)
        {
            switch (top.FindNode(id))
            {
                case ImageNodeInstance image:
                    targets.Add(image);
                    break;
                case GroupNode group:
                    foreach (var c in group.Children)
                        if (c is ImageNodeInstance child) targets.Add(child);
                    break;
            }
        }
        return targets;
    }
}
