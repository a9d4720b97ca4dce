/*
 * Checks how play progress is saved, loaded and moved between chapters, by comparing the SaveData
 * a call returns, the request it sent and the records the server holds. A PlaySession supplies a
 * logged-in facade; At builds a save, AssertSame compares two, LastSave decodes the latest upload
 * and StoreRecord plants a record directly. Most tests load first and then act, as the facade
 * keeps a save counter that a load sets and uploads advance. Episodes e1 and e2 travel as the
 * numbers 100 and 101.
 */
using Vornata.Api;
using Vornata.Api.Formatters;
using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Services;

namespace Vornata.Tests.Api;

public sealed class ProgressApiTests
{
    /// <summary>
    /// The nickname is fixed to Mira, so a test that finds it after a load knows that it came back
    /// from an earlier upload.
    /// </summary>
    private static SaveData At(string episode, string chapter, string? command = null,
        Dictionary<string, string>? variables = null, Dictionary<string, string>? init = null) => new()
    {
        nickName = "Mira", episodeId = episode, chapterId = chapter, commandId = command, variables = variables, variablesInit = init,
    };

    private static void AssertSame(SaveData expected, SaveData actual)
    {
        Assert.Equal((expected.nickName, expected.episodeId, expected.chapterId, expected.commandId),
            (actual.nickName, actual.episodeId, actual.chapterId, actual.commandId));
        Assert.Equal(expected.variables, actual.variables);
        Assert.Equal(expected.variablesInit, actual.variablesInit);
    }

    /// <summary>
    /// Takes the newest 050004 request, so call it right after the save of interest. It throws if
    /// nothing was uploaded yet.
    /// </summary>
    private static SaveProgressMessages.Envelope LastSave(PlaySession s) =>
        ApiCodec.Decode<SaveProgressMessages.Envelope>(s.T.Srv.Requests.WithCode("050004").Last().Body)!;

    /// <summary>Puts a save record on the server as an older version of the application would have left it.</summary>
    private static void StoreRecord(PlaySession s, SaveRecord record)
    {
        // The server's state is read and changed under this lock elsewhere too. The player entry
        // is created if this device has not saved anything.
        lock (s.World.Gate)
        {
            var uuid = DeviceIdentity.GetOrCreateUuid();
            if (!s.State.Players.TryGetValue(uuid, out var player)) s.State.Players[uuid] = player = new();
            player.Saves.Add(record);
        }
    }

    [Fact]
    public void ASavedProgressLoadsBackInTheNextRunAndTheSaveCounterGrows()
    {
        using var s = new PlaySession();
        var fresh = s.Load();
        // With no record on the server, a load gives the first chapter of the episode, without
        // nickname, command or variables.
        AssertSame(new SaveData { episodeId = "e1", chapterId = "c11" }, fresh);
        Assert.Equal(0, s.Api.SaveCounter);

        // The non-ASCII letter and the quotes must survive both the request encoding and the
        // stored text.
        var save = At("e1", "c12", "cmd-7", new() { ["name"] = "Zoë \"Z\"", ["score"] = "3" }, new() { ["score"] = "0" });
        s.Save(At("e1", "c11"));
        s.Save(save);
        Assert.Equal(2, s.Api.SaveCounter);
        // Chapter c12 goes out as story 1, chapter 2. The command_id is the save counter, here 2
        // for the second save, and not the command "cmd-7", which travels inside the save text.
        var sent = LastSave(s);
        Assert.Equal(("42", "100", "1", "2", "2", "1", "1"), (sent.request050004!.drama_id, sent.request050004.episode_id,
            sent.request050004.story_id, sent.request050004.chapter_id, sent.request050004.command_id, sent.request050004.point,
            sent.request050004.save_slot));
        Assert.Equal(("Mira", "1", "1"), (sent.request050015!.nickname, sent.request011006!.systemvol, sent.request011006.appvol));

        s.RestartApplication();
        var loaded = s.Load();

        AssertSame(save, loaded);
        // The counter is taken from the loaded record, so the next save continues with 3 and does
        // not start over at 1.
        Assert.Equal(2, s.Api.SaveCounter);
        s.Save(loaded);
        Assert.Equal("3", LastSave(s).request050004!.command_id);
        // One record per story, episode, slot and language: the second save replaced the first.
        Assert.Single(s.ServerPlayer.Saves);
    }

