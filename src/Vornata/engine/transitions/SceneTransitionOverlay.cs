using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// A full-screen quad drawn above the story scene with a material of its own, whose shader mixes a
/// captured picture of the old scene with the live scene by a progress value. Shown and hidden by
/// activating its scene object.
/// </summary>
public sealed class SceneTransitionOverlay : Behavior
{
    private static readonly int DefaultProgressId = Shader.PropertyToID("_k");
    private static readonly int RatioId = Shader.PropertyToID("ratio");
    private static readonly int ToTextureId = Shader.PropertyToID("_ToTexture");

    /// <summary>Set in the scene; the library-shader overlay gets its shader per transition.</summary>
    public Shader? _shader;

    // Starts at "_k" rather than at first activation: a shader set while the object was still
    // inactive would otherwise lose its progress name when the object first shows.
    internal int progressProperty = DefaultProgressId;
    internal MeshRenderer? meshRenderer;
    internal Material? material;
    internal bool hasToTexture = true;

    protected override void OnCreated()
    {
        if (_shader is not null) EnsureMaterial();
    }

    public void SetShader(Shader? shader, string progressPropertyName)
    {
        progressProperty = Shader.PropertyToID(progressPropertyName);
        if (ReferenceEquals(shader, _shader)) return;
        _shader = shader;
        EnsureMaterial();
    }

    public void SetProgress(float k)
    {
        EnsureMaterial();
        material!.SetFloat(progressProperty, Math.Clamp(k, 0f, 1f));
    }

    public void SetFromTexture(Texture? texture)
    {
        EnsureMaterial();
        if (texture is null)
        {
            material!.SetTexture(Material.MainTexId, Texture.Black);
            return;
        }
        material!.SetTexture(Material.MainTexId, texture);
        material.SetFloat(RatioId, (float)texture.Width / texture.Height);
    }

    public void SetToTexture(Texture? texture)
    {
        EnsureMaterial();
        material!.SetTexture(ToTextureId, texture ?? Texture.Black);
    }

    public void SetFloat(string name, float value)
    {
        EnsureMaterial();
        material!.SetFloat("_" + name, value);
    }

    public void SetVector(string name, Vector4 value)
    {
        EnsureMaterial();
        material!.SetVector("_" + name, value);
    }

    public void SetTexture(string name, Texture? texture)
    {
        EnsureMaterial();
        material!.SetTexture("_" + name + "Tex", texture);
    }

    public void SetVisible(bool visible) => Actor.SetActive(visible);

    public Material GetMaterial()
    {
        EnsureMaterial();
        return material!;
    }

    public bool HasToTexture() => hasToTexture;

    internal void EnsureMaterial()
    {
        if (meshRenderer is null)
        {
            meshRenderer = Actor.AddBehavior<MeshRenderer>();
            meshRenderer.Mesh = BuildQuad();
        }
        var shader = _shader ?? throw new InvalidOperationException($"Transition overlay '{Actor.Name}' has no shader.");
        if (material is null)
        {
            material = new Material(shader) { Name = Actor.Name };
            meshRenderer.Material = material;
        }
        else material.Shader = shader;
        hasToTexture = material.GetTexturePropertyNames().Contains("_ToTexture");
    }

    /// <summary>Clip-space corners: the overlay shaders take the positions as they are, so it covers the screen.</summary>
    private static Mesh BuildQuad()
    {
        var mesh = new Mesh
        {
            Name = "SceneTransitionQuad",
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(-1, 1, 0), new(1, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            Triangles = [0, 2, 1, 2, 3, 1],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
