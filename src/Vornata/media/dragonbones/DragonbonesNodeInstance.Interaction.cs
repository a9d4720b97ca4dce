/*
 * Lets the reader pull bones about and springs them back on release. On each update ReadInput
 * turns touches or the mouse into TouchStart and TouchMove calls, then Spring moves the bones
 * nobody holds. The pointerId in each BoneInteractionState decides which of the two may write the
 * bone's offset, so drag and spring do not compete. The list is built once in the constructor and
 * stays null when the description has no interactions.
 */
using System.Numerics;
using Vornata.Player.DragonBones;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Interaction = Vornata.Player.Scene2DNodes.DragonbonesNode.Description.Interaction;

namespace Vornata.Player.Scene2DNodes;

// Dragging chosen bones with a finger or the mouse, within limits, and the spring that brings them back.
// Bone offsets and the parent's rotation live in the armature's data space (y down), while grab
// tests compare the pointer with bone positions in the object's local space (y up); the drag
// formulas' signs assume exactly that pairing.
public partial class DragonbonesNodeInstance
{
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;
    /// <summary>
    /// Length of one spring step in seconds, a sixtieth.
    /// </summary>
    private const float SpringStep = 0.016666668f;

    private readonly List<BoneInteractionState>? interactions;

    public IReadOnlyList<BoneInteractionState>? Interactions => interactions;

    /// <summary>One draggable bone: who holds it, where the pointer was, and its spring.</summary>
    public sealed class BoneInteractionState
    {
        public readonly Bone bone;
        /// <summary>
        /// Change of offset per spring step, not per second: X and Y shift the bone, Z turns it in
        /// radians.
        /// </summary>
        public Vector3 velocity;
        /// <summary>
        /// Time not yet turned into spring steps; Spring leaves at most one step's worth here.
        /// </summary>
        public float timeAccumulator;
        public readonly Interaction interaction;
        /// <summary>
        /// Holder of the bone: -1 when free, the touch id on touch input, 0 for the mouse.
        /// </summary>
        public int pointerId = -1;
        public Vector2 lastPointer;

        public BoneInteractionState(Bone bone, Interaction interaction)
        {
            this.bone = bone;
            this.interaction = interaction;
        }
    }

    private List<BoneInteractionState>? BuildInteractions(Interaction[]? entries)
    {
        if (entries is null) return null;
        var list = new List<BoneInteractionState>();
        foreach (var e in entries)
        {
            if (e is null || armature?.GetBone(e.bone) is not { } bone) continue;
            // Additive mode lays drag and spring on top of the animated pose instead of replacing
            // it.
            bone.OffsetMode = OffsetMode.Additive;
            list.Add(new BoneInteractionState(bone, e));
        }
        // The last entry is tried first and wins where grab areas overlap.
        list.Reverse();
        return list;
    }

    private void ReadInput()
    {
        var ctx = RuntimeContext.CurrentOrNull;
        if (ctx is null || interactions is null) return;
        var input = ctx.Input;
        if (type.touchInput)
        {
            foreach (var touch in input.Touches)
            {
                if (touch.Phase == TouchPhase.Stationary) continue;
                // A new touch goes on to TouchMove in the same pass, harmlessly, since TouchStart
                // has just stored the same position as lastPointer.
                if (touch.Phase == TouchPhase.Began) TouchStart(touch.Id, touch.Position);
                var state = interactions.Find(s => s.pointerId == touch.Id);
                if (state is null) continue;
                if (touch.Phase == TouchPhase.Ended) state.pointerId = -1;
                else TouchMove(state, touch.Position);
            }
            return;
        }
        var p = input.PointerPosition;
        // Only the press has to lie on the screen; a drag already begun goes on outside it.
        if (input.PointerDown && p.X >= 0 && p.Y >= 0 && p.X <= ctx.Screen.Width && p.Y <= ctx.Screen.Height) TouchStart(0, p);
        if (input.PointerUp)
            foreach (var s in interactions) s.pointerId = -1;
        foreach (var s in interactions) TouchMove(s, p);
    }

