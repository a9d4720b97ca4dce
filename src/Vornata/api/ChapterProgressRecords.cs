namespace Vornata.Api;

/// <summary>Header list of the end-of-chapter call "050017".</summary>
public static class EndChapterMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>Header list of the jump-to-chapter call "050019"; the only one of the three that asks for a version check.</summary>
public static class JumpToChapterMessages
{
    public static readonly IReadOnlyList<string> HeaderList =
    [
        ApiHeaderNames.Adid, ApiHeaderNames.Analytics, ApiHeaderNames.AppVersion, ApiHeaderNames.OsType,
        ApiHeaderNames.VersionCheck,
    ];
}

/// <summary>Header list of the restart-chapter call "050009".</summary>
public static class Api050009Messages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public class Api050017Params
{
    public string id { get; } = "050017";
    public string? drama_id { get; set; }
    public string? episode_id { get; set; }
    public string? chapter_id { get; set; }
}

/// <summary>End of a chapter: the chapter, the progress save and the common part.</summary>
public class Api050017Request
{
    public Api050017Params? @params { get; set; } = new();
    public SaveProgressMessages.Request050004? request050004 { get; set; } = new();
    public RequestCommon? common { get; set; } = new();

    public void SetDramaId(int dramaId)
    {
        string text = DecimalText.Of(dramaId);
        (@params ??= new()).drama_id = text;
        (request050004 ??= new()).drama_id = text;
    }

    public void SetEpisodeId(int episodeId)
    {
        string text = DecimalText.Of(episodeId);
        (@params ??= new()).episode_id = text;
        (request050004 ??= new()).episode_id = text;
    }

    public void SetChapterId(int chapter)
    {
        string text = DecimalText.Of(chapter);
        (@params ??= new()).chapter_id = text;
        var progress = request050004 ??= new();
        progress.chapter_id = text;
        progress.point = DecimalText.Of(chapter - 1);
    }

    public void SetStoryId(int episodePosition) => (request050004 ??= new()).story_id = DecimalText.Of(episodePosition);
    public void SetCommandId(int sequence) => (request050004 ??= new()).command_id = DecimalText.Of(sequence);
    public void SetSaveSlot(int saveSlot) => (request050004 ??= new()).save_slot = DecimalText.Of(saveSlot);
    public void SetData(string? data) => (request050004 ??= new()).data = data;
}

/// <summary>Saved-records query of the jump call: story and episode.</summary>
public class Api050005Params
{
    public string id { get; } = "050005";
    public string? drama_id { get; set; }
    public string? episode_id { get; set; }
}

public class ChapterBonusAmount
{
    public int ticket { get; set; }
    public int ruby { get; set; }
}

public class Api050017BonusParams
{
    public ChapterBonusAmount? bonus { get; set; }
}

public class Api050017Response
{
    public UserStatus? status { get; set; }
    public Api050017BonusParams? bonus { get; set; }
}

public class Api050019Params
{
    public string id { get; } = "050019";
    public string? drama_id { get; set; }
    public string? episode_id { get; set; }
    public string? chapter_id { get; set; }
    public string? save_slot { get; set; }
}

/// <summary>Jump to a chapter; position 2 is the end-chapter group's 050005 record (story and episode).</summary>
public class Api050019Request
{
    public Api050019Params? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();
    public Api050005Params? request050005 { get; set; } = new();
    public LoadProgressMessages.Request050014? request050014 { get; set; } = new();

    public void SetDramaId(int dramaId)
    {
        string text = DecimalText.Of(dramaId);
        (@params ??= new()).drama_id = text;
        (request050005 ??= new()).drama_id = text;
        (request050014 ??= new()).drama_id = text;
    }

    public void SetEpisodeId(int episodeId)
    {
        string text = DecimalText.Of(episodeId);
        (@params ??= new()).episode_id = text;
        (request050005 ??= new()).episode_id = text;
    }

    public void SetChapterId(int chapter) => (@params ??= new()).chapter_id = DecimalText.Of(chapter);
    public void SetSaveSlot(int saveSlot) => (@params ??= new()).save_slot = DecimalText.Of(saveSlot);
}

public class Api050019Response
{
    public UserStatus? status { get; set; }
    public List<SaveRecord>? saves { get; set; }
}

public class Api050009Params
{
    public string id { get; } = "050009";
    public string? drama_id { get; set; }
    public string? episode_id { get; set; }
    public string? chapter_id { get; set; }
    public string? save_slot { get; set; }
}

/// <summary>Restart of a chapter; position 2 is the load group's 050005 record (story only).</summary>
public class Api050009Request
{
    public Api050009Params? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();
    public LoadProgressMessages.Request050005? request050005 { get; set; } = new();
    public LoadProgressMessages.Request050014? request050014 { get; set; } = new();

    public void SetDramaId(int dramaId)
    {
        string text = DecimalText.Of(dramaId);
        (@params ??= new()).drama_id = text;
        (request050005 ??= new()).drama_id = text;
        (request050014 ??= new()).drama_id = text;
    }

    public void SetEpisodeId(int episodeId) => (@params ??= new()).episode_id = DecimalText.Of(episodeId);
    public void SetChapterId(int chapter) => (@params ??= new()).chapter_id = DecimalText.Of(chapter);
    public void SetSaveSlot(int saveSlot) => (@params ??= new()).save_slot = DecimalText.Of(saveSlot);
}

public class Api050009Response
{
    public UserStatus? status { get; set; }
    public List<SaveRecord>? saves { get; set; }
}
