using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// A dialog panel's behaviour: shown and hidden by activating its object. It starts when its panel is
/// first activated, before anything of it is drawn, so a panel that no request shows hides itself at once.
/// Add it to an inactive panel and set its controls before the panel is first activated.
/// </summary>
public abstract class ModalView : Behavior
{
    /// <summary>The run's interface texts, which the view's fixed labels are bound to when it starts.</summary>
    public required I18NTable _texts;

    /// <summary>The last value given to <see cref="SetVisible"/>.</summary>
    public bool visible { get; private set; }

    public virtual void SetVisible(bool value)
    {
        visible = value;
        Actor.SetActive(value);
    }

    protected override void OnCreated() => OnViewStart();

    /// <summary>Registers the fixed labels and applies the stored flag.</summary>
    protected abstract void OnViewStart();

    /// <summary>The label on a text, with null shown as the empty string.</summary>
    protected static void SetLabel(UiLabel label, string? text) => label.Text = text ?? "";
}
