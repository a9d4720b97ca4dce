namespace Vornata.Api;

/// <summary>Loading progress: the chapter position plus saved records, nicknames and local products.</summary>
public static class LoadProgressMessages
{
    public static readonly IReadOnlyList<string> HeaderList =
    [
        ApiHeaderNames.AppVersion, ApiHeaderNames.OsType, ApiHeaderNames.Referrer, ApiHeaderNames.VersionCheck,
        ApiHeaderNames.Adid, ApiHeaderNames.Analytics,
    ];

    public class Request050005
    {
        public string id { get; } = "050005";
        public string? drama_id { get; set; }
    }

    public class Request050014
    {
        public string id { get; } = "050014";
        public string? drama_id { get; set; }
    }

    public class Envelope
    {
        public Api050008Messages.Request? request050008 { get; set; } = new();
        public RequestCommon? common { get; set; } = new();
        public LocalProductsParams? request080001 { get; set; } = new();
        public Request050005? request050005 { get; set; } = new();
        public Request050014? request050014 { get; set; } = new();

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

        public void SetChapterId(int chapter) => (request050008 ??= new()).chapter_id = DecimalText.Of(chapter);
        public void SetSaveSlot(int saveSlot) => (request050008 ??= new()).save_slot = DecimalText.Of(saveSlot);
    }

    public class Response
    {
        public UserStatus? status { get; set; }
        public List<SaveRecord>? saves { get; set; }
        public List<DramaNicknameEntry>? nicknames { get; set; }
        public List<LocalProduct>? local_products { get; set; }
        public DailyBonusStatus? daily_bonus { get; set; }
    }
}

/// <summary>The reader's nickname in one story.</summary>
public class DramaNicknameEntry
{
    public int drama_id { get; set; }
    public string? nickname { get; set; }
    public string? version { get; set; }
}

public class DailyBonusStatus
{
    public bool available { get; set; }
    public int ruby { get; set; }
    public int day { get; set; }
    public int next_ts { get; set; }
}
