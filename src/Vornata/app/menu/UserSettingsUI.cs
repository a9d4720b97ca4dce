using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The profile: the user id (copied to the clipboard on a tap) and the change-name and language buttons.</summary>
public class UserSettingsUI : Behavior
{
    public enum ButtonID
    {
        ChangeName = 0,
        Language = 1,
    }

    public required UiLabel _title;
    public required I18NTable _texts;
    public required UiLabel _userID;
    public required Actor _content;
    public required Actor _popup;

    private string? userId;
    private float copyPopupTime;

    public void SetButton(ButtonID id, Action? action) => MenuButtons.Set(_content, id.ToString(), action);

    public void SetUserId(string? id)
    {
        userId = id;
        _userID.Text = "UserID: " + id;
    }

    public void SetVisible(bool value) => Actor.SetActive(value);

    public void OnProfile()
    {
        RuntimeContext.Current.App.Clipboard.Text = userId ?? "";
        copyPopupTime = 1.5f;
        _popup.SetActive(true);
        SetPopupAlpha(copyPopupTime);
    }

    protected override void OnCreated()
    {
        SettingsLabels.Register(_texts, _title, _content);
        _texts.Register(_popup?.GetBehaviorInChildren<UiLabel>(true));
    }

    protected override void OnFrame()
    {
        if (copyPopupTime <= 0) return;
        copyPopupTime -= RuntimeContext.Current.Time.DeltaTime;
        if (copyPopupTime <= 0) _popup.SetActive(false);
        SetPopupAlpha(copyPopupTime);
    }

    private void SetPopupAlpha(float alpha)
    {
        // Above 1 draws as opaque, so the notice holds for half a second before it fades.
        var a = Math.Clamp(alpha, 0f, 1f);
        if (_popup.GetBehavior<UiImage>() is { } image) image.Color = image.Color with { A = a };
        if (_popup.GetBehaviorInChildren<UiLabel>(true) is { } label) label.Color = label.Color with { A = a };
    }
}
