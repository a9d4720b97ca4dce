using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>A message over a drop-down of options, an OK button and close and back buttons shown while closing is allowed.</summary>
public sealed class ModalList : ModalClosableView
{
    public required UiDropDown _dropDown;

    /// <summary>The list last given to <see cref="SetOptions"/>, the caller's own object.</summary>
    public IReadOnlyList<string>? options { get; private set; }

    /// <summary>Replaces the drop-down's options; its selected index stays as it is.</summary>
    public void SetOptions(IReadOnlyList<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        _dropDown.SetOptions(options);
    }

    public override void OnOK()
    {
        if (callback is null) return;
        var index = _dropDown.Value;
        // The index survives a shorter list; one past its end is no choice.
        callback(options is not null && index >= 0 && index < options.Count ? options[index] : null);
    }

    protected override void OnViewStart()
    {
        SetVisible(visible);
        _texts.Register(_buttonText);
    }
}
