/*
 * Checks the rules beneath the scene tree: id interning, saturation, the registry that maps
 * description classes to node types, shader fallback and base node defaults. Registry tests
 * register a type, let BuildNode or FindNodeType look it up by the description's class, and count
 * what was created. Built-in node types such as TransformNode are behaviours on the host and
 * register themselves through their Enabled flag, so those tests toggle the flag instead of
 * registering.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Scene;

public class NodeModelTests
{
    /// <summary>
    /// Numbers are handed out from 0 without gaps, and a repeated name gets its old number. With
    /// false an unknown name gives -1 and is not stored; null and the empty string give -1 even
    /// with true, so the count stays at 2.
    /// </summary>
    [Fact]
    public void IdsAreInternedDenselyAndLookupsNeverGrowTheTable()
    {
        using var host = new StageHost();
        Assert.Equal([0, 1, 0], new[] { "a", "b", "a" }.Select(s => host.Stage.Ids.Intern(s, true)));
        Assert.Equal(-1, host.Stage.Ids.Intern("c", false));
        Assert.Equal(-1, host.Stage.Ids.Intern("", true));
        Assert.Equal(-1, host.Stage.Ids.Intern(null, true));
        Assert.Equal(2, host.Stage.Ids.Count);
    }

    /// <summary>
    /// Each channel is grey + (channel - grey) * s, with grey at 0.299 for pure red. At s = 0.5 red
    /// is 0.299 + 0.701 * 0.5 = 0.6495. Alpha runs from 1 towards the colour's 0.5, giving 0.75. At
    /// s = 2 the values leave the 0 to 1 range and are not clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.299f, 0.299f, 0.299f, 1f)]
    [InlineData(0.5f, 0.6495f, 0.1495f, 0.1495f, 0.75f)]
    [InlineData(1f, 1f, 0f, 0f, 0.5f)]
    [InlineData(2f, 1.701f, -0.299f, -0.299f, 0f)]
    public void ApplySaturationInterpolatesFromOpaqueGreyUnclamped(float s, float r, float g, float b, float a)
    {
        var c = Scene2D.ApplySaturation(new Color(1, 0, 0, 0.5f), s);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    /// <summary>
    /// A second registration for the same class is ignored, and unregistering with the losing
    /// instance does nothing, so a latecomer cannot remove the active type.
    /// </summary>
    [Fact]
    public void FirstRegistrationWinsAndOnlyItsOwnerCanUnregister()
    {
        using var host = new StageHost();
        var first = new CountingNodeType();
        var second = new CountingNodeType();
        host.Stage.RegisterNodeType<CountedDescription>(first);
        host.Stage.RegisterNodeType<CountedDescription>(second);
        host.Stage.UnregisterNodeType<CountedDescription>(second);
        var root = new GroupNode("root", null);
        host.Stage.BuildNode(null, new CountedDescription(), root, new());
        Assert.Equal(1, first.Created);
        Assert.Equal(0, second.Created);

        host.Stage.UnregisterNodeType<CountedDescription>(first);
        // With no type registered BuildNode builds nothing and does not throw, so the count stays
        // at 1.
        host.Stage.BuildNode(null, new CountedDescription(), root, new());
        Assert.Equal(1, first.Created);
    }

    /// <summary>
    /// Lookup goes by the exact class. A derived description needs its own registration, otherwise
    /// it is skipped and the parent does not even get a child list.
    /// </summary>
    [Fact]
    public void DescriptionOfADerivedClassIsNotBuiltByTheBaseClassNodeType()
    {
        using var host = new StageHost();
        var type = new CountingNodeType();
        host.Stage.RegisterNodeType<CountedDescription>(type);
        var root = new GroupNode("root", null);
        host.Stage.BuildNode(null, new DerivedCountedDescription(), root, new());
        Assert.Equal(0, type.Created);
        Assert.False(root.HasChildList);
    }

    /// <summary>
    /// Disabling removes the registration at once and enabling restores it, with no other call
    /// needed.
    /// </summary>
    [Fact]
    public void NodeTypeBehavioursRegisterWhileEnabled()
    {
        using var host = new StageHost();
        var d = new TransformNode.Description();
        Assert.NotNull(host.Stage.FindNodeType(d));
        host.NodeTypes.GetBehavior<TransformNode>()!.Enabled = false;
        Assert.Null(host.Stage.FindNodeType(d));
        host.NodeTypes.GetBehavior<TransformNode>()!.Enabled = true;
        Assert.NotNull(host.Stage.FindNodeType(d));
    }

    [Fact]
    public void ALeafNodeTypeRegistersWhileEnabledHasNoChildrenAndRefusesAnotherDescription()
    {
        using var host = new StageHost();
        var type = host.NodeTypes.GetBehavior<AnchorNode>()!;
        var d = new AnchorNode.Description { layer = "bg" };
        Assert.Same(type, host.Stage.FindNodeType(d));
        Assert.Null(type.GetChildren(d, new()));
        // Create casts the description to its own class, so a mismatch raises an exception instead
        // of returning null.
        Assert.Throws<InvalidCastException>(() => type.Create(new DictionarySource(), new TransformNode.Description(), new GroupNode("root", null)));

        type.Enabled = false;
        Assert.Null(host.Stage.FindNodeType(d));
    }

    /// <summary>
    /// The shader field is passed by reference. A set field is returned as it is; a null one is
    /// filled with the shader found by name, so later calls can reuse it.
    /// </summary>
    [Fact]
    public void ANodeTypeDrawsWithItsOwnShaderElseTheDefaultFoundOnceAndAMissingDefaultRaises()
    {
        var own = Shader.Find(VideoNode.DefaultShaderName);
        Assert.Same(own, Scene2D.ShaderOrDefault(ref own, ImageNode.DefaultShaderName));

        Shader? none = null;
        var found = Scene2D.ShaderOrDefault(ref none, ImageNode.DefaultShaderName);
        Assert.Equal(ImageNode.DefaultShaderName, found.Name);
        Assert.Same(found, none);

        Shader? missing = null;
        var e = Assert.Throws<InvalidOperationException>(() => Scene2D.ShaderOrDefault(ref missing, "Stage/Nowhere"));
        Assert.Contains("Stage/Nowhere", e.Message);
        // A failed lookup leaves the field null, and the exception's message carries the missing
        // name.
        Assert.Null(missing);
    }

    /// <summary>
    /// TryGetBounds still fills its out value with a zero box when it returns false. A new
    /// description gets a distinct lower-case id of 36 characters, so unnamed nodes do not collide.
    /// </summary>
    [Fact]
    public void BaseNodeReportsNoBoundsAndFreshDescriptionsGetDistinctGuids()
    {
        using var host = new StageHost();
        var leaf = new TestLeaf("x", null);
        Assert.False(leaf.TryGetBounds(out var b));
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), b);
        var a = new Scene2D.NodeDescription();
        Assert.Equal(36, a.id.Length);
        Assert.NotEqual(a.id, new Scene2D.NodeDescription().id);
        Assert.Equal(a.id.ToLowerInvariant(), a.id);
    }
}
