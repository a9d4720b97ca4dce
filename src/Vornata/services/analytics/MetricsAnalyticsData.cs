using System.Text.Json;

namespace Data;

public sealed class MetricsAnalyticsData : AnalyticsData
{
    public int episode_id;
    public int chapter_id;
    public string? key;
    public string? value;

    public override string type => "metrics";

    private protected override void WriteFields(Utf8JsonWriter w)
    {
        w.WriteNumber("episode_id", episode_id);
        w.WriteNumber("chapter_id", chapter_id);
        w.WriteString("key", key);
        w.WriteString("value", value);
    }
}
