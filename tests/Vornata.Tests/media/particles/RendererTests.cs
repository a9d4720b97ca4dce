/*
 * Checks how three renderers turn a particle list into drawing. ShaderUniformRendrer draws one
 * fixed quad mesh in batches and passes the particles in vector arrays; MeshUpdateRenderer
 * rebuilds the vertices itself; DebugPointRenderer sets one point per particle. The tests of the
 * first run UpdateParticles inside ParticleStage.Frame and read the recorded draws, while those of
 * the other two look at the mesh directly. Each test creates its own stage first and disposes of
 * it at the end.
 */
using System.Numerics;
using Vornata.Player.Particles;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.ParticleSystem;

public class RendererTests
{
    /// <summary>
    /// The actor hangs under the stage's layer and takes over its layer number. z is a local
    /// offset, from which the depth of the batches is counted.
    /// </summary>
    private static ShaderUniformRendrer Renderer(ParticleStage stage, Texture? atlas = null, float z = 0f)
    {
        var a = new Actor("particles", stage.Layer) { Layer = stage.Layer.Layer };
        a.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = a.AddBehavior<ShaderUniformRendrer>();
        r.Init(atlas);
        return r;
    }

    /// <summary>
    /// Particle i stands at x = i, so a position found in a buffer or a vertex tells which particle
    /// it belongs to. The default sprite is anchored in its middle and adds no offset.
    /// </summary>
    private static List<Particle> Particles(int n, IParticleSprite? sprite = null)
    {
        var e = Bundles.Emitter(1);
        sprite ??= new ParticleFrameQuad(Bundles.Frame(0, 0, 4, 4), 0.5f, 0.5f);
        return Enumerable.Range(0, n).Select(i => new Particle(e, sprite, new ParticleRandom(0)) { position = new Vector2(i, 0), scale = Vector2.One, color = Color.White }).ToList();
    }

    /// <summary>
    /// A batch holds up to 170 quads of two triangles: 400 particles make 170 + 170 + 60, so 340,
    /// 340 and 120 triangles. An empty list makes no draw. The camera stands at z = -10, so taking
    /// 0.001 off z per batch brings later particles in front of earlier ones.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 2 })]
    [InlineData(170, new[] { 340 })]
    [InlineData(171, new[] { 340, 2 })]
    [InlineData(340, new[] { 340, 340 })]
    [InlineData(400, new[] { 340, 340, 120 })]
    public void ParticlesAreDrawnIn170QuadBatchesEachAThousandthNearer(int count, int[] triangles)
    {
        using var stage = new ParticleStage();
        var r = Renderer(stage, z: 5f);
        var list = Particles(count);
        var draws = stage.Frame(() => r.UpdateParticles(list));
        Assert.Equal(triangles, draws.Select(d => d.Triangles));
        for (var b = 0; b < draws.Count; b++) Assert.Equal(5f - 0.001f * b, draws[b].Z, 5);
        Assert.All(draws, d => Assert.Equal(ShaderUniformRendrer.ShaderName, d.Material.Shader.Name));
        // Every batch carries its own slots: the first particle of batch b sits at x = 170 b.
        for (var b = 0; b < draws.Count; b++) Assert.Equal(170f * b, draws[b].Block!.GetVectorArray("_BufferA")![0].Z);
    }

    /// <summary>
    /// z holds the number of the quad, which tells its four corners which slot to use; it is not a
    /// depth. Quad 169 starts at vertex 4 × 169 = 676, and quad 2 has its six indices from 12 on,
    /// starting at vertex 8. The corners are not where the particles appear, so the bounds are made
    /// huge to keep the mesh from being culled.
    /// </summary>
    [Fact]
    public void QuadMeshNumbersItsQuadsByZ()
    {
        using var stage = new ParticleStage();
        var r = Renderer(stage);
        var m = r.fullMesh!;
        Assert.Equal(680, m.Vertices.Length);
        Assert.Equal(new Vector3(-1, 1, 169), m.Vertices[676]);
        Assert.Equal(new Vector3(-1, -1, 169), m.Vertices[679]);
        Assert.Equal(new Vector2(1, 0), m.Uv[678]);
        Assert.Equal([8, 9, 10, 10, 11, 8], m.Triangles[12..18]);
        Assert.False(m.IsReadable);
        Assert.Equal(new Vector3(10000, 10000, 10000), m.Bounds.Size);
    }

