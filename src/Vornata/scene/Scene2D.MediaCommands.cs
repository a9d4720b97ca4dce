using Vornata.Player.Commands.Scene2D;
using Vornata.Runtime.Core;

namespace Vornata.Player;

// The particles and video commands place objects of their own, made without a scene description.
// They reach the particle and video node types through the node-type registry, so with those node
// types absent the commands are still taken but place nothing that draws.
public partial class Scene2D
{
    /// <summary>What the particles command needs of a running particle effect.</summary>
    public interface IParticleEffectControl
    {
        void SetX(float x);
        void SetY(float y);
        void SetScale(float scale);
        void SetRotation(float radians);
    }

    /// <summary>Implemented by the node type of particle effects, which the particles command places through.</summary>
    public interface IParticleCommandNodeType
    {
        /// <summary>Names the bundle under key path with the atlas as its one further path.</summary>
        void AddBundle(IResourceCollector requests, string? path, string? atlasPath);

        /// <summary>The loaded bundle, or null when it was not loaded.</summary>
        object? GetBundle(IResourceSource resources, string? path, string? atlasPath);

        /// <summary>Starts the bundle's emitter under the layer transform; null when the bundle has no such emitter.</summary>
        IParticleEffectControl? Spawn(object bundle, string? emitter, Actor layerTransform);

        /// <summary>The node that keeps the effect running; it joins the root's children.</summary>
        Node? CreateNode(string objectId, ObjectRootNode root, IParticleEffectControl effect, string? layer);
    }

    /// <summary>Implemented by the node type of videos, which the video command builds its node through.</summary>
    public interface IVideoCommandNodeType
    {
        /// <summary>Names the video file under key path.</summary>
        void AddVideo(IResourceCollector requests, string? path);

        /// <summary>A fresh video description with these values and default colours.</summary>
        NodeDescription NewDescription(string? path, string? layer, bool loop, int x, int y, int w, int h);
    }

    private T? FindCommandNodeType<T>() where T : class
    {
        foreach (var t in nodeTypes.Values)
            if (t is T found) return found;
        return null;
    }

    public void CollectResources(Command[] commands, IResourceCollector collector)
    {
        PrepareObjects(commands, collector);
        if (commands is null) return;
        if (FindCommandNodeType<IParticleCommandNodeType>() is { } particles)
            foreach (var c in commands.OfType<Commands.Scene2D.Particles>()) particles.AddBundle(collector, c.path, c.atlasPath);
        if (FindCommandNodeType<IVideoCommandNodeType>() is { } video)
            foreach (var c in commands.OfType<Video>()) video.AddVideo(collector, c.path);
    }

    private void ScheduleParticles(Timeline timeline, Commands.Scene2D.Particles c, IResourceSource source)
    {
        // Fixed now, so replaying the event after a jump back finds the object and starts no second effect.
        var objectId = "particle_" + Command.NewId();
        timeline.AddEvent(c.id, c.startTime, _ =>
        {
            if (FindObject(objectId) is not null) return;
            var type = FindCommandNodeType<IParticleCommandNodeType>();
            var bundle = type?.GetBundle(source, c.path, c.atlasPath);
            if (type is null || bundle is null) return;
            var o = PlaceCommandObject(objectId);
            var layer = o.root.GetOrAdd(c.layer);
            if (layer is null) return;
            var effect = type.Spawn(bundle, c.emitter, layer);
            if (effect is null) return;
            effect.SetX(c.x);
            effect.SetY(c.y);
            effect.SetScale(c.scale);
            effect.SetRotation(c.rotation * Pi / 180f);
            type.CreateNode(objectId, o.root, effect, c.layer);
            o.order = objects!.Count;
            UpdateDrawOrder();
        });
    }

    private void ScheduleVideo(Timeline timeline, Video c, IResourceSource source)
    {
        var objectId = "video_" + Command.NewId();
        timeline.AddEvent(c.id, c.startTime, _ =>
        {
            if (FindObject(objectId) is not null) return;
            var o = PlaceCommandObject(objectId);
            if (o.root.GetOrAdd(c.layer) is null) return;
            var type = FindCommandNodeType<IVideoCommandNodeType>();
            if (type is null) return;
            var d = type.NewDescription(c.path, c.layer, false, canvasWidth / 2, 0, 0, canvasHeight);
            BuildNode(source, d, o.root, new Dictionary<string, string>(StringComparer.Ordinal));
            UpdateZORder(o.root, _objectZSpacing);
            o.order = objects!.Count;
            UpdateDrawOrder();
        });
    }

    private SceneObject PlaceCommandObject(string objectId)
    {
        objects ??= new OrderedDictionary<string, SceneObject>(StringComparer.Ordinal);
        var o = new SceneObject(objectId, layerRig!);
        objects[objectId] = o;
        return o;
    }
}
