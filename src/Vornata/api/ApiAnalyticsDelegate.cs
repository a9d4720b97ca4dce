using Vornata.Api;
namespace Vornata.Player;

/// <summary>Source of the analytics records that ride on the requests able to carry them.</summary>
public interface ApiAnalyticsDelegate
{
    /// <summary>Recording is on and at least one record is waiting.</summary>
    bool HasPendingRecords();

    /// <summary>The JSON list of the waiting records.</summary>
    string GetUploadPayload();

    /// <summary>Drops the records the server has confirmed.</summary>
    void RemoveRecords(List<string>? ids);

    /// <summary>The server asked to stop collecting records.</summary>
    void StopRecording();
}
