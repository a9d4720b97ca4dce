using Vornata.Runtime.Core;

namespace Vornata.Player.Scene2DNodes;

/// <summary>A node type as a scene behaviour: registered with its stage for its description class while enabled.</summary>
public abstract class StageNodeType : Behavior
{
    /// <summary>The stage whose nodes this type builds, named by whoever builds the stage; none registers nowhere.</summary>
    public required Scene2D? _stage;

    protected void Register<TDescription>(Scene2D.INodeType self) where TDescription : Scene2D.NodeDescription =>
        _stage?.RegisterNodeType<TDescription>(self);

    protected void Unregister<TDescription>(Scene2D.INodeType self) where TDescription : Scene2D.NodeDescription =>
        _stage?.UnregisterNodeType<TDescription>(self);
}
