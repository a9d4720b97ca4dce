/*
 * Defines the request and reply that load a reader's progress in one round trip. The envelope is
 * an array whose positions carry four sub-requests and the common block, and the reply is a map
 * keyed by call codes. The caller fills the envelope through its setters, which spread one value
 * over every sub-request that needs it. Ids are numbers in the setters but travel as decimal text.
 */
namespace Vornata.Api;

/// <summary>Loading progress: the chapter position plus saved records, nicknames and local products.</summary>
public static class LoadProgressMessages
{
    public static readonly IReadOnlyList<string> HeaderList =
    [
        ApiHeaderNames.AppVersion, ApiHeaderNames.OsType, ApiHeaderNames.Referrer, ApiHeaderNames.VersionCheck,
        ApiHeaderNames.Adid, ApiHeaderNames.Analytics,
    ];

    [WireMap]
    public class Request050005
    {
        [WireKey("id")] public string id { get; } = "050005";
        [WireKey("drama_id")] public string? drama_id { get; set; }
    }

    [WireMap]
    public class Request050014
    {
        [WireKey("id")] public string id { get; } = "050014";
        [WireKey("drama_id")] public string? drama_id { get; set; }
    }

    /// <summary>
    /// The position numbers are the wire layout: a sub-request is found by its place in the array,
    /// so renumbering one changes what is sent.
    /// </summary>
    [WireArray]
    public class Envelope
    {
        [WireIndex(0)] public Api050008Messages.Request? request050008 { get; set; } = new();
        [WireIndex(1)] public RequestCommon? common { get; set; } = new();
        [WireIndex(2)] public LocalProductsParams? request080001 { get; set; } = new();
        [WireIndex(3)] public Request050005? request050005 { get; set; } = new();
        [WireIndex(4)] public Request050014? request050014 { get; set; } = new();

        /// <summary>
        /// All four sub-requests must name the same story; for story 12 each of them carries "12".
        /// A sub-request that was set to null is created again first, as in the other setters.
        /// </summary>
        public void SetDramaId(int dramaId)
        {
            string text = DecimalText.Of(dramaId);
            (request050008 ??= new()).drama_id = text;
            (request080001 ??= new()).drama_id = text;
            (request050005 ??= new()).drama_id = text;
            (request050014 ??= new()).drama_id = text;
        }

        // The local-product list is asked for the whole story, whatever episode is loaded.
        public void SetEpisodeId(int episodeId)
        {
            (request050008 ??= new()).episode_id = DecimalText.Of(episodeId);
            (request080001 ??= new()).episode_id = "0";
        }

        /// <summary>
        /// Chapter and save slot go only to 050008; the other sub-requests have no such member.
        /// </summary>
        public void SetChapterId(int chapter) => (request050008 ??= new()).chapter_id = DecimalText.Of(chapter);
        public void SetSaveSlot(int saveSlot) => (request050008 ??= new()).save_slot = DecimalText.Of(saveSlot);
    }

    /// <summary>
    /// Members are nullable because a code absent from the reply leaves its member null, so readers
    /// must check each one.
    /// </summary>
    [WireMap]
    public class Response
    {
        [WireKey("050001")] public UserStatus? status { get; set; }
        [WireKey("050005")] public List<SaveRecord>? saves { get; set; }
        [WireKey("050014")] public List<DramaNicknameEntry>? nicknames { get; set; }
        /// <summary>
        /// Same record type as in a purchase reply, so ConvertLocalProducts can turn either list
        /// into held entries.
        /// </summary>
        [WireKey("080001")] public List<LocalProduct>? local_products { get; set; }
        [WireKey("040002")] public DailyBonusStatus? daily_bonus { get; set; }
    }
}

/// <summary>The reader's nickname in one story.</summary>
[WireMap]
public class DramaNicknameEntry
{
    [WireKey("drama_id")] public int drama_id { get; set; }
    [WireKey("nickname")] public string? nickname { get; set; }
    [WireKey("version")] public string? version { get; set; }
}

[WireMap]
public class DailyBonusStatus
{
    [WireKey("available")] public bool available { get; set; }
    [WireKey("ruby")] public int ruby { get; set; }
    [WireKey("day")] public int day { get; set; }
    [WireKey("next_ts")] public int next_ts { get; set; }
}
