/*
 * Shows particle positions and colours as a mesh of points. OnCreated makes the mesh and a
 * disabled MeshRenderer; each UpdateParticles call then refills the shared arrays, uploads them
 * and enables the renderer, or disables it when the list is empty. The arrays only grow, so they
 * may be longer than the particle count.
 */
using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.Particles;

/// <summary>Draws every particle as one coloured point; a debugging aid that nothing in the player creates.</summary>
public sealed class DebugPointRenderer : Behavior, IParticleRenderer
{
    public Mesh? mesh;
    public MeshRenderer? meshRenderer;
    public Vector3[]? vertices;
    public Color[]? colours;
    public int[]? indices;

    protected override void OnCreated()
    {
        mesh = new Mesh { Name = "particle points" };
        meshRenderer = Actor.AddBehavior<MeshRenderer>();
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
        if (vertices is null || vertices.Length < n)
        {
            vertices = new Vector3[n];
            colours = new Color[n];
            indices = new int[n];
            // Point i uses vertex i whatever the count, so indices need writing only when the
            // arrays grow.
            for (var i = 0; i < n; i++) indices[i] = i;
        }
        for (var i = 0; i < n; i++)
        {
            // Mirrored from the y-down effect space like the other renderers.
            vertices[i] = new Vector3(particles[i].position.X, -particles[i].position.Y, 0f);
            colours![i] = particles[i].color;
        }
        mesh.Vertices = vertices;
        mesh.Colors = colours!;
        mesh.SetIndices(indices!, MeshTopology.Points);
        // Limits the draw to the first n points; after 100 particles and then 40, entries 40 to 99
        // still hold old values.
        mesh.SetSubMesh(0, new SubMesh(0, n, MeshTopology.Points));
        mesh.UploadMeshData(false);
        meshRenderer.Enabled = true;
    }

    public void SetVisible(bool visible)
    {
        if (Actor is { IsDestroyed: false }) Actor.SetActive(visible);
    }

    /// <summary>
    /// Colour and saturation are ignored; points show the particles' own colours.
    /// </summary>
    public void SetColor(Color color, float saturation) { }

    public void Destroy()
    {
        if (Actor is { IsDestroyed: false }) Actor.Destroy();
    }
}
