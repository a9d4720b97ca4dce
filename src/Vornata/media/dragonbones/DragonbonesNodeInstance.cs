/*
 * Runs one built armature for as long as its scene node lives. Update applies queued slot
 * displays, advances a looping animation and then serves dragging and the spring, while Animate
 * sets poses of animations played once. HitTest and ApplySkin first call Update with 0, so that
 * queued displays are in place before they render or reskin. Destroy sets component, armature and
 * materials to null, and the other methods take those nulls as the sign to do nothing.
 */
using System.Numerics;
using Vornata.Player.DragonBones;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes;

/// <summary>
/// A built armature. Its animation advances only through this node: a looping animation in
/// <see cref="Update"/>, a timed pose in <see cref="Animate"/>, and the refresh after display changes.
/// </summary>
public partial class DragonbonesNodeInstance : Scene2D.Node
{
    /// <summary>
    /// Kept apart from DragonbonesNode.TempName; it is registered only while ApplySkin runs.
    /// </summary>
    internal const string TempSkinName = "_tmpSkinID";

    private ArmatureComponent? component;
    private Armature? armature;
    private List<Material>? materials;
    /// <summary>
    /// Last state Animate obtained; PlayTimes below 1 marks a loop, which Update advances, and 1 a
    /// timed pose, which it leaves alone.
    /// </summary>
    private AnimationState? currentState;
    private readonly string? layer;
    /// <summary>
    /// Built on first use and kept, also across ApplySkin, so the names stay those of the armature
    /// data's own default skin.
    /// </summary>
    private Dictionary<string, List<string>>? slotDisplayNames;
    private bool saturationEnabled;
    private bool displaysDirty;
    /// <summary>
    /// Holds one request per slot, so the last one before an update wins.
    /// </summary>
    private readonly Dictionary<string, string?> pendingDisplays = new(StringComparer.Ordinal);

    private readonly DragonbonesNode type;

    public DragonbonesNodeInstance(GroupNode parent, ArmatureComponent component, List<Material> materials, DragonbonesNode.Description description,
        DragonbonesNode type)
        : base(description.id, parent)
    {
        this.type = type;
        parent.AddChild(this);
        this.component = component;
        armature = component.Armature;
        this.materials = materials;
        layer = description.layer;
        // Looks bones up in armature, which therefore has to be assigned first.
        interactions = BuildInteractions(description.interaction);
        armature.KeyEvent += (_, animation, e) => AnimationEvent?.Invoke(animation, e);
    }

    /// <summary>
    /// Raised with the animation's name for each key event or sound it passes, those of nested armatures included;
    /// nothing needs to listen.
    /// </summary>
    public event Action<string, FrameEvent>? AnimationEvent;

    public string? Layer => layer;
    public ArmatureComponent? Component => component;
    public Armature? Armature => armature;
    public AnimationState? CurrentState => currentState;
    public IReadOnlyList<Material> Materials => materials ?? (IReadOnlyList<Material>)Array.Empty<Material>();
    public bool SaturationEnabled => saturationEnabled;
    private Actor? ArmatureObject => component?.Actor;

    public void SetLayer(int renderLayer)
    {
        if (ArmatureObject is { } a) SetLayer(a, renderLayer);
    }

    private static void SetLayer(Actor a, int renderLayer)
    {
        a.Layer = renderLayer;
        foreach (var c in a.Children) SetLayer(c, renderLayer);
    }

