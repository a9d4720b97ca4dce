using System.Globalization;
using MessagePack;
using Vornata.Api;
using Vornata.Api.Formatters;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The one object through which the application talks to the game server: builds each endpoint's headers,
/// encodes the request, lets pending analytics ride along, decodes the reply and handles failures centrally
/// (maintenance, forced update, error reports).
/// </summary>
public sealed partial class ApiClient
{
    private readonly string version;
    private readonly ApiAnalyticsDelegate? analyticsDelegate;
    private readonly AppType appType;
    private readonly OsType osType = OsType.Android;
    private bool analyticsInFlight;

    /// <summary>Called on status 3 instead of the caller's failure; none lets the caller hear it.</summary>
    public Action? onForceUpdate;

    /// <summary>Called on status 100 with the end time and the two links instead of the caller's failure.</summary>
    public Action<int, string?, string?>? onMaintenance;

    public ApiClient(string? package, string host, string oauthHost, string clientId, string clientSecret,
        string uuid, string guid, string? version, ApiAnalyticsDelegate? analyticsDelegate, ClientAppType appType,
        Vornata.Services.StepRunner steps, ApiTransportOptions? transport = null)
    {
        this.version = version ?? "";
        this.analyticsDelegate = analyticsDelegate;
        this.appType = appType switch
        {
            ClientAppType.First => AppType.First,
            ClientAppType.Second => AppType.Second,
            ClientAppType.Third => AppType.Third,
            _ => AppType.Invalid,
        };
        Connection = new ApiConnection(package, host, oauthHost, clientId, clientSecret, uuid, guid, this.appType, steps, transport);
    }

    /// <summary>The connection every call of this client goes through.</summary>
    public ApiConnection Connection { get; }

    public AppType WireAppType => appType;

    public bool AnalyticsInFlight => analyticsInFlight;

    private enum HeaderKind { Required, Fixed, Optional, Skipped, Error }

    /// <summary>The request headers of an endpoint's header list, in the list's order.</summary>
    public Dictionary<string, string?> FillHeaders(IEnumerable<string> headerList, string? referrer, string? packageName,
        string? deviceName, string? countryCode)
    {
        var headers = new Dictionary<string, string?>();
        foreach (var name in headerList)
        {
            var (kind, value) = name switch
            {
                ApiHeaderNames.AppVersion => (HeaderKind.Required, version),
                ApiHeaderNames.DeviceName => (HeaderKind.Required, deviceName),
                ApiHeaderNames.PackageName => (HeaderKind.Required, packageName),
                ApiHeaderNames.CountryCode => (HeaderKind.Required, countryCode),
                ApiHeaderNames.OsType => (HeaderKind.Fixed, ((int)osType).ToString(CultureInfo.InvariantCulture)),
                ApiHeaderNames.AppType => (HeaderKind.Fixed, ((int)appType).ToString(CultureInfo.InvariantCulture)),
                ApiHeaderNames.VersionCheck or ApiHeaderNames.Report or ApiHeaderNames.IgnoreError => (HeaderKind.Fixed, "1"),
                ApiHeaderNames.Referrer => (HeaderKind.Optional, referrer),
                ApiHeaderNames.Adid or ApiHeaderNames.Analytics => (HeaderKind.Skipped, null),
                _ => (HeaderKind.Error, (string?)null),
            };
            switch (kind)
            {
                case HeaderKind.Skipped:
                    break;
                case HeaderKind.Error:
                    Log.Error("Header " + name + " was not set while was required");
                    break;
                default:
                    if (value is null && kind == HeaderKind.Required)
                        Log.Error("Header " + name + " was not set while was required");
                    headers[name] = value ?? "";
                    break;
            }
        }
        return headers;
    }

    /// <summary>Sends a request and decodes its reply as <typeparamref name="TResponse"/>.</summary>
    public void SendRequest<TRequest, TResponse>(Dictionary<string, string?>? headers, TRequest request,
        Action<TResponse> onResult, Action<string>? onFailure)
    {
        var noContent = typeof(TResponse) == typeof(NoContent);
        Send(headers, request, noContent, bytes =>
        {
            if (!ApiCodec.TryDecode(bytes, out TResponse? record, out string? error) || record is null)
                return (null, "Error: unable to decode server response: " + (error ?? "the reply is empty"));
            return (record, null);
        }, reply => onResult(noContent ? (TResponse)(object)new NoContent() : (TResponse)reply!), onFailure);
    }

