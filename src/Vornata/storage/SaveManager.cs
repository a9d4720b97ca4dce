using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;
using Vornata.Runtime.Storage;

namespace Vornata.Player;

/// <summary>
/// Keeps the reading state it is given in one save file per language, written at once for choices and
/// chapter changes, and deferred by 2 s (or until the sixth request) for taps past a wait.
/// </summary>
public sealed class SaveManager
{
    public const string FileName = "save.data";
    private const float DeferredDelay = 2f;
    private const float MaxTickStep = 0.2f;
    private const int DeferredLimit = 6;

    private string? _path;
    private bool _loaded;
    private int _deferredCount;
    private float _countdown = -1f;
    private Action? _pendingCallback;

    /// <summary>Saves and loads <paramref name="state"/>, the reading state the engine plays from.</summary>
    public SaveManager(ReadingState state) => State = state;

    /// <summary>The reading state this manager keeps on the device; the same object before and after each load.</summary>
    public ReadingState State { get; }

    /// <summary>Told when progress cannot be written; none leaves the log line alone to say so.</summary>
    public StorageNotices? Notices { get; init; }

    /// <summary>Relative path of the save file, once loaded; null when the language folder was refused.</summary>
    public string? FilePath => _path;

    /// <summary>True while a deferred write waits for its countdown.</summary>
    public bool HasPendingSave => _countdown > 0;

    public void Load(string userId, string folder)
    {
        if (_countdown > 0) Save();

        _loaded = false;
        // The language name comes from the server; it may name one folder and nothing else.
        if (SafePath.IsSafeName(folder))
        {
            _path = folder + "/" + FileName;
        }
        else
        {
            _path = null;
            SafePath.Refuse(folder, "save folder name");
        }

        var bytes = LocalFileStore.ReadBytes(_path) ?? LocalFileStore.ReadBytes(FileName);
        State.Clear();
        if (bytes is not null)
        {
            try
            {
                State.Load(bytes);
            }
            catch (Exception ex)
            {
                Log.Error("Unable to load save data " + ex.Message);
            }
        }
        State.UserId = userId;
        _loaded = true;
    }

    public SaveData? GetSaveData() => _loaded ? State.Progress : null;

    public bool HasNickName() => GetSaveData()?.nickName is not null;

    /// <summary>The reader is now at <paramref name="save"/> (with its variables, when it is another progress); written at once.</summary>
    public void SetSaveData(SaveData save)
    {
        RequireLoaded().MoveTo(save);
        Save();
    }

    public void ChangeChapter(SaveData save)
    {
        var state = RequireLoaded();
        if (state.Progress is { } current
            && string.Equals(current.episodeId, save.episodeId, StringComparison.Ordinal)
            && string.Equals(current.chapterId, save.chapterId, StringComparison.Ordinal))
            return;
        state.MoveTo(save);
        Save();
    }

    public void SetCommandId(string? commandId, bool deferred, Action? onDone)
    {
        var data = RequireData();
        if (deferred && string.Equals(data.commandId, commandId, StringComparison.Ordinal)) return;
        data.commandId = commandId;
        if (deferred)
        {
            ScheduleSave(onDone);
        }
        else
        {
            Save();
            onDone?.Invoke();
        }
    }

    public void Tick(float dt)
    {
        if (_countdown <= 0) return;
        _countdown -= Math.Clamp(dt, 0f, MaxTickStep);
        if (_countdown > 0) return;
        FinishDeferred();
    }

    /// <summary>Writes a deferred save now, as the countdown ending would; the pause and quit hooks call it.</summary>
    public void Flush()
    {
        if (_countdown > 0) FinishDeferred();
    }

    /// <summary>Flushes the deferred save when the application pauses, quits or the host goes away.</summary>
    public SaveFlushHook FlushOnPauseAndQuit(Actor host) => host.AddBehavior(new SaveFlushHook(this));

    private void FinishDeferred()
    {
        Save();
        var callback = _pendingCallback;
        _pendingCallback = null;
        callback?.Invoke();
    }

    private void ScheduleSave(Action? onDone)
    {
        _deferredCount++;
        if (_deferredCount >= DeferredLimit)
        {
            Save();
            onDone?.Invoke();
            return;
        }
        _countdown = DeferredDelay;
        _pendingCallback = onDone;
    }

    private void Save()
    {
        if (!_loaded) return;
        _deferredCount = 0;
        _countdown = -1f;

        byte[]? bytes;
        try
        {
            bytes = State.Save();
        }
        catch (Exception ex)
        {
            // Nothing is written, so the previous file and its backup stay as they are.
            Log.Error("Unable to save save data " + ex.Message);
            return;
        }
        if (bytes is null)
        {
            Log.Error("Unable to save save data: the record could not be encoded");
            return;
        }
        // The store leaves the previous file and its backup as they were when a write fails.
        if (!LocalFileStore.WriteBytes(_path, bytes))
        {
            Log.Error("Unable to save save data: " + (_path ?? "no usable save folder") + " could not be written; the previous save is kept");
            Notices?.Report(StorageNotice.ProgressNotStored);
        }
    }

    private ReadingState RequireLoaded() =>
        _loaded ? State : throw new InvalidOperationException("The save manager has nothing loaded yet.");

    private SaveData RequireData() =>
        RequireLoaded().Progress ?? throw new InvalidOperationException("The save manager holds no save data yet.");
}
