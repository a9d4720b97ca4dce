using System.Numerics;
using Vornata.Player;
using Vornata.Player.Commands.SceneTransition;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using ShaderCommand = Vornata.Player.Commands.SceneTransition.Shader;

namespace Vornata.Tests.Transitions;

public class SceneTransitionsTests : IDisposable
{
    private readonly TransitionHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Moves the timeline to a whole millisecond (float seconds truncate when converted).</summary>
    private static void AdvanceTo(Timeline t, int ms) => t.Advance((ms - t.PositionMs + 0.5f) / 1000f);

    private static float K(SceneTransitionOverlay o) => o.GetMaterial().GetFloat("_k");

    private void AssertNothingHeld()
    {
        Assert.Empty(_host.Module.renderTextures);
        Assert.All(_host.Scene.Captures, rt => Assert.True(rt.InPool, $"{rt} was not returned"));
        Assert.All(_host.Overlays, o => Assert.False(o.Actor.ActiveSelf, $"{o.Actor.Name} is still shown"));
    }

    // Each overlay is a full-screen quad with a shader of its own: shown before any timeline starts, they cost
    // every frame of the application's start the fill of three screens behind the loading screen.
    [Fact]
    public void Overlays_are_hidden_before_the_first_timeline_starts()
    {
        using var host = new TransitionHost(started: false);
        host.Context.RunFrames(1, 0.1f);
        Assert.All(host.Overlays, o => Assert.False(o.Actor.ActiveSelf, $"{o.Actor.Name} is shown"));
    }

