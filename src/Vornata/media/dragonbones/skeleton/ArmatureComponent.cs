using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.DragonBones;

/// <summary>
/// An armature on a scene object: after every pose it rebuilds one mesh with vertex colours in the
/// object's local space (y up). Each run of slots drawn with the same page material is one part of
/// the mesh, drawn by its own child renderer, the later runs a hair nearer.
/// </summary>
public sealed class ArmatureComponent
{
    /// <summary>Depth step between the renderers of consecutive material runs.</summary>
    public const float PartZStep = 0.0001f;

    private readonly Mesh mesh = new() { Name = "armature" };
    private readonly List<MeshRenderer> parts = new();
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<(Material Material, List<int> Indices)> runs = new();
    private readonly BoneFactory factory;

    public ArmatureComponent(Armature armature, Actor actor, BoneFactory factory)
    {
        Armature = armature;
        Actor = actor;
        this.factory = factory;
        armature.Posed += Rebuild;
        actor.AddBehavior(new OffsetApplier(armature));
        AddPart();
        Rebuild();
    }

    public Armature Armature { get; }
    public Actor Actor { get; }
    public AnimationPlayer Animation => Armature.Animation;
    public Mesh Mesh => mesh;
    public bool IsDisposed { get; private set; }
    /// <summary>The factory that built it and tears it down.</summary>
    public BoneFactory Factory => factory;

    /// <summary>A point of the armature's data space (y down) in the object's local space.</summary>
    public static Vector2 ToLocal(float x, float y) => new(x, -y);

    /// <summary>Queues the armature and its scene object for disposal at the next world advance.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Armature.Posed -= Rebuild;
        factory.QueueDisposal(this);
    }

    internal void CompleteDisposal()
    {
        if (!Actor.IsDestroyed) Actor.Destroy();
        parts.Clear();
    }

    private void AddPart()
    {
        var child = new Actor("part" + parts.Count, Actor) { Layer = Actor.Layer };
        child.Transform.LocalPosition = new Vector3(0, 0, -PartZStep * parts.Count);
        var r = child.AddBehavior<MeshRenderer>();
        r.Mesh = mesh;
        r.SubMesh = parts.Count;
        parts.Add(r);
    }

    private void Rebuild()
    {
        if (IsDisposed || Actor.IsDestroyed) return;
        vertices.Clear();
        uvs.Clear();
        colors.Clear();
        foreach (var (_, list) in runs) list.Clear();
        used = 0;
        AddArmature(Armature, Affine.Identity, SlotColor.Identity);
        mesh.Clear();
        mesh.Vertices = vertices.ToArray();
        mesh.Uv = uvs.ToArray();
        mesh.Colors = colors.ToArray();
        for (var i = 0; i < used; i++) mesh.SetIndices(runs[i].Indices.ToArray(), MeshTopology.Triangles, i);
        mesh.RecalculateBounds();
        while (parts.Count < used) AddPart();
        for (var i = 0; i < used; i++) parts[i].Material = runs[i].Material;
    }

    private int used;
    private (float X, float Y)[] points = new (float, float)[64];

    /// <summary>Adds every drawn slot of an armature; a nested armature draws in its slot's place.</summary>
    private void AddArmature(Armature armature, Affine outer, SlotColor tint)
    {
        foreach (var slot in armature.SlotsInDrawOrder())
        {
            if (slot.CurrentDisplay is not { } display) continue;
            var c = slot.Color;
            c = new SlotColor(c.A * tint.A, c.R * tint.R, c.G * tint.G, c.B * tint.B);
            var slotMatrix = outer.Then(slot.Bone.GlobalMatrix);
            if (display.Child is { } child)
            {
                AddArmature(child, slotMatrix.Then(display.Data.Transform), c);
                continue;
            }
            if (display.Texture is not { Atlas.Texture: { } material } sub) continue;
            if (used == 0 || !ReferenceEquals(runs[used - 1].Material, material))
            {
                if (used < runs.Count) runs[used] = (material, runs[used].Indices);
                else runs.Add((material, new List<int>()));
                used++;
            }
            var indices = runs[used - 1].Indices;
            var color = new Color(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1));
            if (display.Data.Type == DisplayType.Image) AddImage(slotMatrix, display.Data, sub, color, indices);
            else if (display.Data is { Type: DisplayType.Mesh, Mesh: { } m }) AddMesh(armature, outer, slotMatrix, slot, display.Data, m, sub, color, indices);
        }
    }

    private void AddImage(Affine slotMatrix, DisplayData d, SubTexture sub, Color color, List<int> indices)
    {
        Span<(float X, float Y)> corners = stackalloc (float, float)[4];
        SlotGeometry.ImageCorners(slotMatrix, d, sub, corners);
        var start = vertices.Count;
        ReadOnlySpan<(float U, float V)> upright = [(0, 0), (1, 0), (1, 1), (0, 1)];
        for (var i = 0; i < 4; i++)
        {
            vertices.Add(new Vector3(ToLocal(corners[i].X, corners[i].Y), 0));
            uvs.Add(PageUv(sub, upright[i].U, upright[i].V));
            colors.Add(color);
        }
        indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    private void AddMesh(Armature armature, Affine outer, Affine slotMatrix, Slot slot, DisplayData d, MeshData m, SubTexture sub, Color color, List<int> indices)
    {
        var start = vertices.Count;
        var n = m.VertexCount;
        if (points.Length < n) points = new (float, float)[Math.Max(n, points.Length * 2)];
        SlotGeometry.MeshVertices(armature, outer, slotMatrix, slot.deform, d, m, points, slot.Bone);
        for (var i = 0; i < n; i++)
        {
            vertices.Add(new Vector3(ToLocal(points[i].X, points[i].Y), 0));
            var u = 2 * i < m.Uvs.Length ? m.Uvs[2 * i] : 0f;
            var v = 2 * i + 1 < m.Uvs.Length ? m.Uvs[2 * i + 1] : 0f;
            uvs.Add(PageUv(sub, u, v));
            colors.Add(color);
        }
        var tris = m.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            indices.AddRange([start + a, start + b, start + c]);
        }
    }

    /// <summary>Shows bone offsets set during the frame before it is drawn.</summary>
    private sealed class OffsetApplier : Behavior
    {
        private readonly Armature armature;
        public OffsetApplier(Armature armature) { this.armature = armature; }
        protected override void OnFrame() => armature.ApplyOffsets();
    }

    /// <summary>Texture coordinate of an upright point (u, v in 0..1, v down) of a picture on its page.</summary>
    private static Vector2 PageUv(SubTexture sub, float u, float v)
    {
        var (px, py) = sub.Rotated ? (sub.X + (1 - v) * sub.Width, sub.Y + u * sub.Height) : (sub.X + u * sub.Width, sub.Y + v * sub.Height);
        var (tu, tv) = sub.Atlas.ToUv(px, py);
        return new Vector2(tu, tv);
    }
}
