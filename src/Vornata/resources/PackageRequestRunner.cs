using Vornata.Runtime.Core;
using Vornata.Runtime.Net;

namespace Vornata.Player;

/// <summary>
/// Runs the package downloads of the whole run as per-frame steps and caps how many are in
/// flight (<see cref="PackageRequests"/> keeps the run's one). It lives on an ordinary scene object:
/// unloading that scene ends its requests uncalled.
/// </summary>
public sealed class PackageRequestRunner : Behavior, IInFlightLimited
{
    public const string ActorName = "WebResProvider";

    public int maxConcurrentRequests;
    public int activeRequests;

    /// <summary>
    /// Exactly one of the two callbacks is called, once, from a later frame. Without <paramref name="limits"/>
    /// the web layer's defaults apply.
    /// </summary>
    public void Request(string url, IReadOnlyList<KeyValuePair<string, string?>>? headers,
        Action<byte[], IReadOnlyDictionary<string, string>> onLoaded, Action<string> onFail, WebLimits? limits = null) =>
        StartStep(Run(url, headers, onLoaded, onFail, limits));

    private IEnumerable<StepWait?> Run(string url, IReadOnlyList<KeyValuePair<string, string?>>? headers,
        Action<byte[], IReadOnlyDictionary<string, string>> onLoaded, Action<string> onFail, WebLimits? limits) =>
        this.SendWithinLimit(() => Prepare(url, headers, limits), onLoaded, onFail);

    private static (WebCall, string?) Prepare(string url, IReadOnlyList<KeyValuePair<string, string?>>? headers, WebLimits? limits)
    {
        var call = WebCall.Get(url);
        if (limits is not null) call.With(limits);
        try
        {
            if (headers is not null)
                foreach (var (name, value) in headers) call.SetHeader(name, value ?? string.Empty);
        }
        catch (ArgumentException)
        {
            // The message may quote a header value, and header values here are keys.
            return (call, "A request header cannot be sent");
        }
        return (call, null);
    }

    int IInFlightLimited.Limit => maxConcurrentRequests;
    int IInFlightLimited.InFlight { get => activeRequests; set => activeRequests = value; }
}
