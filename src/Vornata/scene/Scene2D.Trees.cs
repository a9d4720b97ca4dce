/*
 * Keeps the description table and turns descriptions into node trees. PrepareObjects works out
 * which objects and node ids a command list needs and has PreloadNode name their resources;
 * BuildNode creates or reuses the nodes under a parent. When SetDescriptions replaces the table
 * while objects are placed, LiveUpdateDescriptions tries PartialUpdate on each object and rebuilds
 * those it refuses. PreloadNode and BuildNode both get their factory and child list from the node
 * types registered on the stage, and skip a description without one together with its subtree.
 */
using System.Collections;
using System.Reflection;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;

namespace Vornata.Player;

// Description table, command-list preparation, and building, reusing and live-updating node trees.
public partial class Scene2D
{
    public void SetDescriptions(List<NodeDescription>? list, Action? onDone = null)
    {
        if (list is null) descriptions = null;
        else
        {
            descriptions = new Dictionary<string, NodeDescription>(StringComparer.Ordinal);
            // Entries without an id are left out, and a later entry replaces an earlier one with
            // the same id.
            foreach (var d in list)
                if (d?.id is not null) descriptions[d.id] = d;
        }
        // Nodes of placed objects carry numbers from the id table, so it is cleared only when no
        // objects exist; otherwise a number in use could be handed out again for another id.
        if (objects is { Count: > 0 })
        {
            LiveUpdateDescriptions(onDone);
            return;
        }
        ids.Clear();
        onDone?.Invoke();
    }

    /// <summary>The objects a command list places, with the node ids they can use; null before layers and descriptions are set.</summary>
    public Dictionary<string, PreparedObject>? PrepareObjects(Command[]? commands, IResourceCollector? requests)
    {
        var result = new Dictionary<string, PreparedObject>(StringComparer.Ordinal);
        if (commands is null) return result;
        foreach (var command in commands)
        {
            switch (command)
            {
                case AddObject add:
                {
                    if (layerDescriptions is null || descriptions is null) return null;
                    if (string.IsNullOrEmpty(add.objectID)) continue;
                    var p = new PreparedObject();
                    // A second AddObject for the same object id starts afresh: the variables and
                    // node ids gathered for the first are dropped.
                    result[add.objectID] = p;
                    p.description = FindDescription(add.descriptionID);
                    if (p.description is not null) PreloadNode(requests, p.ids, p.description, p.variables);
                    else p.description = new PlaceholderDescription(add.descriptionID);
                    break;
                }
                // Matches only objects added earlier in this same list; variables for other
                // objects are passed over.
                case SetObjectVars set when set.objectID is not null && result.TryGetValue(set.objectID, out var p):
                    if (set.variables is not null)
                        foreach (var (k, v) in set.variables) p.variables[k] = v;
                    p.objectVars.Add(set);
                    // Variables can select other children, so the tree is walked again after each
                    // change. The ids add up over all these states: with a=1 and then a=2, the
                    // nodes for both are in the set.
                    PreloadNode(requests, p.ids, p.description, p.variables);
                    break;
            }
        }
        return result;
    }

    /// <summary>Walks a description tree: interns ids, lets every node type name its resources.</summary>
    public void PreloadNode(IResourceCollector? requests, SortedSet<int>? idSet, NodeDescription? description, Dictionary<string, string> variables)
    {
        var type = FindNodeType(description);
        if (type is null) return;
        // With a null idSet the argument is not evaluated either, so nothing is interned. A
        // description with an empty id adds -1.
        idSet?.Add(ids.Intern(description!.id, true));
        if (requests is not null) type.Preload(requests, description!);
        var children = type.GetChildren(description!, variables);
        if (children is null) return;
        foreach (var c in children) PreloadNode(requests, idSet, c, variables);
    }

    /// <summary>Builds (or reuses and shows) the node of a description and its children under parent.</summary>
    public void BuildNode(IResourceSource? resources, NodeDescription? description, GroupNode parent, Dictionary<string, string> variables)
    {
        var type = FindNodeType(description);
        if (type is null) return;
        // Each recursive call has its own try, so a child that throws is skipped while its
        // siblings are still built.
        try
        {
            // A node found by id is only shown again; the values in its description are not
            // applied to it here.
            var node = parent.FindChild(description!.id);
            if (node is not null) node.SetVisible(true);
            else
            {
                node = type.Create(resources ?? EmptyResources.Instance, description, parent);
                if (node is null) return;
            }
            if (node is not GroupNode group) return;
            // Hide every child first, then let the recursive calls show the ones the variables
            // select. Children left over from another choice stay in the tree, hidden, and can be
            // reused without a new Create.
            foreach (var c in group.Children.ToArray()) c.SetVisible(false);
            var children = type.GetChildren(description, variables);
            if (children is null || children.Count == 0) return;
            foreach (var c in children) BuildNode(resources, c, group, variables);
        }
        catch (Exception)
        {
            // A node that cannot be made is simply absent.
        }
    }

