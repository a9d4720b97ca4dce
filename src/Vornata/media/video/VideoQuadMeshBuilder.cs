/*
 * Builds a two-triangle mesh in the z = 0 plane, placed so that the pivot, a fraction of the size,
 * falls on the local origin.
 */
using System.Numerics;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes;

/// <summary>The flat quad a video is drawn on; every call builds a new mesh.</summary>
public static class VideoQuadMeshBuilder
{
    public static Mesh Create(float w, float h, Vector2 pivot) => Create(w, h, pivot, Vector2.Zero, Vector2.One);

    public static Mesh Create(float w, float h, Vector2 pivot, Vector2 uvMin, Vector2 uvMax)
    {
        // A 200 by 100 quad with pivot (0.5, 0.5) spans x -100 to 100 and y -50 to 50.
        float x0 = -pivot.X * w, x1 = (1 - pivot.X) * w, y0 = -pivot.Y * h, y1 = (1 - pivot.Y) * h;
        // Vertices run bottom-left, bottom-right, top-left, top-right; Uv must keep that order,
        // and Triangles indexes into it.
        var mesh = new Mesh
        {
            Name = "video quad",
            Vertices = [new(x0, y0, 0), new(x1, y0, 0), new(x0, y1, 0), new(x1, y1, 0)],
            Uv = [new(uvMin.X, uvMin.Y), new(uvMax.X, uvMin.Y), new(uvMin.X, uvMax.Y), new(uvMax.X, uvMax.Y)],
            Triangles = [0, 2, 1, 2, 3, 1],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
