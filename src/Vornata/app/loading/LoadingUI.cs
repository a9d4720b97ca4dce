using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player.UI;

/// <summary>
/// The one place that drives the loading screen and the busy indicator, and opens dialogs on the loading
/// screen's own host while the menus do not exist yet. The indicator shows only while it is requested and
/// the loading screen is hidden. Visibility requests made before the object starts are kept and applied
/// from its start on.
/// </summary>
public sealed class LoadingUI : Behavior
{
    public required LoadingScreenUI _loadingScreen;
    public required LoadingModalUI _modal;
    public required Actor _loadingHUD;
    /// <summary>The run's picture uploads, told while this screen covers the stage; none when pictures go up at once.</summary>
    public TextureUploadQueue? TextureUploads { get; set; }

    private static readonly ContextSlot<LoadingUI?> s_instance = new();
    private static readonly ContextSlot<bool> s_visible = new();
    private static readonly ContextSlot<bool> s_hudVisible = new();

    private bool _started;

    /// <summary>The first loading screen made (while it lives); every static operation works on it.</summary>
    public static LoadingUI? instance => s_instance.Value is { IsDestroyed: false } i ? i : null;

    /// <summary>The loading screen is requested.</summary>
    public static bool visible => s_visible.Value;

    /// <summary>The busy indicator is requested.</summary>
    public static bool hudVisible => s_hudVisible.Value;

    public bool started => _started;

    protected override void OnCreated()
    {
        if (instance is null) s_instance.Value = this;
    }

    protected override void OnStart()
    {
        _started = true;
        _loadingScreen.SetVersion(AndroidDeviceInfo.GetVersionName());
        ShowLoadingScreen(true);
    }

    public static void ShowLoadingScreen(bool value)
    {
        s_visible.Value = value;
        if (instance?.TextureUploads is { } uploads) uploads.StageCovered = value;
        Refresh();
    }

    public static void SetHudVisible(bool value)
    {
        s_hudVisible.Value = value;
        Refresh();
    }

    public static void Refresh()
    {
        if (instance is not { _started: true } ui) return;
        ui._loadingScreen.Show(visible);
        ui._loadingHUD.SetActive(hudVisible && !visible);
    }

    public static void SetVersion(string? version) => Screen("SetVersion")?.SetVersion(version);

    public static void SetProgress(float value) => Screen("SetProgress")?.SetProgress(value);

    public static void SetDataSize(int doneKb, int totalKb) => Screen("SetDataSize")?.SetDataSize(doneKb, totalKb);

    /// <summary>A message whose button closes it and then calls <paramref name="onOk"/> once.</summary>
    public static void ShowMessageModal(string? title, string? text, Action? onOk) => Host("ShowMessageModal")?.ShowMessage(title, text, onOk);

    /// <summary>A list that cannot be closed without a choice.</summary>
    public static void ShowListModal(string? text, IReadOnlyList<string> options, Action<string?>? onResult) =>
        Host("ShowListModal")?.ShowList(text, options, onResult);

    private static LoadingScreenUI? Screen(string what) => Instance(what)?._loadingScreen;

    private static LoadingModalUI? Host(string what) => Instance(what)?._modal;

    private static LoadingUI? Instance(string what)
    {
        if (instance is { } ui) return ui;
        // Callers run after the loading screen exists; without one there is nothing to show on.
        Log.Error("LoadingUI." + what + " called before a loading screen exists");
        return null;
    }
}