    /// <summary>
    /// Lets Create run when there is no resource source: each lookup yields the default value, null
    /// for a reference type.
    /// </summary>
    private sealed class EmptyResources : IResourceSource
    {
        public static readonly EmptyResources Instance = new();
        public TAsset? Get<TAsset>(string[]? paths) => default;
        public TAsset? Get<TAsset>(string name, string[]? paths) => default;
    }

    /// <summary>Brings placed objects to the new description table, in place where possible, else by a rebuild.</summary>
    public void LiveUpdateDescriptions(Action? onFinish)
    {
        var queued = new List<(SceneObject Obj, NodeDescription Desc)>();
        foreach (var o in objects!.Values)
        {
            var fresh = FindDescription(o.description?.id);
            // An object whose description id is absent from the new table keeps its current
            // description and nodes.
            if (fresh is null) continue;
            var node = o.root.FindChild(o.description!.id);
            // A refused update may already have moved some nodes. Those values do not last,
            // because the rebuild replaces the whole tree.
            if (PartialUpdate(node, o.description, fresh)) o.description = fresh;
            else queued.Add((o, fresh));
        }
        if (queued.Count == 0)
        {
            onFinish?.Invoke();
            return;
        }
        var engineLive = Engine.LiveInstance is not null;
        var wasPlaying = engineLive && Engine.IsPlaying();
        // Complete resumes playback only if it was stopped here, so an engine that was already
        // paused stays paused.
        if (wasPlaying) Engine.SetPaused(true);

        void Complete()
        {
            try
            {
                foreach (var (o, d) in queued)
                {
                    o.description = d;
                    // Read before Destroy and set again after it, so that a hidden object does not
                    // appear because of its rebuild.
                    var shown = o.root.visible;
                    o.root.Destroy();
                    o.root.SetVisible(shown);
                    BuildNode(resources, d, o.root, o.variables);
                    // Depth and tint were applied to the nodes just replaced, so both are applied
                    // again once the new ones exist.
                    UpdateZORder(o.root, _objectZSpacing);
                    ApplyColor(o);
                }
            }
            catch (Exception) { /* ends the rebuild loop */ }
            // Placed after the catch, so that playback resumes and onFinish runs even when the
            // rebuild loop ended early.
            if (wasPlaying) Engine.SetPaused(false);
            onFinish?.Invoke();
        }

        // Without a resource set of its own the module rebuilds from what is already loaded.
        if (resources is not ResourceSet set)
        {
            Complete();
            return;
        }
        foreach (var (o, d) in queued)
        {
            var vars = new Dictionary<string, string>(StringComparer.Ordinal);
            PreloadNode(set, null, d, vars);
            // Replays the pending variables one command at a time, so resources are requested for
            // each state in between as well as for the last one.
            foreach (var sv in o.pendingObjectVars)
            {
                if (sv.variables is not null)
                    foreach (var (k, v) in sv.variables) vars[k] = v;
                PreloadNode(set, null, d, vars);
            }
        }
        // The old trees and descriptions stay in place until Load calls back.
        set.Load(Complete);
    }

