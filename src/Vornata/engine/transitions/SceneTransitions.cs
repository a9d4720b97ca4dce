using System.Numerics;
using Vornata.Player.Commands.SceneTransition;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using RenderShader = Vornata.Runtime.Render.Shader;
using ShaderCommand = Vornata.Player.Commands.SceneTransition.Shader;

namespace Vornata.Player;

/// <summary>
/// Plays the full-screen transitions: at a transition's start the current scene is captured and shown
/// on an overlay above it, an eased progress lets the capture give way to the live scene underneath,
/// and at the end the overlay goes away and the capture is handed back.
/// </summary>
public sealed class SceneTransitions : Behavior, IModule
{
    public const string PageCurlShader = "GL-Transitions/InvertedPageCurl";
    public const string WaterDropShader = "GL-Transitions/WaterDrop";
    public const string ZoomShader = "GL-Transitions/SimpleZoom";

    // Settings from the story scene.
    /// <summary>The scene that is captured (the story's 2D scene module).</summary>
    public required IRenderModule? _scene2D;
    /// <summary>Parent of the overlay objects.</summary>
    public required Actor? _root;
    public required SceneTransitionOverlay? _fadeTransition;
    public required SceneTransitionOverlay? _maskTransition;
    /// <summary>Also plays every transition that cannot run as asked.</summary>
    public required SceneTransitionOverlay? _blendTransition;
    /// <summary>Receives the library shader of each transition by shader name.</summary>
    public required SceneTransitionOverlay? _shaderTransition;

    // A name that found nothing is kept with none, so it is not searched again.
    internal Dictionary<string, RenderShader?>? shaderCache;
    internal readonly List<RenderTexture> renderTextures = new();
    // Pictures taken while a timeline was built, for its transitions at time 0, with the timeline they wait for.
    private readonly Dictionary<RenderTexture, Timeline> earlyCaptures = new();
    internal Func<string, RenderShader?> shaderLookup = ShaderRegistry.Find;

    // An overlay shows only while its transition runs: until the first timeline starts they would each fill the
    // screen behind whatever covers it.
    protected override void OnCreated() => HideOverlays();

    protected override void OnEnabled() => Engine.RegisterModule(this, replace: false, order: 0);

    private void HideOverlays()
    {
        if (_root is not null)
            foreach (var child in _root.Children.ToArray()) child.SetActive(false);
    }

    protected override void OnDisabled() => Engine.UnregisterModule(this);

    public void SetActive(bool active) => Actor.SetActive(active);

