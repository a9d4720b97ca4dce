using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Particles;

/// <summary>
/// Draws up to 170 particles per draw call: a static mesh of 170 quads whose vertex z is the slot
/// index, and three arrays of vectors per draw that the shader reads per quad (placement, atlas frame,
/// angle and colour). Effect space has y down; the draw mirrors it onto the object's y-up space.
/// </summary>
public sealed class ShaderUniformRendrer : Behavior, IParticleRenderer
{
    public const string ShaderName = "Player/Particles ShaderUniform";
    public const int BatchSize = 170;
    private const float QuarterTurn = 1.5707964f;

    // Effect space is y down, the stage y up: the mirror keeps falling particles falling.
    private static readonly Matrix4x4 s_effectToObject = Matrix4x4.CreateScale(1f, -1f, 1f);

    public Mesh? fullMesh;
    public Mesh? remainderMesh;
    public Material? material;
    public int batchSize;
    public bool saturationKeywordOn;
    public Batch? batch;

    /// <summary>The per-draw arrays and the property block they are handed over in.</summary>
    public sealed class Batch
    {
        public static readonly int BufferAId = Shader.PropertyToID("_BufferA");
        public static readonly int BufferBId = Shader.PropertyToID("_BufferB");
        public static readonly int BufferCId = Shader.PropertyToID("_BufferC");

        public readonly Vector4[] bufferA;
        public readonly Vector4[] bufferB;
        public readonly Vector4[] bufferC;
        public readonly MaterialPropertyBlock properties = new();

        public Batch(int size)
        {
            bufferA = new Vector4[size];
            bufferB = new Vector4[size];
            bufferC = new Vector4[size];
        }

        public void Upload()
        {
            properties.SetVectorArray(BufferAId, bufferA);
            properties.SetVectorArray(BufferBId, bufferB);
            properties.SetVectorArray(BufferCId, bufferC);
        }
    }

    public void Init(Texture? atlas)
    {
        var shader = Shader.Find(ShaderName) ?? throw new InvalidOperationException($"Shader '{ShaderName}' is missing.");
        material = new Material(shader) { Name = "particles", MainTexture = atlas };
        batchSize = BatchSize;
        fullMesh = BuildQuads(batchSize);
        remainderMesh = BuildQuads(batchSize);
        batch = new Batch(batchSize);
    }

    /// <summary>Quad k: corners (−1, 1), (1, 1), (1, −1), (−1, −1) at z = k, UVs on the unit square.</summary>
    public static Mesh BuildQuads(int count)
    {
        var v = new Vector3[count * 4];
        var uv = new Vector2[count * 4];
        var idx = new int[count * 6];
        for (var k = 0; k < count; k++)
        {
            v[4 * k] = new(-1, 1, k); v[4 * k + 1] = new(1, 1, k); v[4 * k + 2] = new(1, -1, k); v[4 * k + 3] = new(-1, -1, k);
            uv[4 * k] = new(0, 1); uv[4 * k + 1] = new(1, 1); uv[4 * k + 2] = new(1, 0); uv[4 * k + 3] = new(0, 0);
            var i = 6 * k;
            idx[i] = 4 * k; idx[i + 1] = 4 * k + 1; idx[i + 2] = 4 * k + 2;
            idx[i + 3] = 4 * k + 2; idx[i + 4] = 4 * k + 3; idx[i + 5] = 4 * k;
        }
        var mesh = new Mesh
        {
            Name = "particle quads", Vertices = v, Uv = uv, Triangles = idx,
            Bounds = new Bounds(Vector3.Zero, new Vector3(10000f, 10000f, 10000f)),
        };
        mesh.UploadMeshData(true);
        return mesh;
    }

    /// <summary>r + 256 g + 65536 b of the colour's 8-bit channels (rounded half to even); alpha is dropped.</summary>
    public static float PackColor(Color c)
    {
        static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
        return Channel(c.R) + 256 * Channel(c.G) + 65536 * Channel(c.B);
    }

    public void UpdateParticles(List<Particle> particles)
    {
        if (material is null || batch is null || fullMesh is null || remainderMesh is null || particles.Count == 0) return;
        if (Actor is null || IsDestroyed || !Actor.ActiveInHierarchy) return;
        var toWorld = Transform.LocalToWorld;
        var z = toWorld.M43;
        var layer = Actor.Layer;
        var slot = 0;
        foreach (var p in particles)
        {
            Fill(slot, p);
            if (slot + 1 == batchSize)
            {
                Submit(fullMesh, toWorld, z, layer);
                z -= 0.001f;
                slot = 0;
            }
            else slot++;
        }
        if (slot > 0)
        {
            remainderMesh.SetSubMesh(0, new SubMesh(0, slot * 6));
            Submit(remainderMesh, toWorld, z, layer);
        }
    }

    private void Fill(int i, Particle p)
    {
        var b = batch!;
        if (p.sprite is not { } sprite)
        {
            // Emitters without a sprite emit nothing; a particle that still lacks one draws as an empty quad.
            b.bufferA[i] = Vector4.Zero;
            b.bufferB[i] = Vector4.Zero;
            b.bufferC[i] = Vector4.Zero;
            return;
        }
        var q = sprite.GetQuadRect();
        var uv = sprite.GetUVRect(p.age, out var rotated);
        float sx = p.scale.X, sy = p.scale.Y, th = p.rotation;
        float c = MathF.Cos(th), s = MathF.Sin(th);
        float ox = q.Z * sx, oy = q.W * sy;
        b.bufferA[i] = new Vector4(
            rotated ? q.Y * sy : q.X * sx,
            rotated ? q.X * sx : q.Y * sy,
            p.position.X + c * ox - s * oy,
            p.position.Y + s * ox + c * oy);
        b.bufferB[i] = uv;
        b.bufferC[i] = new Vector4(rotated ? th + QuarterTurn : th, p.GetBlendWeight(), PackColor(p.color), p.color.A);
    }

    private void Submit(Mesh mesh, Matrix4x4 toWorld, float z, int layer)
    {
        batch!.Upload();
        Graphics.DrawMesh(mesh, DrawMatrix(toWorld, z), material!, layer, null, 0, batch.properties);
    }

    /// <summary>Effect space to world for a batch drawn at depth z: the object's placement, mirrored in y.</summary>
    internal Matrix4x4 DrawMatrix(float z) => DrawMatrix(Transform.LocalToWorld, z);

    private static Matrix4x4 DrawMatrix(Matrix4x4 toWorld, float z)
    {
        var m = s_effectToObject * toWorld;
        m.M43 = z;
        return m;
    }

    public void SetVisible(bool visible)
    {
        if (Actor is { IsDestroyed: false }) Actor.SetActive(visible);
    }

    public void SetColor(Color color, float saturation)
    {
        if (material is null) return;
        material.Color = color;
        material.SetFloat("_Saturation", saturation);
        if (Math.Abs(saturation - 1f) > 0.001f && !saturationKeywordOn)
        {
            material.EnableKeyword("SATURATION");
            saturationKeywordOn = true;
        }
    }

    public void Destroy()
    {
        if (Actor is { IsDestroyed: false }) Actor.Destroy();
    }
}