    /// <summary>True when the node now matches the new description; false when the subtree must be rebuilt.</summary>
    public static bool PartialUpdate(Node? node, NodeDescription? old, NodeDescription? fresh)
    {
        if (fresh is null || old?.id != fresh.id) return false;
        var group = node as GroupNode;
        switch (old, fresh)
        {
            case (TransformNode.Description o, TransformNode.Description n):
                // Children are paired by position, so adding or removing one, or swapping two with
                // different ids, leads to a rebuild.
                if ((o.children is null) != (n.children is null)) return false;
                if (o.children is not null && o.children.Count != n.children!.Count) return false;
                // A node that is not in the tree has nothing to move, but the descriptions below
                // it are still compared.
                if (group is not null)
                {
                    if (o.x != n.x) group.SetX(n.x);
                    if (o.y != n.y) group.SetY(n.y);
                    if (o.scale != n.scale) group.SetScale(n.scale);
                }
                if (n.children is null) return true;
                for (var i = 0; i < n.children.Count; i++)
                    if (!PartialUpdate(group?.FindChild(n.children[i]?.id), o.children![i], n.children[i])) return false;
                return true;
            case (VariantsNode.Description o, VariantsNode.Description n):
                if (o.name != n.name) return false;
                if ((o.values is null) != (n.values is null)) return false;
                if (o.values is not null && o.values.Count != n.values!.Count) return false;
                if (n.values is null) return true;
                foreach (var (key, value) in n.values)
                {
                    // The counts are equal by now, so finding each new key in the old map proves
                    // that the key sets match.
                    if (!o.values!.TryGetValue(key, out var oldValue)) return false;
                    if (!PartialUpdate(group?.FindChild(value?.id), oldValue, value)) return false;
                }
                return true;
            case (AnchorNode.Description o, AnchorNode.Description n):
                if (o.layer != n.layer) return false;
                if (node is AnchorGroupNode anchor)
                {
                    if (o.x != n.x) anchor.SetX(n.x);
                    if (o.y != n.y) anchor.SetY(n.y);
                    if (o.scale != n.scale) anchor.SetScale(n.scale);
                }
                return true;
            default:
                // Other kinds are not changed in place: equal descriptions need no work, and any
                // difference asks for a rebuild.
                return IsEqual(old, fresh);
        }
    }

    /// <summary>Same exact class and equal public fields, nested records, lists, maps, sets and other collections included.</summary>
    public static bool IsEqual(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a.GetType() != b.GetType()) return false;
        // Strings are handled before the collection tests because they are enumerable too. Equals
        // is exact, so floats are compared without a tolerance.
        if (a is string || a.GetType().IsPrimitive || a is Enum || a is decimal) return a.Equals(b);
        // Maps come before the general enumerable case, so entries are matched by key and their
        // order does not matter.
        if (a is IDictionary da)
        {
            var db = (IDictionary)b;
            if (da.Count != db.Count) return false;
            foreach (DictionaryEntry e in da)
                if (!db.Contains(e.Key) || !IsEqual(e.Value, db[e.Key])) return false;
            return true;
        }
        if (a is IList la)
        {
            var lb = (IList)b;
            if (la.Count != lb.Count) return false;
            for (var i = 0; i < la.Count; i++)
                if (!IsEqual(la[i], lb[i])) return false;
            return true;
        }
        if (a is IEnumerable ea)
        {
            var ia = ea.Cast<object?>().ToList();
            var ib = ((IEnumerable)b).Cast<object?>().ToList();
            if (ia.Count != ib.Count) return false;
            if (IsSet(a.GetType()))
            {
                // Members match whatever order the set keeps them in.
                foreach (var item in ia)
                {
                    var at = ib.FindIndex(x => IsEqual(item, x));
                    if (at < 0) return false;
                    // A matched member is taken out so that it cannot match twice: two members
                    // with equal fields need two counterparts in the other set.
                    ib.RemoveAt(at);
                }
                return true;
            }
            for (var i = 0; i < ia.Count; i++)
                if (!IsEqual(ia[i], ib[i])) return false;
            return true;
        }
        // Only public instance fields count, inherited ones included; a difference in a property
        // or a private field goes unnoticed.
        foreach (var f in RecordFields(a.GetType()))
            if (!IsEqual(f.GetValue(a), f.GetValue(b))) return false;
        return true;
    }

    // Scene records are stored records: the format's table keeps their fields.
    private static FieldInfo[] RecordFields(Type t)
    {
        // The table is asked first. Reflecting over the type itself is limited to runtimes with
        // dynamic code, which the trimming suppression on ReflectedFields relies on.
        if (RecordTypeTable.Of(t) is { } entry) return entry.Type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        return System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? ReflectedFields(t) : [];
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only reached where nothing is trimmed.")]
    private static FieldInfo[] ReflectedFields(Type t) => t.GetFields(BindingFlags.Instance | BindingFlags.Public);

    /// <summary>
    /// The two framework set classes are recognised by their generic definition alone; other ISet
    /// implementations need the interface search, which sits behind the dynamic code check.
    /// </summary>
    private static bool IsSet(Type t) =>
        t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(HashSet<>) || t.GetGenericTypeDefinition() == typeof(SortedSet<>))
        || System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported && ImplementsSet(t);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only reached where nothing is trimmed.")]
    private static bool ImplementsSet(Type t) =>
        t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ISet<>));
}
