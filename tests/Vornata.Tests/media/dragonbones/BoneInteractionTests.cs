using System.Numerics;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Input;
using Interaction = Vornata.Player.Scene2DNodes.DragonbonesNode.Description.Interaction;

namespace Vornata.Tests.DragonBonesNodes;

/// <summary>
/// Dragging bone "arm" (at 10, 20 in the object's y-up space, which here is screen pixels too) with
/// scripted mouse and touch input.
/// </summary>
public class BoneInteractionTests
{
    private sealed class TouchInput : IInputSource
    {
        public readonly List<Touch> Next = new();
        public void Capture(InputState into)
        {
            into.Touches.Clear();
            into.Touches.AddRange(Next);
            Next.Clear();
        }
    }

    private static Interaction Arm(float limitX = 10, float limitY = 10, float limitR = 0, float radius = 5, Interaction.Area? area = null) =>
        new() { bone = "arm", limitX = limitX, limitY = limitY, limitR = limitR, interactRadius = radius, interactArea = area };

    private static (DragonBonesStage Stage, DragonbonesNodeInstance Node) Make(params Interaction[] entries)
    {
        var s = new DragonBonesStage();
        var node = s.Build(DragonBonesStage.Description(interaction: entries))!;
        return (s, node);
    }

    /// <summary>One frame of scripted input, then the node's update.</summary>
    private static void Frame(DragonBonesStage s, DragonbonesNodeInstance node, Action<ScriptedInput> script, float dt = 0)
    {
        script(s.Host.Input);
        s.Host.Context.RunFrames(1);
        node.Update(dt);
    }

    [Fact]
    public void DraggingPassesLessMotionNearTheLimitAndYEntersNegated()
    {
        var (s, node) = Make(Arm());
        using var _ = s;
        var bone = node.Armature!.GetBone("arm")!;
        Frame(s, node, i => i.Press(10, 20));
        Assert.Equal(0, node.Interactions![0].pointerId);
        Frame(s, node, i => i.MoveTo(15, 20));
        Assert.Equal(1.5f, bone.Offset.X, 4);
        // The armature is not animating; the drag still shows in the next frame's mesh (hand vertex 0 was at x 10).
        s.Host.Context.RunFrames(1);
        Assert.Equal(11.5f, node.Component!.Mesh.Vertices[4].X, 4);
        Frame(s, node, i => i.MoveTo(20, 20));
        Assert.Equal(2.775f, bone.Offset.X, 4);
        Frame(s, node, i => i.MoveTo(20, 25));
        Assert.Equal(-1.5f, bone.Offset.Y, 4);
        // Far past the limit: clamped exactly there, and then nothing more passes either way.
        Frame(s, node, i => i.MoveTo(500, 25));
        Assert.Equal(10f, bone.Offset.X);
        Frame(s, node, i => i.MoveTo(0, 25));
        Assert.Equal(10f, bone.Offset.X);
        Frame(s, node, i => i.Release());
        Assert.Equal(-1, node.Interactions[0].pointerId);
    }

    [Fact]
    public void AReleasedBoneSpringsBackInFixedSteps()
    {
        var (s, node) = Make(Arm());
        using var _ = s;
        var bone = node.Armature!.GetBone("arm")!;
        bone.Offset.X = 10;
        var expected = new[] { 9.4f, 8.29f, 6.7825f, 5.003725f };
        foreach (var x in expected)
        {
            node.Update(0.0167f);
            Assert.Equal(x, bone.Offset.X, 4);
        }
        node.Update(1f / 120f);
        Assert.Equal(5.003725f, bone.Offset.X, 4); // less than a step is carried over
        node.Update(5f); // counts as one second: 60 steps at most
        Assert.True(MathF.Abs(bone.Offset.X) < 5f);
    }

    [Fact]
    public void TurningStaysWithinTheLimitAndWraps()
    {
        var (s, node) = Make(Arm(limitX: 0, limitY: 0, limitR: 30));
        using var _ = s;
        var bone = node.Armature!.GetBone("arm")!;
        Frame(s, node, i => i.Press(10, 20));
        Frame(s, node, i => i.MoveTo(10, 10)); // a half turn around the bone
        Assert.Equal(0.5235988f, MathF.Abs(bone.Offset.Rotation), 5);
        Assert.Equal(0f, bone.Offset.X);
        Assert.Equal(-0.5f * MathF.PI, DragonbonesNodeInstance.NormalizeAngle(1.5f * MathF.PI), 5);
        Assert.Equal(new Vector2(-2, 1), DragonbonesNodeInstance.Rotate(new Vector2(1, 2), 1, 0));
    }

    [Fact]
    public void LaterEntriesWinOverlapsAndUngrabbableEntriesNeverHold()
    {
        var area = new Interaction.Area { x = 0, y = 0, w = 10, h = 10 };
        var first = Arm(radius: 0, area: area);
        var second = Arm(radius: 5);
        var never = Arm(radius: 0);
        var (s, node) = Make(first, second, never, new Interaction { bone = "missing", interactRadius = 100 });
        using var _ = s;
        Assert.Equal(3, node.Interactions!.Count);
        Frame(s, node, i => i.Press(12, 21));
        Assert.Equal(0, node.Interactions.Single(x => ReferenceEquals(x.interaction, second)).pointerId);
        Assert.Equal(-1, node.Interactions.Single(x => ReferenceEquals(x.interaction, first)).pointerId);
        Assert.Equal(-1, node.Interactions.Single(x => ReferenceEquals(x.interaction, never)).pointerId);
    }

    [Fact]
    public void MousePressesOutsideTheScreenGrabNothing()
    {
        var (s, node) = Make(Arm(radius: 1000));
        using var _ = s;
        Frame(s, node, i => i.Press(-5, 20));
        Assert.Equal(-1, node.Interactions![0].pointerId);
        Frame(s, node, i => i.Press(10, 20));
        Assert.Equal(0, node.Interactions[0].pointerId);
    }

    [Fact]
    public void TouchesHoldBonesByFingerAndReleaseOnEnd()
    {
        var (s, node) = Make(Arm());
        using var _ = s;
        s.Type.touchInput = true;
        var touches = new TouchInput();
        s.Host.Context.InputSource = touches;
        var bone = node.Armature!.GetBone("arm")!;
        void Touch(int id, float x, float y, TouchPhase phase)
        {
            touches.Next.Add(new Touch(id, new Vector2(x, y), phase));
            s.Host.Context.RunFrames(1);
            node.Update(0);
        }
        Touch(3, 100, 100, TouchPhase.Began); // misses the bone
        Touch(4, 10, 20, TouchPhase.Began); // grabbed, then moved by zero
        Assert.Equal(4, node.Interactions![0].pointerId);
        Assert.Equal(0f, bone.Offset.X);
        Touch(3, 200, 20, TouchPhase.Moved);
        Assert.Equal(0f, bone.Offset.X);
        Touch(4, 15, 20, TouchPhase.Stationary);
        Assert.Equal(0f, bone.Offset.X);
        Touch(4, 15, 20, TouchPhase.Moved);
        Assert.Equal(1.5f, bone.Offset.X, 4);
        Touch(4, 15, 20, TouchPhase.Ended);
        Assert.Equal(-1, node.Interactions[0].pointerId);
    }
}
