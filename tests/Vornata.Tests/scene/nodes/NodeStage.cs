using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Scene2DNodes.Legacy;

namespace Vornata.Tests.Scene.Nodes;

/// <summary>The test stage with the scrolling image, text and camera-alpha node types enabled too.</summary>
internal sealed class NodeStage : IDisposable
{
    public StageHost Host { get; }
    public ImageScrollNode Scroll { get; }
    public TextNode Text { get; }
    public CameraAlphaNode CameraAlpha { get; }

    public NodeStage(params Scene2D.NodeDescription[] descriptions)
    {
        Host = new StageHost();
        var image = Host.NodeTypes.GetBehavior<ImageNode>()!;
        Scroll = Host.NodeTypes.AddBehavior(new ImageScrollNode { _imageNode = image, _shader = null });
        Text = Host.NodeTypes.AddBehavior<TextNode>();
        CameraAlpha = Host.NodeTypes.AddBehavior<CameraAlphaNode>();
        Host.SetUp(1080, 1920, ["bg", "fg"], descriptions);
    }

    public Scene2D Stage => Host.Stage;

    /// <summary>A new object root under the rig, as the stage makes one for every placed object.</summary>
    public ObjectRootNode NewRoot(string id = "Object<o>") => new(id, Host.Stage.Rig);

    public Timeline Play(params Command[] commands) => Host.Play(commands);

    public static AddObject Add(string obj, string desc, float at = 0) => new() { objectID = obj, descriptionID = desc, startTime = at };

    public void Frames(int n, float dt = 0.1f)
    {
        for (var i = 0; i < n; i++) Host.Stage.UpdateModule(new Timeline(), dt);
    }

    public void Dispose() => Host.Dispose();
}
