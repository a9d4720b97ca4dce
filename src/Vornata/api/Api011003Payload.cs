namespace Vornata.Api;

/// <summary>Chapter report: a flat map of texts whose "id" entry holds the code.</summary>
[WireArray]
public class Api011003Payload
{
    [WireIndex(0)] public Dictionary<string, string>? values { get; set; } = new() { ["id"] = "011003" };

    public void SetDramaId(int dramaId) => Values["drama_id"] = DecimalText.Of(dramaId);
    public void SetEpisodeId(int episodeId) => Values["episode_id"] = DecimalText.Of(episodeId);
    public void SetChapterId(int chapterId) => Values["chapter_id"] = DecimalText.Of(chapterId);

    public void SetDesc(string desc)
    {
        ArgumentNullException.ThrowIfNull(desc);
        Values["desc"] = desc;
    }

    // Extra values never replace an entry that is already there.
    public void AddValues(Dictionary<string, int>? extra)
    {
        if (extra is null)
            return;
        foreach (var (key, value) in extra)
            Values.TryAdd(key, DecimalText.Of(value));
    }

    private Dictionary<string, string> Values => values ??= [];
}
