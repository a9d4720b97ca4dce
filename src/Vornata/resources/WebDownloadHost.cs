using Vornata.Runtime.Core;
using Vornata.Runtime.Net;

namespace Vornata.Player;

/// <summary>
/// The download host of a web provider: a scene object that runs downloads as per-frame steps and
/// caps how many run at once. Destroying it ends its downloads without a callback.
/// </summary>
public sealed class WebDownloadHost : Behavior
{
    public const string ActorName = "WebResProvider";

    /// <summary>Downloads whose request has been sent and whose callback has not yet returned.</summary>
    public int InFlight { get; private set; }

    /// <summary>Starts a download; the first step runs at once, so downloads below the limit start this frame.</summary>
    public void Download(string url, int limit, Action<byte[]?> onDone) => StartStep(Run(url, limit, onDone));

    private IEnumerable<StepWait?> Run(string url, int limit, Action<byte[]?> onDone)
    {
        // Tested before the count is raised: one download more than the limit may run.
        if (limit >= 1)
            while (InFlight > limit) yield return StepWait.NextFrame;

        InFlight++;
        // A throwing callback must not keep its slot.
        try
        {
            var call = RuntimeContext.Current.Web.Send(WebCall.Get(url));
            while (!call.IsDone) yield return StepWait.NextFrame;
            onDone(call.Reply!.Succeeded ? call.Reply.Body : null);
        }
        finally
        {
            InFlight--;
        }
    }
}
