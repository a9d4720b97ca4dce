using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

internal static class SettingsLabels
{
    /// <summary>Binds the title and each row's "Label" to the localised texts.</summary>
    public static void Register(I18NTable texts, UiLabel? title, Actor? content)
    {
        texts.Register(title);
        if (content is null) return;
        foreach (var row in content.Children)
            if (row.Children.FirstOrDefault(c => c.Name == "Label")?.GetBehavior<UiLabel>() is { } label)
                texts.Register(label);
    }
}
