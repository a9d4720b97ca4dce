/*
 * Turns each live particle into a textured quad inside a single mesh. Init must run first, since
 * it creates the mesh, material and renderer, and UpdateParticles returns at once without them.
 * Each update then scales, turns and moves the sprite's corners on the CPU, fills four vertex
 * slots per particle and uploads the result. The arrays are kept between frames and grow only when
 * more particles arrive.
 */
using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Particles;

/// <summary>
/// Rebuilds one mesh of all live particles every frame. Not used by the effect player; kept beside the
/// batched renderer for comparison. Vertices are mirrored from the y-down effect space like the batched draw.
/// </summary>
public sealed class MeshUpdateRenderer : Behavior, IParticleRenderer
{
    public const string ShaderName = "UI/RoundedCorners/Texture";

    public Mesh? mesh;
    public MeshRenderer? meshRenderer;
    public Vector3[]? vertices;
    public Vector2[]? uvs;
    public Color[]? colours;
    public int[]? indices;
    /// <summary>
    /// Remembers that the shader keyword is on, so that it is enabled only once.
    /// </summary>
    public bool saturationKeywordOn;
    private Texture? _atlas;

    public void Init(Texture? atlas)
    {
        var shader = Shader.Find(ShaderName) ?? throw new InvalidOperationException($"Shader '{ShaderName}' is missing.");
        _atlas = atlas;
        meshRenderer = Actor.AddBehavior<MeshRenderer>();
        meshRenderer.Material = new Material(shader) { Name = "particles", MainTexture = atlas };
        mesh = new Mesh { Name = "particles" };
        meshRenderer.Mesh = mesh;
        meshRenderer.Enabled = false;
    }

    public void UpdateParticles(List<Particle> particles)
    {
        if (mesh is null || meshRenderer is null) return;
        var n = particles.Count;
        if (n == 0)
        {
            meshRenderer.Enabled = false;
            return;
        }
        // The index pattern depends only on the slot number, so it is built here on growth and
        // reused by later frames.
        if (vertices is null || vertices.Length < 4 * n)
        {
            vertices = new Vector3[4 * n];
            uvs = new Vector2[4 * n];
            colours = new Color[4 * n];
            indices = new int[6 * n];
            for (var k = 0; k < n; k++)
            {
                var i = 6 * k;
                // Two triangles per quad, 0-1-2 and 2-3-0, sharing a diagonal; particle 1 uses
                // vertices 4 to 7.
                indices[i] = 4 * k; indices[i + 1] = 4 * k + 1; indices[i + 2] = 4 * k + 2;
                indices[i + 3] = 4 * k + 2; indices[i + 4] = 4 * k + 3; indices[i + 5] = 4 * k;
            }
        }
        // Atlas pixels (y down from the top) become texture coordinates of the bottom-up texture.
        float iw = _atlas is { Width: > 0 } t ? 1f / t.Width : 1f, ih = _atlas is { Height: > 0 } u ? 1f / u.Height : 1f;
        for (var j = 0; j < n; j++)
        {
            var p = particles[j];
            if (p.sprite is not { } sprite) continue;
            var corners = sprite.GetVertices();
            var tex = sprite.GetTexCoords(p.age);
            float c = MathF.Cos(p.rotation), s = MathF.Sin(p.rotation), sx = p.scale.X, sy = p.scale.Y;
            var w = p.GetBlendWeight();
            for (var k = 0; k < 4; k++)
            {
                // Scaling comes before the turn, so the stretch follows the sprite's own axes.
                float vx = corners[k].X * sx, vy = corners[k].Y * sy;
                var y = p.position.Y + s * vx + c * vy;
                // The turn is done in y-down space and only the finished y is negated. The z
                // component carries the blend weight, 1 for blended and 0 for added, not a depth.
                vertices[4 * j + k] = new Vector3(p.position.X + c * vx - s * vy, -y, w);
                // With an atlas 256 pixels high, pixel row 64 becomes 1 - 0.25 = 0.75.
                uvs![4 * j + k] = new Vector2(tex[k].X * iw, 1f - tex[k].Y * ih);
                colours![4 * j + k] = p.color;
            }
        }
        mesh.Vertices = vertices;
        mesh.Uv = uvs!;
        mesh.Colors = colours!;
        mesh.Triangles = indices!;
        mesh.UploadMeshData(false);
        // Draws only the 6 indices of each current particle; the arrays may still hold quads from
        // a busier frame.
        mesh.SetSubMesh(0, new SubMesh(0, 6 * n));
        // A fixed, very large box is assigned, so no bounds have to be worked out from the moving
        // vertices.
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(10000f, 10000f, 10000f));
        meshRenderer.Enabled = true;
    }

    public void SetVisible(bool visible)
    {
        if (Actor is { IsDestroyed: false }) Actor.SetActive(visible);
    }

    public void SetColor(Color color, float saturation)
    {
        if (meshRenderer?.Material is not { } m) return;
        m.Color = color;
        m.SetFloat("_Saturation", saturation);
        // Turned on the first time saturation differs from 1 by more than 0.001 and left on; a
        // later return to 1 works through the _Saturation value alone.
        if (Math.Abs(saturation - 1f) > 0.001f && !saturationKeywordOn)
        {
            m.EnableKeyword("SATURATION");
            saturationKeywordOn = true;
        }
    }

    public void Destroy()
    {
        if (Actor is { IsDestroyed: false }) Actor.Destroy();
    }
}