    [Fact]
    public void ASaveOfAnotherLanguageIsNotLoaded()
    {
        using var s = new PlaySession();
        s.Load();
        s.Save(At("e1", "c12", "cmd-7"));

        // The new run picks another language over the same server data, so the record is there but
        // does not match.
        s.RestartApplication("Deutsch");
        var loaded = s.Load();

        // The nickname belongs to the story, whatever the language.
        AssertSame(new SaveData { nickName = "Mira", episodeId = "e1", chapterId = "c11" }, loaded);
        // No record was loaded, so the counter is 0 and not the 1 reached before the restart.
        Assert.Equal(0, s.Api.SaveCounter);
    }

    [Fact]
    public void AnUnknownEpisodeLoadsTheFirstEpisodeAndTheNicknameComesFromTheServer()
    {
        using var s = new PlaySession();
        s.Load("e2");
        // The nickname is uploaded with a save of e2, while the load below ends up in e1, where
        // nothing was saved.
        s.Save(At("e2", "c21"));

        var loaded = s.Load("no-such-episode");

        Assert.Equal(("Mira", "e1", "c11", null), (loaded.nickName, loaded.episodeId, loaded.chapterId, loaded.commandId));
        var request = ApiCodec.Decode<LoadProgressMessages.Envelope>(s.T.Srv.Requests.WithCode("050008").Last().Body)!;
        // The fallback happens before the request is built: it asks for episode 100, chapter 1,
        // the numbers of e1 and c11.
        Assert.Equal(("100", "1", "0"), (request.request050008!.episode_id, request.request050008.chapter_id, request.request080001!.episode_id));
    }

    [Fact]
    public void ARecordOfARearrangedStoryMovesToTheRecordsChapterAndKeepsItsVariables()
    {
        using var s = new PlaySession();
        // The text inside the record says c11, while the record's own fields say story 1, chapter
        // 2, which is c12. The fields win.
        var stored = At("e1", "c11", "cmd-3", new() { ["a"] = "1" }, new() { ["a"] = "0" });
        StoreRecord(s, new SaveRecord
        {
            drama_id = 42, episode_id = 100, story_id = 1, chapter_id = 2, command_id = 9, save_slot = 1, language_id = 1,
            data = SaveText.Write(stored),
        });

        var loaded = s.Load();

        // The command is dropped, since cmd-3 belongs to the chapter the save text names. Both
        // variable sets are kept, and the counter becomes the record's command_id, 9.
        AssertSame(At("e1", "c12", null, new() { ["a"] = "1" }, new() { ["a"] = "0" }), loaded);
        Assert.Equal(9, s.Api.SaveCounter);
    }

    /// <summary>
    /// The lookup takes the smallest key at or above the command number: 7 among 3, 5, 9 gives 9,
    /// and 5 matches itself. With no such key, as for 7 among 3 and 5, the chapter starts from its
    /// beginning. Number 1 gives null without any lookup, although 3 lies above it.
    /// </summary>
    public static TheoryData<int, int[], string?> RemapCases => new()
    {
        { 7, [3, 5, 9], "cmd-9" },
        { 7, [3, 5], null },
        { 5, [3, 5, 9], "cmd-5" },
        { 1, [3, 5, 9], null },
    };

