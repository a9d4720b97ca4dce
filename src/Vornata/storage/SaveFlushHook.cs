using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>Writes a deferred save that is still waiting when the application pauses or quits.</summary>
public sealed class SaveFlushHook : Behavior
{
    private readonly SaveManager _saves;
    private RuntimeContext? _context;

    public SaveFlushHook(SaveManager saves) => _saves = saves;

    protected override void OnCreated()
    {
        _context = RuntimeContext.Current;
        _context.App.QuitRequestedChanged += OnQuit;
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) _saves.Flush();
    }

    protected override void OnDestroyed()
    {
        if (_context is not null) _context.App.QuitRequestedChanged -= OnQuit;
        // The host goes away with the run: nothing pending may be lost.
        _saves.Flush();
    }

    private void OnQuit() => _saves.Flush();
}
