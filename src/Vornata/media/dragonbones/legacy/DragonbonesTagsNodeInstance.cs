namespace Vornata.Player.Scene2DNodes.Legacy;

/// <summary>
/// Each time it is shown: for every slot whose name starts with a tag key, hides the slot unless one
/// of its displays contains one of the key's values. Keys later in the string decide.
/// </summary>
public class DragonbonesTagsNodeInstance : Scene2D.Node
{
    public const string DefaultKey = "tag";

    private readonly DragonbonesTagsNode.Description description;
    private readonly GroupNode top;
    private DragonbonesNodeInstance? target;

    public DragonbonesTagsNodeInstance(GroupNode parent, DragonbonesTagsNode.Description description) : base(description.id, parent)
    {
        this.description = description;
        parent.AddChild(this);
        top = parent.Root;
        SetVisible(true);
    }

    public DragonbonesNodeInstance? FindTarget()
    {
        if (target is not null) return target;
        if (description.dragonbonesID is null) return FindAnyDB(top);
        return target = top.FindNode(description.dragonbonesID) as DragonbonesNodeInstance;
    }

    /// <summary>The first DragonBones node of a depth-first, pre-order walk.</summary>
    public static DragonbonesNodeInstance? FindAnyDB(GroupNode group)
    {
        foreach (var c in group.Children)
        {
            if (c is DragonbonesNodeInstance db) return db;
            if (c is GroupNode g && FindAnyDB(g) is { } found) return found;
        }
        return null;
    }

    /// <summary>Tag groups in string order: pieces without a key belong to the last key named (first "tag").</summary>
    public static List<(string Key, List<string> Values)> ParseTags(string? tags)
    {
        var groups = new List<(string Key, List<string> Values)>();
        if (tags is null) return groups;
        List<string> ListFor(string key)
        {
            var at = groups.FindIndex(g => g.Key == key);
            if (at >= 0) return groups[at].Values;
            var list = new List<string>();
            groups.Add((key, list));
            return list;
        }
        var current = DefaultKey;
        foreach (var piece in tags.Split(','))
        {
            if (piece.Length == 0) continue;
            var colon = piece.IndexOf(':');
            if (colon < 0) { ListFor(current).Add(piece); continue; }
            if (colon == 0) continue;
            current = piece[..colon];
            var list = ListFor(current);
            var value = piece[(colon + 1)..];
            if (value.Length > 0) list.Add(value);
        }
        return groups;
    }

    public override void SetVisible(bool visible)
    {
        if (!visible || FindTarget() is not { } t) return;
        var groups = ParseTags(description.tags);
        if (t.GetSlotDisplayNames() is not { } slots) return;
        foreach (var (slot, displays) in slots)
        {
            if (description.ignoreSlots is not null && description.ignoreSlots.Contains(slot)) continue;
            foreach (var (key, values) in groups)
            {
                if (!slot.StartsWith(key, StringComparison.Ordinal)) continue;
                t.SetSlotDisplay(slot, null);
                if (values.Count == 0) continue;
                var found = false;
                foreach (var display in displays)
                {
                    foreach (var value in values)
                        if (display.Contains(value, StringComparison.Ordinal)) { t.SetSlotDisplay(slot, display); found = true; break; }
                    if (found) break;
                }
            }
        }
    }
}
