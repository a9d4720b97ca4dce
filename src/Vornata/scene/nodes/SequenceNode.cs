using Vornata.Runtime.Core;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Plays a frame animation made of other nodes, showing one child per frame.</summary>
public class SequenceNode : StageNodeType, INodeType
{
    public class Frame
    {
        public NodeDescription? node;
        public float delay;
    }

    public class Description : NodeDescription
    {
        public List<Frame> frames = new();
        public bool loop = true;

        public void AddFrame(NodeDescription node, float delay) => frames.Add(new Frame { node = node, delay = delay });
    }

    protected override void OnEnabled() => Register<Description>(this);
    protected override void OnDisabled() => Unregister<Description>(this);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables)
    {
        if (description is not Description { frames: { } frames }) return null;
        var list = new List<NodeDescription>(frames.Count);
        // A frame without a node is an empty frame: it shows nothing and builds nothing.
        foreach (var f in frames)
            if (f?.node is not null) list.Add(f.node);
        return list;
    }

    public void Preload(IResourceCollector requests, NodeDescription description) { }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        return new SequenceGroupNode(d.id, parent, d.frames, d.loop);
    }
}