    public override void SetZ(float z)
    {
        if (ArmatureObject is not { } a) return;
        var p = a.Transform.LocalPosition;
        a.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    public override void SetVisible(bool visible) => ArmatureObject?.SetActive(visible);

    public override void SetColor(string? layerName, Color color, float saturation)
    {
        // Colours aimed at other layers are ignored; a match tints every page material the node
        // was built with.
        if (layerName != layer || materials is null) return;
        Scene2D.TintMaterials(materials, color, saturation, ref saturationEnabled);
    }

    /// <summary>
    /// A negative t loops the animation; otherwise t is the share of its length to pose at. Null or
    /// empty stops playback, and an unknown name changes nothing.
    /// </summary>
    public override void Animate(string? animation, float t)
    {
        if (armature is null) return;
        var player = armature.Animation;
        if (string.IsNullOrEmpty(animation))
        {
            player.Stop();
            return;
        }
        if (!player.HasAnimation(animation)) return;
        if (t < 0)
        {
            currentState = player.Play(animation, -1);
            return;
        }
        // Keeps the running state only if it is this animation played once; a loop of the same
        // name is started anew, because Update would go on advancing it.
        if (currentState is null || currentState.Name != animation || currentState.PlayTimes < 1)
            currentState = player.Play(animation, 1);
        if (currentState is null) return;
        // A 2 second animation at t 0.25 is posed at 0.5 seconds.
        var target = currentState.TotalTime * t;
        // Going back sets the time and poses with a zero step. Going forward advances by the
        // difference, 0.3 from 0.5 to 0.8, so the keys in between are passed.
        if (currentState.CurrentTime > target)
        {
            currentState.CurrentTime = target;
            armature.AdvanceTime(0);
        }
        else armature.AdvanceTime(target - currentState.CurrentTime);
    }

    public override void Update(float dt)
    {
        if (armature is null) return;
        // Has to precede the advance below, which gives a loop its proper pose again after Repose.
        if (displaysDirty) RefreshDisplays();
        if (currentState is not null && currentState.PlayTimes < 1) armature.AdvanceTime(dt);
        if (interactions is null) return;
        ReadInput();
        Spring(dt);
    }

    private void RefreshDisplays()
    {
        var changed = false;
        var names = GetSlotDisplayNames();
        foreach (var (slotName, displayName) in pendingDisplays)
        {
            if (armature!.GetSlot(slotName) is not { } slot) continue;
            var list = names is not null && names.TryGetValue(slotName, out var l) ? l : null;
            // An index of -1 hides the slot, and an unknown name ends there too: with displays
            // open and closed, closed gives 1 and half gives -1.
            slot.DisplayIndex = displayName is null || list is null ? -1 : list.IndexOf(displayName);
            changed = true;
        }
        // Requests for slots the armature lacks are dropped here as well, not retried.
        pendingDisplays.Clear();
        if (changed)
        {
            // The poses below only bring the new displays on; the keys they pass were not played.
            armature!.Quiet = true;
            try { Repose(); }
            finally { armature.Quiet = false; }
        }
        displaysDirty = false;
    }

    private void Repose()
    {
        // The value stays the same, but the setter runs for each slot, not just those that
        // changed.
        foreach (var slot in armature!.Slots) slot.DisplayIndex = slot.DisplayIndex;
        if (currentState is null) armature.AdvanceTime(1f);
        else
        {
            var (t, started) = (currentState.CurrentTime, currentState.Started);
            // Poses at a time away from the current one, then returns: at 1.5 seconds it goes
            // through 0, and at 0 in a 2 second animation it goes through 1.
            if (t > 0.01f)
            {
                currentState.CurrentTime = 0;
                armature.AdvanceTime(0);
            }
            else armature.AdvanceTime(currentState.TotalTime * 0.5f);
            // Back where it was, the keys those poses passed still to come.
            currentState.CurrentTime = t;
            // A timed pose must be restored here because Update does not advance it; a loop gets
            // its pose from the advance that follows the refresh.
            if (currentState.PlayTimes > 0) armature.AdvanceTime(0);
            currentState.Started = started;
        }
    }

    public override bool TryGetBounds(out Bounds bounds)
    {
        bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        if (ArmatureObject is not { ActiveInHierarchy: true } a) return false;
        var any = false;
        foreach (var child in a.Children)
        {
            if (child.GetBehavior<Renderer>() is not { } r) continue;
            // The first box replaces the zero box, which would otherwise stretch the result to the
            // origin: a child spanning 5 to 6 would count as 0 to 6.
            if (!any) bounds = r.Bounds; else bounds.Encapsulate(r.Bounds);
            any = true;
        }
        return any;
    }

    /// <summary>True where the armature draws a pixel with some alpha at the point.</summary>
    public override bool HitTest(Vector2 point)
    {
        // The cheap box test spares a render for most misses; using the box's own centre for Z
        // leaves only X and Y to decide.
        if (!TryGetBounds(out var box) || !box.Contains(new Vector3(point, box.Center.Z))) return false;
        Update(0);
        var cam = type.__hitTestCamera;
        if (cam is null || ArmatureObject is not { } obj) return false;
        var camTransform = cam.Transform;
        var oldPosition = camTransform.Position;
        var oldSize = cam.OrthographicSize;
        camTransform.Position = new Vector3(point.X, point.Y, oldPosition.Z);
        // Narrows the view to a tiny spot around the point for the single pixel target: size 5 at
        // 1000 pixels becomes 0.00125.
        cam.OrthographicSize = oldSize / (4f * cam.PixelHeight);
        var rt = RenderTexture.GetTemporary(1, 1);
        Color pixel;
        try
        {
            cam.TargetTexture = rt;
            var oldLayer = obj.Layer;
            // The camera's own layer brings the armature into its view for this one render; the
            // inner finally puts the old layer back even if rendering throws.
            SetLayer(cam.Actor.Layer);
            try { cam.Render(); }
            finally { SetLayer(oldLayer); }
            pixel = rt.ReadPixel(0, 0);
        }
        finally
        {
            // The camera is shared, so its size and position are restored on failure too, and the
            // target is detached before the texture is released.
            cam.TargetTexture = null;
            cam.OrthographicSize = oldSize;
            camTransform.Position = oldPosition;
            RenderTexture.ReleaseTemporary(rt);
        }
        return pixel.A > 0f;
    }

    public override List<string>? GetNames() => layer is null ? null : [layer];

    public override void Destroy()
    {
        if (component is not null)
        {
            // Hidden first, then disposed, then the factory's world is advanced by zero so that no
            // animation time passes. A second Destroy finds component null and skips this.
            component.Actor.SetActive(false);
            component.Dispose();
            component.Factory.AdvanceWorld(0);
        }
        component = null;
        armature = null;
        DragonbonesNode.DestroyMaterials(materials);
        materials = null;
    }

    /// <summary>Display names of every slot in the default skin, by slot name; null without a default skin.</summary>
    public Dictionary<string, List<string>>? GetSlotDisplayNames()
    {
        if (slotDisplayNames is not null) return slotDisplayNames;
        if (armature?.Data.DefaultSkin is not { } skin) return null;
        var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // List positions serve as display indexes in RefreshDisplays, so entries must not be
        // sorted or filtered. Slots without displays in the skin are left out.
        foreach (var slot in armature.Slots)
            if (skin.GetDisplays(slot.Name) is { } list) map[slot.Name] = list.Select(d => d.Name).ToList();
        return slotDisplayNames = map;
    }

    /// <summary>Queues a display for the slot (null hides it); applied at the next update.</summary>
    public void SetSlotDisplay(string slotName, string? displayName)
    {
        pendingDisplays[slotName] = displayName;
        displaysDirty = true;
    }

    /// <summary>Where the bone is in the world; (0, 0) for a bone the armature lacks.</summary>
    public Vector2 GetBoneWorldPosition(string? boneName)
    {
        if (armature?.GetBone(boneName) is not { } bone || ArmatureObject is not { } obj) return Vector2.Zero;
        var local = ArmatureComponent.ToLocal(bone.GlobalX, bone.GlobalY);
        var w = obj.Transform.TransformPoint(new Vector3(local, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Shows the default skin of another data set on this armature.</summary>
    public void ApplySkin(DragonbonesNode.DragonBonesData? data)
    {
        // At least one material is needed, because the new skin's pages take their shader from the
        // first.
        if (materials is not { Count: > 0 } || data is null || materials[0].Shader is not { } shader) return;
        if (component is null) return;
        var factory = component.Factory;
        Update(0);
        DragonbonesNode.MakeMaterials(factory, TempSkinName, shader, data.atlases);
        try
        {
            var skeleton = factory.ParseSkeletonData(data.armature, TempSkinName);
            if (skeleton is { ArmatureNames.Count: > 0 } && armature is not null
                && skeleton.GetArmature(skeleton.ArmatureNames[0])?.DefaultSkin is { } skin)
            {
                // Needs the new atlases still registered, as does the texture check below, so
                // RemoveData waits for the finally.
                factory.ReplaceSkin(armature, skin);
                armature.AdvanceTime(0);
                var missing = skin.Slots.Values.SelectMany(l => l)
                    .Where(d => d.Type is DisplayType.Image or DisplayType.Mesh && factory.FindTexture(d.Path, TempSkinName) is null)
                    .Select(d => d.Path).Distinct().ToList();
                if (missing.Count > 0)
                    Log.Warning($"DragonBones skin on '{ArmatureObject?.Name}': no atlas holds {string.Join(", ", missing.Select(m => "'" + m + "'"))}, so those displays draw nothing.");
            }
            else if (armature is not null) Log.Warning($"DragonBones skin on '{ArmatureObject?.Name}': its data has no armature with a skin; the armature keeps its displays.");
        }
        finally { factory.RemoveData(TempSkinName); }
    }
}
