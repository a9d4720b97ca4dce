using BenchmarkDotNet.Attributes;
using Vornata.Player.Particles;
using Vornata.Runtime.Core;

namespace Vornata.Bench.Particles;

/// <summary>
/// One frame of an effect holding about 1,200 live particles (20 born per frame, one second of life):
/// spawner pass, particle pass with gravity, alpha, scale and rotation, and the batched renderer's
/// eight draws. The goal is no allocation beyond the newborn particles themselves.
/// Run: dotnet run -c Release --project bench/Vornata.Bench -- --filter '*ParticleEffect*'
/// </summary>
[MemoryDiagnoser]
public class ParticleEffectBench
{
    private RuntimeContext _ctx = null!;
    private ParticleEffectPlayer _effect = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false });
        var bundle = new BundleData
        {
            emitters =
            [
                new BundleData.Emitter
                {
                    id = 1, name = "fountain", infinite = true, spawnFrequencyMin = 1f / 60f, spawnFrequencyMax = 1f / 60f,
                    spawnCountMin = 20, spawnCountMax = 21, useGravity = true, gravity = 0.2f, useFloor = true, floorY = 300,
                    core = new BundleData.Core { type = "circle", @params = new BundleData.Params { radius = 20, radial = true } },
                    particleSettings = new BundleData.Settings
                    {
                        componentType = 0, componentID = "dot", durationMin = 0.9f, durationMax = 1.1f,
                        componentParams = new BundleData.ComponentParams { anchorX = 0.5f, anchorY = 0.5f },
                        useMotion = true, moveSpeedMin = 2, moveSpeedMax = 5, bounceFacMin = 0.3f, bounceFacMax = 0.6f,
                        useAlpha = true, alphaStartMin = 1, alphaStartMax = 1, alphaEase = "easeOutQuad",
                        useScale = true, uniformScale = true, scaleStartMin = 0.5f, scaleStartMax = 1, scaleEndMin = 0, scaleEndMax = 0,
                        useRotation = true, rotationSpeedMin = -0.1f, rotationSpeedMax = 0.1f,
                        spawn = new BundleData.Spawns(),
                    },
                },
            ],
        };
        var atlas = new AtlasData
        {
            frames = new()
            {
                ["dot"] = new AtlasData.Frame
                {
                    frame = new AtlasData.PosSize { w = 8, h = 8 }, spriteSourceSize = new AtlasData.PosSize { w = 8, h = 8 },
                    pivot = new AtlasData.Pos { x = 0.5f, y = 0.5f },
                },
            },
        };
        _effect = new ParticleEffectPlayer(1, bundle, atlas, null, new Actor("layer"), new ParticleRandom(1));
        new Actor("driver").AddBehavior(new Drive(_effect));
        _ctx.RunFrames(120);
    }

    [Benchmark]
    public int Frame()
    {
        _ctx.RunFrames(1);
        return _effect.particles.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _ctx.Dispose();

    private sealed class Drive(ParticleEffectPlayer effect) : Behavior
    {
        protected internal override void OnFrame() => effect.Update(1f / 60f);
    }
}
