/*
 * Carries the data of three chapter calls: ending a chapter, jumping to one and restarting one. A
 * parameter record names its call through a fixed id, and the caller fills in the story, episode
 * and chapter as text. The matching reply is keyed by call codes too, with the user status under
 * "050001" in all three. The records hold data only and check nothing, so missing ids have to be
 * caught by whoever fills them.
 */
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

[WireMap]
public class Api050017Params
{
    /// <summary>
    /// Has no setter, so an instance cannot be turned into another call; the same code is the key
    /// under which Api050017Response finds the bonus.
    /// </summary>
    [WireKey("id")] public string id { get; } = "050017";
    [WireKey("drama_id")] public string? drama_id { get; set; }
    [WireKey("episode_id")] public string? episode_id { get; set; }
    [WireKey("chapter_id")] public string? chapter_id { get; set; }
}

/// <summary>Saved-records query of the jump call: story and episode.</summary>
[WireMap]
public class Api050005Params
{
    [WireKey("id")] public string id { get; } = "050005";
    [WireKey("drama_id")] public string? drama_id { get; set; }
    [WireKey("episode_id")] public string? episode_id { get; set; }
}

[WireMap]
public class ChapterBonusAmount
{
    /// <summary>
    /// Not nullable, so an amount that was never set reads as 0, just like a bonus of zero tickets.
    /// </summary>
    [WireKey("ticket")] public int ticket { get; set; }
    [WireKey("ruby")] public int ruby { get; set; }
}

/// <summary>
/// Extra level between the call code and the amounts: {"050017": {"bonus": {"ticket": 2, "ruby":
/// 5}}} is read as bonus.bonus.ticket = 2. Both levels can be null, so check each before reading an
/// amount.
/// </summary>
[WireMap]
public class Api050017BonusParams
{
    [WireKey("bonus")] public ChapterBonusAmount? bonus { get; set; }
}

[WireMap]
public class Api050017Response
{
    [WireKey("050001")] public UserStatus? status { get; set; }
    [WireKey("050017")] public Api050017BonusParams? bonus { get; set; }
}

[WireMap]
public class Api050019Params
{
    [WireKey("id")] public string id { get; } = "050019";
    [WireKey("drama_id")] public string? drama_id { get; set; }
    [WireKey("episode_id")] public string? episode_id { get; set; }
    [WireKey("chapter_id")] public string? chapter_id { get; set; }
    [WireKey("save_slot")] public string? save_slot { get; set; }
}

[WireMap]
public class Api050019Response
{
    [WireKey("050001")] public UserStatus? status { get; set; }
    /// <summary>
    /// Keyed by the id of Api050005Params and not by the jump's own "050019", because the list
    /// answers the saved-records query. Null means no list was set, which differs from an empty
    /// one.
    /// </summary>
    [WireKey("050005")] public List<SaveRecord>? saves { get; set; }
}

[WireMap]
public class Api050009Params
{
    /// <summary>
    /// Apart from this code the record has the same fields as Api050019Params, so the id alone
    /// tells a restart from a jump.
    /// </summary>
    [WireKey("id")] public string id { get; } = "050009";
    [WireKey("drama_id")] public string? drama_id { get; set; }
    [WireKey("episode_id")] public string? episode_id { get; set; }
    [WireKey("chapter_id")] public string? chapter_id { get; set; }
    [WireKey("save_slot")] public string? save_slot { get; set; }
}

[WireMap]
public class Api050009Response
{
    [WireKey("050001")] public UserStatus? status { get; set; }
    [WireKey("050005")] public List<SaveRecord>? saves { get; set; }
}
