using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// A flat stand-in for a scene object during a material transition: the object is captured once per
/// scene layer into a render texture, and one quad per layer shows that capture through a copy of
/// the transition material, whose "_k" runs from 0 (hidden) to 1 (fully shown).
/// </summary>
public sealed class ObjectTransitionRenderer
{
    public const string ProgressProperty = "_k";

    /// <summary>The imposter group; null when nothing could be captured.</summary>
    public GroupNode? group;
    public List<Material>? materials;
    public readonly List<RenderTexture> renderTextures = new();
    public int progressPropertyId;

    /// <summary>Captures the object and builds the imposter. An object without layers or bounds gives an empty renderer.</summary>
    public ObjectTransitionRenderer(string objectId, Scene2D.SceneObject sceneObject, Material? template, Camera? captureCamera)
    {
        var root = sceneObject.root;
        var names = root.GetNames();
        if (names is null || names.Count == 0) return;
        if (!root.TryGetBounds(out var bounds) || bounds.Size.Length() < 0.01f) return;
        // Without a material or a camera there is nothing to draw the capture with; the object just hides.
        if (template is null || captureCamera is null) return;
        progressPropertyId = Shader.PropertyToID(ProgressProperty);

        group = new GroupNode("Imposter<" + objectId + ">", root.parent);
        group.SetPosition(root.Position.X, root.Position.Y);
        group.SetScale(root.Scale);
        group.SetRotation(root.Rotation);
        group.SetZ(root.Z);
        materials = new List<Material>();

        var wasVisible = root.visible;
        if (!wasVisible) root.SetVisible(true);
        // Lets every node pose itself; a faulty node still leaves the rest to be captured.
        try { root.Update(0f); }
        catch (Exception) { }
        foreach (var name in names)
        {
            // A layer that cannot be captured gets no quad; the others still do.
            try { CaptureLayer(root, name, bounds, template, captureCamera); }
            catch (Exception) { }
        }
        if (!wasVisible) root.SetVisible(false);
    }

    private void CaptureLayer(ObjectRootNode root, string name, Bounds bounds, Material template, Camera camera)
    {
        var max = camera.WorldToScreenPoint(bounds.Max);
        var min = camera.WorldToScreenPoint(bounds.Min);
        var width = (int)(max.X - min.X);
        var height = (int)(max.Y - min.Y);
        if (width < 1 || height < 1) return;

        var material = new Material(template);
        materials!.Add(material);
        var target = group!.GetOrAdd(name);
        if (target is null) return;
        var source = root.GetLayer(name);
        if (source is not null) SetLayers(source, camera.Actor.Layer);

        var rt = RenderTexturePool.GetTemporary(width, height, false, false, true);
        renderTextures.Add(rt);
        var camTransform = camera.Transform;
        var position = camTransform.Position;
        var size = camera.OrthographicSize;
        // Keep the world size of a pixel: the texture's height then spans exactly the bounds' height.
        var pixelHeight = camera.PixelHeight;
        try
        {
            camTransform.Position = new Vector3(bounds.Center.X, bounds.Center.Y, position.Z);
            camera.OrthographicSize = size * height / pixelHeight;
            camera.TargetTexture = rt;
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = null;
            camera.OrthographicSize = size;
            camTransform.Position = position;
            // Even after a failed render the object must go back to where the main camera sees it.
            if (source is not null) SetLayers(source, target.Layer);
        }
        material.MainTexture = rt.Texture;

        var a = target.Transform.InverseTransformPoint(bounds.Min);
        var b = target.Transform.InverseTransformPoint(bounds.Max);
        var quad = new Mesh
        {
            Name = "Imposter",
            Vertices = [new(a.X, a.Y, 0), new(b.X, a.Y, 0), new(a.X, b.Y, 0), new(b.X, b.Y, 0)],
            Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            Triangles = [0, 2, 1, 2, 3, 1],
        };
        quad.RecalculateBounds();
        var renderer = target.AddBehavior<MeshRenderer>();
        renderer.Mesh = quad;
        renderer.Material = material;
    }

    /// <summary>Every material's progress, clamped to [0, 1].</summary>
    public void SetProgress(float p)
    {
        if (materials is null) return;
        var k = Math.Clamp(p, 0f, 1f);
        foreach (var m in materials) m.SetFloat(progressPropertyId, k);
    }

    /// <summary>Removes the imposter and hands the captures back to the pool.</summary>
    public void Release()
    {
        if (group is not null)
        {
            group.Destroy();
            // The rig would otherwise keep one dead group per transition.
            group.parent?.RemoveChild(group);
            group = null;
        }
        foreach (var rt in renderTextures) RenderTexturePool.Release(rt);
        renderTextures.Clear();
    }

    /// <summary>The render layer of a transform and of everything below it.</summary>
    public static void SetLayers(Actor transform, int renderLayer)
    {
        transform.Layer = renderLayer;
        foreach (var child in transform.Children) SetLayers(child, renderLayer);
    }
}
