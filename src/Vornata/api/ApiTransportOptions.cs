using Vornata.Runtime.Net;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>The transport's bounds and waits; tests shorten them.</summary>
public sealed record ApiTransportOptions
{
    public static readonly ApiTransportOptions Default = new();

    /// <summary>Time-outs and reply cap of every call, token requests included.</summary>
    public WebLimits Limits { get; init; } = ApiRequestSender.DefaultLimits;

    /// <summary>Makes the wait before a retry from its seconds.</summary>
    public Func<int, StepWait> RetryWait { get; init; } = ApiConnection.DefaultRetryWait;
}
