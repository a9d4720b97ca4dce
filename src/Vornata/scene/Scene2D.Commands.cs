/*
 * Turns scene commands into timeline events and interpolated steps that change objects, layers and
 * the camera rig. Apply picks the scheduling by command type, and the scheduled callbacks do the
 * work later. Timed moves and tints start from stored values (placement, baseColor,
 * baseSaturation, cameraState) that their steps only read; an event at the end time stores the
 * reached target as the next start. The last argument of AddLerp orders the steps within a frame:
 * object moves at 0, object follows at 1, camera moves onto objects and camera follows at 16,
 * shakes at 17.
 */
using System.Numerics;
using Vornata.Player.Commands.Scene2D;
using Vornata.Runtime.Render;

namespace Vornata.Player;

// The Scene2D story commands as timed events and steps. Every event and step looks its object up
// when it runs, so a command for an object that is not placed at that moment does nothing.
public partial class Scene2D
{
    /// <summary>Commands this short run as one event instead of a step and an end event.</summary>
    private const float InstantTime = 0.001f;

    /// <summary>Random source of camera shakes; tests may replace it.</summary>
    internal Random shakeRandom = Random.Shared;

    /// <summary>
    /// Returns true when the command was taken, even if its callbacks later find no object. False
    /// means that the scene descriptions are not there yet or that the command is of a kind not
    /// handled here.
    /// </summary>
    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        resources = source;
        if (layerDescriptions is null || descriptions is null) return false;
        switch (command)
        {
            case AddObject c:
                timeline.AddEvent(c.id, c.condition, c.startTime, _ => AddObjectEvent(c, source));
                return true;
            case SetObjectVars c:
                timeline.AddEvent(c.id, c.startTime, _ => SetObjectVarsEvent(c, source));
                return true;
            case RemoveObject c:
                // Only hides the object: it stays in the object table, where AddObjectEvent can
                // find it and show it again.
                timeline.AddEvent(c.id, c.startTime, _ => FindObject(c.objectID)?.SetVisible(false));
                return true;
            case MoveObject c:
                ScheduleMoveObject(timeline, c);
                return true;
            case FollowObject c:
                ScheduleFollowObject(timeline, c);
                return true;
            case FlipObject c:
                timeline.AddEvent(c.id, c.startTime, _ =>
                {
                    if (FindObject(c.objectID) is { } o) o.root.Flip = !o.root.Flip;
                });
                return true;
            case PushObjectFront c:
                timeline.AddEvent(c.id, c.startTime, _ =>
                {
                    var o = FindObject(c.objectID);
                    if (o is null) return;
                    // UpdateDrawOrder numbers the objects from 0 to Count - 1, so Count sorts
                    // behind them all, which is the front. With orders 0, 1, 2, pushing the first
                    // gives 3, 1, 2, renumbered to 2, 0, 1.
                    o.order = objects!.Count;
                    UpdateDrawOrder();
                });
                return true;
            case SetObjectColor c:
                ScheduleObjectColor(timeline, c);
                return true;
            case ObjectTransition c:
                ScheduleObjectTransition(timeline, c);
                return true;
            case AnimateObject c:
                ScheduleAnimateObject(timeline, c);
                return true;
            case SetObjectClickable c:
                timeline.AddEvent(c.id, c.startTime, _ =>
                {
                    var o = FindObject(c.objectID);
                    // OnInput clears this after one hit, so a further tap needs a new command. A
                    // null nextID makes the object untappable.
                    if (o is not null) o.clickTarget = c.nextID;
                });
                return true;
            case MoveCamera c:
                ScheduleMoveCamera(timeline, c);
                return true;
            case CameraFollow c:
                ScheduleCameraFollow(timeline, c);
                return true;
            case ShakeCamera c:
                ScheduleShakeCamera(timeline, c);
                return true;
            case CameraColor c:
                ScheduleCameraColor(timeline, c);
                return true;
            case Commands.Scene2D.Particles c:
                ScheduleParticles(timeline, c, source);
                return true;
            case Video c:
                ScheduleVideo(timeline, c, source);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Brings an object already in the table back to a fresh state: visible, in front, untinted, at
    /// the origin with scale 1, without variables or tap target.
    /// </summary>
    private void AddObjectEvent(AddObject c, IResourceSource source)
    {
        var o = FindObject(c.objectID);
        if (o is null) return;
        var d = FindDescription(c.descriptionID) ?? new PlaceholderDescription(c.descriptionID);
        // Compared by reference, so the same description keeps its nodes. A placeholder is new on
        // each call and therefore always takes the rebuild path.
        if (!ReferenceEquals(d, o.description))
        {
            o.Destroy();
            o.description = d;
        }
        o.SetVisible(true);
        // Also clears the offset and scale a transition left on the root, which a change of
        // placement alone would not touch.
        o.root.Reset();
        o.placement = new MoveObjectXY { x = 0, y = 0, scale = 1 };
        o.order = objects!.Count;
        UpdateDrawOrder();
        o.variables.Clear();
        BuildNode(source, o.description, o.root, o.variables);
        // Has to follow BuildNode, because it spreads the leaves then in the tree over the
        // object's depth step.
        UpdateZORder(o.root, _objectZSpacing);
        o.color = o.baseColor = Color.White;
        o.saturation = o.baseSaturation = 1f;
        ApplyColor(o);
        o.root.SetVariables(o.variables);
        o.clickTarget = null;
    }

    private void SetObjectVarsEvent(SetObjectVars c, IResourceSource source)
    {
        var o = FindObject(c.objectID);
        if (o is null) return;
        // Merges into the existing variables: keys the command does not name keep their values.
        if (c.variables is not null)
            foreach (var (k, v) in c.variables) o.variables[k] = v;
        o.root.SetVariables(o.variables);
        BuildNode(source, o.description, o.root, o.variables);
        // Depth and tint come after BuildNode so that they cover the tree as it stands then.
        UpdateZORder(o.root, _objectZSpacing);
        ApplyColor(o);
    }

    // ---- moves ----

    private void ScheduleMoveObject(Timeline timeline, MoveObject c)
    {
        if (c.time <= InstantTime)
        {
            timeline.AddEvent(c.id, c.startTime, _ =>
            {
                var o = FindObject(c.objectID);
                if (o is null) return;
                var target = ResolveObjectTarget(c);
                o.root.SetPosition(target.x, target.y);
                o.root.SetScale(target.scale);
                // Stored so that the next timed move starts here.
                o.placement = target;
            });
            return;
        }
        // The target is resolved again at each step, so a move onto another object tracks it while
        // it moves.
        timeline.AddLerp(c.id, c.startTime, c.time, c.easing, t =>
        {
            var o = FindObject(c.objectID);
            if (o is null) return;
            var target = ResolveObjectTarget(c);
            // The start has to stay fixed during the move. From 0 to 100, t = 0.5 gives 50; had
            // the step at t = 0.25 stored its 25 as the start, the same t would give 62.5.
            var from = o.placement ?? new MoveObjectXY();
            // Eased curves may overshoot; the move follows them unclamped.
            o.root.SetPosition(from.x + (target.x - from.x) * t, from.y + (target.y - from.y) * t);
            o.root.SetScale(from.scale + (target.scale - from.scale) * t);
        }, 0);
        // Stores the target as it is at the end time, and leaves the root's position to the steps.
        timeline.AddEvent(null, c.startTime + c.time, _ =>
        {
            var o = FindObject(c.objectID);
            if (o is not null) o.placement = ResolveObjectTarget(c);
        });
    }

    private void ScheduleFollowObject(Timeline timeline, FollowObject c)
    {
        var move = new MoveObjectID { objectID = c.objectID, targetID = c.targetID, anchor = c.anchor };
        // Ignores progress and snaps to the target at each step. Order 1 puts it after the moves
        // at 0, so it sees where they took the target in this frame. Placement is stored each
        // time, so no end event is needed.
        timeline.AddLerp(c.id, c.startTime, c.time, _ =>
        {
            var o = FindObject(c.objectID);
            if (o is null) return;
            var target = ResolveObjectTarget(move);
            o.root.SetPosition(target.x, target.y);
            o.root.SetScale(target.scale);
            o.placement = target;
        }, 1);
    }

    // ---- tints ----

    private void ScheduleObjectColor(Timeline timeline, SetObjectColor c)
    {
        var colour = new Color(c.r, c.g, c.b, 1f);
        var s = c.saturation;
        if (c.time <= InstantTime)
        {
            timeline.AddEvent(c.id, c.startTime, _ =>
            {
                var o = FindObject(c.objectID);
                if (o is null) return;
                // Setting the base along with the shown colour makes a later fade start from this
                // tint.
                o.color = o.baseColor = colour;
                o.saturation = o.baseSaturation = s;
                ApplyColor(o);
            });
            return;
        }
        timeline.AddLerp(c.id, c.startTime, c.time, t =>
        {
            var o = FindObject(c.objectID);
            if (o is null) return;
            // Unlike moves, tints do not overshoot. They mix from the fixed base: red from 1 to 0
            // at k = 0.25 is 0.75.
            var k = Math.Clamp(t, 0f, 1f);
            o.color = LerpColor(o.baseColor, colour, k);
            o.saturation = o.baseSaturation + (s - o.baseSaturation) * k;
            ApplyColor(o);
        }, 0);
        timeline.AddEvent(null, c.startTime + c.time, _ =>
        {
            var o = FindObject(c.objectID);
            if (o is null) return;
            // Moved only now, since the steps read the base as their start; changing it earlier
            // would bend the fade.
            o.baseColor = colour;
            o.baseSaturation = s;
        });
    }

    /// <summary>
    /// Tints the named scene layers, not the rig. Each layer fades from its own base, so layers
    /// with different tints meet at the same colour.
    /// </summary>
    private void ScheduleCameraColor(Timeline timeline, CameraColor c)
    {
        var colour = new Color(c.r, c.g, c.b, 1f);
        var s = c.saturation;
        if (c.time <= InstantTime)
        {
            timeline.AddEvent(c.id, c.startTime, _ =>
            {
                foreach (var l in NamedLayers(c.layers))
                {
                    l.color = l.baseColor = colour;
                    l.saturation = l.baseSaturation = s;
                    ApplyColor(l);
                }
            });
            return;
        }
        timeline.AddLerp(c.id, c.startTime, c.time, t =>
        {
            var k = Math.Clamp(t, 0f, 1f);
            foreach (var l in NamedLayers(c.layers))
            {
                l.color = LerpColor(l.baseColor, colour, k);
                l.saturation = l.baseSaturation + (s - l.baseSaturation) * k;
                ApplyColor(l);
            }
        }, 0);
        timeline.AddEvent(null, c.startTime + c.time, _ =>
        {
            foreach (var l in NamedLayers(c.layers))
            {
                l.baseColor = colour;
                l.baseSaturation = s;
            }
        });
    }

    /// <summary>
    /// Gives the matching layers in scene order. Names without a layer are dropped, a repeated name
    /// counts once, and a null list or missing layers give an empty result.
    /// </summary>
    private List<SceneLayer> NamedLayers(List<string>? names)
    {
        var result = new List<SceneLayer>();
        if (names is null || layers is null) return result;
        foreach (var l in layers)
            if (names.Contains(l.Name)) result.Add(l);
        return result;
    }

    /// <summary>
    /// Does not clamp t; the fades above do that before calling.
    /// </summary>
    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    // ---- animation ----

    private void ScheduleAnimateObject(Timeline timeline, AnimateObject c)
    {
        if (c.time <= InstantTime)
        {
            // A negative progress asks the animation to loop.
            timeline.AddEvent(c.id, c.startTime, _ => FindObject(c.objectID)?.root.Animate(c.animation, -1f));
            return;
        }
        // A timed animation is driven by the step's progress instead of looping.
        timeline.AddLerp(c.id, c.startTime, c.time, t => FindObject(c.objectID)?.root.Animate(c.animation, t), 0);
    }

    // ---- camera ----

    private void ScheduleMoveCamera(Timeline timeline, MoveCamera c)
    {
        if (c.time <= InstantTime)
        {
            timeline.AddEvent(c.id, c.startTime, _ =>
            {
                var target = ResolveCameraTarget(c);
                SetCamera(new Vector2(target.x, target.y), target.scale);
                cameraState = target;
            });
            return;
        }
        // Moves onto objects run after the object steps of the same frame, so they see where the objects went.
        var order = c is MoveCameraID ? 16 : 0;
        timeline.AddLerp(c.id, c.startTime, c.time, c.easing, t =>
        {
            var target = ResolveCameraTarget(c);
            // cameraState is the fixed start of the move. LerpCamera then works geometrically:
            // zoom 1 to 4 at t = 0.5 gives 2, with the position two thirds of the way, (4 - 2) /
            // (4 - 1).
            var from = cameraState ?? new MoveCameraXY();
            LerpCamera(new Vector2(from.x, from.y), from.scale, new Vector2(target.x, target.y), target.scale, t);
        }, order);
        // Resolved at the end time, so the next move starts from where a moving target is by then.
        timeline.AddEvent(null, c.startTime + c.time, _ => cameraState = ResolveCameraTarget(c));
    }

    private void ScheduleCameraFollow(Timeline timeline, CameraFollow c)
    {
        var move = new MoveCameraID { targetID = c.targetID, anchor = c.anchor };
        // Order 16 lets the camera see the objects where this frame's moves and follows put them.
        // Storing cameraState at each step lets a later move continue from the last followed view.
        timeline.AddLerp(c.id, c.startTime, c.time, _ =>
        {
            var target = ResolveCameraTarget(move);
            SetCamera(new Vector2(target.x, target.y), target.scale);
            cameraState = target;
        }, 16);
    }

    private void ScheduleShakeCamera(Timeline timeline, ShakeCamera c)
    {
        // Order 17 comes after the camera steps, so Shake offsets this frame's camera position.
        timeline.AddLerp(c.id, c.startTime, c.time, t =>
        {
            // Drawn anew at each step; an axis with amount 0 takes no number from the random
            // source.
            var dx = UniformIn(c.amountX);
            var dy = UniformIn(c.amountY);
            // The range shrinks with progress: amount 10 at t = 0.75 stays within 2.5 either way.
            // At t = 1 the offset is zero, which leaves the rig at its unshaken place.
            layerRig?.Shake(c.layers, (1f - t) * dx, (1f - t) * dy);
        }, 17);
    }

    /// <summary>A uniform value in [−a, a].</summary>
    private float UniformIn(float a) => a == 0f ? 0f : -a + 2f * a * shakeRandom.NextSingle();
}
