/*
 * Ties a video's quad and its player to one node of the scene tree, so that showing, hiding and
 * destroying the node act on both. Create builds the node and adds it to its parent group. Destroy
 * clears sceneObject, after which SetZ does nothing and TryGetBounds and HitTest answer false.
 */
using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes;

/// <summary>A built video: the object that carries the quad and the player that fills its texture; it owns both.</summary>
public class VideoNodeInstance : Scene2D.Node
{
    public readonly NativeVideoPlayer player;
    public Actor? sceneObject;

    private VideoNodeInstance(string? id, GroupNode parentGroup, Actor sceneObject, NativeVideoPlayer player) : base(id, parentGroup)
    {
        this.sceneObject = sceneObject;
        this.player = player;
    }

    public static VideoNodeInstance Create(string? id, GroupNode parentGroup, Actor sceneObject, NativeVideoPlayer player)
    {
        var node = new VideoNodeInstance(id, parentGroup, sceneObject, player);
        parentGroup.AddChild(node);
        return node;
    }

    public override void SetZ(float z)
    {
        if (sceneObject is null) return;
        var p = sceneObject.Transform.LocalPosition;
        sceneObject.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>
    /// Playback follows visibility: hiding pauses the player and showing starts it again.
    /// </summary>
    public override void SetVisible(bool visible)
    {
        sceneObject?.SetActive(visible);
        if (visible) player.Play();
        else player.Pause();
    }

    /// <summary>
    /// A hidden quad still fills in its bounds but answers false, so HitTest misses it.
    /// </summary>
    public override bool TryGetBounds(out Bounds bounds)
    {
        var r = sceneObject?.GetBehavior<MeshRenderer>();
        if (r is null)
        {
            bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return false;
        }
        bounds = r.Bounds;
        return sceneObject!.ActiveInHierarchy;
    }

    /// <summary>
    /// The point takes the depth of the bounds' centre, so only X and Y decide.
    /// </summary>
    public override bool HitTest(Vector2 point) =>
        TryGetBounds(out var b) && b.Contains(new Vector3(point.X, point.Y, b.Center.Z));

    public override void Destroy()
    {
        // The object may already have been destroyed elsewhere, hence the IsDestroyed check.
        if (sceneObject is not null && !sceneObject.IsDestroyed) sceneObject.Destroy();
        sceneObject = null;
        player.Release();
    }
}
