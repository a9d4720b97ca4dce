using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player;

/// <summary>The entry: frame settings, the application's scenes one by one, then the one <see cref="AppStartup"/>.</summary>
public static class Init
{
    /// <summary>
    /// Called once when the application has loaded its start scene. With <paramref name="launchWhen"/> the
    /// scenes are still loaded at once, and only the launch waits until it is true (the embedded server starts).
    /// </summary>
    public static void Setup(Func<bool>? launchWhen = null)
    {
        var clock = RuntimeContext.Current.Time;
        clock.VSyncCount = -1;
        clock.TargetFrameRate = 30;
        StepRunner.Start(LoadScenes(launchWhen));
    }

    public static IEnumerable<StepWait?> LoadScenes(Func<bool>? launchWhen = null)
    {
        var scenes = RuntimeContext.Current.Scenes;
        for (var i = 1; i < scenes.SceneCountInBuild; i++)
        {
            if (scenes.IsLoaded(i)) continue;
            var scene = scenes.LoadAdditive(i);
            yield return StepWait.Until(() => scene.IsLoaded);
            if (scene.IsLoaded) scenes.ActiveScene = scene;
        }
        if (launchWhen is not null && !launchWhen()) yield return StepWait.Until(launchWhen);
        Launch();
    }

    public static void Launch() => AppScenes.Launch();
}
