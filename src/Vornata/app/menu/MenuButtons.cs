using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>Finds the menu screens' buttons by child name and gives them their one action.</summary>
internal static class MenuButtons
{
    /// <summary>
    /// Shows the child "Btn" + <paramref name="id"/> with <paramref name="action"/> as its only click listener,
    /// or hides it without an action; the badge, when asked for, follows <paramref name="badge"/>.
    /// </summary>
    public static void Set(Actor? content, string id, Action? action, bool? badge = null)
    {
        var name = "Btn" + id;
        var child = content?.Children.FirstOrDefault(c => c.Name == name);
        if (child is null)
        {
            Log.Warning("Button " + name + " not found");
            return;
        }
        if (action is null)
        {
            child.SetActive(false);
            return;
        }
        child.SetActive(true);
        if (child.GetBehavior<UiButton>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(action);
        }
        if (badge is { } b && child.Children.FirstOrDefault(c => c.Name == "Badge") is { } badgeObject)
            badgeObject.SetActive(b);
    }
}