    public void CollectResources(Command[] commands, IResourceCollector collector)
    {
        foreach (var command in commands)
            if (command is Mask mask) collector.Add<TextureLoader>(mask.maskTexture!, []);
    }

    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        switch (command)
        {
            case Fade fade:
                ScheduleFade(timeline, fade);
                return true;
            case Mask mask:
                var maskImage = string.IsNullOrEmpty(mask.maskTexture) ? null : source.Get<Texture>(mask.maskTexture, []);
                if (maskImage is null) ScheduleBlend(timeline, mask);
                else ScheduleMask(timeline, mask, maskImage);
                return true;
            case Blend blend:
                ScheduleBlend(timeline, blend);
                return true;
            case ShaderCommand shader:
                ScheduleLibrary(timeline, shader,
                    shader.name ?? throw new ArgumentException($"Shader transition '{shader.id}' names no shader.", nameof(command)));
                return true;
            case PageCurl pageCurl:
                ScheduleLibrary(timeline, pageCurl, PageCurlShader);
                return true;
            case WaterDrop waterDrop:
                ScheduleLibrary(timeline, waterDrop, WaterDropShader);
                return true;
            case Zoom zoom:
                ScheduleLibrary(timeline, zoom, ZoomShader);
                return true;
            default:
                return false;
        }
    }

    public void Start(Timeline timeline, Command[] commands, IResourceSource source)
    {
        HideOverlays();
        for (var i = renderTextures.Count - 1; i >= 0; i--)
        {
            var rt = renderTextures[i];
            // Start runs again when the first frame is replayed: the pictures waiting for this timeline stay.
            if (earlyCaptures.TryGetValue(rt, out var owner) && ReferenceEquals(owner, timeline)) continue;
            earlyCaptures.Remove(rt);
            RenderTexturePool.Release(rt);
            renderTextures.RemoveAt(i);
        }
    }

    public void UpdateModule(Timeline timeline, float dt)
    {
    }

    // ---- scheduling ----

    private static void Schedule(Timeline timeline, TransitionCommand command, Action begin, Action<float> progress, Action end)
    {
        // Same-time events run in the order added: begin before the first progress, the last progress before end.
        timeline.AddEvent(null, command.startTime, _ => begin());
        timeline.AddLerp(command.id, command.startTime, command.time, command.easing, progress, 0);
        timeline.AddEvent(null, command.startTime + command.time, _ => end());
    }

    private void ScheduleFade(Timeline timeline, Fade fade)
    {
        var overlay = Overlay(_fadeTransition, nameof(_fadeTransition));
        ScheduleCapture(timeline, fade, overlay, () => overlay.SetVector("Color", new Vector4(fade.r, fade.g, fade.b, 1f)));
    }

    private void ScheduleMask(Timeline timeline, Mask mask, Texture maskImage)
    {
        var overlay = Overlay(_maskTransition, nameof(_maskTransition));
        ScheduleCapture(timeline, mask, overlay, () =>
        {
            overlay.SetTexture("Mask", maskImage);
            overlay.SetFloat("Soft", mask.soft);
        });
    }

    private void ScheduleBlend(Timeline timeline, TransitionCommand command) =>
        ScheduleCapture(timeline, command, Overlay(_blendTransition, nameof(_blendTransition)), null);

    // The capture of the scene at the start is shown on the overlay, set up further by setUp, until the end.
    private void ScheduleCapture(Timeline timeline, TransitionCommand command, SceneTransitionOverlay overlay, Action? setUp)
    {
        var takeStart = StartPicture(timeline, command);
        RenderTexture? capture = null;
        Schedule(timeline, command,
            () =>
            {
                capture = takeStart();
                overlay.SetFromTexture(capture.Texture);
                setUp?.Invoke();
                overlay.SetVisible(true);
            },
            overlay.SetProgress,
            () =>
            {
                Hide(overlay);
                ReleaseRT(ref capture);
            });
    }

    private void ScheduleLibrary(Timeline timeline, TransitionCommand command, string shaderName)
    {
        shaderCache ??= new Dictionary<string, RenderShader?>(StringComparer.Ordinal);
        if (!shaderCache.TryGetValue(shaderName, out var shader))
        {
            shader = shaderLookup(shaderName);
            shaderCache[shaderName] = shader;
        }
        if (shader is null)
        {
            ScheduleBlend(timeline, command);
            return;
        }
        var overlay = Overlay(_shaderTransition, nameof(_shaderTransition));
        var takeStart = StartPicture(timeline, command);
        RenderTexture? previous = null, next = null;
        Schedule(timeline, command,
            () =>
            {
                overlay.SetShader(shader, "progress");
                previous = takeStart();
                overlay.SetFromTexture(previous.Texture);
                overlay.SetVisible(true);
            },
            k =>
            {
                if (overlay.HasToTexture())
                {
                    // Only one picture of the arriving scene is held: the old one goes back first.
                    ReleaseRT(ref next);
                    next = RenderToTexture();
                    overlay.SetToTexture(next.Texture);
                }
                overlay.SetProgress(k);
            },
            () =>
            {
                overlay.SetVisible(false);
                overlay.SetFromTexture(null);
                overlay.SetToTexture(null);
                ReleaseRT(ref previous);
                ReleaseRT(ref next);
            });
    }

    // ---- captures ----

    /// <summary>
    /// What a transition starts from: the scene as its start event finds it. At time 0 of a new timeline that
    /// would be the stage already hidden by the scene module's Start, so there the previous state's last
    /// picture is taken now, while the timeline is built, and handed to the first start event.
    /// </summary>
    private Func<RenderTexture> StartPicture(Timeline timeline, TransitionCommand command)
    {
        RenderTexture? early = null;
        if (command.startTime <= 0f && _scene2D is not null)
        {
            early = RenderToTexture();
            earlyCaptures[early] = timeline;
        }
        return () =>
        {
            var held = early;
            early = null;
            // Gone back to the pool when another timeline started first; a later start (a jump back) captures live.
            return held is not null && earlyCaptures.Remove(held) ? held : RenderToTexture();
        };
    }

    private RenderTexture RenderToTexture()
    {
        var screen = RuntimeContext.Current.Screen;
        var rt = RenderTexturePool.GetTemporary(screen.Width, screen.Height, prefer16Bit: true, keepFullPrecision: false, withAlpha: false);
        renderTextures.Add(rt);
        _scene2D?.RenderTo(rt);
        return rt;
    }

    private void ReleaseRT(ref RenderTexture? texture)
    {
        if (texture is null) return;
        // A texture already handed back by Start belongs to the pool again, possibly to someone else.
        if (renderTextures.Remove(texture)) RenderTexturePool.Release(texture);
        texture = null;
    }

    private static void Hide(SceneTransitionOverlay overlay)
    {
        overlay.SetVisible(false);
        overlay.SetFromTexture(null);
    }

    private SceneTransitionOverlay Overlay(SceneTransitionOverlay? overlay, string field) =>
        overlay ?? throw new InvalidOperationException($"The scene transitions have no overlay in {field}.");
}
