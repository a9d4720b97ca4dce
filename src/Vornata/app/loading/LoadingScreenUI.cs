using System.Globalization;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The loading screen: version text, download progress bar and downloaded-size text.</summary>
public sealed class LoadingScreenUI : Behavior
{
    internal UiLabel _dataSize = null!;
    internal UiSlider _progressBar = null!;
    internal UiLabel _version = null!;

    /// <summary>
    /// Shows or hides the screen. Showing it while it is up keeps a download's progress on it; otherwise the
    /// progress bar and size text go until the next report.
    /// </summary>
    public void Show(bool value)
    {
        if (value && Actor.ActiveSelf) return;
        Actor.SetActive(value);
        _dataSize.Actor.SetActive(false);
        _progressBar.Actor.SetActive(false);
    }

    /// <summary>Null or empty hides the version label.</summary>
    public void SetVersion(string? version)
    {
        var has = !string.IsNullOrEmpty(version);
        _version.Actor.SetActive(has);
        if (has) _version.Text = version!;
    }

    /// <summary>Done divided by total, 0 to 1.</summary>
    public void SetProgress(float value)
    {
        _progressBar.Actor.SetActive(true);
        _progressBar.Value = value;
    }

    public void SetDataSize(int doneKb, int totalKb)
    {
        _dataSize.Actor.SetActive(true);
        _dataSize.Text = DataSizeText(doneKb, totalKb);
    }

    /// <summary>"1.5MB / 10MB": megabytes to two places, ties to even, no trailing zeros.</summary>
    internal static string DataSizeText(int doneKb, int totalKb) => Megabytes(doneKb) + "MB / " + Megabytes(totalKb) + "MB";

    // A point as separator whatever the machine's language, so the text reads the same everywhere.
    private static string Megabytes(int kb) =>
        MathF.Round((float)kb / 1024f, 2, MidpointRounding.ToEven).ToString("G", CultureInfo.InvariantCulture);
}
