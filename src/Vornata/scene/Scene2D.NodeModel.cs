using System.Numerics;
using Vornata.Runtime.Render;
using Vornata.Runtime.Core;

namespace Vornata.Player;

// Node model shared by every node kind: the runtime node base, the factory interface, the
// stage's registry of factories by description class and its id table.
public partial class Scene2D
{
    // Not readonly: a copy of the stage shares the original's.
    private Dictionary<Type, INodeType> nodeTypes = new();
    private NodeIds ids = new();

    /// <summary>The numbers of the description ids of this stage's nodes.</summary>
    public NodeIds Ids => ids;

    /// <summary>Interned description ids: nodes carry and compare numbers.</summary>
    public sealed class NodeIds
    {
        private readonly Dictionary<string, int> table = new(StringComparer.Ordinal);

        public int Count => table.Count;

        /// <summary>The number of an id; lookups pass add = false so they never grow the table.</summary>
        public int Intern(string? id, bool add)
        {
            if (string.IsNullOrEmpty(id)) return -1;
            if (table.TryGetValue(id, out var n)) return n;
            if (!add) return -1;
            n = table.Count;
            table[id] = n;
            return n;
        }

        internal void Clear() => table.Clear();
    }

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

        /// <summary>The table the number comes from: the parent's, so the stage's; a node without a parent starts one.</summary>
        public readonly NodeIds ids;

        protected Node(string? id, GroupNode? parent) : this(id, parent?.ids ?? new NodeIds()) { }

        protected Node(string? id, NodeIds ids)
        {
            this.ids = ids;
            this.id = ids.Intern(id, true);
        }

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
    }

    /// <summary>First registration of a description class wins.</summary>
    public void RegisterNodeType<TDescription>(INodeType nodeType) where TDescription : NodeDescription
    {
        ArgumentNullException.ThrowIfNull(nodeType);
        nodeTypes.TryAdd(typeof(TDescription), nodeType);
    }

    /// <summary>Removes the entry only when it holds this very node type.</summary>
    public void UnregisterNodeType<TDescription>(INodeType nodeType) where TDescription : NodeDescription
    {
        if (nodeTypes.TryGetValue(typeof(TDescription), out var current) && ReferenceEquals(current, nodeType))
            nodeTypes.Remove(typeof(TDescription));
    }

    /// <summary>The node type of the description's exact class, or null.</summary>
    internal INodeType? FindNodeType(NodeDescription? description) =>
        description is not null && nodeTypes.TryGetValue(description.GetType(), out var t) ? t : null;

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
}
