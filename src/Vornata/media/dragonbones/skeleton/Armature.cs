namespace Vornata.Player.DragonBones;

/// <summary>
/// A posed instance of armature data: bones parents first, slots in setup order and the current
/// draw order. It moves only when <see cref="AdvanceTime"/> is called.
/// </summary>
public sealed class Armature
{
    private readonly List<Bone> bones = new();
    private readonly List<Slot> slots = new();
    private int[]? drawOrder;
    private readonly Bone?[] byDataIndex;

    public Armature(ArmatureData data)
    {
        Data = data;
        var byData = new Dictionary<BoneData, Bone>();
        // Parents before children, whatever order the file used.
        var pending = new List<BoneData>(data.Bones);
        while (pending.Count > 0)
        {
            var progressed = false;
            for (var i = 0; i < pending.Count; i++)
            {
                var b = pending[i];
                if (b.Parent is not null && !byData.ContainsKey(b.Parent)) continue;
                var bone = new Bone(b, b.Parent is null ? null : byData[b.Parent]);
                byData[b] = bone;
                bones.Add(bone);
                pending.RemoveAt(i--);
                progressed = true;
            }
            // A parent cycle: the rest hang from nothing.
            if (!progressed)
            {
                foreach (var b in pending) { var bone = new Bone(b, null); byData[b] = bone; bones.Add(bone); }
                break;
            }
        }
        byDataIndex = new Bone?[data.Bones.Count];
        foreach (var b in bones)
            if ((uint)b.Data.Index < (uint)byDataIndex.Length) byDataIndex[b.Data.Index] = b;
        foreach (var s in data.Slots) slots.Add(new Slot(s, byData[s.Bone]));
        Animation = new AnimationPlayer(this);
        foreach (var b in bones) b.UpdateWorld();
    }

    public ArmatureData Data { get; }
    public AnimationPlayer Animation { get; }
    public IReadOnlyList<Bone> Bones => bones;
    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>Raised after every pose, so whoever draws the armature can rebuild its mesh.</summary>
    public event Action? Posed;

    public Bone? GetBone(string? name) => bones.Find(b => b.Name == name);

    /// <summary>The bone at a position of the file's bone list (mesh weights count that way).</summary>
    public Bone? BoneAt(int dataIndex) => (uint)dataIndex < (uint)byDataIndex.Length ? byDataIndex[dataIndex] : null;
    public Slot? GetSlot(string? name) => slots.Find(s => s.Name == name);

    /// <summary>Slots in draw order, back to front.</summary>
    public IEnumerable<Slot> SlotsInDrawOrder()
    {
        if (drawOrder is null || drawOrder.Length != slots.Count) return slots;
        return drawOrder.Select(i => slots[i]);
    }

    internal void SetSkin(SkinData skin, Func<DisplayData, SubTexture?> resolve)
    {
        foreach (var slot in slots)
        {
            if (skin.GetDisplays(slot.Name) is not { } list) continue;
            slot.Displays = list.Select(d => new SlotDisplay(d, resolve(d))).ToList();
            slot.deform = null;
        }
    }

    /// <summary>Advances the animation by dt seconds, then poses bones, slots and meshes.</summary>
    public void AdvanceTime(float dt)
    {
        Animation.Advance(dt);
        foreach (var b in bones) b.animated = b.Data.Setup;
        foreach (var s in slots)
        {
            s.color = s.Data.Color;
            s.deform = null;
        }
        drawOrder = null;
        Animation.Apply();
        foreach (var b in bones) b.UpdateWorld();
        Posed?.Invoke();
    }

    /// <summary>
    /// Brings bones and meshes up to changed offsets without moving the animation, so a dragged bone
    /// shows on an armature that is not advancing.
    /// </summary>
    public void ApplyOffsets()
    {
        var changed = false;
        foreach (var b in bones)
            if (b.OffsetChanged) { changed = true; break; }
        if (!changed) return;
        foreach (var b in bones) b.UpdateWorld();
        Posed?.Invoke();
    }

    internal void SetDrawOrder(int[]? order) => drawOrder = order is { Length: > 0 } && order.Length == slots.Count ? order : null;
}
