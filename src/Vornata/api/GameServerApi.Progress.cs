using Vornata.Api;
using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;
using Vornata.Services;
using Story = Vornata.Player.Drama.DramaData;

namespace Vornata.Player;

public sealed partial class GameServerApi
{
    /// <summary>The one save slot the application uses.</summary>
    public const int SaveSlot = 1;

    private int saveCounter;

    /// <summary>Running number of uploaded saves; the next upload sends it plus one.</summary>
    public int SaveCounter => saveCounter;

    /// <summary>
    /// The save to start the episode from: the server's record of it in the current language, or a new save at
    /// its first chapter. An episode id the story lacks loads the first episode.
    /// </summary>
    public void LoadGameProgress(string? episodeId, Action<SaveData> onFinished, Action<string> onFailure)
    {
        if (dramaData is null)
        {
            onFailure("Unable to load game progress: drama data is not loaded");
            return;
        }
        if (episodes is null)
        {
            onFailure("Unable to load game progress: episode data is not loaded");
            return;
        }
        if (dramaData.drama?.episodes is not { Length: > 0 } storyEpisodes)
        {
            onFailure("Unable to load game progress: the story has no episodes");
            return;
        }
        var episode = storyEpisodes.FirstOrDefault(e => e is not null && e.id == episodeId)
            ?? storyEpisodes.FirstOrDefault(e => e is not null);
        var chapter = episode?.chapters?.FirstOrDefault();
        if (episode is null || chapter is null)
        {
            onFailure("Unable to load game progress: episode " + (episode?.id ?? episodeId) + " has no chapters");
            return;
        }

        var serverEpisodeId = GetServerEpisodeId(chapter.id);
        client.LoadGameProgress(dramaId, serverEpisodeId, GetChapterNumbers(chapter.id).Chapter, SaveSlot, reply =>
        {
            var nickname = reply.nicknames?.FirstOrDefault(n => n is not null && n.drama_id == dramaId)?.nickname;
            var record = reply.saves?.FirstOrDefault(r => r is not null && r.drama_id == dramaId
                && r.episode_id == serverEpisodeId && r.save_slot == SaveSlot && IsCurrentLanguage(r.language_id));

            void Finish(SaveData? save)
            {
                save ??= new SaveData { nickName = nickname, episodeId = episode.id, chapterId = chapter.id };
                localProducts = ConvertLocalProducts(reply.local_products);
                ReportChoiceMetrics(save);
                onFinished(save);
            }

            if (record is null)
            {
                saveCounter = 0;
                Finish(null);
                return;
            }
            saveCounter = record.command_id;
            ConvertSaveData(record, nickname, Finish);
        }, onFailure);
    }

    private bool IsCurrentLanguage(int languageId) =>
        language is not null && languages is not null && languages.Any(l => l is not null && l.id == languageId && l.title == language);

    /// <summary>Uploads the save; success hands the same save back.</summary>
    public void SaveGameProgress(SaveData? save, Action<SaveData> onFinished, Action<string> onFailure)
    {
        if (save is null)
        {
            onFailure("data is null");
            return;
        }
        if (dramaData?.drama?.episodes is null)
        {
            onFailure("Unable to save game progress: drama data is not loaded");
            return;
        }
        ReportChoiceMetrics(save);
        client.SaveGameProgress(BuildProgressPoint(save), save.nickName, 1.0f, 1.0f, _ => onFinished(save), onFailure);
    }

    /// <summary>Reports the end of the save's chapter, saving with it; hands on the bonus the server granted.</summary>
    public void EndChapter(SaveData? save, Action<BonusInfo, PlayerStatus?> onFinished, Action<string> onFailure)
    {
        if (save is null)
        {
            onFailure("data is null");
            return;
        }
        client.EndChapter(BuildProgressPoint(save), reply =>
        {
            ReportChoiceMetrics(save);
            var amount = reply.bonus?.bonus;
            onFinished(new BonusInfo { tickets = amount?.ticket ?? 0, rubies = amount?.ruby ?? 0 }, ConvertUserStatus(reply.status));
        }, onFailure);
    }

    /// <summary>Moves to the chapter after the save's one in the same episode, carrying the current variables.</summary>
    public void NextChapter(SaveData? save, Action<SaveData, PlayerStatus?> onFinished, Action<string> onFailure)
    {
        if (save is null)
        {
            onFailure("data is null");
            return;
        }
        var (e, c) = FindChapterPosition(save.chapterId);
        if (e < 0)
        {
            onFailure("Chapter " + save.chapterId + " not found");
            return;
        }
        var chapters = dramaData!.drama!.episodes![e].chapters!;
        // Past the last chapter the episode ends; there is no next chapter to move to.
        if (c + 1 >= chapters.Length || chapters[c + 1] is not { } next)
        {
            onFailure("Chapter " + save.chapterId + " is the last chapter of its episode");
            return;
        }
        client.LoadGameProgress(dramaId, GetServerEpisodeId(next.id), GetChapterNumbers(next.id).Chapter, SaveSlot, reply =>
        {
            UploadMoved(save, save.episodeId, next.id, save.variables, ConvertUserStatus(reply.status), onFinished, onFailure);
        }, onFailure);
    }

