/*
 * Renders a small particle effect in a window scene and checks it by particle state and pixel
 * colours. Falling supplies the emitter, while Frames and Atlas map its "dot" component to a
 * texture whose colours reveal a flipped or misplaced frame. Drive advances the effect on each
 * rendered frame, so the count given to scene.Render also sets how far the particles have got.
 * Effect y grows downwards and picture y upwards, so expected positions subtract the effect's y.
 */
using Vornata.Player.Particles;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.WindowTests.Particles;

[Collection("Window")]
public class ParticleEffectWindowTests
{
    private static readonly Color Background = new(0.5f, 0.5f, 0.5f);

    /// <summary>8 × 4 atlas: the frame "dot" on the left, red over blue; green on the right, drawn only by a wrong frame lookup.</summary>
    private static Texture Atlas()
    {
        var t = Texture.Create(TextureFormat.RGBA32, 8, 4);
        var px = new byte[8 * 4 * 4];
        for (var row = 0; row < 4; row++) // bottom row first
            for (var x = 0; x < 8; x++)
            {
                // Four bytes per pixel: row 3, x 0 starts at byte 96 and is red, being in the
                // upper half.
                var i = (row * 8 + x) * 4;
                if (x >= 4) px[i + 1] = 255;
                else if (row >= 2) px[i] = 255;
                else px[i + 2] = 255;
                px[i + 3] = 255;
            }
        t.UploadRaw(px);
        // A 4-texel frame is stretched over 40 pixels; smooth filtering would blend red into blue,
        // and green in at the right edge.
        t.FilterMode = FilterMode.Point;
        return t;
    }

    /// <summary>
    /// Builds new data on every call, so a test may change its emitter without touching the others.
    /// </summary>
    private static BundleData Falling() => new()
    {
        emitters =
        [
            new BundleData.Emitter
            {
                // Equal minimum and maximum leave the random source no say in the number of
                // particles.
                id = 1, name = "fall", duration = 0, spawnCountMin = 1, spawnCountMax = 1,
                useGravity = true, gravity = 0.25f,
                core = new BundleData.Core { type = "circle", @params = new BundleData.Params() },
                particleSettings = new BundleData.Settings
                {
                    componentType = 0, componentID = "dot", durationMin = 100, durationMax = 100,
                    componentParams = new BundleData.ComponentParams { anchorX = 0.5f, anchorY = 0.5f },
                    spawn = new BundleData.Spawns(),
                },
            },
        ],
    };

    /// <summary>
    /// Shared by the tests, so it must not be modified. Each texel of the 4 by 4 frame covers 10 by
    /// 10 pixels.
    /// </summary>
    private static readonly AtlasData Frames = new()
    {
        frames = new()
        {
            ["dot"] = new AtlasData.Frame
            {
                frame = new AtlasData.PosSize { x = 0, y = 0, w = 4, h = 4 },
                spriteSourceSize = new AtlasData.PosSize { w = 40, h = 40 },
                pivot = new AtlasData.Pos { x = 0.5f, y = 0.5f },
            },
        },
        meta = new AtlasData.Meta { image = "atlas.png" },
    };

    [Fact]
    public void FallingParticleIsDrawnBelowTheEffectUpright()
    {
        using var scene = WindowScene.Create();
        scene.AddPixelCamera(background: Background);
        var layer = new Actor("layer");
        var effect = new ParticleEffectPlayer(1, Falling(), Frames, Atlas(), layer, new ParticleRandom(1));
        effect.SetX(160);
        effect.SetY(180);
        new Actor("driver").AddBehavior(new Drive(effect));
        var img = scene.Render(20);

        var p = Assert.Single(effect.particles);
        // Taking gravity per frame squared, 20 frames give about 0.25 × 20² / 2 = 50; the range
        // leaves room for how the steps are summed.
        Assert.InRange(p.position.Y, 40f, 55f); // effect space: y grows downwards with gravity
        // A fall of 50 gives y = 130: the dot spans 110 to 150, with red sampled at 142 and blue
        // at 118.
        var y = (int)MathF.Round(180 - p.position.Y);
        PixelAssert.Near(img, 160, y + 12, Color.Red);    // the frame's top shows on top
        PixelAssert.Near(img, 160, y - 12, Color.Blue);
        PixelAssert.Near(img, 145, y, Color.Red, 3);
        PixelAssert.Near(img, 175, y - 5, Color.Blue);
        PixelAssert.Near(img, 186, y, Background);        // 40 wide around the point
        // After a fall of at least 40, the dot's top edge is at 160 or lower, clear of this point.
        PixelAssert.Near(img, 160, 178, Background);      // nothing left where it started
    }

