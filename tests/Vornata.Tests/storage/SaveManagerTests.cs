/*
 * Tests when SaveManager writes the reading state to disk, what it stores and how it behaves on
 * bad input. Load must come first: it picks the language folder, and later writes go to save.data
 * inside it. Time passes only through Tick, so the delays are simulated and the tests do not wait.
 * The first class drives the manager alone and reads the file back to see what was really written;
 * the second puts an Engine on the same ReadingState to check that both work on one set of
 * variables.
 */
using Data;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Storage;

public sealed class SaveManagerTests : IDisposable
{
    private readonly StorageTestContext _ctx = new();
    private readonly ReadingState _state = new();
    private readonly SaveManager _saves;

    public SaveManagerTests()
    {
        _saves = new SaveManager(_state);
    }

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// Reads the stored record directly, past the manager, so a test sees the disk and not the
    /// state in memory.
    /// </summary>
    private static LocalSaveData? ReadFile(string path) =>
        BinarySerializer.Deserialize<LocalSaveData>(LocalFileStore.ReadBytes(path));

    /// <summary>
    /// Common starting point: SetSaveData writes at once, so "start" is on disk. Both dictionaries
    /// carry a "player" entry that the stored file must lack.
    /// </summary>
    private void LoadWithData(string folder = "en")
    {
        _saves.Load("user-1", folder);
        _saves.SetSaveData(new SaveData
        {
            episodeId = "e1", chapterId = "c1", commandId = "start",
            variables = new() { ["love"] = "3", ["player"] = "Ann" }, variablesInit = new() { ["player"] = "x", ["a"] = "1" },
        });
    }

    private string? SavedCommand(string folder = "en") => ReadFile(folder + "/save.data")?.data?.commandId;

    [Fact]
    public void Sixth_deferred_request_writes_at_once_and_runs_its_own_callback()
    {
        LoadWithData();
        var done = new List<int>();
        // Five requests with 0.1 s after each add up to 0.5 s, well under the two-second delay, so
        // the write that follows can only come from the count.
        for (var i = 1; i <= 5; i++)
        {
            // A for loop shares one variable among its lambdas, so each callback needs its own
            // copy of the number.
            var n = i;
            _saves.SetCommandId("cmd" + i, deferred: true, () => done.Add(n));
            _saves.Tick(0.1f);
        }
        Assert.Equal("start", SavedCommand());
        Assert.Empty(done);

        _saves.SetCommandId("cmd6", deferred: true, () => done.Add(6));
        Assert.Equal("cmd6", SavedCommand());
        // Callbacks of the five replaced requests are dropped; only the request that caused the
        // write reports back.
        Assert.Equal(new[] { 6 }, done);
        Assert.False(_saves.HasPendingSave);
    }

    [Fact]
    public void Deferred_write_lands_two_seconds_after_the_last_request_with_only_its_callback()
    {
        LoadWithData();
        var done = new List<string>();
        _saves.SetCommandId("a", deferred: true, () => done.Add("a"));
        for (var i = 0; i < 19; i++) _saves.Tick(0.1f); // 1.9 s
        // Restarts the delay. After 19 more ticks 3.8 s have passed since "a" but only 1.9 s since
        // "b", so nothing is written until the twentieth tick.
        _saves.SetCommandId("b", deferred: true, () => done.Add("b"));
        for (var i = 0; i < 19; i++) _saves.Tick(0.1f);
        Assert.Equal("start", SavedCommand());
        _saves.Tick(0.1f);
        Assert.Equal("b", SavedCommand());
        Assert.Equal(new[] { "b" }, done);
    }

    [Fact]
    public void A_long_frame_counts_at_most_a_fifth_of_a_second()
    {
        LoadWithData();
        _saves.SetCommandId("a", deferred: true, null);
        // Each 5 s frame counts as 0.2 s: nine make 1.8 s and the tenth reaches 2.0 s.
        for (var i = 0; i < 9; i++) _saves.Tick(5f);
        Assert.True(_saves.HasPendingSave);
        _saves.Tick(5f);
        Assert.False(_saves.HasPendingSave);
        Assert.Equal("a", SavedCommand());
    }

