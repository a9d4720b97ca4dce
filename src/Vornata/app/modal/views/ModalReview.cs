using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// The rate-the-app dialog: tapping a star lights it and every lower one; submit reports the number of
/// lit stars, cancel reports 0. Hiding clears the stars.
/// </summary>
public class ModalReview : ModalView
{
    public required UiLabel _caption;
    public required UiLabel _message;
    public required UiLabel _submitText;
    public required UiLabel _cancelText;
    internal UiToggle[] _stars = [];

    public Action<int>? callback;

    public override void SetVisible(bool value)
    {
        if (!value) OnStar(-1);
        base.SetVisible(value);
    }

    public void OnOK()
    {
        if (callback is null) return;
        var lit = 0;
        foreach (var star in _stars)
            if (star.IsOn) lit++;
        callback(lit);
    }

    public void OnClose() => callback?.Invoke(0);

    /// <summary>Lights the stars up to <paramref name="index"/> (0-based; -1 for none) without re-entering itself.</summary>
    public void OnStar(int index)
    {
        foreach (var star in _stars) star.OnValueChanged.RemoveAllListeners();
        for (var i = 0; i < _stars.Length; i++) _stars[i].IsOn = i <= index;
        for (var i = 0; i < _stars.Length; i++)
        {
            var position = i;
            _stars[i].OnValueChanged.RemoveAllListeners();
            _stars[i].OnValueChanged.AddListener(_ => OnStar(position));
        }
    }

    protected override void OnViewStart()
    {
        OnStar(-1);
        SetVisible(visible);
        _texts.Register(_caption);
        _texts.Register(_message);
        _texts.Register(_submitText);
        _texts.Register(_cancelText);
    }
}
