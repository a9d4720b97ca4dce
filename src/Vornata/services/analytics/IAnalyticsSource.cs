namespace Vornata.Services;

/// <summary>
/// What the server client needs of the analytics queue to let records ride on its requests: whether there is
/// anything to send, the upload text, the ids the server accepted, and the server's wish to stop recording.
/// </summary>
public interface IAnalyticsSource
{
    bool HasPending();
    string GetPayload();
    void Remove(ISet<string>? ids);
    void StopRecording();
}
