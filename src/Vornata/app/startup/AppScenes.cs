using System.Numerics;
using Vornata.Player.Kestrin;
using Vornata.Player.Scene2DNodes;
using Vornata.Player.UI;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player;

/// <summary>
/// The application's scenes by build index, built in code: 0 the start scene (the backdrop camera), 1 the
/// story scene (engine, its modules, the stage and the story screen), 2 the interface (the menu with its dialogs,
/// the loading layer above it, and the jackpot screen).
/// </summary>
public static class AppScenes
{
    public const int StartScene = 0, StoryScene = 1, InterfaceScene = 2;
    public const int InterfaceLayer = 6;
    public const string MasterVolume = "MasterVolume";
    public static readonly Color Backdrop = new(0, 0, 0);

    public static void Register(SceneManager scenes)
    {
        scenes.Register(StartScene, "Start", _ => BuildStart());
        scenes.Register(StoryScene, "Story", _ => BuildStory());
        scenes.Register(InterfaceScene, "Interface", _ => BuildInterface());
    }

    private static void BuildStart()
    {
        var cam = new Actor("Backdrop Camera").AddBehavior<Camera>();
        cam.CullingMask = 0;
        cam.Depth = -100;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Backdrop;
    }

    private static void BuildStory()
    {
        var engine = new Actor("Engine");
        engine.AddBehavior(new Engine());
        engine.AddBehavior(new General());
        engine.AddBehavior(new Content());
        engine.AddBehavior(new QTE());
        engine.AddBehavior(new Experimental());

        var nodeTypes = new Actor("Node Types");
        nodeTypes.AddBehavior<TransformNode>();
        nodeTypes.AddBehavior<AnchorNode>();
        nodeTypes.AddBehavior<VariantsNode>();
        nodeTypes.AddBehavior<SequenceNode>();
        nodeTypes.AddBehavior<ImageNode>();
        nodeTypes.AddBehavior<ImageScrollNode>();
        nodeTypes.AddBehavior<TextNode>();
        nodeTypes.AddBehavior<Scene2DNodes.Legacy.CameraAlphaNode>();
        nodeTypes.AddBehavior<SpineNode>();
        nodeTypes.AddBehavior<SpineSkinNode>();
        nodeTypes.AddBehavior<AnimationNode>();
        nodeTypes.AddBehavior<Scene2DNodes.Legacy.BreathNode>();
        nodeTypes.AddBehavior<DragonbonesVariantsNode>();
        nodeTypes.AddBehavior<DragonbonesSkinNode>();
        nodeTypes.AddBehavior<DragonbonesAnchorNode>();
        nodeTypes.AddBehavior<Scene2DNodes.Legacy.DragonbonesTagsNode>();
        nodeTypes.AddBehavior<ParticlesNode>();
        nodeTypes.AddBehavior<VideoNode>();

        var camActor = new Actor("Stage Camera");
        camActor.Transform.Position = new Vector3(0, 0, -100);
        var camera = camActor.AddBehavior<Camera>();
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        var stage = new Actor("Stage");
        var scene2D = new Scene2D { _mainCamera = camera, _root = new Actor("Stage Root", stage) };
        stage.AddBehavior(scene2D);
        // Taps on skeletons are tested against what the stage camera shows.
        nodeTypes.AddBehavior(new DragonbonesNode { __hitTestCamera = camera });

        var transitions = new Actor("Scene Transitions");
        var overlays = new Actor("Overlays", transitions);
        SceneTransitionOverlay Overlay(string name, string? shader) =>
            new Actor(name, overlays).AddBehavior(new SceneTransitionOverlay { _shader = shader is null ? null : Shader.Find(shader) });
        transitions.AddBehavior(new SceneTransitions
        {
            _scene2D = scene2D, _root = overlays,
            _fadeTransition = Overlay("Fade", "SceneTransition/Fade"), _maskTransition = Overlay("Mask", "SceneTransition/Mask"),
            _blendTransition = Overlay("Blend", "SceneTransition/Blend"), _shaderTransition = Overlay("Shader", null),
        });

        var mixer = new SoundMixer();
        mixer.ExposeVolume(MasterVolume, mixer.Master);
        var audio = new Actor("Audio");
        SoundSource Source(string name)
        {
            var s = new Actor(name, audio).AddBehavior<SoundSource>();
            s.Bus = mixer.Master;
            return s;
        }
        audio.AddBehavior(new Audio
        {
            _ambientAudioSource = Source("Ambient"), _bgmAudioSource = Source("Bgm"), _sfxAudioSource = Source("Sfx"),
            _voiceAudioSource = Source("Voice"), _mixer = mixer, _mixerMaster = MasterVolume,
        });

        StoryScreenBuilder.Build();
    }

    private static void BuildInterface()
    {
        // Half the story screen's reference, so dialogs come out at twice their laid-out size.
        var canvas = UiKit.Screen("Interface", InterfaceLayer, 50, new Vector2(640, 360));
        MenuLayout.Build(canvas.Actor);
        LoadingLayout.Build(canvas.Actor);
        JackpotLayout.Build();
    }
}
