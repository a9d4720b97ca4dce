/*
 * Moves and scales the stage by driving one transform for each scene layer it was asked for.
 * GetOrAdd creates or re-attaches such a transform, SetInfluence stores a layer's factor and
 * rebuilds the list of weighted transforms, and ApplyPosition and ApplyScale then overwrite what
 * the base class applied to them. A layer added after the last SetInfluence call is not in that
 * list and keeps the base placement.
 */
using System.Numerics;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The top group of the stage: one transform per scene layer under that layer's root. Moving and
/// scaling it realises the camera; per-layer influences give parallax, and shakes offset chosen layers.
/// </summary>
public class LayerRig : GroupNode
{
    public sealed class InfluenceEntry
    {
        public Actor transform = null!;
        public float influence;
    }

    private List<InfluenceEntry>? influenceEntries;
    private Dictionary<string, float>? influences;
    private readonly List<Scene2D.SceneLayer> sceneLayers;

    public LayerRig(List<Scene2D.SceneLayer> sceneLayers, Scene2D.NodeIds ids) : base("Camera", ids)
    {
        this.sceneLayers = sceneLayers;
    }

    public override Actor? GetOrAdd(string? layerName)
    {
        Scene2D.SceneLayer? layer = null;
        foreach (var l in sceneLayers)
            if (l.Name == layerName) { layer = l; break; }
        // An unknown name, or a layer whose root is not set, gets no transform, and SetInfluence
        // then stores no factor for it.
        if (layer?.root is null) return null;
        var t = base.GetOrAdd(layerName);
        if (t is null) return null;
        t.SetParent(layer.root, keepWorldPosition: false);
        t.Layer = layer.root.Layer;
        t.Name = "camera";
        return t;
    }

    public void SetInfluence(string? layerName, float influence)
    {
        if (GetOrAdd(layerName) is null) return;
        influences ??= new Dictionary<string, float>(StringComparer.Ordinal);
        influences[layerName!] = influence;
        // Rebuilt from the whole layer table, so layers without a factor of their own enter with
        // 1.
        influenceEntries = new List<InfluenceEntry>();
        foreach (var (name, t) in layers)
            influenceEntries.Add(new InfluenceEntry { transform = t, influence = GetInfluence(name) });
    }

    public float GetInfluence(string? layerName) =>
        !string.IsNullOrEmpty(layerName) && influences is not null && influences.TryGetValue(layerName, out var v) ? v : 1f;

    protected override void ApplyPosition()
    {
        base.ApplyPosition();
        if (influenceEntries is null) return;
        // With X at 100 and influence 0.5 the layer moves 50; depth is not weighted.
        foreach (var e in influenceEntries)
            e.transform.Transform.LocalPosition = new Vector3(e.influence * position.X, e.influence * position.Y, position.Z);
    }

    protected override void ApplyScale()
    {
        base.ApplyScale();
        if (influenceEntries is null) return;
        foreach (var e in influenceEntries)
        {
            // Only zoom clamps the influence. Scale 2 at influence 0.5 gives 1 + 1 * 0.5 = 1.5,
            // while influence 3 counts as 1 and gives 2.
            var c = Math.Clamp(e.influence, 0f, 1f);
            e.transform.Transform.LocalScale = new Vector3(1 + (scale.X - 1) * c, 1 + (scale.Y - 1) * c, 1);
        }
    }

    /// <summary>One shake step: back to the unshaken place, then offset the named layers.</summary>
    public void Shake(List<string>? layerNames, float dx, float dy)
    {
        // Without this reset the offsets of successive steps would add up.
        ApplyPosition();
        if (layerNames is null) return;
        foreach (var name in layerNames)
        {
            var t = GetLayer(name);
            if (t is null) continue;
            var k = GetInfluence(name);
            t.Transform.LocalPosition += new Vector3(dx * k, dy * k, 0);
        }
    }

    public override void Destroy()
    {
        base.Destroy();
        influenceEntries?.Clear();
    }
}
