/*
 * Exercises how a stage turns node descriptions into live nodes: lookup by id, preparation from a
 * command list, building, updating in place or rebuilding, comparison and variant switching. Host
 * supplies a stage with a counting node type, Leaf and Group describe small scenes, and the tests
 * then call the stage directly or play commands on a timeline. The counting type keeps the leaves
 * it made, so its Created count and the Visible and Destroyed flags tell reuse from creation.
 * Descriptions have to reach the stage through SetUp or SetDescriptions before an Add command can
 * resolve its description id.
 */
using Vornata.Player;
using Vornata.Player.Commands.Scene2D;
using Vornata.Player.Scene2DNodes;

namespace Vornata.Tests.Scene;

public class NodeTreeTests
{
    /// <summary>
    /// Uses "bg" because it is the one layer that the tests here pass to SetUp.
    /// </summary>
    private static CountedDescription Leaf(string id) => new() { id = id, layer = "bg" };

    private static TransformNode.Description Group(string id, float x, params Scene2D.NodeDescription[] children) =>
        new() { id = id, x = x, children = children.ToList() };

    private static AddObject Add(string obj, string desc) => new() { objectID = obj, descriptionID = desc };

    /// <summary>
    /// Registers the counting type before any SetUp, so leaves made by Leaf are built by it. The
    /// caller owns the returned host and disposes it through its own using variable, since a
    /// deconstructed tuple element can't be declared with using.
    /// </summary>
    private static (StageHost, CountingNodeType) Host()
    {
        var host = new StageHost();
        var type = new CountingNodeType();
        host.Stage.RegisterNodeType<CountedDescription>(type);
        return (host, type);
    }

    [Fact]
    public void LaterDescriptionOfAnIdReplacesTheEarlierOne()
    {
        var (host, _) = Host();
        using var owner = host;
        // Both descriptions have equal content, so the test holds on to this instance and checks
        // by reference which of the two won.
        var second = Leaf("same");
        host.SetUp(1080, 1920, ["bg"], Leaf("same"), second);
        Assert.Same(second, host.Stage.FindDescription("same"));
    }

    [Fact]
    public void NewDescriptionsWithNothingPlacedClearTheIdTable()
    {
        var (host, _) = Host();
        using var owner = host;
        host.Stage.Ids.Intern("stale", true);
        var called = false;
        // No object is placed, so nothing needs the interned id any more and the table ends empty.
        // The callback has run by the time the call returns, which is why the flag can be checked
        // straight after.
        host.Stage.SetDescriptions(null, () => called = true);
        Assert.True(called);
        Assert.Equal(0, host.Stage.Ids.Count);
    }

    [Fact]
    public void PreparationIgnoresVariablesSetBeforeTheObjectIsAddedAndPlaceholdersMissingDescriptions()
    {
        var (host, _) = Host();
        using var owner = host;
        var v = new VariantsNode.Description { id = "v", name = "k", values = { ["1"] = Leaf("one"), ["2"] = Leaf("two") } };
        host.SetUp(1080, 1920, ["bg"], v);
        // The first assignment to "k" precedes the add of "o" and is dropped, leaving "2" as the
        // value and one entry in objectVars. "nowhere" matches no description, so "p" gets a
        // placeholder that carries the missing id.
        var prepared = host.Stage.PrepareObjects([
            new SetObjectVars { objectID = "o", variables = { ["k"] = "1" } },
            Add("o", "v"),
            new SetObjectVars { objectID = "o", variables = { ["k"] = "2" } },
            Add("", "v"),
            Add("p", "nowhere"),
        ], null)!;
        var o = prepared["o"];
        Assert.Equal("2", o.variables["k"]);
        Assert.Single(o.objectVars);
        // With "k" at "2" the variants node selects the leaf "two", so only that branch
        // contributes its id to the object.
        Assert.Contains(host.Stage.Ids.Intern("two", false), o.ids);
        Assert.DoesNotContain(host.Stage.Ids.Intern("one", false), o.ids);
        var placeholder = Assert.IsType<Scene2D.PlaceholderDescription>(prepared["p"].description);
        Assert.Equal("nowhere", placeholder.id);
        Assert.Equal(["o", "p"], prepared.Keys);
    }

