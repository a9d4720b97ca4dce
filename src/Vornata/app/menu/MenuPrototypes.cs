using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The hidden holder that keeps a screen's templates out of sight and out of its rebuilt lists.</summary>
internal static class MenuPrototypes
{
    public static Actor CreateRoot(Actor screen)
    {
        var root = new Actor("prototype root", screen.Parent) { Layer = screen.Layer };
        root.AddBehavior<UiRect>();
        root.Transform.LocalPosition = screen.Transform.LocalPosition;
        root.SetActive(false);
        return root;
    }

    /// <summary>Copies made of a kept template start active.</summary>
    public static void Keep(Actor template, Actor root)
    {
        template.SetParent(root);
        template.SetActive(true);
    }
}
