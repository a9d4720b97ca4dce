using System.Text.Json;

namespace Data;

public sealed class ReviewAnalyticsData : AnalyticsData
{
    public int star;

    public override string type => "review";

    private protected override void WriteFields(Utf8JsonWriter w) => w.WriteNumber("star", star);
}