    [Fact]
    public void BuildingReusesAndShowsAnExistingChildWithoutCreatingIt()
    {
        var (host, type) = Host();
        using var owner = host;
        host.SetUp(1080, 1920, ["bg"]);
        var root = new ObjectRootNode("r", host.Stage.Rig);
        var d = Leaf("a");
        host.Stage.BuildNode(null, d, root, new());
        type.Leaves[0].Visible = false;
        // The same description is built again under the same root after its leaf was hidden. The
        // existing child has to be found and shown, so Created stays at 1.
        host.Stage.BuildNode(null, d, root, new());
        Assert.Equal(1, type.Created);
        Assert.True(type.Leaves[0].Visible);
    }

    [Fact]
    public void AFailingNodeLosesItsSubtreeButNotItsSiblings()
    {
        var (host, type) = Host();
        using var owner = host;
        host.SetUp(1080, 1920, ["bg"]);
        var root = new ObjectRootNode("r", host.Stage.Rig);
        // The failing leaf comes first, so the loop over children has to carry on past it. The
        // placeholder yields no node either, which leaves "ok" as the group's single child.
        host.Stage.BuildNode(null, Group("g", 0, new CountedDescription { id = "bad", fail = true }, Leaf("ok"), new Scene2D.PlaceholderDescription("ph")), root, new());
        var g = (GroupNode)root.FindChild("g")!;
        // Every leaf is mapped to the same constant, so this comparison amounts to a count of one.
        Assert.Equal(["ok"], type.Leaves.Select(_ => "ok"));
        Assert.Single(g.Children);
    }

    [Fact]
    public void ChangedPositionIsUpdatedInPlaceWithoutDestroyingNodes()
    {
        var (host, type) = Host();
        using var owner = host;
        host.SetUp(1080, 1920, ["bg"], Group("hero", 0, Group("arm", 5, Leaf("hand"))));
        host.Play(Add("o", "hero"));
        var hero = (GroupNode)host.Object("o").root.FindChild("hero")!;
        var arm = (GroupNode)hero.FindChild("arm")!;
        var done = false;
        // Ids and shape match the old tree and just x differs (0 to 30, 5 to 7), so the change can
        // be applied to the live nodes. The references taken beforehand must show the new values,
        // which proves that the nodes were not replaced.
        host.Stage.SetDescriptions([Group("hero", 30, Group("arm", 7, Leaf("hand")))], () => done = true);
        Assert.True(done);
        Assert.Equal(30, hero.X);
        Assert.Equal(7, arm.X);
        Assert.False(type.Leaves.Single().Destroyed);
        // After the update the object must point at the new description instance, or a later
        // comparison would start from outdated data.
        Assert.Same(host.Stage.FindDescription("hero"), host.Object("o").description);
    }

    [Fact]
    public void AGainedChildRebuildsTheObjectAndKeepsItsVisibility()
    {
        var (host, type) = Host();
        using var owner = host;
        host.SetUp(1080, 1920, ["bg"], Group("hero", 0, Leaf("a")));
        host.Play(Add("o", "hero"));
        host.Object("o").SetVisible(false);
        // An extra child changes the shape, so the tree is rebuilt: one leaf from the first build
        // plus two from the second gives 3 created. The object was hidden beforehand to show that
        // a rebuild does not make it visible.
        host.Stage.SetDescriptions([Group("hero", 0, Leaf("a"), Leaf("b"))]);
        Assert.True(type.Leaves[0].Destroyed);
        Assert.Equal(3, type.Created);
        Assert.False(host.Object("o").IsVisible());
        Assert.NotNull(((GroupNode)host.Object("o").root.FindChild("hero")!).FindChild("b"));
    }

    [Fact]
    public void ImageDescriptionsCompareByEveryField()
    {
        var a = new ImageNode.Description { id = "i", path = "p", r = 0.5f };
        var b = new ImageNode.Description { id = "i", path = "p", r = 0.5f };
        Assert.True(Scene2D.IsEqual(a, b));
        b.g = 0.2f;
        Assert.False(Scene2D.IsEqual(a, b));
        // A difference in g is refused by the partial update, so such a change can't be made in
        // place.
        Assert.False(Scene2D.PartialUpdate(null, a, b));
        Assert.False(Scene2D.IsEqual(new ImageNode.Description { id = "i" }, new TransformNode.Description { id = "i" }));
        var s1 = new SequenceNode.Description { id = "s" };
        var s2 = new SequenceNode.Description { id = "s" };
        // The frames hold a and b, which differ in g by now, so the sequences are unequal only if
        // the comparison descends into their frames.
        s1.AddFrame(a, 1);
        s2.AddFrame(b, 1);
        Assert.False(Scene2D.IsEqual(s1, s2));
    }