    [Fact]
    public void Deferred_request_for_the_saved_id_does_nothing()
    {
        LoadWithData();
        var ran = false;
        // "start" is already the saved command, so no write is scheduled and the callback is not
        // kept either.
        _saves.SetCommandId("start", deferred: true, () => ran = true);
        Assert.False(_saves.HasPendingSave);
        for (var i = 0; i < 30; i++) _saves.Tick(0.1f);
        Assert.False(ran);
    }

    [Fact]
    public void Immediate_request_writes_now_and_runs_its_callback()
    {
        LoadWithData();
        var ran = false;
        _saves.SetCommandId("choice", deferred: false, () => ran = true);
        // No Tick has run, so both the write and the callback happened inside the call.
        Assert.True(ran);
        Assert.Equal("choice", SavedCommand());
    }

    [Fact]
    public void Player_variable_is_never_stored_and_story_variables_are_copied()
    {
        LoadWithData();
        var stored = ReadFile("en/save.data")!;
        Assert.Equal("user-1", stored.userId);
        Assert.Equal(new Dictionary<string, string> { ["love"] = "3" }, stored.data!.variables);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1" }, stored.data.variablesInit);
        Assert.NotSame(_state.Variables, _saves.GetSaveData()!.variables);
        // The name is filtered out of what is stored only; the live variables the story reads
        // still have it.
        Assert.Equal("Ann", _state.Variables["player"]);
    }

    [Fact]
    public void Old_root_save_is_found_and_the_next_write_goes_to_the_language_folder()
    {
        // A save in the root, outside any language folder, belongs to another user and has an
        // empty nickname, which still counts as having one.
        var old = new LocalSaveData { userId = "someone", data = new SaveData { chapterId = "old-chapter", nickName = "" } };
        LocalFileStore.WriteBytes("save.data", BinarySerializer.Serialize(old, new SerializeOptions { compression = SerializerCompression.Deflate }));

        _saves.Load("user-2", "Русский");
        Assert.Equal("old-chapter", _saves.GetSaveData()!.chapterId);
        Assert.True(_saves.HasNickName());
        _saves.SetCommandId("next", deferred: false, () => { });

        var written = ReadFile("Русский/save.data")!;
        Assert.Equal("user-2", written.userId);
        Assert.Equal("next", written.data!.commandId);
        // The root file is only a source for reading and keeps its old owner after the write.
        Assert.Equal("someone", ReadFile("save.data")!.userId);
    }

    [Fact]
    public void Change_chapter_with_same_episode_and_chapter_changes_nothing()
    {
        LoadWithData();
        var current = _saves.GetSaveData()!;
        // Only episode and chapter decide whether this is a change, so the differing commandId is
        // ignored and the same record instance stays in place.
        _saves.ChangeChapter(new SaveData { episodeId = "e1", chapterId = "c1", commandId = "other" });
        Assert.Same(current, _saves.GetSaveData());
        _saves.ChangeChapter(new SaveData { episodeId = "e1", chapterId = "c2" });
        Assert.Equal("c2", ReadFile("en/save.data")!.data!.chapterId);
    }

    /// <summary>
    /// Null and the empty string count as different positions, while two nulls are equal.
    /// </summary>
    [Theory]
    [InlineData("C1", "c1", true)]
    [InlineData(null, null, true)]
    [InlineData(null, "", false)]
    [InlineData("c1", "c2", false)]
    public void Compare_ignores_letter_case_of_the_position(string? a, string? b, bool equal)
    {
        var x = new SaveData { chapterId = a, episodeId = "E", commandId = "k", nickName = "n", variables = new() { ["v"] = "1" } };
        // No variables are set here, unlike in x, so the comparison must not depend on them. The
        // nickname differs only in case.
        var y = new SaveData { chapterId = b, episodeId = "e", commandId = "K", nickName = "N" };
        Assert.Equal(equal, x.Compare(y));
        Assert.False(x.Compare(null));
    }