    private Vector2 PointerToLocal(Vector2 screen)
    {
        var world = type._stage?.ScreenToWorld(screen) ?? screen;
        if (ArmatureObject is not { } obj) return world;
        var local = obj.Transform.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The bone's position in the object's local space.</summary>
    private static Vector2 LocalPosition(Bone bone) => ArmatureComponent.ToLocal(bone.GlobalX, bone.GlobalY);

    public void TouchStart(int pointerId, Vector2 screen)
    {
        if (interactions is null) return;
        var local = PointerToLocal(screen);
        foreach (var s in interactions)
        {
            // Skipping held bones lets a second finger take another bone whose area overlaps.
            if (s.pointerId >= 0) continue;
            s.bone.Parent?.UpdateGlobalTransform();
            var g = LocalPosition(s.bone);
            var e = s.interaction;
            var grab = false;
            if (e.interactArea is { } a)
            {
                // The area is centred on the bone plus x and y, edges included: bone at (10, 20)
                // with x 0, y 5, w 40, h 10 covers X -10 to 30 and Y 20 to 30.
                var left = g.X + a.x - a.w * 0.5f;
                var bottom = g.Y + a.y - a.h * 0.5f;
                grab = local.X >= left && local.X <= left + a.w && local.Y >= bottom && local.Y <= bottom + a.h;
            }
            // The radius is a second chance when the area is absent or missed, so either one is
            // enough to grab.
            if (!grab && e.interactRadius > 0.01f) grab = Vector2.DistanceSquared(local, g) < e.interactRadius * e.interactRadius;
            if (!grab) continue;
            s.pointerId = pointerId;
            s.lastPointer = local;
            return;
        }
    }

    public void TouchMove(BoneInteractionState state, Vector2 screen)
    {
        if (state.pointerId < 0) return;
        var local = PointerToLocal(screen);
        var bone = state.bone;
        bone.Parent?.UpdateGlobalTransform();
        var e = state.interaction;
        var last = state.lastPointer;
        if (e.limitX > 0.01f || e.limitY > 0.01f)
        {
            var theta = bone.Parent?.GlobalRotation ?? 0f;
            var s = MathF.Sin(theta);
            var c = MathF.Cos(theta);
            var ox = bone.Offset.X;
            var oy = bone.Offset.Y;
            // Turns the offset by minus theta so that limits apply along turned axes; Rotate below
            // undoes it. With theta at 90 degrees, offset (0, 10) becomes u 10, v 0, and turns
            // back to (0, 10).
            var u = c * ox + s * oy;
            var v = c * oy - s * ox;
            var f = e.weight * 0.3f;
            // Resistance grows towards the limit: with limitX 20, u 5 and weight 1, ku is 0.75, so
            // a pointer move of 10 adds 10 * 0.75 * 0.3 = 2.25. A zero limit pins its axis at 0.
            var ku = e.limitX > 0 ? 1f - MathF.Abs(u / e.limitX) : 0f;
            var kv = e.limitY > 0 ? 1f - MathF.Abs(v / e.limitY) : 0f;
            var u2 = Math.Clamp(u + ku * (local.X - last.X) * f, -e.limitX, e.limitX);
            var v2 = Math.Clamp(v - kv * (local.Y - last.Y) * f, -e.limitY, e.limitY);
            var r = Rotate(new Vector2(u2, v2), s, c);
            bone.Offset.X = r.X;
            bone.Offset.Y = r.Y;
        }
        if (e.limitR > 0.01f)
        {
            var g = LocalPosition(bone);
            var a0 = MathF.Atan2(last.X - g.X, -(last.Y - g.Y));
            var a1 = MathF.Atan2(local.X - g.X, -(local.Y - g.Y));
            // Normalizing absorbs the jump of Atan2 at half a turn: from 3.1 to -3.1 at weight 1
            // and no prior rotation gives 6.2, which becomes about -0.08.
            var r = NormalizeAngle(bone.Offset.Rotation - (a1 - a0) * e.weight);
            var limit = e.limitR * Pi / 180f;
            bone.Offset.Rotation = Math.Clamp(r, -limit, limit);
        }
        state.lastPointer = local;
    }

    private void Spring(float dt)
    {
        foreach (var s in interactions!)
        {
            if (s.pointerId >= 0) continue;
            // Capping at one second keeps a long stall from running more than about sixty steps at
            // once.
            s.timeAccumulator += Math.Min(dt, 1f);
            var e = s.interaction;
            // Fixed steps make the swing independent of the frame rate: a dt of 0.04 runs two
            // steps and carries about 0.0067 over.
            while (s.timeAccumulator > SpringStep)
            {
                var o = s.bone.Offset;
                // With the default factors an offset of 10 at rest gets velocity -0.6 and moves to
                // 9.4, then velocity -1.11 and moves to about 8.29.
                s.velocity.X = s.velocity.X * e.wobbleFactor - o.X * e.wobbleSpeed;
                s.velocity.Y = s.velocity.Y * e.wobbleFactor - o.Y * e.wobbleSpeed;
                s.velocity.Z = s.velocity.Z * e.wobbleFactor - o.Rotation * e.wobbleSpeed;
                s.bone.Offset.X += s.velocity.X;
                s.bone.Offset.Y += s.velocity.Y;
                s.bone.Offset.Rotation += s.velocity.Z;
                s.timeAccumulator -= SpringStep;
            }
        }
    }

    /// <summary>
    /// Wraps into -Pi up to, but not including, Pi. The remainder keeps the sign of its dividend,
    /// hence two branches: 4 gives about -2.28 and -4 gives about 2.28.
    /// </summary>
    public static float NormalizeAngle(float a)
    {
        var b = (a + Pi) % TwoPi;
        return b >= 0 ? b - Pi : b + Pi;
    }

    public static Vector2 Rotate(Vector2 v, float s, float c) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);
}