    /// <summary>
    /// Slot A holds the scaled half size and the centre, B the frame's width, height, x and y on
    /// the sheet, and C the angle, the blend weight, the packed colour and the alpha. The first
    /// particle tests an anchor away from the middle, the second a frame stored rotated.
    /// </summary>
    [Fact]
    public void SlotsCarryPlacementFrameAngleAndColour()
    {
        using var stage = new ParticleStage();
        var r = Renderer(stage);
        var e = Bundles.Emitter(1, x => x.particleSettings!.blendMode = 2);
        var corner = new ParticleFrameQuad(Bundles.Frame(30, 40, 16, 8), 0f, 0f); // centre 8, 4 from the point
        var turned = new ParticleFrameQuad(Bundles.Frame(30, 40, 16, 8, rotated: true), 0.5f, 0.5f);
        var list = new List<Particle>
        {
            new(e, corner, stage.Random) { position = new Vector2(100, 50), scale = new Vector2(2, 3), rotation = MathF.PI / 2, color = new Color(1, 0.5f, 0, 0.25f) },
            new(Bundles.Emitter(1), turned, stage.Random) { position = new Vector2(1, 2), scale = new Vector2(2, 3), rotation = 0.1f, color = Color.White },
        };
        var draw = Assert.Single(stage.Frame(() => r.UpdateParticles(list)));
        var a = draw.Block!.GetVectorArray("_BufferA")!;
        var b = draw.Block.GetVectorArray("_BufferB")!;
        var c = draw.Block.GetVectorArray("_BufferC")!;
        Assert.Equal(16f, a[0].X, 4);                      // 8 × 2
        Assert.Equal(12f, a[0].Y, 4);                      // 4 × 3
        Assert.Equal(100f - 12f, a[0].Z, 3);               // the offset (16, 12) turned a quarter
        Assert.Equal(50f + 16f, a[0].W, 3);
        Assert.Equal(new Vector4(16, 8, 30, 40), b[0]);
        // Blend mode 2 gives weight 0. The colour (1, 0.5, 0) packs to 255 + 256 × 128 = 33023,
        // and alpha travels beside it.
        Assert.Equal(new Vector4(MathF.PI / 2, 0f, 33023f, 0.25f), c[0]);
        // Stored rotated: half sizes swapped (quad 8 × 16 upright) and a quarter turn more.
        Assert.Equal(8f * 3f, a[1].X, 4);
        // The scale factors are swapped along with the sides: the sheet's width runs along the
        // sprite's height, so it takes the y scale 3, and the sheet's height takes the x scale 2.
        Assert.Equal(4f * 2f, a[1].Y, 4);
        Assert.Equal(0.1f + 1.5707964f, c[1].X, 5);
        Assert.Equal(1f, c[1].Y);
        Assert.Equal(255f + 256 * 255 + 65536 * 255, c[1].Z);
    }

    /// <summary>
    /// Red is the lowest byte, then green, then blue. Channels are limited to 0 to 1 first, so 2
    /// packs as 255 and -1 as 0; 0.5 gives 127.5 and rounds to 128. Alpha has no part in the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 33023f)]
    [InlineData(2f, -1f, 1f, 255f + 65536 * 255)]
    [InlineData(0f, 0f, 0.5f, 65536 * 128)]
    public void ColourPacksIntoEightBitChannels(float r, float g, float b, float packed) =>
        Assert.Equal(packed, ShaderUniformRendrer.PackColor(new Color(r, g, b, 0.3f)));

    /// <summary>
    /// The point (0, 5) is mirrored to (0, -5), turned to (5, 0), doubled to (10, 0) and moved by
    /// the layer to (20, 20). The depth is the argument 0.5 and ignores the layer's own z of 1.
    /// </summary>
    [Fact]
    public void DrawIsMirroredFromTheEffectSpaceAndFollowsTheObject()
    {
        using var stage = new ParticleStage();
        stage.Layer.Transform.LocalPosition = new Vector3(10, 20, 1);
        stage.Layer.Transform.LocalScale = new Vector3(2, 2, 1);
        var r = Renderer(stage);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var m = r.DrawMatrix(0.5f);
        // Effect y runs down: (0, 5) is 5 below the point, turned a quarter and scaled 2.
        var p = Vector3.Transform(new Vector3(0, 5, 0), m);
        Assert.Equal(20f, p.X, 4);
        Assert.Equal(20f, p.Y, 4);
        Assert.Equal(0.5f, p.Z, 5);
    }

