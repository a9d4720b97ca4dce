/*
 * Checks the tree of groups that gives an object one transform per scene layer. Stage builds a
 * host and an object root under the camera rig; tests hang GroupNodes and TestLeafs below it and
 * read the resulting transforms, lists and flags. A layer's transforms form a chain of scene
 * layer, rig, object root and group, created by GetOrAdd when first asked for. Group state such as
 * scale and flip therefore has to reach transforms that exist already and those made later. The
 * last tests cover the rig, which weights camera movement by layer.
 */
using System.Numerics;
using Vornata.Player;

namespace Vornata.Tests.Scene;

public class GroupNodeTests
{
    /// <summary>
    /// Uses "bg" and "fg" when no layers are named. The root is built by hand and is not placed by
    /// a command; the caller disposes the host.
    /// </summary>
    private static (StageHost Host, ObjectRootNode Root) Stage(params string[] layers)
    {
        var host = new StageHost();
        host.SetUp(1080, 1920, layers.Length == 0 ? ["bg", "fg"] : layers);
        return (host, new ObjectRootNode("Object<o>", host.Stage.Rig));
    }

    /// <summary>
    /// An empty or unknown layer name gives null. The actor count and the root's lookup show that
    /// such a request leaves nothing half-made in the scene or in the parents.
    /// </summary>
    [Fact]
    public void LayerTransformsAreMadeOnDemandUnderTheParentsOnly_ForLayersTheRigHas()
    {
        var (host, root) = Stage();
        using var owner = host;
        var g = new GroupNode("g", root);
        Assert.Null(g.GetOrAdd(""));
        var actorsBefore = host.Context.Scenes.ActiveScene.Roots.Count;
        Assert.Null(g.GetOrAdd("missing"));
        Assert.Null(root.GetLayer("missing"));
        Assert.Equal(actorsBefore, host.Context.Scenes.ActiveScene.Roots.Count);

        // Asking the innermost group creates the missing links above it too: the group's transform
        // sits under the object root's, that one under the rig's, and that one under the scene
        // layer's root. Asking again returns the same transform.
        var t = g.GetOrAdd("fg")!;
        Assert.Same(root.GetLayer("fg"), t.Parent);
        Assert.Same(host.Stage.Rig!.GetLayer("fg"), t.Parent!.Parent);
        Assert.Same(host.Stage.Layers![1].root, t.Parent!.Parent!.Parent);
        Assert.Same(t, g.GetOrAdd("fg"));
    }

