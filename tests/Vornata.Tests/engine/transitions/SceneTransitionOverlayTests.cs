using System.Numerics;
using Vornata.Player;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Tests.Transitions;

public class SceneTransitionOverlayTests : IDisposable
{
    private readonly RuntimeContext _ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false, LogToFile = false });

    public void Dispose() => _ctx.Dispose();

    private static Shader Find(string name) => Shader.Find(name) ?? throw new InvalidOperationException(name + " missing");

    private static SceneTransitionOverlay NewOverlay(Shader? shader, bool active = true)
    {
        var a = new Actor("overlay");
        a.SetActive(active);
        return a.AddBehavior(new SceneTransitionOverlay { _shader = shader });
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Progress_is_clamped_to_the_unit_range(float k, float stored)
    {
        var overlay = NewOverlay(Find("SceneTransition/Blend"));
        overlay.SetProgress(k);
        Assert.Equal(stored, overlay.GetMaterial().GetFloat("_k"));
    }

    [Fact]
    public void From_texture_sets_the_picture_and_its_ratio_and_none_leaves_the_ratio()
    {
        var overlay = NewOverlay(Find("SceneTransition/Fade"));
        var rt = RenderTexture.Create(1280, 720);
        overlay.SetFromTexture(rt.Texture);
        var m = overlay.GetMaterial();
        Assert.Same(rt.Texture, m.GetTexture("_MainTex"));
        Assert.Equal(1.7777778f, m.GetFloat("ratio"));

        overlay.SetFromTexture(null);
        Assert.Same(Texture.Black, m.GetTexture("_MainTex"));
        Assert.Equal(1.7777778f, m.GetFloat("ratio"));

        overlay.SetToTexture(rt.Texture);
        Assert.Same(rt.Texture, m.GetTexture("_ToTexture"));
        overlay.SetToTexture(null);
        Assert.Same(Texture.Black, m.GetTexture("_ToTexture"));
    }

    [Fact]
    public void Named_setters_reach_the_underscored_material_properties()
    {
        var overlay = NewOverlay(Find("SceneTransition/Mask"));
        var tex = Texture.Create(TextureFormat.RGBA32, 2, 2);
        overlay.SetTexture("Mask", tex);
        overlay.SetFloat("Soft", 0.25f);
        overlay.SetVector("Color", new Vector4(1, 0.5f, 0, 1));
        var m = overlay.GetMaterial();
        Assert.Same(tex, m.GetTexture("_MaskTex"));
        Assert.Equal(0.25f, m.GetFloat("_Soft"));
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), m.GetVector("_Color"));
    }

    [Fact]
    public void Set_shader_always_takes_the_progress_name_and_keeps_one_material_across_shaders()
    {
        var blend = Find("SceneTransition/Blend");
        var overlay = NewOverlay(blend);
        var m = overlay.GetMaterial();
        m.SetFloat("ratio", 2f);

        overlay.SetShader(blend, "progress");
        overlay.SetProgress(0.3f);
        Assert.Same(blend, m.Shader);
        Assert.Equal(0.3f, m.GetFloat("progress"));
        Assert.Equal(0f, m.GetFloat("_k"));

        var zoom = Find("GL-Transitions/SimpleZoom");
        overlay.SetShader(zoom, "progress");
        Assert.Same(m, overlay.GetMaterial());
        Assert.Same(zoom, m.Shader);
        Assert.Same(zoom, overlay._shader);
        Assert.Equal(2f, m.GetFloat("ratio"));
    }

    [Fact]
    public void Next_picture_slot_follows_the_shader()
    {
        var overlay = NewOverlay(null, active: false);
        Assert.True(overlay.HasToTexture());
        overlay.SetShader(Find("SceneTransition/Blend"), "_k");
        Assert.False(overlay.HasToTexture());
        overlay.SetShader(Find("GL-Transitions/WaterDrop"), "progress");
        Assert.True(overlay.HasToTexture());
    }

    [Fact]
    public void Activation_with_a_shader_builds_the_clip_space_quad_and_material_once()
    {
        var overlay = NewOverlay(Find("SceneTransition/Blend"));
        var renderer = Assert.IsType<MeshRenderer>(overlay.meshRenderer);
        var mesh = renderer.Mesh!;
        Assert.Equal([new(-1, -1, 0), new(1, -1, 0), new(-1, 1, 0), new(1, 1, 0)], mesh.Vertices);
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], mesh.Uv);
        Assert.Equal([0, 2, 1, 2, 3, 1], mesh.Triangles);
        Assert.Same(overlay.material, renderer.Material);

        overlay.SetProgress(0.5f);
        overlay.SetShader(Find("SceneTransition/Fade"), "_k");
        Assert.Single(overlay.Actor.GetBehaviors<MeshRenderer>());
        Assert.Same(mesh, renderer.Mesh);
    }

    [Fact]
    public void Without_a_shader_nothing_is_built_until_a_setter_which_then_fails_clearly()
    {
        var overlay = NewOverlay(null);
        Assert.Null(overlay.meshRenderer);
        Assert.Null(overlay.material);
        var e = Assert.Throws<InvalidOperationException>(() => overlay.SetProgress(0.5f));
        Assert.Contains("overlay", e.Message);
    }

    [Fact]
    public void A_shader_given_before_first_activation_keeps_its_progress_name()
    {
        var overlay = NewOverlay(null, active: false);
        overlay.SetShader(Find("GL-Transitions/SimpleZoom"), "progress");
        overlay.SetVisible(true);
        overlay.SetProgress(0.6f);
        Assert.Equal(0.6f, overlay.GetMaterial().GetFloat("progress"));
    }
}
