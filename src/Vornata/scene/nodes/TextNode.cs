using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds text meshes: fixed text, or the value of one of the object's variables.</summary>
public class TextNode : StageNodeType, INodeType
{
    public enum TextAlignment { Left = 0, Center = 1, Right = 2 }

    public class Description : NodeDescription
    {
        public string? text;
        public int fontSize = 16;
        public float r;
        public float g;
        public float b;
        public float a = 1f;
        public TextAlignment alignment = TextAlignment.Center;
        public string? layer;
        public string? variable;
    }

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        if (d.fontSize < 1) return null;
        var layerTransform = parent.GetOrAdd(d.layer);
        if (layerTransform is null) return null;
        // Checked before anything is made, so a failure leaves no text object behind.
        var scale = CounterScale(parent, d.layer);

        var obj = new Actor(d.id ?? "", layerTransform);
        obj.Layer = layerTransform.Layer;
        var mesh = obj.AddBehavior<TextMesh>();
        mesh.Text = d.text ?? "";
        mesh.FontSize = 2 * d.fontSize;
        mesh.Color = new Color(d.r, d.g, d.b, d.a);
        switch (d.alignment)
        {
            case TextAlignment.Left: mesh.Anchor = TextAnchor.MiddleLeft; break;
            case TextAlignment.Center: mesh.Anchor = TextAnchor.MiddleCenter; break;
            case TextAlignment.Right: mesh.Anchor = TextAnchor.MiddleRight; break;
        }
        obj.Transform.LocalScale = scale;
        return new TextNodeInstance(parent, mesh, d);
    }

    /// <summary>
    /// Undoes the scene layer's canvas mapping (the root two levels above the object's own layer
    /// transform, past the layer rig), so the text's size does not depend on the canvas.
    /// </summary>
    private static Vector3 CounterScale(GroupNode parent, string? layer)
    {
        var top = parent.Root.GetLayer(layer)
            ?? throw new InvalidOperationException($"The object has no transform for layer '{layer}'.");
        var sceneRoot = top.Parent?.Parent
            ?? throw new InvalidOperationException($"Layer '{layer}' of the object hangs under no scene layer.");
        var s = sceneRoot.Transform.LocalScale;
        return new Vector3(0.125f / s.X, 0.125f / s.Y, 1f);
    }
}
