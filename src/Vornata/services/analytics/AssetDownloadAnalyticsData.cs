using System.Text.Json;

namespace Data;

public sealed class AssetDownloadAnalyticsData : AnalyticsData
{
    public int episode_id;
    public int chapter_id;
    public int asset_num;
    public int ms;

    public override string type => "asset_download";

    private protected override void WriteFields(Utf8JsonWriter w)
    {
        w.WriteNumber("episode_id", episode_id);
        w.WriteNumber("chapter_id", chapter_id);
        w.WriteNumber("asset_num", asset_num);
        w.WriteNumber("ms", ms);
    }
}