    [Fact]
    public void HiddenRendererDrawsNothing()
    {
        using var stage = new ParticleStage();
        var r = Renderer(stage);
        var list = Particles(3);
        r.SetVisible(false);
        Assert.Empty(stage.Frame(() => r.UpdateParticles(list)));
        r.SetVisible(true);
        Assert.Single(stage.Frame(() => r.UpdateParticles(list)));
    }

    /// <summary>
    /// A saturation of 1.0005 is stored but is close enough to 1 to leave the keyword off. Once 0.5
    /// has switched it on, going back to 1 does not switch it off.
    /// </summary>
    [Fact]
    public void SaturationKeywordComesOnOnceTheSaturationDiffersAndStays()
    {
        using var stage = new ParticleStage();
        var atlas = Texture.Create(TextureFormat.RGBA32, 8, 8);
        var r = Renderer(stage, atlas);
        Assert.Same(atlas, r.material!.MainTexture);
        r.SetColor(new Color(0.5f, 0.6f, 0.7f, 0.8f), 1.0005f);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.8f), r.material.Color);
        Assert.Equal(1.0005f, r.material.GetFloat("_Saturation"));
        Assert.False(r.material.IsKeywordEnabled("SATURATION"));
        r.SetColor(Color.White, 0.5f);
        Assert.True(r.material.IsKeywordEnabled("SATURATION"));
        r.SetColor(Color.White, 1f);
        Assert.True(r.material.IsKeywordEnabled("SATURATION"));
        Assert.True(r.saturationKeywordOn);
    }

    /// <summary>
    /// Three particles need 12 vertices and 18 indices. When only one is left the arrays keep their
    /// size and the submesh shrinks to 6 indices, which keeps the old quads from being drawn. The
    /// renderer component stays disabled until there are particles, and an empty list disables it
    /// again.
    /// </summary>
    [Fact]
    public void MeshRendererBuildsOneQuadPerParticleAndGrowsOnly()
    {
        using var stage = new ParticleStage();
        var atlas = Texture.Create(TextureFormat.RGBA32, 64, 64);
        var a = new Actor("mesh particles", stage.Layer);
        var r = a.AddBehavior<MeshUpdateRenderer>();
        r.Init(atlas);
        Assert.False(r.meshRenderer!.Enabled);
        var sprite = new ParticleFrameQuad(Bundles.Frame(0, 0, 16, 32), 0.5f, 0.5f);
        r.UpdateParticles(Particles(3, sprite));
        Assert.True(r.meshRenderer.Enabled);
        Assert.Equal(12, r.vertices!.Length);
        Assert.Equal(new SubMesh(0, 18), r.mesh!.GetSubMesh(0));
        // Particle 1 at x = 1: its first corner (−8, 16) in the y-down effect space.
        Assert.Equal(new Vector3(-7, -16, 1), r.vertices[4]);
        // The frame is 32 high on a sheet of 64, so this corner lies at the left edge, halfway up
        // the texture.
        Assert.Equal(new Vector2(0, 0.5f), r.uvs![4]);
        r.UpdateParticles(Particles(1, sprite));
        Assert.Equal(12, r.vertices.Length);
        Assert.Equal(new SubMesh(0, 6), r.mesh.GetSubMesh(0));
        r.UpdateParticles([]);
        Assert.False(r.meshRenderer.Enabled);
    }

    /// <summary>
    /// This renderer is used without a call to Init. Its points take the particle positions, so the
    /// fourth one lies at x = 3, and an empty list disables the drawing.
    /// </summary>
    [Fact]
    public void PointRendererHasOnePointPerParticle()
    {
        using var stage = new ParticleStage();
        var r = new Actor("points", stage.Layer).AddBehavior<DebugPointRenderer>();
        r.UpdateParticles(Particles(4));
        Assert.True(r.meshRenderer!.Enabled);
        Assert.Equal(new SubMesh(0, 4, MeshTopology.Points), r.mesh!.GetSubMesh(0));
        Assert.Equal(new Vector3(3, 0, 0), r.vertices![3]);
        r.UpdateParticles([]);
        Assert.False(r.meshRenderer.Enabled);
    }
}
