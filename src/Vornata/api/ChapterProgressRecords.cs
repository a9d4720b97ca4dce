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

public class Api050009Response
{
    public UserStatus? status { get; set; }
    public List<SaveRecord>? saves { get; set; }
}
