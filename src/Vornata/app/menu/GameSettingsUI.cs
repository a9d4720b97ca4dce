using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The reading options: three sliders and the text-animation toggle, each with a handler the menu gives.</summary>
public sealed class GameSettingsUI : Behavior
{
    public enum SliderID
    {
        MainVolume = 0,
        TextBackgroundAlpha = 1,
        AutoModeSpeed = 2,
    }

    public required UiLabel _title;
    public required I18NTable _texts;
    public required Actor _content;
    internal UiToggle? _textAnimation;

    public Action<bool>? onTextAnimationChanged;

    public void SetSlider(SliderID id, float value, Action<float> handler)
    {
        var name = "Slider" + id;
        foreach (var row in _content.Children)
        {
            foreach (var child in row.Children)
            {
                if (child.Name != name || child.GetBehavior<UiSlider>() is not { } slider) continue;
                // A change made here still reaches the previous handler, as a drag would.
                slider.Value = value;
                slider.OnValueChanged.RemoveAllListeners();
                slider.OnValueChanged.AddListener(v => handler(v));
            }
        }
    }

    public void SetTextAnimation(bool state, Action<bool>? handler)
    {
        onTextAnimationChanged = null;
        if (_textAnimation is not null) _textAnimation.IsOn = state;
        onTextAnimationChanged = handler;
    }

    public void SetVisible(bool value) => Actor.SetActive(value);

    public void OnAnimationToggle(bool value)
    {
        if (Actor.ActiveInHierarchy) onTextAnimationChanged?.Invoke(value);
    }

    protected override void OnCreated() => SettingsLabels.Register(_texts, _title, _content);
}
