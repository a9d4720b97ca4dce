using System.Numerics;
using Vornata.Player.Skeletal;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// A built skeleton. The page materials belong to the loaded skeleton data, so colour and
/// saturation reach every node built from the same files.
/// </summary>
public class SpineNodeInstance : Scene2D.Node
{
    private SkeletonAnimator? animator;
    private readonly SpineNode.Description description;
    private readonly List<Material> materials;
    private TrackEntry? current;
    private bool saturationEnabled;

    public SpineNodeInstance(GroupNode? parent, SkeletonAnimator animator, SpineNode.Description description, List<Material> materials)
        : base(description.id, parent)
    {
        this.animator = animator;
        this.description = description;
        this.materials = materials;
        animator.State.Event += (entry, ev) => AnimationEvent?.Invoke(entry.Animation.Name, ev);
        parent?.AddChild(this);
    }

    /// <summary>Raised with the animation's name for each event key its track passes; nothing needs to listen.</summary>
    public event Action<string, SkeletonEvent>? AnimationEvent;

    public SpineNode.Description Description => description;
    public SkeletonAnimator? Animator => animator;
    public Actor? SkeletonObject => animator?.Actor;
    /// <summary>The entry the last track-0 call of Animate obtained.</summary>
    public TrackEntry? CurrentEntry => current;
    public IReadOnlyList<Material> Materials => materials;
    public bool SaturationEnabled => saturationEnabled;

    public override void SetZ(float z)
    {
        if (animator is null) return;
        var p = animator.Transform.LocalPosition;
        animator.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    public override void SetVisible(bool visible) => animator?.Actor.SetActive(visible);

    public override void SetColor(string? layer, Color color, float saturation)
    {
        if (layer != description.layer) return;
        Scene2D.TintMaterials(materials, color, saturation, ref saturationEnabled);
    }

    /// <summary>t below 0 loops the animation on track 0; otherwise poses it at that fraction of its duration and holds.</summary>
    public override void Animate(string? animation, float t)
    {
        if (animator is null) return;
        var state = animator.State;
        if (string.IsNullOrEmpty(animation))
        {
            state.ClearTracks();
            current = null;
            return;
        }
        if (state.Data.FindAnimation(animation) is null) return;
        if (t < 0)
        {
            try { current = state.SetAnimation(0, animation, true); }
            catch (Exception ex) { Log.Info("Unable to set spine animation: " + ex.Message); }
            return;
        }
        if (current is not { Loop: false } || current.Animation.Name != animation)
        {
            try
            {
                var entry = state.SetAnimation(0, animation, false);
                entry.TimeScale = 0;
                current = entry;
            }
            catch (Exception ex) { Log.Info("Unable to set spine animation: " + ex.Message); }
        }
        if (current is null) return;
        current.TrackTime = current.Animation.Duration * t;
        animator.Advance(0);
    }

    public override bool TryGetBounds(out Bounds bounds)
    {
        var renderer = animator is { Actor.ActiveInHierarchy: true } ? animator.Actor.GetBehavior<MeshRenderer>() : null;
        if (renderer is null)
        {
            bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return false;
        }
        bounds = renderer.Bounds;
        return true;
    }

    public override bool HitTest(Vector2 point) =>
        TryGetBounds(out var b) && b.Contains(new Vector3(point.X, point.Y, b.Center.Z));

    public override List<string>? GetNames() => description.layer is null ? null : [description.layer];

    public override void Destroy()
    {
        if (animator is null) return;
        animator.Actor.SetActive(false);
        animator.Actor.Destroy();
        animator = null;
        current = null;
    }

    /// <summary>Sets the skin, puts the slots back to their setup pose and shows the result at once.</summary>
    public void SetSkin(string? skin)
    {
        if (animator is null) return;
        try
        {
            animator.Skeleton.SetSkin(skin);
        }
        catch (ArgumentException ex)
        {
            Log.Info("Unable to set spine skin " + skin + " " + ex.Message);
            return;
        }
        animator.Skeleton.SetSlotsToSetupPose();
        animator.State.Apply(animator.Skeleton);
        animator.Advance(0.001f);
        animator.RebuildMesh();
    }

    /// <summary>
    /// Puts an animation on a track. A looping animation already on that track keeps playing and only
    /// takes the new speed and mix. The weight is carried by the scene data and not used.
    /// </summary>
    public void SetTrackAnimation(string? animation, int track, float weight, float speed, float mix, bool loop)
    {
        if (animator is null || string.IsNullOrEmpty(animation)) return;
        var state = animator.State;
        if (state.Data.FindAnimation(animation) is null) return;
        if (loop)
            foreach (var e in state.Tracks)
            {
                if (e.Animation.Name != animation || e.TrackIndex != track) continue;
                e.MixDuration = mix;
                e.TimeScale = speed;
                e.Loop = true;
                animator.Advance(0);
                return;
            }
        try
        {
            var entry = state.SetAnimation(track, animation, loop);
            entry.MixDuration = mix;
            entry.TimeScale = speed;
            animator.Advance(0);
        }
        catch (Exception ex) { Log.Info("Unable to set spine animation: " + ex.Message); }
    }
}