    [Fact]
    public void ParticlesPastTheFirstBatchAreDrawnToo()
    {
        using var scene = WindowScene.Create();
        scene.AddPixelCamera(background: Background);
        var bundle = Falling();
        var e = bundle.emitters![0];
        e.useGravity = false;
        e.spawnCountMin = e.spawnCountMax = 200;
        // Without gravity the particles stay on the ring, 1.8 degrees or about 2.5 pixels apart.
        // The 6-pixel dots overlap, so a sample loses its red when a run of neighbours is missing.
        e.core = new BundleData.Core { type = "ring", @params = new BundleData.Params { radius = 80, angle = 6.2831855f, uniform = true } };
        // A separate dictionary, because replacing "dot" in Frames would change the other tests.
        var atlas = new AtlasData { frames = new() { ["dot"] = Frames.frames!["dot"] }, meta = Frames.meta };
        atlas.frames["dot"] = new AtlasData.Frame
        {
            frame = new AtlasData.PosSize { x = 0, y = 0, w = 4, h = 2 }, // the red top half
            spriteSourceSize = new AtlasData.PosSize { w = 6, h = 6 },
            pivot = new AtlasData.Pos { x = 0.5f, y = 0.5f },
        };
        var effect = new ParticleEffectPlayer(1, bundle, atlas, Atlas(), new Actor("layer"), new ParticleRandom(0));
        effect.SetX(160);
        effect.SetY(120);
        new Actor("driver").AddBehavior(new Drive(effect));
        var img = scene.Render(2);

        Assert.Equal(200, effect.particles.Count);
        foreach (var k in new[] { 0, 50, 169, 170, 185 })
        {
            // Index 0 lies at (240, 120); index 50 is a quarter turn on, at (160, 40), below the
            // centre because effect y points down.
            var a = 6.2831855f + k * 6.2831855f / 200;
            PixelAssert.Near(img, (int)MathF.Round(160 + 80 * MathF.Cos(a)), (int)MathF.Round(120 - 80 * MathF.Sin(a)), Color.Red);
        }
        PixelAssert.Near(img, 160, 120, Background);
    }

    [Fact]
    public void HiddenEffectDrawsNothing()
    {
        using var scene = WindowScene.Create();
        scene.AddPixelCamera(background: Background);
        var effect = new ParticleEffectPlayer(1, Falling(), Frames, Atlas(), new Actor("layer"), new ParticleRandom(1));
        effect.SetX(160);
        effect.SetY(120);
        new Actor("driver").AddBehavior(new Drive(effect));
        // Lets the particle appear first, so the last render shows that disabling removes
        // something already there. It has barely fallen by then, so the dot would still cover the
        // sampled point.
        scene.Render(2);
        effect.enabled = false;
        var img = scene.Render(1);
        PixelAssert.Near(img, 160, 120, Background);
    }

    /// <summary>
    /// The tests never call Update themselves; without this behaviour on an actor the effect would
    /// stand still.
    /// </summary>
    private sealed class Drive(ParticleEffectPlayer effect) : Behavior
    {
        protected internal override void OnFrame() => effect.Update(RuntimeContext.Current.Time.DeltaTime);
    }
}