    [Theory]
    [MemberData(nameof(RemapCases))]
    public void ALegacyRecordTakesItsVariablesAndTheRemappedCommand(int commandId, int[] keys, string? expected)
    {
        using var s = new PlaySession(session =>
        {
            var map = keys.ToDictionary(k => k, k => "cmd-" + k);
            // Goes into the package during preparation, so that publishing computes its hash and
            // stores it.
            session.Package.Files["ep1/ch2.bin.remap"] =
                BinarySerializer.Serialize(map, new SerializeOptions { compression = SerializerCompression.Deflate })!;
            // Lists the remap file as an asset of chapter 2. The lambda runs after publishing,
            // when the hash is known. The search text must match the generated manifest exactly,
            // or Replace changes nothing and the file stays unlisted.
            session.ManifestEdit = xml => xml.Replace("<chapter path=\"ep1/ch2.bin\"><assets>",
                $"<chapter path=\"ep1/ch2.bin\"><assets><asset hash=\"{session.Package.Hashes["ep1/ch2.bin.remap"]}\" path=\"ep1/ch2.bin.remap\"/>",
                StringComparison.Ordinal);
        });
        StoreRecord(s, new SaveRecord
        {
            drama_id = 42, episode_id = 100, story_id = 1, chapter_id = 2, command_id = commandId, save_slot = 1, language_id = 1,
            data = "{\"svar\":{\"name\":\"Ann\",\"skip\":null},\"fvar\":{\"score\":1.5,\"big\":1000000}}",
        });
        // Drops the downloads made by the login, so the count at the end covers the load alone.
        s.T.Srv.Requests.Clear();

        var loaded = s.Load();

        // Both groups merge into one set of strings. The null entry is left out, and the large
        // number is written in full, without an exponent.
        var variables = new Dictionary<string, string> { ["name"] = "Ann", ["score"] = "1.5", ["big"] = "1000000" };
        // The same values also serve as the chapter's initial variables, since the old text holds
        // just one set.
        AssertSame(new SaveData { nickName = null, episodeId = "e1", chapterId = "c12", commandId = expected, variables = variables, variablesInit = variables }, loaded);
        // The remap file is the one download, and it is skipped for command number 1.
        Assert.Equal(commandId > 1 ? 1 : 0, s.T.Srv.Requests.OfKind(Vornata.GameServer.RequestLog.Storage).Count);
    }

    [Fact]
    public void TheEndOfAChapterSavesAndGrantsItsBonusOnce()
    {
        using var s = new PlaySession(session => session.State.ChapterBonus = new ChapterBonusAmount { ticket = 2, ruby = 5 });
        s.Load();
        var save = At("e1", "c11", "end");

        var (bonus, status) = s.Ok<(BonusInfo, PlayerStatus?)>((ok, fail) => s.Api.EndChapter(save, (b, p) => ok((b, p)), fail));
        // The same chapter is ended again with the same save, to show that the bonus is not
        // granted twice.
        var (again, statusAgain) = s.Ok<(BonusInfo, PlayerStatus?)>((ok, fail) => s.Api.EndChapter(save, (b, p) => ok((b, p)), fail));

        Assert.Equal((2, 5), (bonus.tickets, bonus.rubies));
        // The player starts with 3 tickets and 10 rubies: 3 + 2 = 5 and 10 + 5 = 15. The second
        // call adds nothing, so the totals stay.
        Assert.Equal((5, 15), (status!.tickets, status.rubies));
        Assert.Equal((0, 0), (again.tickets, again.rubies));
        Assert.Equal((5, 15), (statusAgain!.tickets, statusAgain.rubies));
        Assert.Equal((5, 15), (s.ServerStatus.ticket, s.ServerStatus.ruby));
        // Both calls upload the save, even though the second brings no bonus. The record is
        // replaced, leaving one with command_id 2.
        Assert.Equal(2, s.Api.SaveCounter);
        var record = Assert.Single(s.ServerPlayer.Saves);
        Assert.Equal((1, 1, 2), (record.story_id, record.chapter_id, record.command_id));
    }

