using Vornata.Api;
using Vornata.Runtime.Core;
using Vornata.Runtime.Net;
using Vornata.Services;

namespace Vornata.Player;

/// <summary>
/// Makes the HTTP POSTs of the API, token requests included, as per-frame steps, and bounds how many are in
/// flight. One sender serves the whole run.
/// </summary>
public sealed class ApiRequestSender : IInFlightLimited
{
    /// <summary>Below 1 means no bound.</summary>
    public int limit;

    /// <summary>Requests started and not yet finished.</summary>
    public int inFlight;

    private readonly WebLimits limits;
    private readonly StepRunner steps;

    /// <param name="steps">Runs each request as a per-frame step.</param>
    public ApiRequestSender(int limit, StepRunner steps, WebLimits? limits = null)
    {
        this.limit = limit;
        this.steps = steps;
        this.limits = limits ?? DefaultLimits;
    }

    /// <summary>
    /// Time-outs and reply cap of every API call: a server that stops answering fails the attempt in seconds,
    /// and the connection's retries take over.
    /// </summary>
    public static readonly WebLimits DefaultLimits = new(Idle: TimeSpan.FromSeconds(10), Total: TimeSpan.FromSeconds(20), MaxBodyBytes: 32L * 1024 * 1024);

    /// <summary>One POST; exactly one of the callbacks is called, from a later frame.</summary>
    public void Request(string url, byte[] post, IReadOnlyDictionary<string, string?>? headers,
        Action<byte[], IReadOnlyDictionary<string, string>> onLoaded, Action<string> onFail) =>
        steps.Start(Send(url, post, headers, onLoaded, onFail));

    private IEnumerable<StepWait?> Send(string url, byte[] post, IReadOnlyDictionary<string, string?>? headers,
        Action<byte[], IReadOnlyDictionary<string, string>> onLoaded, Action<string> onFail) =>
        this.SendWithinLimit(() =>
        {
            var call = WebCall.Post(url, post).With(limits);
            return (call, PrepareCall(call, url, headers));
        }, onLoaded, onFail);

    int IInFlightLimited.Limit => limit;
    int IInFlightLimited.InFlight { get => inFlight; set => inFlight = value; }

    private static string? PrepareCall(WebCall call, string url, IReadOnlyDictionary<string, string?>? headers)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out _))
        {
            Log.Error("The server address is not configured or not an absolute address");
            return "Refused: no server address";
        }
        if (!WebAddress.IsAllowed(url))
        {
            // Tokens and the device's identity never travel in clear text beyond this machine.
            Log.Error("Refused to send an API request in clear text: only https is allowed beyond loopback");
            return "Refused: only https is allowed beyond loopback";
        }
        if (headers is null) return null;
        foreach (var (name, value) in headers)
        {
            try
            {
                call.SetHeader(name, value ?? "");
            }
            catch (ArgumentException)
            {
                // A value with line breaks or other characters the client refuses goes URL-escaped, so it can
                // never split the header block.
                try { call.SetHeader(name, Uri.EscapeDataString(value ?? "")); }
                catch (ArgumentException) { return "Request header " + name + " cannot be sent"; }
            }
        }
        return null;
    }
}
