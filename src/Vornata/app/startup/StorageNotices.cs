using Vornata.Player.UI;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>What the reader is told about progress this device cannot keep.</summary>
[Flags]
public enum StorageNotice
{
    /// <summary>The progress made from now on cannot be written; play goes on.</summary>
    ProgressNotStored = 1,
    /// <summary>The stored progress was damaged beyond its backup: this device starts afresh.</summary>
    ProgressLost = 2,
}

/// <summary>
/// Reported from any thread, shown on the main thread as a message, each kind once a run and only once the
/// interface texts are in, so it is told in the reader's language.
/// </summary>
public sealed class StorageNotices
{
    public const string NotStoredKey = "PROGRESS_NOT_STORED";
    public const string LostKey = "PROGRESS_LOST";

    private int reported, shown;

    public void Report(StorageNotice notice) => Interlocked.Or(ref reported, (int)notice);

    /// <summary>Every kind reported so far, shown or not.</summary>
    public StorageNotice Reported => (StorageNotice)Volatile.Read(ref reported);

    internal void ShowDue(I18NTable texts, LoadingUI loading)
    {
        var due = Volatile.Read(ref reported) & ~shown;
        if (due == 0) return;
        foreach (var (notice, key) in new[] { (StorageNotice.ProgressLost, LostKey), (StorageNotice.ProgressNotStored, NotStoredKey) })
        {
            if ((due & (int)notice) == 0 || !texts.HasKey(key)) continue;
            shown |= (int)notice;
            loading.ShowMessageModal(null, texts.GetText(new I18NText(key)), null);
        }
    }
}

/// <summary>Shows the run's storage notices on the loading screen's host as they come in.</summary>
internal sealed class StorageNoticePresenter(StorageNotices notices, I18NTable texts, LoadingUI loading) : Behavior
{
    protected override void OnFrame() => notices.ShowDue(texts, loading);
}
