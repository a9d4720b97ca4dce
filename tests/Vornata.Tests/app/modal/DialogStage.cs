using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Tests.UI;

namespace Vornata.Tests.App;

/// <summary>
/// A headless 400 × 300 canvas for dialogs, with a text table of its own and the loading screen reset,
/// the back key wired to a host as the menu root wires it, and taps aimed at controls.
/// </summary>
internal sealed class DialogStage : IDisposable
{
    public readonly UiStage Ui = new();
    /// <summary>The interface texts the views built here are bound to.</summary>
    public readonly I18NTable Texts = new();

    public Actor Root => Ui.Root;
    public ScriptedInput Input => Ui.Input;
    public TestInput User => Ui.User;

    public void Frame(int n = 1) => Ui.Frame(n);

    /// <summary>Taps the panel's child control by path, e.g. "BtnOK".</summary>
    public void Tap(ModalView view, string path) =>
        User.TapControl(view.Actor.Find(path) ?? throw new InvalidOperationException($"{view.Actor.Name} has no '{path}'."));

    public void PressBack() => User.Press(Key.Escape);

    /// <summary>Wires the back key to a host: one press cancels its top dialog when it has one.</summary>
    public BackKey WireBackKey(ModalUI host)
    {
        var b = UiKit.Element("Back Key", Root).AddBehavior<BackKey>();
        b.Host = host;
        return b;
    }

    public MenuModalUI MenuHost() => ModalLayout.BuildMenuHost(Root, Texts);

    /// <summary>A plain texture of a size, for adverts.</summary>
    public static Texture Picture(int w, int h) => Texture.Create(TextureFormat.RGBA32, w, h);

    public void Dispose()
    {
        Ui.Dispose();
    }

    internal sealed class BackKey : Behavior
    {
        public ModalUI? Host;
        public readonly List<bool> Results = new();

        protected internal override void OnFrame()
        {
            if (Host is null || !UiEvents.Current.BackKeyDown || !Host.HasModals()) return;
            Results.Add(Host.CancelTopmost());
        }
    }
}
