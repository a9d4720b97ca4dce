using Vornata.Api;

namespace Vornata.GameServer;

internal sealed partial class PlayCalls
{
    // One record per story, episode, slot and the device's language: a save replaces the one it matches.
    private (string, byte[])? SaveProgress(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var story = Story(call);
        var episode = Episode(call).episode_id;
        var slot = Int(call, "save_slot");
        var player = Player(device);
        var language = device.Status.lang;
        player.Saves.RemoveAll(s => s.drama_id == story && s.episode_id == episode && s.save_slot == slot && s.language_id == language);
        player.Saves.Add(new SaveRecord
        {
            drama_id = story,
            episode_id = episode,
            story_id = Int(call, "story_id"),
            chapter_id = Int(call, "chapter_id"),
            command_id = Int(call, "command_id"),
            point = IntOr(call, "point", 0),
            save_slot = slot,
            language_id = language,
            data = Text(call, "data"),
            last_played_at = DateTimeOffset.FromUnixTimeSeconds(State.Now).ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            serial = world.Story?.serial ?? 0,
            version = world.Story?.version,
        });
        return null;
    }

    private (string, byte[])? SaveNickname(GameWorld.Device device, Dictionary<string, object?> call)
    {
        Player(device).Nicknames[Story(call)] = Text(call, "nickname");
        return null;
    }

    // Chapter positions (load, jump, restart) are checked; the saves themselves answer under 050005.
    private (string, byte[])? CheckPosition(GameWorld.Device device, Dictionary<string, object?> call)
    {
        Story(call);
        var episode = Episode(call);
        var chapter = Int(call, "chapter_id");
        if (chapter < 1 || (episode.chapter_num > 0 && chapter > episode.chapter_num))
            throw new RefusedException("episode " + episode.episode_id + " has no chapter " + chapter);
        return null;
    }

    private (string, byte[])? SaveRecords(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var story = Story(call);
        int? episode = call.ContainsKey("episode_id") ? Int(call, "episode_id") : null;
        var saves = Player(device).Saves.Where(s => s.drama_id == story && (episode is null || s.episode_id == episode)).ToList();
        return Entry("050005", saves);
    }

    private (string, byte[])? Nicknames(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var story = Story(call);
        var list = Player(device).Nicknames.TryGetValue(story, out var nickname)
            ? new List<DramaNicknameEntry> { new() { drama_id = story, nickname = nickname, version = world.Story?.version } }
            : new List<DramaNicknameEntry>();
        return Entry("050014", list);
    }

    // A chapter's bonus is granted at its first end only, so a resent or repeated end grants nothing more.
    private (string, byte[])? EndChapter(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var story = Story(call);
        var episode = Episode(call).episode_id;
        var chapter = Int(call, "chapter_id");
        var granted = new ChapterBonusAmount();
        if (Player(device).EndedChapters.Add(story + "/" + episode + "/" + chapter))
        {
            var bonus = State.ChapterBonuses.GetValueOrDefault((episode, chapter)) ?? State.ChapterBonus;
            granted = new ChapterBonusAmount { ticket = bonus.ticket, ruby = bonus.ruby };
            device.Status.ticket += granted.ticket;
            device.Status.ruby += granted.ruby;
        }
        return Entry("050017", new Api050017BonusParams { bonus = granted });
    }

    private (string, byte[])? ResetProgress(GameWorld.Device device, Dictionary<string, object?> call)
    {
        var story = Story(call);
        var episode = Episode(call).episode_id;
        var slot = Int(call, "save_slot");
        var language = device.Status.lang;
        Player(device).Saves.RemoveAll(s => s.drama_id == story && s.episode_id == episode && s.save_slot == slot && s.language_id == language);
        return null;
    }
}
