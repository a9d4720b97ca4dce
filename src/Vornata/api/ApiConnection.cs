using System.Globalization;
using System.Text;
using System.Text.Json;
using Vornata.Api;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player;

/// <summary>
/// Carries one encoded request body to the game server and hands back the reply bytes and headers, or a
/// failure with its status. Owns the OAuth token, fetched on demand with the password grant, and retries
/// failed attempts with doubling waits.
/// </summary>
public sealed class ApiConnection
{
    private const int RetryBudget = 5;

    private readonly string package;
    private readonly string host;
    private readonly string oauthHost;
    private readonly string clientId;
    private readonly string clientSecret;
    private readonly string uuid;
    private readonly string guid;
    private readonly AppType appType;
    private readonly Func<int, StepWait> retryWait;
    private readonly StepRunner steps;
    private OAuthToken? token;

    public ApiConnection(string? package, string host, string oauthHost, string clientId, string clientSecret,
        string uuid, string guid, AppType appType, StepRunner steps, ApiTransportOptions? options = null)
    {
        options ??= ApiTransportOptions.Default;
        this.steps = steps;
        Sender = new ApiRequestSender(1, steps, options.Limits);
        retryWait = options.RetryWait;
        this.package = package ?? "";
        this.host = host ?? "";
        this.oauthHost = oauthHost ?? "";
        this.clientId = clientId ?? "";
        this.clientSecret = clientSecret ?? "";
        this.uuid = uuid ?? "";
        this.guid = guid ?? "";
        this.appType = appType;
    }

    /// <summary>The sender of this connection's calls.</summary>
    public ApiRequestSender Sender { get; }

    internal static StepWait DefaultRetryWait(int seconds) => StepWait.Seconds(seconds);

    public bool HasToken => token is not null;

    private sealed class CallState
    {
        public required Dictionary<string, string?> headers;
        public required byte[] request;
        public required Action<byte[], IReadOnlyDictionary<string, string>> onResult;
        public required Action<ApiStatus, string, IReadOnlyDictionary<string, string>?> onFailure;
        public int retryCount = RetryBudget;
        public int waitTime;
    }

    /// <summary>
    /// Posts the body. Exactly one callback is called, once, never before this returns. The caller's header map
    /// is changed in place.
    /// </summary>
    public void SendRequest(Dictionary<string, string?>? headers, byte[] request,
        Action<byte[], IReadOnlyDictionary<string, string>> onResult,
        Action<ApiStatus, string, IReadOnlyDictionary<string, string>?> onFailure)
    {
        headers ??= new Dictionary<string, string?>();
        headers["Content-Type"] = "application/x-msgpack";
        headers["Accept"] = "application/json";
        var state = new CallState { headers = headers, request = request, onResult = onResult, onFailure = onFailure };
        SendRequestWithRetry(state);
    }

    private void SendRequestWithRetry(CallState state)
    {
        if (token is null)
        {
            RequestOauth(() =>
            {
                if (token is not null)
                {
                    SendRequestWithRetry(state);
                    return;
                }
                if (state.retryCount-- < 1) state.onFailure(ApiStatus.Unauthorized, "Oauth failed", null);
                else WaitAndRetry(state, () => SendRequestWithRetry(state));
            });
            return;
        }

        state.headers["Authorization"] = "Bearer " + token.accessToken;
        Sender.Request(host, state.request, state.headers,
            (body, replyHeaders) => OnLoaded(state, body, replyHeaders),
            error =>
            {
                if (state.retryCount-- < 1) state.onFailure(ApiStatus.NetworkError, error, null);
                else WaitAndRetry(state, () => SendRequestWithRetry(state));
            });
    }

    private void OnLoaded(CallState state, byte[] body, IReadOnlyDictionary<string, string> replyHeaders)
    {
        if (!replyHeaders.TryGetValue(ApiHeaderNames.Status, out var text) || string.IsNullOrEmpty(text))
        {
            state.onResult(body, replyHeaders);
            return;
        }
        // A value that is not a decimal integer is as undefined as an unknown number.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            || !Enum.IsDefined((ApiStatus)value))
        {
            state.onFailure(ApiStatus.Invalid, "Incorrect X_RESPONSE_STATUS: " + text, replyHeaders);
            return;
        }
        var status = (ApiStatus)value;
        if (status == ApiStatus.Ok)
        {
            state.onResult(body, replyHeaders);
            return;
        }
        if (status == ApiStatus.Unauthorized) token = null;
        state.onFailure(status, "X_RESPONSE_STATUS: " + status, replyHeaders);
    }

    private void WaitAndRetry(CallState state, Action onRetry)
    {
        state.waitTime = state.waitTime == 0 ? 1 : state.waitTime * 2;
        steps.Start(Wait(retryWait(state.waitTime), onRetry));
    }

    private static IEnumerable<StepWait?> Wait(StepWait wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>Makes sure a token is held; <paramref name="onFinished"/> is called whether or not one was obtained.</summary>
    public void RequestOauth(Action onFinished)
    {
        if (token is not null)
        {
            onFinished();
            return;
        }
        var form = new FormUrlEncodedContent(
        [
            new("grant_type", "password"),
            new("client_id", clientId),
            new("client_secret", clientSecret),
            new("username", uuid),
            new("password", guid),
            new("package_name", package),
            new("app_type_id", ((int)appType).ToString(CultureInfo.InvariantCulture)),
            new("scope", "*"),
        ]);
        var body = form.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        var headers = new Dictionary<string, string?> { ["Content-Type"] = "application/x-www-form-urlencoded" };

        Sender.Request(oauthHost, body, headers,
            (reply, _) =>
            {
                token = ReadToken(reply);
                onFinished();
            },
            error =>
            {
                token = null;
                Log.Warning(error);
                onFinished();
            });
    }

    private static OAuthToken? ReadToken(byte[] reply)
    {
        try
        {
            using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(reply));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("Token reply is not a JSON object");
            if (root.TryGetProperty("error", out var error))
            {
                Log.Error("Oauth error: " + (error.ValueKind == JsonValueKind.String ? error.GetString() : error.GetRawText()));
                return null;
            }
            return new OAuthToken
            {
                isInit = root.TryGetProperty("is_init", out var isInit) ? ReadInt(isInit, "is_init") : 0,
                tokenType = ReadString(root, "token_type"),
                expiresIn = ReadInt(Required(root, "expires_in"), "expires_in"),
                accessToken = ReadString(root, "access_token"),
                refreshToken = ReadString(root, "refresh_token"),
            };
        }
        catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            // The message names the key at fault, never a value of the reply.
            Log.Error(ex.Message);
            return null;
        }
    }

    private static JsonElement Required(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) ? value : throw new KeyNotFoundException("Token reply has no \"" + key + "\"");

    private static string ReadString(JsonElement root, string key)
    {
        var value = Required(root, key);
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException("Token reply member \"" + key + "\" is not a text");
    }

    private static int ReadInt(JsonElement value, string key)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) return number;
        if (value.ValueKind == JsonValueKind.String
            && int.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
            return number;
        throw new FormatException("Token reply member \"" + key + "\" is not a decimal integer");
    }
}
