using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>A message over a drop-down of options, an OK button and close and back buttons shown while closing is allowed.</summary>
public sealed class ModalList : ModalView
{
    internal UiDropDown _dropDown = null!;
    internal UiLabel _message = null!;
    internal UiLabel _buttonText = null!;
    internal UiRect _closeBtn = null!;
    internal UiRect _backBtn = null!;

    public Action<string?>? callback;

    public bool allowClose { get; private set; } = true;

    /// <summary>The list last given to <see cref="SetOptions"/>, the caller's own object.</summary>
    public IReadOnlyList<string>? options { get; private set; }

    public void SetMessage(string? text) => SetLabel(_message, text);

    /// <summary>Replaces the drop-down's options; its selected index stays as it is.</summary>
    public void SetOptions(IReadOnlyList<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        _dropDown.SetOptions(options);
    }

    public void SetAllowClose(bool value)
    {
        allowClose = value;
        _closeBtn.Actor.SetActive(value);
        _backBtn.Actor.SetActive(value);
    }

    public void OnOK()
    {
        if (callback is null) return;
        var index = _dropDown.Value;
        // The index survives a shorter list; one past its end is no choice.
        callback(options is not null && index >= 0 && index < options.Count ? options[index] : null);
    }

    public void OnClose()
    {
        if (allowClose) callback?.Invoke(null);
    }

    protected override void OnViewStart()
    {
        SetVisible(visible);
        I18NText.Register(_buttonText);
    }
}