    private static object Tags(params string[] ignored) =>
        new Vornata.Player.Scene2DNodes.Legacy.DragonbonesTagsNode.Description { id = "t", ignoreSlots = new(ignored, StringComparer.Ordinal) };

    private static object Condition(params string[] values) =>
        new DragonbonesVariantsNode.Condition { name = "mood", values = new(values, StringComparer.Ordinal) };

    /// <summary>
    /// Sets match whatever their order, queues only item by item. The row with "arm" against "arm"
    /// and "leg" covers a subset, where checking that the left members occur on the right would not
    /// be enough.
    /// </summary>
    public static TheoryData<object, object, bool> Collections => new()
    {
        { Tags("arm", "leg"), Tags("leg", "arm"), true },
        { Tags("arm", "leg"), Tags("arm", "tail"), false },
        { Tags("arm"), Tags("arm", "leg"), false },
        { Condition("sad"), Condition("sad"), true },
        { Condition("sad"), Condition("happy"), false },
        { new HashSet<int> { 1, 2 }, new HashSet<int> { 2, 1 }, true },
        { new HashSet<int> { 1, 2 }, new HashSet<int> { 1, 3 }, false },
        { new Queue<string>(["a", "b"]), new Queue<string>(["a", "b"]), true },
        { new Queue<string>(["a", "b"]), new Queue<string>(["b", "a"]), false },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void SetsCompareByMembersAndOtherCollectionsByItems(object a, object b, bool equal) =>
        Assert.Equal(equal, Scene2D.IsEqual(a, b));

    /// <summary>
    /// Both starting orders are run, so the result can't depend on which value is listed first in
    /// the description.
    /// </summary>
    [Theory]
    [InlineData("a", "b", "a")]
    [InlineData("b", "a", "b")]
    public void SwitchingVariantsBackShowsTheFirstSubtreeWithoutBuildingIt(string first, string second, string third)
    {
        var (host, type) = Host();
        using var owner = host;
        var v = new VariantsNode.Description { id = "v", name = "look", values = { ["a"] = Leaf("A"), ["b"] = Leaf("B") } };
        host.SetUp(1080, 1920, ["bg"], v);
        // Nothing sets "look" at time 0, so the group starts without children. Each Advance(1)
        // then passes one assignment: for a, b, a the leaves A and B are built once each, and the
        // third step shows A again, keeping Created at 2.
        var t = host.Play(Add("o", "v"),
            new SetObjectVars { objectID = "o", startTime = 0.5f, variables = { ["look"] = first } },
            new SetObjectVars { objectID = "o", startTime = 1.5f, variables = { ["look"] = second } },
            new SetObjectVars { objectID = "o", startTime = 2.5f, variables = { ["look"] = third } },
            new SetObjectVars { objectID = "o", startTime = 3.5f, variables = { ["look"] = "" } });
        var group = (GroupNode)host.Object("o").root.FindChild("v")!;
        Assert.Empty(group.Children);
        t.Advance(1);
        t.Advance(1);
        t.Advance(1);
        Assert.Equal(2, type.Created);
        var shown = type.Leaves.Single(l => l.Visible);
        // The values "a" and "b" lead to leaves with the ids "A" and "B", so upper-casing the
        // value gives the expected leaf id.
        Assert.Equal(host.Stage.Ids.Intern(third.ToUpperInvariant(), false), shown.id);
        t.Advance(1);
        Assert.DoesNotContain(type.Leaves, l => l.Visible);
    }

    [Fact]
    public void VariantKeysAreCaseSensitive()
    {
        // Choosing children needs just the description and the variables, so the node works here
        // without a stage. A key in the wrong case and an unset variable both give null rather
        // than an empty list.
        var node = new VariantsNode { _stage = null };
        var v = new VariantsNode.Description { name = "k", values = { ["Blue"] = Leaf("x") } };
        Assert.Null(node.GetChildren(v, new() { ["k"] = "blue" }));
        Assert.Null(node.GetChildren(v, new()));
        Assert.Single(node.GetChildren(v, new() { ["k"] = "Blue" })!);
    }
}
