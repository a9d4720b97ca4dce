/*
 * Tests the nodes that act on a DragonBones node from outside: variants, tags, anchors and skins.
 * They find their target by id, or for tags without an id by searching the tree, and then change
 * or read it. Variants and tags only queue display changes, so a test must call Update on the
 * target before it checks a slot. A skin applies at once when it is shown, and an anchor looks for
 * its target when it is read.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.Scene2DNodes.Legacy;
using Cond = Vornata.Player.Scene2DNodes.DragonbonesVariantsNode.Condition;
using Conds = Vornata.Player.Scene2DNodes.DragonbonesVariantsNode.Conditions;

namespace Vornata.Tests.DragonBonesNodes;

public class SatelliteNodeTests
{
    /// <summary>
    /// Builds a single condition: the variable must have one of the values or, if negative, none of
    /// them.
    /// </summary>
    private static Conds When(string name, bool negative = false, params string[] values) =>
        new() { conditions = [new Cond { name = name, negative = negative, values = new SortedSet<string>(values, StringComparer.Ordinal) }] };

    /// <summary>
    /// With no conditions to fail, this candidate passes whatever the variables are, so placed last
    /// it serves as the fallback.
    /// </summary>
    private static Conds Always() => new();

    [Theory]
    [InlineData("sport", "body")]
    [InlineData("casual", "body_alt")]
    [InlineData(null, "body_alt")]
    public void VariantsShowTheFirstPassingDisplay(string? outfit, string expected)
    {
        // For sport the first candidate passes and gives index 0. For casual, or with no outfit at
        // all, it fails and the fallback body_alt gives index 1.
        using var s = new DragonBonesStage();
        var db = s.Build(DragonBonesStage.Description())!;
        var v = (DragonbonesVariantsNodeInstance)s.BuildAny(new DragonbonesVariantsNode.Description
        {
            id = "v", dragonbonesID = "db",
            slots = new() { ["body"] = new() { ["body"] = When("outfit", false, "sport"), ["body_alt"] = Always() } },
        })!;
        // An index that neither case expects, so the final check can only pass if the variants
        // node really set the slot.
        db.Armature!.GetSlot("body")!.DisplayIndex = 5;
        var vars = new Dictionary<string, string>();
        if (outfit is not null) vars["outfit"] = outfit;
        v.SetVariables(vars);
        db.Update(0);
        Assert.Equal(expected == "body" ? 0 : 1, db.Armature.GetSlot("body")!.DisplayIndex);
    }

    [Fact]
    public void VariantsHideSlotsWithoutAPassingCandidateAndPickTheAnimation()
    {
        using var s = new DragonBonesStage();
        var db = s.Build(DragonBonesStage.Description())!;
        var v = (DragonbonesVariantsNodeInstance)s.BuildAny(new DragonbonesVariantsNode.Description
        {
            id = "v", dragonbonesID = "db",
            slots = new() { ["body"] = new() { ["body"] = When("mood", false, "happy") } },
            animations = new() { ["missing"] = When("mood", true, "happy"), ["wave"] = Always() },
        })!;
        // With mood happy the body slot passes. The negative condition on missing fails, so the
        // choice falls to wave.
        v.SetVariables(new Dictionary<string, string> { ["mood"] = "happy" });
        db.Update(0);
        Assert.Equal(0, db.Armature!.GetSlot("body")!.DisplayIndex);
        Assert.Equal("wave", db.CurrentState!.Name);
        // Without mood the only body candidate fails, and a slot with no passing candidate is
        // hidden.
        v.SetVariables(new Dictionary<string, string>());
        db.Update(0);
        Assert.Equal(-1, db.Armature.GetSlot("body")!.DisplayIndex);
        // A negative condition on an absent variable passes: "missing" is chosen, but the armature lacks it.
        Assert.Equal("wave", db.CurrentState.Name);
        Assert.True(When("x", true, "1").Check(new Dictionary<string, string>()));
        Assert.False(When("x", false, "1").Check(new Dictionary<string, string>()));
    }

    [Fact]
    public void TagStringsParseIntoKeyedGroups()
    {
        // A piece with a colon opens a group and the plain pieces after it join that group, so
        // short belongs to hair. The empty piece, the value without a key and the repeated hair:
        // add nothing, which leaves two groups.
        var groups = DragonbonesTagsNodeInstance.ParseTags("hair:long,short,eyes:blue,,:x,hair:");
        Assert.Equal(["hair", "eyes"], groups.Select(g => g.Key));
        Assert.Equal(["long", "short"], groups[0].Values);
        Assert.Equal(["blue"], groups[1].Values);
        var plain = Assert.Single(DragonbonesTagsNodeInstance.ParseTags("red,blue"));
        // Values before any key fall into a group named tag.
        Assert.Equal("tag", plain.Key);
        Assert.Equal(["red", "blue"], plain.Values);
    }

    /// <summary>
    /// The key is matched against the start of the slot name, so bo reaches body but not hand. Its
    /// values are then looked for inside the display names, and a slot with no match is hidden.
    /// </summary>
    [Theory]
    [InlineData("bo:alt", null, 1)] // display order decides: "body_alt" contains "alt"
    [InlineData("bo:", null, -1)] // a key without values hides the slot
    [InlineData("bo:zzz", null, -1)]
    [InlineData("bo:alt,bo:", null, 1)] // naming a key again adds no value and keeps the earlier ones
    [InlineData("bo:alt", "body", 0)] // ignored slots are never touched
    [InlineData("red", null, 0)] // only slots starting with "tag" are touched
    public void TagsChooseDisplaysBySubstring(string tags, string? ignore, int expected)
    {
        using var s = new DragonBonesStage();
        var db = s.Build(DragonBonesStage.Description())!;
        // The returned node is not needed: creating it already queues the display changes on db.
        s.BuildAny(new DragonbonesTagsNode.Description
        {
            id = "t", tags = tags,
            ignoreSlots = ignore is null ? null : new SortedSet<string>([ignore], StringComparer.Ordinal),
        });
        db.Update(0);
        Assert.Equal(expected, db.Armature!.GetSlot("body")!.DisplayIndex);
    }

    [Fact]
    public void TagsWithoutTargetIdActOnTheFirstDragonBonesNodeDepthFirst()
    {
        using var s = new DragonBonesStage();
        // The group joins the root before the outer node does. A depth-first search therefore
        // enters it and finds inner first, while a search level by level would find outer.
        var group = new GroupNode("g", s.Root);
        var first = s.Build(DragonBonesStage.Description(id: "inner"), group)!;
        var second = s.Build(DragonBonesStage.Description(id: "outer"))!;
        Assert.Same(first, DragonbonesTagsNodeInstance.FindAnyDB(s.Root));
        // The tag bo: hides body, so the index shows which of the two nodes was acted on.
        s.BuildAny(new DragonbonesTagsNode.Description { id = "t", tags = "bo:" });
        first.Update(0);
        second.Update(0);
        Assert.Equal(-1, first.Armature!.GetSlot("body")!.DisplayIndex);
        Assert.Equal(0, second.Armature!.GetSlot("body")!.DisplayIndex);
    }

    [Fact]
    public void AnchorFollowsTheBoneAndReportsNothingWithoutIt()
    {
        using var s = new DragonBonesStage();
        // Both anchors are built before their target exists. Building must still succeed, with a
        // zero position and no layer name until the target is found.
        var early = (DragonbonesAnchorGroupNode)s.BuildAny(new DragonbonesAnchorNode.Description { id = "a", dragonbonesID = "db", bone = "arm", scale = 2 })!;
        var lost = (DragonbonesAnchorGroupNode)s.BuildAny(new DragonbonesAnchorNode.Description { id = "b", dragonbonesID = "db", bone = "tail" })!;
        Assert.Equal(Vector2.Zero, early.WorldPosition);
        Assert.Null(early.LayerName);
        var db = s.Build(DragonBonesStage.Description())!;
        // A missing target is looked for again at the next use.
        Assert.Equal(db.GetBoneWorldPosition("arm"), early.WorldPosition);
        Assert.NotEqual(Vector2.Zero, early.WorldPosition);
        Assert.Equal("bg", early.LayerName);
        // The description's scale appears in Scale only; WorldScale stays 1.
        Assert.Equal(2f, early.Scale);
        Assert.Equal(1f, early.WorldScale);
        // The target exists by now but has no bone called tail, so the position remains zero.
        Assert.Equal(Vector2.Zero, lost.WorldPosition);
    }

    [Fact]
    public void SkinNodeReskinsWhenShownAndOnlyWithLoadedData()
    {
        using var s = new DragonBonesStage();
        const string skinPath = "b/skin_ske.json";
        // The skin's body slot shows skin_body, an 8 by 8 region of the atlas, so both the display
        // name and the drawn size tell whether the skin was applied.
        s.Source.Assets[skinPath] = DragonBonesFiles.Data(DragonBonesFiles.Skeleton(name: "skin", bodyDisplay: "skin_body"));
        var desc = new DragonbonesSkinNode.Description { id = "s", dragonbonesID = "db", path = skinPath };
        Assert.Null(s.BuildAny(new DragonbonesSkinNode.Description { id = "x", dragonbonesID = "db", path = "none_ske.json" }));

        // Built before its target: nothing happens until it is shown again.
        var skin = (DragonbonesSkinNodeInstance)s.BuildAny(desc)!;
        var db = s.Build(DragonBonesStage.Description())!;
        var body = db.Armature!.GetSlot("body")!;
        Assert.Equal("body", body.CurrentDisplay!.Data.Name);
        // The node already counts as visible, so this is no change and applies nothing.
        skin.SetVisible(true);
        Assert.Equal("body", body.CurrentDisplay!.Data.Name);
        skin.SetVisible(false);
        Assert.Equal("body", body.CurrentDisplay!.Data.Name);
        // Going from hidden to visible is what applies the skin, and by now the target can be
        // found.
        skin.SetVisible(true);
        Assert.Equal("skin_body", body.CurrentDisplay!.Data.Name);
        Assert.NotNull(body.CurrentDisplay.Texture);
        // No Update comes before this check: the mesh must already be rebuilt. Half the width of 8
        // lies right of the root, hence the doubling.
        Assert.Equal(8f, db.Component!.Mesh.Vertices[..4].Max(v => v.X) * 2, 3); // the smaller picture is drawn at once
        // Reskinning also passes through the shared factory and must leave it empty.
        Assert.Equal((0, 0), (s.Type.Factory.SkeletonCount, s.Type.Factory.AtlasCount));
    }
}
