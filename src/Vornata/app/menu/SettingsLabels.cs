using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

internal static class SettingsLabels
{
    /// <summary>Binds the title and each row's "Label" to the localised texts.</summary>
    public static void Register(UiLabel? title, Actor? content)
    {
        I18NText.Register(title);
        if (content is null) return;
        foreach (var row in content.Children)
            if (row.Children.FirstOrDefault(c => c.Name == "Label")?.GetBehavior<UiLabel>() is { } label)
                I18NText.Register(label);
    }
}
