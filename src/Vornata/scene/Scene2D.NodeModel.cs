using System.Numerics;
using Vornata.Runtime.Render;
using Vornata.Runtime.Core;

namespace Vornata.Player;

// Node model shared by every node kind: the runtime node base, the factory interface, the
// run's registry of factories by description class and the id table.
public partial class Scene2D
{
    private static readonly ContextSlot<Dictionary<Type, INodeType>> s_nodeTypesSlot = new(static () => new());
    private static readonly ContextSlot<Dictionary<string, int>> s_idsSlot = new(static () => new(StringComparer.Ordinal));

    private static Dictionary<Type, INodeType> NodeTypes => s_nodeTypesSlot.Value;
    private static Dictionary<string, int> Ids => s_idsSlot.Value;

    /// <summary>Stands in for a description id the scene data lacks; no node type builds it.</summary>
    public class PlaceholderDescription : NodeDescription
    {
        public PlaceholderDescription() { }
        public PlaceholderDescription(string? id) { this.id = id!; }
    }

    /// <summary>A factory for one description class.</summary>
    public interface INodeType
    {
        /// <summary>The child descriptions to build under this node for the object's variables.</summary>
        List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables);

        /// <summary>Names the resources the node will need; creates nothing.</summary>
        void Preload(IResourceCollector requests, NodeDescription description);

        /// <summary>Builds the node under parent, or null when it cannot be made. May throw.</summary>
        Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent);
    }

    /// <summary>Base of every runtime node.</summary>
    public abstract class Node
    {
        /// <summary>Interned number of the description id; -1 for none.</summary>
        public readonly int id;

        protected Node(string? id) { this.id = InternId(id, true); }

        public virtual void SetZ(float z) { }
        public virtual void SetVisible(bool visible) { }
        public virtual void SetColor(string? layer, Color color, float saturation) { }
        public virtual void Animate(string? animation, float t) { }
        public virtual void SetVariables(Dictionary<string, string> variables) { }

        public virtual bool TryGetBounds(out Bounds bounds)
        {
            bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return false;
        }

        public virtual bool HitTest(Vector2 point) => false;
        public virtual List<string>? GetNames() => null;
        public virtual void Update(float dt) { }
        public virtual void Destroy() { }

        /// <summary>The number of an id; lookups pass add = false so they never grow the table.</summary>
        public static int InternId(string? id, bool add)
        {
            if (string.IsNullOrEmpty(id)) return -1;
            if (Ids.TryGetValue(id, out var n)) return n;
            if (!add) return -1;
            n = Ids.Count;
            Ids[id] = n;
            return n;
        }
    }

    internal static int InternedIdCount => Ids.Count;

    /// <summary>First registration of a description class wins.</summary>
    public static void RegisterNodeType<TDescription>(INodeType nodeType) where TDescription : NodeDescription
    {
        ArgumentNullException.ThrowIfNull(nodeType);
        NodeTypes.TryAdd(typeof(TDescription), nodeType);
    }

    /// <summary>Removes the entry only when it holds this very node type.</summary>
    public static void UnregisterNodeType<TDescription>(INodeType nodeType) where TDescription : NodeDescription
    {
        if (NodeTypes.TryGetValue(typeof(TDescription), out var current) && ReferenceEquals(current, nodeType))
            NodeTypes.Remove(typeof(TDescription));
    }

    /// <summary>The node type of the description's exact class, or null.</summary>
    internal static INodeType? FindNodeType(NodeDescription? description) =>
        description is not null && NodeTypes.TryGetValue(description.GetType(), out var t) ? t : null;

    /// <summary>The shader a node type draws with: the one set in the scene, else the named default, found once and kept.</summary>
    internal static Shader ShaderOrDefault(ref Shader? shader, string defaultName) =>
        shader ??= ShaderRegistry.Find(defaultName) ?? throw new InvalidOperationException($"Shader '{defaultName}' is missing.");

    /// <summary>
    /// Tints page materials of a skeletal node: colour without touching each material's alpha, "_Saturation"
    /// every time, and the "SATURATION" keyword switched on once the saturation first leaves 1 (never off).
    /// </summary>
    internal static void TintMaterials(IEnumerable<Material> materials, Color color, float saturation, ref bool saturationEnabled)
    {
        if (Math.Abs(saturation - 1f) > 0.001f && !saturationEnabled)
        {
            foreach (var m in materials) m.EnableKeyword("SATURATION");
            saturationEnabled = true;
        }
        foreach (var m in materials)
        {
            m.Color = new Color(color.R, color.G, color.B, m.Color.A);
            m.SetFloat("_Saturation", saturation);
        }
    }

    /// <summary>Unclamped interpolation from opaque grey to c by s, alpha included.</summary>
    public static Color ApplySaturation(Color c, float s)
    {
        var grey = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return new Color(grey + (c.R - grey) * s, grey + (c.G - grey) * s, grey + (c.B - grey) * s, 1f + (c.A - 1f) * s);
    }

    internal static void ClearIdTable() => Ids.Clear();
}
