namespace Vornata.Api;

/// <summary>A request record that can take the pending analytics upload along.</summary>
public interface AnalyticsCarrier
{
    /// <summary>Puts a new <see cref="ReportEvent"/> holding the payload into the request, replacing any earlier one.</summary>
    void SetAnalytics(string payload);
}

/// <summary>A reply record that lists the analytics records the server has taken over (key "011002").</summary>
public interface ConfirmedRecordSource
{
    List<string>? confirmedIds { get; }
}
