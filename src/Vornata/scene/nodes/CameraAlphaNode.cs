/*
 * Registers the camera alpha description while enabled and turns each one into a
 * CameraAlphaNodeInstance, which does the per-frame work.
 */
using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes.Legacy;

/// <summary>Fades image nodes of the same object with the camera's zoom; draws nothing itself.</summary>
public class CameraAlphaNode : StageNodeType, INodeType
{
    public class Description : NodeDescription
    {
        /// <summary>
        /// Ids of images, or of groups whose direct image children are meant; null fades nothing.
        /// </summary>
        public List<string>? targets;
        public float scaleFrom;
        public float scaleAlphaFrom;
        public float scaleTo;
        public float scaleAlphaTo;
    }

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    /// <summary>
    /// The instance adds itself to parent, so callers must not add it again.
    /// </summary>
    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent) =>
        new CameraAlphaNodeInstance(parent, (Description)description);
}