    /// <summary>
    /// Flip negates only X, so scale 2 becomes (-2, 2, 1).
    /// </summary>
    [Fact]
    public void ScaleFlipRotationAndResetReachEveryLayerTransform()
    {
        var (host, root) = Stage();
        using var owner = host;
        var g = new GroupNode("g", root);
        var bg = g.GetOrAdd("bg")!;
        g.SetScale(2);
        g.Flip = true;
        // Created after the scale and flip were set, so it must take over the group's current
        // state instead of starting at 1.
        var fg = g.GetOrAdd("fg")!;
        Assert.Equal(new Vector3(-2, 2, 1), bg.Transform.LocalScale);
        Assert.Equal(new Vector3(-2, 2, 1), fg.Transform.LocalScale);
        g.Flip = false;
        Assert.Equal(new Vector3(2, 2, 1), fg.Transform.LocalScale);
        g.SetPosition(3, 4);
        g.SetZ(-7);
        g.SetRotation(30);
        Assert.Equal(new Vector3(3, 4, -7), bg.Transform.LocalPosition);
        Assert.Equal(30, fg.Transform.LocalEulerZ);
        // Reset clears position, scale and rotation but keeps Z, so the group does not change its
        // depth.
        g.Reset();
        Assert.Equal(new Vector3(0, 0, -7), bg.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 1, 1), bg.Transform.LocalScale);
        Assert.Equal(0, bg.Transform.LocalEulerZ);
    }

    [Fact]
    public void EmptyGroupHasNoBoundsNoHitNoNamesAndNoChildList()
    {
        var (host, root) = Stage();
        using var owner = host;
        var g = new GroupNode("g", root);
        Assert.False(g.TryGetBounds(out _));
        Assert.False(g.HitTest(Vector2.Zero));
        Assert.Null(g.GetNames());
        // Updating must not create the child list as a side effect; it stays absent until a child
        // is added.
        g.Update(1);
        Assert.False(g.HasChildList);
    }

    /// <summary>
    /// Names keep the order of first appearance: A from the first leaf, B from the last, whose
    /// repeated A is dropped. The leaf without names adds nothing.
    /// </summary>
    [Fact]
    public void NamesAreTheDistinctUnionOfTheChildrensLists()
    {
        var (host, root) = Stage();
        using var owner = host;
        var g = new GroupNode("g", root);
        _ = new TestLeaf("a", g, "A");
        _ = new TestLeaf("none", g);
        _ = new TestLeaf("b", g, "B", "A");
        Assert.Equal(["A", "B"], g.GetNames());
    }

    /// <summary>
    /// The leaf is updated before hiding and after showing, but not in between, hence 2 updates
    /// from 3 calls.
    /// </summary>
    [Fact]
    public void HiddenGroupStopsUpdatingItsChildrenAndHidesItsTransforms()
    {
        var (host, root) = Stage();
        using var owner = host;
        var g = new GroupNode("g", root);
        var leaf = new TestLeaf("l", g);
        var t = g.GetOrAdd("bg")!;
        g.Update(0.1f);
        g.SetVisible(false);
        g.Update(0.1f);
        Assert.False(t.ActiveSelf);
        Assert.True(leaf.Visible); // children keep their own flags
        g.SetVisible(true);
        g.Update(0.1f);
        Assert.Equal(2, leaf.Updates);
    }

    /// <summary>
    /// FindNode searches the whole subtree while FindChild looks only at direct children, so
    /// "deep", two levels down, is found by the first alone. Searching for an unknown id must not
    /// intern it, or the table would grow with each miss.
    /// </summary>
    [Fact]
    public void FindingAnUnknownIdIsNullAndLeavesTheIdTableAsItWas()
    {
        var (host, root) = Stage();
        using var owner = host;
        var g = new GroupNode("g", root);
        var leaf = new TestLeaf("deep", new GroupNode("inner", g));
        var count = host.Stage.Ids.Count;
        Assert.Null(root.FindNode("never seen"));
        Assert.Null(root.FindChild("never seen"));
        Assert.Equal(count, host.Stage.Ids.Count);
        Assert.Same(leaf, root.FindNode("deep"));
        Assert.Null(root.FindChild("deep"));
        Assert.Same(root, g.Root);
        Assert.Same(root, root.Root);
    }

    /// <summary>
    /// Pruning descends into kept groups, so a listed group does not protect its children. Unlisted
    /// nodes are destroyed as well as removed, at both levels, and the survivors keep their order.
    /// </summary>
    [Fact]
    public void PruneKeepsListedGroupsButDropsTheirUnlistedChildrenInOrder()
    {
        var (host, root) = Stage();
        using var owner = host;
        var g = new GroupNode("keep", root);
        var a = new TestLeaf("a", g);
        var drop = new TestLeaf("drop", g);
        var b = new TestLeaf("b", g);
        var gone = new TestLeaf("gone", root);
        // The false argument only looks ids up; these names were already interned when the nodes
        // were created.
        root.PruneChildren(new SortedSet<int>(new[] { "keep", "a", "b" }.Select(s => host.Stage.Ids.Intern(s, false))));
        Assert.Equal([g], root.Children);
        Assert.Equal([a, b], g.Children);
        Assert.True(drop.Destroyed);
        Assert.True(gone.Destroyed);
        Assert.False(a.Destroyed);
    }

    /// <summary>
    /// Destroy empties the group and destroys its transforms but does not detach it from its
    /// parent. Code that walks the parent's children can still meet the hidden shell.
    /// </summary>
    [Fact]
    public void DestroyLeavesAnEmptyShellInTheParentsList()
    {
        var (host, root) = Stage();
        using var owner = host;
        var g = new GroupNode("g", root);
        var leaf = new TestLeaf("l", g);
        var t = g.GetOrAdd("bg")!;
        g.Destroy();
        Assert.True(leaf.Destroyed);
        Assert.True(t.IsDestroyed);
        Assert.Empty(g.Children);
        Assert.Contains(g, root.Children);
        Assert.False(g.visible);
    }

    /// <summary>
    /// The offset is added to the transform only: 100 + 10 and 50 - 5 give (110, 45), while
    /// Position still reports (100, 50).
    /// </summary>
    [Fact]
    public void ObjectRootAddsItsOffsetAndTransitionScaleWithoutChangingWhatItReports()
    {
        var (host, root) = Stage();
        using var owner = host;
        var t = root.GetOrAdd("bg")!;
        root.SetZ(-2);
        root.SetOffset(10, -5);
        root.SetPosition(100, 50);
        Assert.Equal(new Vector3(110, 45, -2), t.Transform.LocalPosition);
        Assert.Equal(new Vector2(100, 50), root.Position);

        root.SetScale(2);
        root.Flip = true;
        // The transition multiplies per axis: 2 * 0.5 = 1, made -1 by the flip, and 2 * 1 = 2 for
        // Y. Scale goes on reporting 2.
        root.SetTransitionScale(0.5f, 1);
        Assert.Equal(new Vector3(-1, 2, 1), t.Transform.LocalScale);
        Assert.Equal(2, root.Scale);

        // Reset also drops the offset, the flip and the transition scale; only Z remains.
        root.Reset();
        Assert.Equal(new Vector3(0, 0, -2), t.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 1, 1), t.Transform.LocalScale);
    }

    /// <summary>
    /// Position is multiplied by the influence: -200 * 0.5 = -100 and -200 * 2 = -400. Zoom uses 1
    /// + (scale - 1) * influence with the influence capped at 1, so "far" gets 1.25 and "near" 1.5,
    /// not 2. A layer that sets no influence behaves as 1.
    /// </summary>
    [Fact]
    public void RigAppliesInfluencesToPositionAndClampedInfluencesToZoom()
    {
        using var host = new StageHost();
        host.Stage.SetScreenSize(1080, 1920);
        host.Stage.SetSceneLayers([new() { name = "far", influence = 0.5f }, new() { name = "near", influence = 2f }, new() { name = "plain" }]);
        var rig = host.Stage.Rig!;
        var plain = rig.GetOrAdd("plain")!;
        rig.SetPosition(-200, 0);
        rig.SetScale(1.5f);
        Assert.Equal(new Vector3(-100, 0, 0), rig.GetLayer("far")!.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.25f, 1.25f, 1), rig.GetLayer("far")!.Transform.LocalScale);
        Assert.Equal(new Vector3(-400, 0, 0), rig.GetLayer("near")!.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), rig.GetLayer("near")!.Transform.LocalScale);
        Assert.Equal(new Vector3(-200, 0, 0), plain.Transform.LocalPosition);
        Assert.Equal("camera", plain.Name);

        // The shake is weighted too: "far" moves by 10 * 0.5 to -95, "plain" by the full 10. The
        // unknown layer is skipped.
        rig.Shake(["far", "plain", "unknown"], 10, 0);
        Assert.Equal(new Vector3(-95, 0, 0), rig.GetLayer("far")!.Transform.LocalPosition);
        Assert.Equal(new Vector3(-190, 0, 0), plain.Transform.LocalPosition);
        // A new shake replaces the previous one, so "plain" returns to rest although this call
        // does not list it.
        rig.Shake(["far"], 0, 0);
        Assert.Equal(new Vector3(-200, 0, 0), plain.Transform.LocalPosition);
    }

    /// <summary>
    /// A missing layer reports the default influence of 1, even after an attempt to set it to 3,
    /// and no layer is created for it.
    /// </summary>
    [Fact]
    public void InfluenceForALayerTheSceneLacksIsNotStored()
    {
        using var host = new StageHost();
        host.SetUp(1080, 1920, ["bg"]);
        host.Stage.Rig!.SetInfluence("nowhere", 3);
        Assert.Equal(1f, host.Stage.Rig.GetInfluence("nowhere"));
        Assert.Null(host.Stage.Rig.GetLayer("nowhere"));
    }
}
