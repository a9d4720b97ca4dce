using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player.UI;

/// <summary>
/// Drives the loading screen and the busy indicator, and opens dialogs on the loading screen's own host
/// while the menus do not exist yet. The indicator shows only while it is requested and the loading screen
/// is hidden. Visibility requests made before the object starts are kept and applied from its start on.
/// </summary>
public sealed class LoadingUI : Behavior
{
    public required LoadingScreenUI _loadingScreen;
    public required LoadingModalUI _modal;
    public required Actor _loadingHUD;
    /// <summary>The run's picture uploads, told while this screen covers the stage; none when pictures go up at once.</summary>
    public TextureUploadQueue? TextureUploads { get; set; }

    private bool _started, _visible, _hudVisible;

    /// <summary>The loading screen is requested.</summary>
    public bool visible => _visible;

    /// <summary>The busy indicator is requested.</summary>
    public bool hudVisible => _hudVisible;

    public bool started => _started;

    protected override void OnStart()
    {
        _started = true;
        _loadingScreen.SetVersion(AndroidDeviceInfo.GetVersionName());
        ShowLoadingScreen(true);
    }

    public void ShowLoadingScreen(bool value)
    {
        _visible = value;
        if (TextureUploads is { } uploads) uploads.StageCovered = value;
        Refresh();
    }

    public void SetHudVisible(bool value)
    {
        _hudVisible = value;
        Refresh();
    }

    public void Refresh()
    {
        if (!_started || IsDestroyed) return;
        _loadingScreen.Show(_visible);
        _loadingHUD.SetActive(_hudVisible && !_visible);
    }

    public void SetVersion(string? version) => Screen("SetVersion")?.SetVersion(version);

    public void SetProgress(float value) => Screen("SetProgress")?.SetProgress(value);

    public void SetDataSize(int doneKb, int totalKb) => Screen("SetDataSize")?.SetDataSize(doneKb, totalKb);

    /// <summary>A message whose button closes it and then calls <paramref name="onOk"/> once.</summary>
    public void ShowMessageModal(string? title, string? text, Action? onOk) => Host("ShowMessageModal")?.ShowMessage(title, text, onOk);

    /// <summary>A list that cannot be closed without a choice.</summary>
    public void ShowListModal(string? text, IReadOnlyList<string> options, Action<string?>? onResult) =>
        Host("ShowListModal")?.ShowList(text, options, onResult);

    private LoadingScreenUI? Screen(string what) => Alive(what) ? _loadingScreen : null;

    private LoadingModalUI? Host(string what) => Alive(what) ? _modal : null;

    private bool Alive(string what)
    {
        if (!IsDestroyed) return true;
        // A late callback after the interface went away: there is nothing left to show on.
        Log.Error("LoadingUI." + what + " called after the loading screen was destroyed");
        return false;
    }
}
