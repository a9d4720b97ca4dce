/*
 * Checks how JSON text becomes bundle and atlas records through ParticleJson.Read. Keys fill the
 * fields of the same name, unknown keys are skipped, missing ones leave the default value, and
 * text that does not fit the record gives null instead of an exception. The lookups by id and by
 * name are tested on the same sample bundle.
 */
using Vornata.Player.Particles;

namespace Vornata.Tests.ParticleSystem;

public class FormatTests
{
    /// <summary>
    /// Holds the awkward cases on purpose: a nested unknown key, two emitters sharing id 3, a tint
    /// above the signed 32-bit range and an empty ease name. Some of the checks rely on keys that
    /// are absent, such as onStart.
    /// </summary>
    private const string BundleText = """
        {
          "name": "fire", "maxParticles": 500, "useBlendModes": true, "unknownKey": {"deep": [1, 2]},
          "emitters": [
            { "id": 3, "name": "sparks", "type": 1, "infinite": true, "spawnFrequencyMin": 0.05, "spawnFrequencyMax": 0.1,
              "spawnCountMin": 2, "spawnCountMax": 4, "useGravity": true, "gravity": 0.5, "useFloor": true, "floorY": 120,
              "rotation": 1.5, "autoRotation": 0.01,
              "core": { "type": "ring", "params": { "radius": 30, "radial": true, "angle": 3.14, "uniform": true } },
              "particleSettings": {
                "componentType": 1, "componentID": "flame", "componentParams": { "animationSpeedMin": 0.1, "animationSpeedMax": 0.2, "anchorX": 0.5, "anchorY": 0.25, "loop": true },
                "durationMin": 1, "durationMax": 2, "useTint": true, "tintStart": 4294901760, "tintEnd": 255, "tintEase": "easeOutQuad",
                "blendMode": 1, "fadeInEase": "",
                "spawn": { "onBounce": [ { "type": 1, "id": 9, "adoptRotation": true } ] }
              },
              "childs": [ { "type": 0, "id": 4, "scale": 1 } ] },
            { "id": 3, "name": "second with the same id" }
          ],
          "sequences": [ { "id": 9, "name": "wave", "delay": 0.5,
            "effects": [ { "componentType": 2, "componentId": "3", "delay": 0.25, "rotationMin": -1, "rotationMax": 1 } ] } ]
        }
        """;

    [Fact]
    public void BundleTextFillsTheRecordsByFieldName()
    {
        var b = ParticleJson.Read<BundleData>(BundleText)!;
        Assert.Equal("fire", b.name);
        Assert.Equal(500, b.maxParticles);
        var e = b.FindEmitter(3)!;
        // Two emitters have id 3; the search returns the first one in list order.
        Assert.Same(b.emitters![0], e);
        Assert.Same(e, b.FindEmitter("sparks"));
        // Names are matched with their case, so "Sparks" does not find "sparks".
        Assert.Null(b.FindEmitter("Sparks"));
        Assert.Equal("ring", e.core!.type);
        Assert.True(e.core.@params!.uniform);
        Assert.Equal(30f, e.core.@params.radius);
        Assert.Equal(2, e.spawnCountMin);
        Assert.Equal(120f, e.floorY);
        var s = e.particleSettings!;
        Assert.Equal("flame", s.componentID);
        Assert.Equal(0.25f, s.componentParams!.anchorY);
        Assert.True(s.componentParams.loop);
        // 4294901760 is 0xFFFF0000, too large for a signed int, so the field must be unsigned. The
        // lower three bytes FF, 00, 00 are the red, green and blue checked next.
        Assert.Equal(4294901760u, s.tintStart);
        Assert.Equal(new Vornata.Runtime.Render.Color(1, 0, 0, 1), Particle.ColorOf(s.tintStart)); // top byte ignored
        Assert.Equal(9, s.spawn!.onBounce![0].id);
        Assert.True(s.spawn.onBounce[0].adoptRotation);
        Assert.Null(s.spawn.onStart);
        Assert.Equal(4, e.childs![0].id);
        var q = b.FindSequence(9)!;
        Assert.Equal("3", q.effects![0].componentId);
        Assert.Equal(-1f, q.effects[0].rotationMin);
        // Emitters and sequences are searched apart: id 3 exists, but only among the emitters.
        Assert.Null(b.FindSequence(3));
    }

    /// <summary>
    /// A key that is absent, at the top or inside a list entry, raises no error. Code that uses a
    /// record must therefore expect null for its nested objects and lists.
    /// </summary>
    [Fact]
    public void MissingKeysLeaveZeroFalseAndNull()
    {
        var e = ParticleJson.Read<BundleData>("""{"emitters":[{"name":"x"}]}""")!.emitters![0];
        Assert.Equal(0, e.id);
        Assert.Equal(0f, e.duration);
        Assert.False(e.infinite);
        Assert.Null(e.core);
        Assert.Null(e.particleSettings);
        Assert.Null(ParticleJson.Read<BundleData>("{}")!.sequences);
    }

    /// <summary>
    /// A fraction is cut off, not rounded, so 12.9 gives 12; null gives the default 0; a number in
    /// quotes is still read as a number.
    /// </summary>
    [Theory]
    [InlineData("""{"maxParticles": 12.9}""", 12)]
    [InlineData("""{"maxParticles": null}""", 0)]
    [InlineData("""{"maxParticles": "7"}""", 7)]
    public void NumbersFitTheFieldWhateverTheirJsonForm(string text, int expected) =>
        Assert.Equal(expected, ParticleJson.Read<BundleData>(text)!.maxParticles);

    /// <summary>
    /// One field of the wrong kind, such as a number in place of the emitter list, makes the whole
    /// result null; no partly filled record comes back.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"emitters": 5}""")]
    public void TextThatIsNoRecordReadsAsNone(string? text) => Assert.Null(ParticleJson.Read<BundleData>(text));

    [Fact]
    public void AtlasTextGivesFramesByNameAndTheSheetInformation()
    {
        var a = ParticleJson.Read<AtlasData>("""
            {"frames":{
              "mc_flame_01":{"frame":{"x":2,"y":3,"w":30,"h":44},"rotated":true,"trimmed":true,
                "spriteSourceSize":{"x":5,"y":3,"w":44,"h":30},"sourceSize":{"w":50,"h":40},"pivot":{"x":0.5,"y":1}}},
             "meta":{"app":"packer","image":"fire.png","format":"RGBA8888","size":{"w":128,"h":64},"scale":1}}
            """)!;
        var f = a.frames!["mc_flame_01"];
        Assert.True(f.rotated);
        Assert.Equal(30f, f.frame!.w);
        // The frame is stored rotated: it takes 30 × 44 on the sheet, while the upright sprite is
        // 44 wide and 30 high. The two sizes are kept as written, so the reader does not swap
        // them.
        Assert.Equal(44f, f.spriteSourceSize!.w);
        Assert.Equal(1f, f.pivot!.y);
        Assert.Equal("fire.png", a.meta!.image);
        Assert.Equal("1", a.meta.scale); // the scale may come as a number; it is only carried
        Assert.Equal(128f, a.meta.size!.w);
    }
}