    [Fact]
    public void NextJumpRestartAndResetProduceTheirSaves()
    {
        using var s = new PlaySession();
        s.Load();
        (SaveData Save, PlayerStatus? Status) Move(Action<Action<SaveData, PlayerStatus?>, Action<string>> call) =>
            s.Ok<(SaveData, PlayerStatus?)>((ok, fail) => call((save, status) => ok((save, status)), fail));

        var (next, nextStatus) = Move((ok, fail) => s.Api.NextChapter(At("e1", "c11", "x", new() { ["v"] = "2" }, new() { ["v"] = "1" }), ok, fail));
        // Going on keeps the current variables and makes them the new chapter's initial ones: v
        // was 2 with an initial 1, and both are now 2. The command is cleared, so the chapter
        // begins at its start.
        AssertSame(At("e1", "c12", null, new() { ["v"] = "2" }, new() { ["v"] = "2" }), next);
        Assert.NotNull(nextStatus);
        var load = ApiCodec.Decode<LoadProgressMessages.Envelope>(s.T.Srv.Requests.WithCode("050008").Last().Body)!;
        // The move also asks the server for the progress of the chapter it enters, c12, and not of
        // the one it leaves.
        Assert.Equal(("100", "2"), (load.request050008!.episode_id, load.request050008.chapter_id));

        var (jumped, _) = Move((ok, fail) => s.Api.JumpToChapter("c21", At("e1", "c12", "y", new() { ["v"] = "5" }, new() { ["v"] = "2" }), ok, fail));
        // A jump into another episode gives a save of that episode.
        AssertSame(At("e2", "c21", null, new() { ["v"] = "2" }, new() { ["v"] = "2" }), jumped);

        var (restarted, _) = Move((ok, fail) => s.Api.RestartChapter(At("e1", "c12", "z", new() { ["v"] = "9" }, new() { ["v"] = "2" }), ok, fail));
        // Unlike going on, a restart or a jump discards the changes made in the chapter: v goes
        // from 9 back to its initial 2.
        AssertSame(At("e1", "c12", null, new() { ["v"] = "2" }, new() { ["v"] = "2" }), restarted);

        var reset = s.Ok<SaveData>((ok, fail) => s.Api.ResetGameProgress(At("e1", "c12", "z", new() { ["v"] = "9" }), ok, fail));
        // A reset goes further and drops the variables too, returning to the episode's first
        // chapter with just the nickname kept.
        AssertSame(new SaveData { nickName = "Mira", episodeId = "e1", chapterId = "c11" }, reset);

        // Every move was uploaded; the reset removed episode 1's record on the server and kept episode 2's.
        Assert.Equal(3, s.Api.SaveCounter);
        Assert.Equal([101], s.ServerPlayer.Saves.Select(r => r.episode_id));
        AssertSame(new SaveData { nickName = "Mira", episodeId = "e1", chapterId = "c11" }, s.Load());
    }

