/*
 * Checks how particle sprites turn atlas frames into quads, texture corners and animation frames.
 * Most tests build frames or an atlas through Bundles and compare exact numbers, so the corner
 * order is part of what they pin down. The last two go through AtlasAnimation.Build, which picks a
 * single quad, an animation or null from the particle settings.
 */
using System.Numerics;
using Vornata.Player.Particles;

namespace Vornata.Tests.ParticleSystem;

public class SpriteTests
{
    [Fact]
    public void QuadIsPlacedByAnchorAndPivot()
    {
        var f = Bundles.Frame(0, 0, 20, 10);
        var centred = new ParticleFrameQuad(f, 0.5f, 0.5f);
        Assert.Equal([new(-10, 5), new(10, 5), new(10, -5), new(-10, -5)], centred.GetVertices());
        // The rectangle holds half the size, then the centre relative to the anchor. A 20 by 10
        // frame with its pivot in the middle gives (10, 5, 0, 0), and a pivot of 0, 0 moves the
        // centre to (10, 5).
        Assert.Equal(new Vector4(10, 5, 0, 0), centred.GetQuadRect());
        var corner = new ParticleFrameQuad(f, 0f, 0f);
        Assert.Equal([new(0, 10), new(20, 10), new(20, 0), new(0, 0)], corner.GetVertices());
        Assert.Equal(new Vector4(10, 5, 10, 5), corner.GetQuadRect());
    }

    [Fact]
    public void AtlasCornersFollowTheStoredFrame()
    {
        var plain = new ParticleFrameQuad(Bundles.Frame(30, 40, 16, 8), 0.5f, 0.5f);
        Assert.Equal([new(30, 48), new(46, 48), new(46, 40), new(30, 40)], plain.GetTexCoords(0));
        // A single frame ignores the age, so 3 seconds gives the same rectangle as 0: size first,
        // then the atlas position.
        Assert.Equal(new Vector4(16, 8, 30, 40), plain.GetUVRect(3f, out var r1));
        Assert.False(r1);
        var turned = new ParticleFrameQuad(Bundles.Frame(30, 40, 16, 8, rotated: true), 0.5f, 0.5f);
        // A rotated frame keeps the same four corners but starts the list one step later, at (46,
        // 48). Its rectangle stays 16 by 8, and only the out flag reports the turn.
        Assert.Equal([new(46, 48), new(46, 40), new(30, 40), new(30, 48)], turned.GetTexCoords(0));
        Assert.Equal(new Vector4(16, 8, 30, 40), turned.GetUVRect(0, out var r2));
        Assert.True(r2);
    }

    [Theory]
    [InlineData(0f, false, 0)]
    [InlineData(0.25f, false, 2)]
    [InlineData(0.35f, false, 3)]
    [InlineData(1.0f, false, 3)]
    [InlineData(1.0f, true, 2)]
    public void AnimationShowsTheFrameOfTheAge(float age, bool looped, int expected)
    {
        var frames = Enumerable.Range(0, 4).Select(i => Bundles.Frame(i * 10, 0, 10, 10)).ToArray();
        // The 0.1 is seconds per frame. Age 0.25 falls in frame 2, and age 1.0 is step 10, which
        // is held at the last frame 3 or, when looped, wraps to 10 mod 4 = 2.
        var anim = new AtlasAnimation(frames, 0.5f, 0.5f, 0.1f, looped);
        Assert.Equal(expected, anim.FrameIndex(age));
        Assert.Equal(expected * 10f, anim.GetUVRect(age, out _).Z);
        Assert.Same(anim.frames[0].vertices, anim.GetVertices());
    }

    [Fact]
    public void AnimationWithoutSpeedHoldsTheFirstFrame()
    {
        var anim = new AtlasAnimation([Bundles.Frame(0, 0, 4, 4), Bundles.Frame(4, 0, 4, 4)], 0.5f, 0.5f, 0f, true);
        Assert.Equal(0, anim.FrameIndex(100f));
    }

    [Fact]
    public void AnimationTakesTheFramesOfItsPrefixInNameOrder()
    {
        // Names are compared as text, so mc_fire_10 comes before mc_fire_2. The match includes the
        // underscore after the ID, which keeps mc_fireball_1 out.
        var atlas = Bundles.Atlas(
            ("mc_fire_10", Bundles.Frame(100, 0, 4, 4)), ("mc_fire_2", Bundles.Frame(20, 0, 4, 4)),
            ("mc_fire_1", Bundles.Frame(10, 0, 4, 4)), ("mc_fireball_1", Bundles.Frame(90, 0, 4, 4)),
            ("fire", Bundles.Frame(80, 0, 4, 4)));
        var s = Bundles.Settings(x => { x.componentType = 1; x.componentID = "fire"; x.componentParams!.animationSpeedMin = x.componentParams.animationSpeedMax = 1f; });
        var anim = Assert.IsType<AtlasAnimation>(AtlasAnimation.Build(s, atlas, new ParticleRandom(0)));
        Assert.Equal([10f, 100f, 20f], anim.frames.Select(f => f.uvRect.Z));
        Assert.Equal(1f, anim.frameRate);
    }

    [Fact]
    public void SpriteIsNoneForAMissingFrameOrAnUnknownKind()
    {
        var atlas = Bundles.Atlas(("dot", Bundles.Frame(0, 0, 4, 4)), ("bare", new Vornata.Player.Particles.AtlasData.Frame()));
        Assert.IsType<ParticleFrameQuad>(AtlasAnimation.Build(Bundles.Settings(), atlas, new ParticleRandom(0)));
        Assert.Null(AtlasAnimation.Build(Bundles.Settings(s => s.componentID = "missing"), atlas, new ParticleRandom(0)));
        Assert.Null(AtlasAnimation.Build(Bundles.Settings(s => s.componentID = "bare"), atlas, new ParticleRandom(0)));
        Assert.Null(AtlasAnimation.Build(Bundles.Settings(s => { s.componentType = 1; s.componentID = "nothing"; }), atlas, new ParticleRandom(0)));
        Assert.Null(AtlasAnimation.Build(Bundles.Settings(s => s.componentType = 2), atlas, new ParticleRandom(0)));
    }
}
