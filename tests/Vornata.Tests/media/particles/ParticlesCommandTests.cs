/*
 * Checks the way from a story command to a running effect: the particles node type, used through
 * its command interface, starts an effect by name from a bundle and then wraps it in a scene node.
 */
using System.Numerics;
using Vornata.Player;
using Vornata.Player.Particles;
using Vornata.Player.Scene2DNodes;

namespace Vornata.Tests.ParticleSystem;

public class ParticlesCommandTests
{
    [Fact]
    public void StoryCommandPlacesARealEffectThroughTheParticlesNodeType()
    {
        using var stage = new ParticleStage();
        var bundle = new ParticleBundle(new BundleData { emitters = [Bundles.Emitter(1)] }, Bundles.DotAtlas, null);
        Scene2D.IParticleCommandNodeType type = new ParticlesNode { _stage = null };

        // An unknown effect name and an object that is no bundle both give null, so a caller has
        // to check the result before placing it.
        Assert.Null(type.Spawn(bundle, "missing", stage.Layer));
        Assert.Null(type.Spawn("not a bundle", "e1", stage.Layer));

        var effect = type.Spawn(bundle, "e1", stage.Layer);
        Assert.NotNull(effect);
        effect.SetX(12);
        effect.SetY(34);
        effect.SetScale(2);
        var player = Assert.IsType<ParticleEffectPlayer>(effect);
        Assert.Same(stage.Layer, player.sceneObject.Parent);
        // Position and scale land in the local transform unchanged: y is not mirrored here, and z
        // keeps a scale of 1.
        Assert.Equal(new Vector3(12, 34, 0), player.sceneObject.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), player.sceneObject.Transform.LocalScale);

        var root = new ObjectRootNode("particle_x", null);
        var node = Assert.IsType<ParticlesNode.Node>(type.CreateNode("particle_x", root, effect, "fg"));
        Assert.Same(player, node.effect);
        Assert.Equal("fg", node.layer);
    }
}