    /// <summary>
    /// These bytes are stored through WriteBytes, so the file's own header and checksum are valid
    /// and the failure comes from reading the record inside.
    /// </summary>
    public static TheoryData<string, byte[]> BadSaveFiles => new()
    {
        { "undecodable body", [0x54, 0x42, 0x53, 0x44, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0] },
        { "wrong signature", [1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(BadSaveFiles))]
    public void Unreadable_save_gives_a_fresh_record_for_the_user(string name, byte[] content)
    {
        Assert.NotNull(name);
        LocalFileStore.WriteBytes("en/save.data", content);
        _saves.Load("user-3", "en");
        Assert.Null(_saves.GetSaveData());
        Assert.False(_saves.HasNickName());
        // The log message is required only for this case; the others need only give no save data.
        if (name == "undecodable body") Assert.True(_ctx.Log.Contains("Unable to load save data "));
    }

    [Fact]
    public void Unencodable_save_keeps_the_previous_file_and_logs()
    {
        LoadWithData();
        // A lone surrogate has no valid UTF-8 form, so encoding the record fails before the file
        // is replaced.
        _saves.GetSaveData()!.nickName = "bad\uD800name";
        _saves.SetCommandId("lost", deferred: false, () => { });
        Assert.Equal("start", SavedCommand());
        Assert.Contains(_ctx.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Unable to save save data", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("/abs")]
    [InlineData("..")]
    public void Language_folder_from_outside_that_is_not_one_name_is_refused(string folder)
    {
        _saves.Load("user-4", folder);
        // A refused folder leaves the manager without a path. Setting data afterwards does not
        // throw, but it must create no file.
        Assert.Null(_saves.FilePath);
        _saves.SetSaveData(new SaveData { chapterId = "c" });
        Assert.False(Directory.Exists(Path.Combine(_ctx.Root, "data", "outside")));
        // The root may not exist when nothing was written, and listing a missing directory would
        // throw.
        Assert.Empty(Directory.Exists(LocalFileStore.Root) ? Directory.GetFiles(LocalFileStore.Root, "*", SearchOption.AllDirectories) : []);
    }

    /// <summary>
    /// Both names take 256 bytes in UTF-8, as é needs two, one more than the 255 that common file
    /// systems allow. The second case catches a check that counts characters.
    /// </summary>
    [Theory]
    [InlineData(256, 'l')]
    [InlineData(128, 'é')]
    public void Save_under_a_folder_name_too_long_for_the_file_system_keeps_the_previous_save_and_logs(int length, char letter)
    {
        _saves.Load("user-5", "en");
        _saves.SetSaveData(new SaveData { chapterId = "old" });
        var previous = File.ReadAllBytes(_ctx.StorePath("en/save.data"));
        // Moves the save to the root, where Load looks when the language folder has none, so "old"
        // can still be found under the refused name.
        File.Move(_ctx.StorePath("en/save.data"), _ctx.StorePath(SaveManager.FileName));

        _saves.Load("user-5", new string(letter, length));
        Assert.Equal("old", _saves.GetSaveData()!.chapterId);
        _saves.SetSaveData(new SaveData { chapterId = "new" });

        // Compared byte for byte: the fallback file must not be overwritten when the folder is
        // unusable.
        Assert.Equal(previous, File.ReadAllBytes(_ctx.StorePath(SaveManager.FileName)));
        Assert.Contains(_ctx.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Refused save folder name", StringComparison.Ordinal));
        Assert.Contains(_ctx.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Unable to save save data", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_another_language_first_writes_the_due_deferred_save_to_the_old_file()
    {
        LoadWithData("en");
        var ran = false;
        _saves.SetCommandId("pending", deferred: true, () => ran = true);
        // The pending write must go out before the path changes, or it would land in the "ja"
        // folder or be lost. Its callback is dropped.
        _saves.Load("user-1", "ja");
        Assert.Equal("pending", SavedCommand("en"));
        Assert.False(ran);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("end of run")]
    public void Pending_deferred_save_is_written_when_the_application_pauses_or_quits(string how)
    {
        LoadWithData();
        var host = new Actor("startup");
        // Ties the flush to the host actor, whose destruction is the third trigger beside pause
        // and quit.
        _saves.FlushOnPauseAndQuit(host);
        var ran = false;
        _saves.SetCommandId("tapped", deferred: true, () => ran = true);
        Assert.Equal("start", SavedCommand());

        switch (how)
        {
            case "pause": _ctx.Context.Loop.SetPaused(true); break;
            case "quit": _ctx.Context.App.Quit(); break;
            default: host.Destroy(); break;
        }
        Assert.Equal("tapped", SavedCommand());
        // Unlike a switch of language, this flush completes the request and runs its callback.
        Assert.True(ran);
        Assert.False(_saves.HasPendingSave);
    }

    [Fact]
    public void Nothing_is_written_before_load()
    {
        // The state already holds progress, but the manager does not hand it out before Load. Tick
        // and Flush do nothing then, while SetCommandId throws.
        var saves = new SaveManager(new ReadingState("someone", new SaveData { chapterId = "c" }));
        saves.Tick(5f);
        saves.Flush();
        Assert.Null(saves.GetSaveData());
        Assert.False(saves.HasNickName());
        Assert.Throws<InvalidOperationException>(() => saves.SetCommandId("x", true, null));
    }
}

public sealed class SaveManagerEngineTests : IDisposable
{
    private readonly StorageTestContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    private static LocalSaveData Stored() => BinarySerializer.Deserialize<LocalSaveData>(LocalFileStore.ReadBytes("en/save.data"))!;

    [Fact]
    public void The_engine_and_the_save_manager_share_one_reading_state_that_survives_a_restart()
    {
        // One instance goes to both the engine and the manager; separate ones would cut the link
        // this test checks.
        var state = new ReadingState();
        var host = new Actor("engine");
        var engine = host.AddBehavior(new Vornata.Player.Engine(state));
        try
        {
            var saves = new SaveManager(state);
            saves.Load("u", "en");
            // A new progress brings its variables to the engine...
            saves.SetSaveData(new SaveData { chapterId = "c", commandId = "k1", variables = new() { ["love"] = "1" } });
            Assert.Equal("1", Vornata.Player.Engine.GetVariables()["love"]);

            // ...and what the story sets since is what the next write stores, the player's name left out.
            var live = Vornata.Player.Engine.GetVariables();
            // GetVariables returns the live dictionary itself, so these changes reach the manager
            // without a further call.
            live["love"] = "5";
            live["player"] = "Ann";
            saves.SetCommandId("k2", deferred: false, () => { });
            Assert.Equal(new Dictionary<string, string> { ["love"] = "5" }, Stored().data!.variables);
            Assert.Equal("Ann", Vornata.Player.Engine.GetVariables()["player"]);
            // The save manager's own progress given again keeps the live variables.
            saves.SetSaveData(saves.GetSaveData()!);
            Assert.Equal("5", Vornata.Player.Engine.GetVariables()["love"]);
        }
        finally
        {
            // Destroyed even when an assertion fails, because the engine is reached through static
            // methods and would leak into later tests.
            host.Destroy();
        }
        Assert.True(engine.IsDestroyed);

        // The next run's state loads whole: the position and the variables the story had.
        var next = new ReadingState();
        // A fresh state shares nothing in memory with the first, so its values can only come from
        // the file.
        new SaveManager(next).Load("u", "en");
        Assert.Equal(("u", "c", "k2"), (next.UserId, next.Progress!.chapterId, next.CommandId));
        Assert.Equal(new Dictionary<string, string> { ["love"] = "5" }, next.Variables);
    }

    [Fact]
    public void A_restarted_chapter_starts_from_the_variables_the_server_gave_it_not_the_ones_left_at_its_end()
    {
        var state = new ReadingState();
        var saves = new SaveManager(state);
        saves.Load("u", "en");
        saves.SetSaveData(new SaveData { chapterId = "c", variables = new() { ["love"] = "0" }, variablesInit = new() { ["love"] = "0" } });
        // Leaves the live value and, after the next call, the stored one at "9", as at the end of
        // a chapter.
        state.Variables["love"] = "9";
        saves.SetCommandId("end", deferred: false, () => { });

        // A new record for the same chapter, not the manager's own instance, so its variables
        // replace the live ones. Treating an equal chapter as no change here would restart it with
        // "9".
        saves.SetSaveData(new SaveData { chapterId = "c", variables = new() { ["love"] = "0" }, variablesInit = new() { ["love"] = "0" } });

        Assert.Equal("0", state.Variables["love"]);
        Assert.Equal(new Dictionary<string, string> { ["love"] = "0" }, Stored().data!.variables);
    }
}
