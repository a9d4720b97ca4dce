namespace Vornata.Services;

/// <summary>
/// The window's stand-in for an advert: a panel with a countdown and a close button. The view only draws and
/// reports the button; <see cref="AdPanelPresenter"/> decides what a close means.
/// </summary>
public interface IAdPanelView
{
    /// <summary>Shows the panel; <paramref name="onClose"/> is to be called each time the close button is pressed.</summary>
    void Open(AdPanelKind kind, float seconds, Action onClose);

    /// <summary>Seconds left of the countdown, 0 once the advert has been watched to its end.</summary>
    void SetRemaining(float seconds);

    void Close();
}