    /// <summary>
    /// Reads the latest request with this code and sorts its X- headers, so their sending order
    /// does not matter. A missing request throws, so an empty result does mean a request without
    /// such headers.
    /// </summary>
    private static string[] XHeaders(PlaySession s, string code) =>
        s.T.Srv.Requests.WithCode(code).Last().Headers
            .Where(h => h.Key.StartsWith("X-", StringComparison.OrdinalIgnoreCase))
            .Select(h => h.Key + "=" + h.Value).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void EachProgressCallSendsTheHeadersOfItsListAndEndAndJumpFillTheirPositions()
    {
        using var s = new PlaySession();
        s.Load();
        // This is the first save of the session, made for c21, so the upload inside it carries
        // command_id 1, story 2 and chapter 1.
        s.Ok<BonusInfo>((ok, fail) => s.Api.EndChapter(At("e2", "c21"), (b, _) => ok(b), fail));
        s.Ok<SaveData>((ok, fail) => s.Api.JumpToChapter("c12", At("e1", "c11"), (sv, _) => ok(sv), fail));
        s.Ok<SaveData>((ok, fail) => s.Api.RestartChapter(At("e1", "c12"), (sv, _) => ok(sv), fail));
        s.Ok<SaveData>((ok, fail) => s.Api.ResetGameProgress(At("e1", "c12"), ok, fail));

        Assert.Equal(["X-appVersion=1.0.0", "X-osType=2", "X-referrer=", "X-versionCheck=1"], XHeaders(s, "050008"));
        Assert.Equal(["X-ignoreError=1"], XHeaders(s, "050015"));
        Assert.Equal(["X-appVersion=1.0.0", "X-osType=2", "X-versionCheck=1"], XHeaders(s, "050019"));
        Assert.Empty(XHeaders(s, "050017"));
        Assert.Empty(XHeaders(s, "050009"));
        Assert.Empty(XHeaders(s, "050006"));

        var end = ApiCodec.Decode<Api050017Request>(s.T.Srv.Requests.WithCode("050017").Single().Body)!;
        // The episode and chapter are those of the save being ended: e2 is 101, and c21 is the
        // first chapter of its story.
        Assert.Equal(("101", "1"), (end.@params!.episode_id, end.@params.chapter_id));
        // The upload sent along with the chapter end has point "0", where a plain save sends "1".
        Assert.Equal(("101", "2", "1", "0", "1"), (end.request050004!.episode_id, end.request050004.story_id,
            end.request050004.chapter_id, end.request050004.point, end.request050004.command_id));
        var jump = ApiCodec.Decode<Api050019Request>(s.T.Srv.Requests.WithCode("050019").Single().Body)!;
        // The numbers are those of the target c12, not of c11, where the save stands. The nested
        // parts repeat the drama and episode.
        Assert.Equal(("42", "100", "2", "1", "42", "100", "42"), (jump.@params!.drama_id, jump.@params.episode_id, jump.@params.chapter_id,
            jump.@params.save_slot, jump.request050005!.drama_id, jump.request050005.episode_id, jump.request050014!.drama_id));
        var reset = ApiCodec.Decode<Api050006Payload>(s.T.Srv.Requests.WithCode("050006").Single().Body)!.@params!;
        Assert.Equal(("42", "100", "1"), (reset.drama_id, reset.episode_id, reset.save_slot));
    }

    [Fact]
    public void AForcedUpdateOnAJumpGoesToTheHandlerAlone()
    {
        using var s = new PlaySession();
        s.Load();
        var updates = 0;
        s.Api.SetOnForceUpdate(() => updates++);
        s.T.Srv.Faults.FailWithStatus("3");

        // A forced update must call neither callback, so the outcome is built by hand and the wait
        // is for the handler. Settling afterwards gives a stray callback the time to show up.
        var outcome = new Outcome<SaveData>();
        s.Api.JumpToChapter("c12", At("e1", "c11"), (sv, _) => outcome.Ok(sv), outcome.Fail);
        s.T.RunUntil(() => updates == 1);
        s.T.Settle();

        Assert.False(outcome.Done);
    }

    [Fact]
    public void AResetOfASaveWhoseChapterIsGoneStillResetsItsEpisodeOnTheServer()
    {
        using var s = new PlaySession();
        s.Load("e2");
        s.Save(At("e2", "c21", "x"));

        // The chapter id is unknown, but the episode is still found, and a reset needs no more
        // than that. It returns the episode's first chapter, c21.
        var reset = s.Ok<SaveData>((ok, fail) => s.Api.ResetGameProgress(At("e2", "removed-chapter"), ok, fail));

        Assert.Equal(("e2", "c21"), (reset.episodeId, reset.chapterId));
        Assert.Equal("101", ApiCodec.Decode<Api050006Payload>(s.T.Srv.Requests.WithCode("050006").Single().Body)!.@params!.episode_id);
        Assert.Empty(s.ServerPlayer.Saves);
    }