    /// <summary>Moves to the given chapter with the variables the save's chapter started with.</summary>
    public void JumpToChapter(string? chapterId, SaveData? save, Action<SaveData, PlayerStatus?> onFinished, Action<string> onFailure)
    {
        var (e, _) = FindChapterPosition(chapterId);
        if (e < 0)
        {
            onFailure("Chapter " + chapterId + " not found");
            return;
        }
        if (save is null)
        {
            onFailure("data is null");
            return;
        }
        // The save names the episode that holds its chapter, also after a jump into another episode.
        var targetEpisodeId = dramaData!.drama!.episodes![e].id;
        client.JumpToChapter(dramaId, GetServerEpisodeId(chapterId), GetChapterNumbers(chapterId).Chapter, SaveSlot, reply =>
        {
            UploadMoved(save, targetEpisodeId, chapterId, save.variablesInit, ConvertUserStatus(reply.status), onFinished, onFailure);
        }, onFailure);
    }

    /// <summary>
    /// Starts the save's chapter again with the variables it started with. When the server refuses the restart of
    /// the story's very first chapter, the episode is reset instead and no status is handed on.
    /// </summary>
    public void RestartChapter(SaveData? save, Action<SaveData, PlayerStatus?> onFinished, Action<string> onFailure)
    {
        if (save is null)
        {
            onFailure("data is null");
            return;
        }
        client.RestartChapter(dramaId, GetServerEpisodeId(save.chapterId), GetChapterNumbers(save.chapterId).Chapter, SaveSlot, reply =>
        {
            UploadMoved(save, save.episodeId, save.chapterId, save.variablesInit, ConvertUserStatus(reply.status), onFinished, onFailure);
        }, error =>
        {
            if (FindChapterPosition(save.chapterId) == (0, 0))
                ResetGameProgress(save, reset => onFinished(reset, null), onFailure);
            else
                onFailure(error);
        });
    }

    /// <summary>Resets the progress of the save's episode; the new save stands at the episode's first chapter.</summary>
    public void ResetGameProgress(SaveData? save, Action<SaveData> onFinished, Action<string> onFailure)
    {
        if (save is null)
        {
            onFailure("data is null");
            return;
        }
        var storyEpisodes = dramaData?.drama?.episodes;
        var position = storyEpisodes is null ? -1 : Array.FindIndex(storyEpisodes, ep => ep is not null && ep.id == save.episodeId);
        if (position < 0)
        {
            onFailure("Unable to reset game progress: episode " + save.episodeId + " not found");
            return;
        }
        if (storyEpisodes![position].chapters?.FirstOrDefault() is not { } first)
        {
            onFailure("Unable to reset game progress: episode " + save.episodeId + " has no chapters");
            return;
        }
        // A chapter the story no longer has still leaves its episode to reset on the server.
        var serverEpisodeId = FindChapterPosition(save.chapterId).Episode >= 0
            ? GetServerEpisodeId(save.chapterId)
            : ServerEpisodeIdAt(position);
        client.ResetGameProgress(dramaId, serverEpisodeId, SaveSlot, _ =>
        {
            var reset = new SaveData { nickName = save.nickName, episodeId = save.episodeId, chapterId = first.id };
            ReportChoiceMetrics(reset);
            onFinished(reset);
        }, onFailure);
    }

    /// <summary>Uploads the save moved to the given chapter, whose variables both start from and are the given ones.</summary>
    private void UploadMoved(SaveData save, string? episodeId, string? chapterId, Dictionary<string, string>? variables,
        PlayerStatus? status, Action<SaveData, PlayerStatus?> onFinished, Action<string> onFailure)
    {
        var moved = new SaveData
        {
            nickName = save.nickName,
            episodeId = episodeId,
            chapterId = chapterId,
            variables = Copy(variables),
            variablesInit = Copy(variables),
        };
        SaveGameProgress(moved, uploaded =>
        {
            ReportChoiceMetrics(uploaded);
            onFinished(uploaded, status);
        }, onFailure);
    }

    private static Dictionary<string, string>? Copy(Dictionary<string, string>? variables) =>
        variables is null ? null : new Dictionary<string, string>(variables, StringComparer.Ordinal);

    /// <summary>Episode and chapter position of the first chapter with this id; (-1, -1) when the story lacks it.</summary>
    internal (int Episode, int Chapter) FindChapterPosition(string? chapterId)
    {
        var storyEpisodes = dramaData?.drama?.episodes;
        if (storyEpisodes is null || chapterId is null) return (-1, -1);
        for (var e = 0; e < storyEpisodes.Length; e++)
        {
            var chapters = storyEpisodes[e]?.chapters;
            if (chapters is null) continue;
            for (var c = 0; c < chapters.Length; c++)
                if (chapters[c] is not null && chapters[c].id == chapterId) return (e, c);
        }
        return (-1, -1);
    }

