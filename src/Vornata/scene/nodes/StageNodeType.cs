using Vornata.Runtime.Core;

namespace Vornata.Player.Scene2DNodes;

/// <summary>A node type as a scene behaviour: registered with its stage for its description class while enabled.</summary>
public abstract class StageNodeType : Behavior
{
    /// <summary>The stage whose nodes this type builds; set by whoever builds the stage.</summary>
    public Scene2D? _stage;

    protected void Register<TDescription>(Scene2D.INodeType self) where TDescription : Scene2D.NodeDescription
    {
        if (_stage is null) Log.Error($"Node type {GetType().Name} has no stage to register with, so nothing is built with it.");
        else _stage.RegisterNodeType<TDescription>(self);
    }

    protected void Unregister<TDescription>(Scene2D.INodeType self) where TDescription : Scene2D.NodeDescription =>
        _stage?.UnregisterNodeType<TDescription>(self);
}