    [Fact]
    public void MovesThatCannotBeMadeFailWithAClearMessageWithoutARequest()
    {
        using var s = new PlaySession();
        s.Load();
        // Clears the traffic of login and load, so the final check proves that all five refusals
        // were decided locally.
        s.T.Srv.Requests.Clear();

        // The next chapter is looked for within the episode, so c12 does not lead on to c21 of e2.
        Assert.Equal("Chapter c12 is the last chapter of its episode",
            s.Fails<SaveData>((ok, fail) => s.Api.NextChapter(At("e1", "c12"), (save, _) => ok(save), fail)));
        Assert.Equal("Chapter gone not found",
            s.Fails<SaveData>((ok, fail) => s.Api.NextChapter(At("e1", "gone"), (save, _) => ok(save), fail)));
        Assert.Equal("Chapter nope not found",
            s.Fails<SaveData>((ok, fail) => s.Api.JumpToChapter("nope", At("e1", "c11"), (save, _) => ok(save), fail)));
        Assert.Equal("Unable to reset game progress: episode e9 not found",
            s.Fails<SaveData>((ok, fail) => s.Api.ResetGameProgress(At("e9", "c11"), ok, fail)));
        Assert.Equal("data is null", s.Fails<SaveData>((ok, fail) => s.Api.SaveGameProgress(null, ok, fail)));
        Assert.Empty(s.T.Srv.Requests.OfKind(Vornata.GameServer.RequestLog.Api));
    }

    [Fact]
    public void ARefusedRestartOfTheFirstChapterResetsTheEpisodeInstead()
    {
        using var s = new PlaySession();
        s.Load();
        s.Save(At("e1", "c11", "deep"));
        // The fault meets the restart request; the reset that follows it gets through.
        s.T.Srv.Faults.FailWithStatus("2");

        var (save, status) = s.Ok<(SaveData, PlayerStatus?)>((ok, fail) =>
            s.Api.RestartChapter(At("e1", "c11", "deep", new() { ["v"] = "1" }), (sv, st) => ok((sv, st)), fail));

        // The result is that of a reset: no command, no variables, and a null status. The uploaded
        // record is gone as well.
        AssertSame(new SaveData { nickName = "Mira", episodeId = "e1", chapterId = "c11" }, save);
        Assert.Null(status);
        Assert.Empty(s.ServerPlayer.Saves);

        // Any other chapter hears the refusal (once the report of the first one is through, so it takes no fault).
        s.T.RunUntil(() => s.ApiRequests("011004") == 1);
        s.T.Srv.Faults.FailWithStatus("2");
        // c12 is not the first chapter of its episode, so there is no fallback and the server's
        // refusal reaches the caller.
        Assert.Equal("X_RESPONSE_STATUS: Error",
            s.Fails<SaveData>((ok, fail) => s.Api.RestartChapter(At("e1", "c12"), (sv, _) => ok(sv), fail)));
    }

    [Fact]
    public void ProgressOperationsTellAnalyticsTheChapterAndItsChoiceNames()
    {
        AnalyticsService? analytics = null;
        // The factory runs inside the session's constructor, before the login, so the variable is
        // set by the time it is used below.
        using var s = new PlaySession(analytics: () => analytics = new AnalyticsService(new PlatformServiceSettings(), CrashReportMetadata.Desktop(), new StepRunner()));

        // The load tells the service which chapter is being played; without it the record below
        // would have no chapter to refer to.
        s.Load();
        analytics!.AddMetricsRecord("choice", ["choice1"]);

        var record = Assert.IsType<Data.MetricsAnalyticsData>(analytics.Records[^1]);
        // The choice is recorded by its name from the story's metrics, "Left" for choice1 in c11.
        // The episode number here is 1, not the 100 used in save requests.
        Assert.Equal((1, 1, "Left"), (record.episode_id, record.chapter_id, record.value));
    }
}