    /// <summary>Story number and chapter number of a chapter, from 1; (0, 0) for a chapter the story lacks.</summary>
    internal (int Story, int Chapter) GetChapterNumbers(string? chapterId)
    {
        var (e, c) = FindChapterPosition(chapterId);
        return (e + 1, c + 1);
    }

    internal int GetServerEpisodeId(string? chapterId) => ServerEpisodeIdAt(FindChapterPosition(chapterId).Episode);

    private int ServerEpisodeIdAt(int position) =>
        episodes is null || position < 0 || position >= episodes.Count ? 0 : episodes[position]?.episode_id ?? 0;

    internal ProgressPoint BuildProgressPoint(SaveData save)
    {
        var (storyNumber, chapterNumber) = GetChapterNumbers(save.chapterId);
        return new ProgressPoint
        {
            dramaId = dramaId,
            episodeId = GetServerEpisodeId(save.chapterId),
            storyId = storyNumber,
            chapterId = chapterNumber,
            commandId = ++saveCounter,
            saveSlot = SaveSlot,
            data = SaveText.Write(save),
        };
    }

    /// <summary>Tells analytics which chapter the following records belong to, with the chapter's choice names.</summary>
    private void ReportChoiceMetrics(SaveData? save)
    {
        if (save is null || analytics is null) return;
        Dictionary<string, string>? choices = null;
        if (dramaData?.choiceMetrics is { } metrics && save.chapterId is { } id) metrics.TryGetValue(id, out choices);
        var (storyNumber, chapterNumber) = GetChapterNumbers(save.chapterId);
        (analytics as AnalyticsService)?.SetEpisodeContext(storyNumber, chapterNumber, choices);
    }

    /// <summary>
    /// Turns a server save record into a save: the JSON form as it is (moved to the record's chapter when the
    /// story was rearranged), or the legacy form at the record's chapter with its variables and remapped command.
    /// </summary>
    internal void ConvertSaveData(SaveRecord? record, string? nickname, Action<SaveData?> onResult)
    {
        if (record is null)
        {
            onResult(null);
            return;
        }
        var target = ChapterAt(record.story_id - 1, record.chapter_id - 1);
        if (!string.IsNullOrEmpty(record.data) && SaveText.Read(record.data) is { } read
            && !string.IsNullOrEmpty(read.episodeId) && !string.IsNullOrEmpty(read.chapterId))
        {
            if (GetChapterNumbers(read.chapterId) != (record.story_id, record.chapter_id) && target is { } moved)
            {
                read.episodeId = moved.Episode.id;
                read.chapterId = moved.Chapter.id;
                read.commandId = null;
            }
            onResult(read);
            return;
        }

        if (target is not { } at)
        {
            onResult(null);
            return;
        }
        var save = new SaveData
        {
            nickName = nickname,
            episodeId = at.Episode.id,
            chapterId = at.Chapter.id,
            variables = new Dictionary<string, string>(StringComparer.Ordinal),
            variablesInit = new Dictionary<string, string>(StringComparer.Ordinal),
        };
        if (!string.IsNullOrEmpty(record.data)) SaveText.ReadLegacyVariables(record.data, save);

        if (record.command_id <= 1 || string.IsNullOrEmpty(at.Chapter.path))
        {
            onResult(save);
            return;
        }
        DownloadResourcesList(list =>
        {
            var provider = new PackageResourceProvider((list ?? []).Select(r =>
                new ResourceInfo(r.name ?? "", r.hash ?? "", r.url ?? "", r.key ?? "", r.size)), true, null, null, PackageRequests);
            ResourceProvider.LoadData(provider, at.Chapter.path + ".remap", (bytes, size, release) =>
            {
                try
                {
                    if (bytes is not null) save.commandId = RemappedCommand(bytes, size, record.command_id) ?? save.commandId;
                }
                finally
                {
                    release?.Invoke();
                }
                onResult(save);
            });
        }, _ => onResult(null));
    }

    private (Story.Episode Episode, Story.Chapter Chapter)? ChapterAt(int episodePosition, int chapterPosition)
    {
        var storyEpisodes = dramaData?.drama?.episodes;
        if (storyEpisodes is null || episodePosition < 0 || episodePosition >= storyEpisodes.Length) return null;
        var chapters = storyEpisodes[episodePosition]?.chapters;
        if (chapters is null || chapterPosition < 0 || chapterPosition >= chapters.Length) return null;
        var chapter = chapters[chapterPosition];
        return chapter is null ? null : (storyEpisodes[episodePosition], chapter);
    }

    /// <summary>The command id that an old numeric position stands for: the entry of the first key not below it.</summary>
    private static string? RemappedCommand(byte[] bytes, int size, int position)
    {
        try
        {
            // A lent buffer may be longer than the resource.
            var content = size < bytes.Length ? bytes.AsSpan(0, size).ToArray() : bytes;
            var map = BinarySerializer.Deserialize<Dictionary<int, string>>(content);
            if (map is null) return null;
            foreach (var key in map.Keys.Order())
                if (key >= position) return key > 0 ? map[key] : null;
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("Remap file does not decode: " + ex.Message);
            return null;
        }
    }
}