    [Fact]
    public void Fade_captures_at_its_start_eases_its_progress_and_undoes_everything_at_its_end()
    {
        var fade = new Fade { id = "f", startTime = 0.5f, time = 1f, easing = Timeline.Easing.InQuad, r = 0.2f, g = 0.4f, b = 0.6f };
        var t = _host.Schedule(null, fade);

        AdvanceTo(t, 400);
        Assert.Empty(_host.Log);

        // 0.5 s is 499 ms once truncated.
        AdvanceTo(t, 499);
        Assert.Equal(["capture 800x600", "fade on k=0"], _host.Log);
        var capture = Assert.Single(_host.Module.renderTextures);
        var m = _host.Fade.GetMaterial();
        Assert.Same(capture.Texture, m.GetTexture("_MainTex"));
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), m.GetVector("_Color"));
        Assert.Equal(800f / 600f, m.GetFloat("ratio"));

        AdvanceTo(t, 999);
        Assert.Equal(0.25f, K(_host.Fade), 3);
        Assert.True(_host.Fade.Actor.ActiveSelf);

        AdvanceTo(t, 1600);
        Assert.Equal(["capture 800x600", "fade on k=0", "fade off k=1"], _host.Log);
        Assert.Same(Texture.Black, m.GetTexture("_MainTex"));
        AssertNothingHeld();
    }

    [Fact]
    public void Capture_is_screen_sized_with_its_longer_side_capped_and_in_sixteen_bits_where_the_device_renders_them()
    {
        var device = DeviceInfo.Current;
        device.SystemMemoryMB = 4096;
        device.MaxTextureSize = 512;
        device.OverrideRenderTextureFormat(RenderTextureFormat.RGB565, true);
        var t = _host.Schedule(null, new Blend { time = 1f });
        AdvanceTo(t, 10);
        var rt = Assert.Single(_host.Scene.Captures);
        Assert.Equal((512, 384, RenderTextureFormat.RGB565), (rt.Width, rt.Height, rt.Format));
        Assert.Equal(512f / 384f, _host.Blend.GetMaterial().GetFloat("ratio"));

        device.OverrideRenderTextureFormat(RenderTextureFormat.RGB565, false);
        t = _host.Schedule(null, new Blend { time = 1f });
        AdvanceTo(t, 10);
        Assert.Equal(RenderTextureFormat.Default, _host.Scene.Captures[^1].Format);
    }

    [Fact]
    public void Zero_length_transition_runs_begin_a_single_final_progress_and_end_at_once()
    {
        var t = _host.Schedule(null, new Fade { id = "f", startTime = 0.2f, time = 0f, easing = Timeline.Easing.InQuad });
        AdvanceTo(t, 199);
        Assert.Equal(["capture 800x600", "fade on k=0", "fade off k=1"], _host.Log);
        AssertNothingHeld();
    }

    [Fact]
    public void Mask_with_its_image_sets_the_mask_texture_and_softness()
    {
        var image = Texture.Create(TextureFormat.RGBA32, 8, 8);
        var source = new NamedSource(new() { ["masks/wipe.png"] = image });
        var t = _host.Schedule(source, new Mask { time = 1f, maskTexture = "masks/wipe.png", soft = 0.3f });
        AdvanceTo(t, 499);
        var m = _host.Mask.GetMaterial();
        Assert.Same(image, m.GetTexture("_MaskTex"));
        Assert.Equal(0.3f, m.GetFloat("_Soft"));
        Assert.Equal(0.5f, K(_host.Mask), 2);
        Assert.Equal(["capture 800x600", "mask on k=0"], _host.Log);
        AdvanceTo(t, 1100);
        AssertNothingHeld();
    }

    [Theory]
    [InlineData("masks/missing.png")]
    [InlineData("")]
    [InlineData(null)]
    public void Mask_without_an_image_plays_as_a_blend_with_the_same_timing_and_easing(string? name)
    {
        var mask = new Mask { id = "m", startTime = 0.1f, time = 0.5f, easing = Timeline.Easing.OutQuad, maskTexture = name, soft = 0.3f };
        var t = _host.Schedule(EmptySource.Instance, mask);
        AdvanceTo(t, 98);
        Assert.Empty(_host.Log);
        AdvanceTo(t, 99);
        Assert.Equal(["capture 800x600", "blend on k=0"], _host.Log);
        AdvanceTo(t, 349);
        Assert.Equal(0.75f, K(_host.Blend), 2);
        Assert.True(t.HasEvent("m"));
        AdvanceTo(t, 700);
        Assert.Equal(["capture 800x600", "blend on k=0", "blend off k=1"], _host.Log);
        Assert.False(_host.Mask.GetMaterial().HasOwnValue("_MaskTex"));
        AssertNothingHeld();
    }

    [Fact]
    public void Mask_images_are_requested_from_the_texture_loader_under_their_name()
    {
        var collector = new RecordingCollector();
        _host.Module.CollectResources(
        [
            new Mask { maskTexture = "a.png" }, new Blend(), new Fade(), new Mask { maskTexture = "b.png" },
        ], collector);
        Assert.Equal(["TextureLoader a.png", "TextureLoader b.png"], collector.Requests);
    }

    [Fact]
    public void Mask_image_is_found_in_a_resource_set_the_module_filled_and_loaded()
    {
        ResourceProvider.provider = new PngProvider("wipe.png");
        var set = new ResourceSet();
        var mask = new Mask { time = 1f, maskTexture = "wipe.png" };
        _host.Module.CollectResources([mask], set);
        var loaded = false;
        set.Load(() => loaded = true);
        Assert.True(loaded);
        var t = _host.Schedule(set, mask);
        AdvanceTo(t, 10);
        var maskTex = _host.Mask.GetMaterial().GetTexture("_MaskTex");
        Assert.NotNull(maskTex);
        Assert.Equal((2, 2), (maskTex.Width, maskTex.Height));
        set.Unload();
    }

    [Theory]
    [InlineData("page curl", "GL-Transitions/InvertedPageCurl")]
    [InlineData("water drop", "GL-Transitions/WaterDrop")]
    [InlineData("zoom", "GL-Transitions/SimpleZoom")]
    [InlineData("GL-Transitions/SimpleZoom", "GL-Transitions/SimpleZoom")]
    public void Library_transitions_run_their_named_shader_on_the_shader_overlay(string kind, string shaderName)
    {
        TransitionCommand command = kind switch
        {
            "page curl" => new PageCurl(),
            "water drop" => new WaterDrop(),
            "zoom" => new Zoom(),
            _ => new ShaderCommand { name = kind },
        };
        command.time = 1f;
        var t = _host.Schedule(null, command);
        AdvanceTo(t, 499);
        Assert.Equal(shaderName, _host.Library._shader!.Name);
        var m = _host.Library.GetMaterial();
        Assert.Equal(0.5f, m.GetFloat("progress"), 2);
        Assert.Equal(0f, m.GetFloat("_k"));
        Assert.True(_host.Library.Actor.ActiveSelf);
        Assert.Equal([shaderName], _host.Lookups);
    }

    [Fact]
    public void Library_shader_with_a_next_slot_recaptures_the_live_scene_each_step_and_holds_one_such_picture()
    {
        var t = _host.Schedule(null, new Zoom { time = 1f });
        AdvanceTo(t, 0);
        var m = _host.Library.GetMaterial();
        var previous = _host.Scene.Captures[0];
        Assert.Same(previous.Texture, m.GetTexture("_MainTex"));
        Assert.Equal(2, _host.Scene.Captures.Count);
        for (var ms = 100; ms <= 900; ms += 100)
        {
            AdvanceTo(t, ms);
            Assert.Equal(2, _host.Module.renderTextures.Count);
            var next = _host.Module.renderTextures[1];
            Assert.Same(next.Texture, m.GetTexture("_ToTexture"));
            Assert.Same(previous.Texture, m.GetTexture("_MainTex"));
        }
        Assert.Equal(11, _host.Scene.Captures.Count);
        AdvanceTo(t, 1200);
        Assert.Same(Texture.Black, m.GetTexture("_MainTex"));
        Assert.Same(Texture.Black, m.GetTexture("_ToTexture"));
        AssertNothingHeld();
    }

    [Fact]
    public void Library_shader_without_a_next_slot_captures_once()
    {
        ShaderRegistry.Register("""
            #pragma shader Test/FromOnly
            #pragma raw_vertices
            --- fragment
            uniform sampler2D _MainTex;
            uniform float progress;
            out vec4 finalColor;
            void main() { finalColor = vec4(progress); }
            """);
        var t = _host.Schedule(null, new ShaderCommand { name = "Test/FromOnly", time = 1f });
        AdvanceTo(t, 300);
        AdvanceTo(t, 600);
        Assert.False(_host.Library.HasToTexture());
        Assert.Single(_host.Scene.Captures);
        Assert.Equal(0.6f, _host.Library.GetMaterial().GetFloat("progress"), 2);
        AdvanceTo(t, 1100);
        AssertNothingHeld();
    }

    [Fact]
    public void Unknown_shader_plays_as_a_blend_and_is_not_searched_again()
    {
        var t = _host.Schedule(null,
            new ShaderCommand { name = "No/Such", time = 0.5f },
            new ShaderCommand { name = "No/Such", startTime = 1f, time = 0.5f },
            new ShaderCommand { name = "", startTime = 2f, time = 0.5f });
        AdvanceTo(t, 3000);
        Assert.Equal(["No/Such", ""], _host.Lookups);
        Assert.Equal(3, _host.Log.Count(l => l.StartsWith("blend on", StringComparison.Ordinal)));
        Assert.DoesNotContain(_host.Log, l => l.StartsWith("library", StringComparison.Ordinal));
        Assert.Null(_host.Module.shaderCache!["No/Such"]);
        AssertNothingHeld();
    }

    [Fact]
    public void Shader_transition_without_a_name_fails_before_anything_is_scheduled()
    {
        var t = new Timeline();
        Assert.Throws<ArgumentException>(() => _host.Module.Apply(t, new ShaderCommand { id = "s", name = null, time = 1f }, EmptySource.Instance));
        Assert.False(t.HasEvent("s"));
        Assert.Equal(0f, t.GetEndTime());
    }

    [Fact]
    public void Commands_other_than_the_seven_transitions_are_not_taken()
    {
        var t = new Timeline();
        Assert.False(_host.Module.Apply(t, new TransitionCommand { id = "bare", time = 1f }, EmptySource.Instance));
        Assert.False(_host.Module.Apply(t, new Vornata.Player.Commands.Jump { id = "j" }, EmptySource.Instance));
        Assert.Equal(0f, t.GetEndTime());
    }

    [Fact]
    public void Lerp_carries_the_command_id_and_the_transition_ends_after_its_last_progress()
    {
        var t = _host.Schedule(null, new Blend { id = "b", startTime = 1f, time = 2f });
        Assert.True(t.HasEvent("b"));
        // The end event sits at start + time, after the lerp's truncated end.
        Assert.Equal(Timeline.ToSeconds(Timeline.ToMs(3f)), t.GetEndTime());
    }

    [Fact]
    public void Start_of_a_new_command_list_mid_transition_hides_every_overlay_and_returns_every_capture()
    {
        var t = _host.Schedule(null,
            new Fade { time = 2f },
            new Blend { time = 2f },
            new Zoom { time = 2f });
        AdvanceTo(t, 500);
        Assert.Equal(4, _host.Module.renderTextures.Count);
        Assert.True(_host.Fade.Actor.ActiveSelf && _host.Blend.Actor.ActiveSelf && _host.Library.Actor.ActiveSelf);

        _host.Module.Start(new Timeline(), [], EmptySource.Instance);
        AssertNothingHeld();

        // The old timeline's end must not hand back a texture the pool has lent out again.
        var other = RenderTexturePool.GetTemporary(800, 600, true, false, false);
        AdvanceTo(t, 2500);
        Assert.False(other.InPool);
        RenderTexturePool.Release(other);
    }

    [Fact]
    public void Module_registers_with_the_engine_while_active()
    {
        var engine = new Actor("engine").AddBehavior(new Player.Engine());
        Assert.Contains(_host.Module, Player.Engine.Modules);
        _host.Module.SetActive(false);
        Assert.DoesNotContain(_host.Module, Player.Engine.Modules);
        _host.Module.SetActive(true);
        Assert.Contains(_host.Module, Player.Engine.Modules);
        engine.Actor.Destroy();
    }

    [Fact]
    public void Chapter_through_the_engine_plays_a_fade_and_a_new_chapter_mid_way_leaves_nothing_behind()
    {
        var engine = new Actor("engine").AddBehavior(new Player.Engine());
        var general = new Actor("general").AddBehavior(new General());
        Player.Engine.SetChapter(new Chapter
        {
            states = [new Chapter.CommandState { id = "S", commands = [new Fade { id = "f", startTime = 0.1f, time = 1f, g = 1f }] }],
        }, null);
        Player.Engine.Load(null, null);
        _host.Context.RunFrames(4, 0.1f);
        Assert.Equal(["capture 800x600", "fade on k=0"], _host.Log);
        Assert.True(K(_host.Fade) > 0f);

        Player.Engine.SetChapter(new Chapter
        {
            states = [new Chapter.CommandState { id = "T", commands = [new Blend { id = "b", startTime = 5f, time = 1f }] }],
        }, null);
        Player.Engine.Load(null, null);
        _host.Context.RunFrames(2, 0.1f);
        AssertNothingHeld();
        engine.Actor.Destroy();
        general.Actor.Destroy();
    }

    private sealed class RecordingCollector : IResourceCollector
    {
        public readonly List<string> Requests = new();
        public void Add<TLoader>(string[]? paths) where TLoader : AssetLoaderBase, new() =>
            Requests.Add($"{typeof(TLoader).Name} [{string.Join(",", paths ?? [])}]");
        public void Add<TLoader>(string name, string[]? paths) where TLoader : AssetLoaderBase, new()
        {
            Assert.NotNull(paths);
            Assert.Empty(paths);
            Requests.Add($"{typeof(TLoader).Name} {name}");
        }
        public void Add<TLoader>(string name, string[]? paths, Func<TLoader> make) where TLoader : AssetLoaderBase =>
            Requests.Add($"{typeof(TLoader).Name} {name}");
        public void SetKeepCount<TLoader>(int count) where TLoader : AssetLoaderBase { }
    }

    /// <summary>Serves a 2 x 2 grey PNG under one name.</summary>
    private sealed class PngProvider(string name) : ResourceProvider
    {
        protected override void LoadDataImplementation(string n, Action<byte[]?> onData) =>
            onData(n == name ? PngEncoder.Encode(new PixelImage(2, 2, Enumerable.Repeat((byte)128, 16).ToArray())) : null);
    }
}