    /// <summary>Sends a request whose reply body is not decoded.</summary>
    public void SendRequest<TRequest>(Dictionary<string, string?>? headers, TRequest request, Action onResult,
        Action<string>? onFailure) =>
        Send<TRequest>(headers, request, true, _ => (null, null), _ => onResult(), onFailure);

    private void Send<TRequest>(Dictionary<string, string?>? headers, TRequest request, bool noContent,
        Func<byte[], (object? Record, string? Error)> decode, Action<object?> onResult, Action<string>? onFailure)
    {
        headers ??= new Dictionary<string, string?>();
        var carriesAnalytics = false;
        if (analyticsDelegate is not null && !analyticsInFlight && request is AnalyticsCarrier carrier
            && analyticsDelegate.HasPendingRecords())
        {
            analyticsInFlight = true;
            carrier.SetAnalytics(analyticsDelegate.GetUploadPayload());
            headers[ApiHeaderNames.Analytics] = "1";
            carriesAnalytics = true;
        }

        var bytes = ApiCodec.Encode(request);
        var isReport = headers.TryGetValue(ApiHeaderNames.Report, out var report) && report == "1";
        Connection.SendRequest(headers, bytes,
            (replyBytes, replyHeaders) =>
            {
                object? record = null;
                if (!noContent)
                {
                    string? error;
                    (record, error) = decode(replyBytes);
                    if (error is not null)
                    {
                        HandleFailure(ApiStatus.Invalid, error, replyHeaders, onFailure, carriesAnalytics, isReport, bytes);
                        return;
                    }
                }
                if (noContent)
                {
                    // An undecoded reply confirms nothing and says nothing about recording; only the flag is freed.
                    if (carriesAnalytics) analyticsInFlight = false;
                }
                else if (analyticsDelegate is not null)
                {
                    if (carriesAnalytics)
                    {
                        if (record is ConfirmedRecordSource confirmed) analyticsDelegate.RemoveRecords(confirmed.confirmedIds);
                        analyticsInFlight = false;
                    }
                    if (replyHeaders.TryGetValue(ApiHeaderNames.Analytics, out var analytics) && analytics == "0")
                        analyticsDelegate.StopRecording();
                }
                onResult(record);
            },
            (status, message, replyHeaders) =>
                HandleFailure(status, message, replyHeaders, onFailure, carriesAnalytics, isReport, bytes));
    }

    private void HandleFailure(ApiStatus status, string message, IReadOnlyDictionary<string, string>? replyHeaders,
        Action<string>? onFailure, bool carriedAnalytics, bool isReport, byte[] request)
    {
        if (status == ApiStatus.Maintenance && onMaintenance is not null)
        {
            int till = 0;
            string? fb = null, vk = null;
            if (replyHeaders is not null && replyHeaders.TryGetValue(ApiHeaderNames.MaintenanceTill, out var tillText)
                && int.TryParse(tillText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
            {
                till = parsed;
                fb = replyHeaders.TryGetValue(ApiHeaderNames.MaintenanceFb, out var f) ? f : null;
                vk = replyHeaders.TryGetValue(ApiHeaderNames.MaintenanceVk, out var v) ? v : null;
            }
            onMaintenance(till, fb, vk);
        }
        else if (status == ApiStatus.ForceUpdate && onForceUpdate is not null)
        {
            onForceUpdate();
        }
        else
        {
            onFailure?.Invoke(message);
        }

        if (carriedAnalytics) analyticsInFlight = false;

        if (status == ApiStatus.Error && !isReport)
        {
            try
            {
                var json = WireTree.ToJson(request);
                ReportRequestError(json, message, () => { });
                Log.Error("Request error: " + message + "\nwith request:\n" + json);
            }
            catch (Exception ex) when (ex is MessagePackSerializationException or InvalidOperationException or FormatException)
            {
                Log.Error("Request error: " + message + "\n");
            }
        }
    }
}
