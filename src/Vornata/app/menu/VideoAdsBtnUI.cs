using Vornata.Runtime.Core;

namespace Vornata.Player.UI;

/// <summary>The rewarded-video button: a waiting look with the countdown to the next bonus, and an available look.</summary>
public sealed class VideoAdsBtnUI : Behavior
{
    public required Actor _on;
    public required I18NTable _texts;
    public required Actor _off;
    public required CountdownLabelUI _counter;

    public Action? clickAction;

    public int Timer
    {
        get => _counter.Timer;
        set
        {
            _counter.Timer = value;
            _counter.onTimerEnd = () => _on.SetActive(true);
            _on.SetActive(value <= 0);
            _off.SetActive(value >= 1);
        }
    }

    public bool Visible
    {
        set => Actor.SetActive(value);
    }

    protected override void OnCreated()
    {
        if (_on.GetBehavior<Vornata.Runtime.UI.UiLabel>() is { } caption) _texts.Register(caption);
    }

    /// <summary>Honoured whenever the clock says the bonus is due, whatever the look shows.</summary>
    public void OnPressed()
    {
        if (_counter.Timer <= 0) clickAction?.Invoke();
    }
}
