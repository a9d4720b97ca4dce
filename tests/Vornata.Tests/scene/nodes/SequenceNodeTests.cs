/*
 * Checks which frame of a sequence node is visible as time passes, with and without looping.
 * `Build` puts a two-frame sequence of counting test leaves under a root, `Run` feeds it time in
 * steps of 0.1, and `Shown` turns the visibility of the leaves into a string to compare.
 */
using Vornata.Player;
using Vornata.Player.Scene2DNodes;

namespace Vornata.Tests.Scene;

public class SequenceNodeTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why tests bind it to a
    /// `using` local. Leaves are taken in creation order, so A is the first frame and B the second.
    /// </summary>
    private static (StageHost Host, SequenceGroupNode Seq, TestLeaf A, TestLeaf B) Build(bool loop, float delayA = 0.5f, float delayB = 0.5f)
    {
        var host = new StageHost();
        var type = new CountingNodeType();
        host.Stage.RegisterNodeType<CountedDescription>(type);
        host.SetUp(1080, 1920, ["bg"]);
        var d = new SequenceNode.Description { id = "seq", loop = loop };
        d.AddFrame(new CountedDescription { id = "A" }, delayA);
        d.AddFrame(new CountedDescription { id = "B" }, delayB);
        var root = new ObjectRootNode("r", host.Stage.Rig);
        host.Stage.BuildNode(null, d, root, new());
        var seq = (SequenceGroupNode)root.FindChild("seq")!;
        return (host, seq, type.Leaves[0], type.Leaves[1]);
    }

    /// <summary>
    /// Gives "AB" if both are visible, so a match with "A" also proves that B is hidden.
    /// </summary>
    private static string Shown(TestLeaf a, TestLeaf b) => (a.Visible ? "A" : "") + (b.Visible ? "B" : "");

    private static void Run(SequenceGroupNode s, float seconds)
    {
        // The small margin absorbs rounding in the repeated float additions, which could otherwise
        // cause one step too many.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f) s.Update(0.1f);
    }

    [Fact]
    public void LoopingSequenceShowsEachFrameForItsDelayAndStartsAgain()
    {
        var (host, seq, a, b) = Build(loop: true);
        using var owner = host;
        Assert.Equal("", Shown(a, b)); // frames start hidden until the first update
        // Each frame lasts 0.5. The runs end at 0.2 in A, 0.7 in B, and 1.2, which is 0.2 into the
        // second round.
        Run(seq, 0.2f);
        Assert.Equal("A", Shown(a, b));
        Run(seq, 0.5f);
        Assert.Equal("B", Shown(a, b));
        Run(seq, 0.5f);
        Assert.Equal("A", Shown(a, b));

        // Hiding and showing a looping sequence keeps its phase.
        var phase = seq.Elapsed;
        seq.SetVisible(false);
        seq.SetVisible(true);
        Assert.Equal(phase, seq.Elapsed);
    }

    [Fact]
    public void SequenceWithoutLoopPlaysOnceAndRestartsWhenShownAgain()
    {
        var (host, seq, a, b) = Build(loop: false);
        using var owner = host;
        // 1.2 is past the total of 1.0, so both frames are hidden. Showing the node again rewinds
        // it, and one step is enough to bring A back.
        Run(seq, 1.2f);
        Assert.Equal("", Shown(a, b));
        seq.SetVisible(false);
        seq.SetVisible(true);
        seq.Update(0.1f);
        Assert.Equal("A", Shown(a, b));
    }

    [Fact]
    public void FramesWithoutDelayNeverShow()
    {
        var (host, seq, a, b) = Build(loop: true, delayA: 0f, delayB: 0.5f);
        using var owner = host;
        // A takes no time, so B is up from the start.
        Run(seq, 0.3f);
        Assert.Equal("B", Shown(a, b));
        var (host2, seq2, a2, b2) = Build(loop: true, delayA: 0f, delayB: 0f);
        using var owner2 = host2;
        Run(seq2, 0.3f);
        Assert.Equal("", Shown(a2, b2));
        // With a total length of zero there is no position to advance to, so the clock stays at 0.
        Assert.Equal(0f, seq2.Elapsed);
    }

    [Fact]
    public void ExplicitlyMissingFrameListFailsTheNodeAndListsNoChildren()
    {
        using var host = new StageHost();
        host.SetUp(1080, 1920, ["bg"]);
        // The null replaces the default list. `BuildNode` must get past it without throwing,
        // leaving no node and no child list on the root.
        var d = new SequenceNode.Description { id = "broken", frames = null! };
        var root = new ObjectRootNode("r", host.Stage.Rig);
        host.Stage.BuildNode(null, d, root, new());
        Assert.Null(new SequenceNode { _stage = null }.GetChildren(d, new()));
        Assert.Null(root.FindChild("broken"));
        Assert.False(root.HasChildList);
    }
}
