using System.Net;
using System.Net.Http.Headers;
using Vornata.Runtime.Core;

namespace Vornata.Runtime.Net;

/// <summary>
/// Sends <see cref="WebCall"/>s over one <see cref="HttpClient"/>. The exchange runs in the
/// background; the reply is handed over by a pre-frame poller, so <see cref="WebCall.IsDone"/>
/// flips and the completion callback runs on the main thread, in a later frame, exactly once.
/// </summary>
public sealed class WebAccess : IDisposable
{
    private static readonly HashSet<string> ContentHeaderNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length",
        "Content-Location", "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    private readonly HttpClient _client;
    private readonly FrameLoop _loop;
    private readonly List<Running> _running = new();
    private bool _disposed;

    private sealed record Running(WebCall Call, Task<WebReply> Task, Action<WebReply>? Done);

    internal WebAccess(FrameLoop loop, HttpMessageHandler? handler)
    {
        _loop = loop;
        _client = handler is null
            ? new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All })
            : new HttpClient(handler, disposeHandler: false);
        // Each call carries its own limit.
        _client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        _loop.AddPreFramePoller(Poll);
    }

    /// <summary>Limit for calls that set none.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Calls sent and not yet delivered.</summary>
    public int RunningCount => _running.Count;

    /// <summary>
    /// A step body that sends the call, waits for its reply and hands over the body and headers,
    /// or the error text. Run it inside a step so the callbacks come in the frame that sees the reply.
    /// </summary>
    public IEnumerable<StepWait?> SendAndWait(WebCall call,
        Action<byte[], IReadOnlyDictionary<string, string>> onLoaded, Action<string> onFail)
    {
        Send(call);
        while (!call.IsDone) yield return StepWait.NextFrame;
        var reply = call.Reply!;
        if (reply.Succeeded) onLoaded(reply.Body, reply.Headers);
        else onFail(reply.Error ?? "Request failed");
    }

    /// <summary>
    /// Starts a call. <paramref name="onDone"/> receives the reply on the main thread in a later
    /// frame; a call with a bad address fails the same way, never by throwing here.
    /// </summary>
    public WebCall Send(WebCall call, Action<WebReply>? onDone = null)
    {
        ArgumentNullException.ThrowIfNull(call);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (call.Started) throw new InvalidOperationException("A web call can be sent only once.");
        call.Started = true;

        Task<WebReply> task;
        if (!Uri.TryCreate(call.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            task = Task.FromResult(WebReply.Failure(WebOutcome.NetworkError, $"Cannot send to '{call.Url}': not an absolute http or https address"));
        }
        else
        {
            var timeout = call.Timeout ?? DefaultTimeout;
            var cts = new CancellationTokenSource();
            call.Cancel = cts;
            task = Task.Run(() => ExchangeAsync(call, uri, timeout, cts));
        }
        _running.Add(new Running(call, task, onDone));
        return call;
    }

    private async Task<WebReply> ExchangeAsync(WebCall call, Uri uri, TimeSpan timeout, CancellationTokenSource cancel)
    {
        using var timer = new CancellationTokenSource();
        if (timeout > TimeSpan.Zero && timeout != System.Threading.Timeout.InfiniteTimeSpan) timer.CancelAfter(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, timer.Token);
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(call.Method), uri);
            if (call.Body is not null) request.Content = new ByteArrayContent(call.Body);
            foreach (var (name, value) in call.Headers)
            {
                if (ContentHeaderNames.Contains(name))
                {
                    request.Content ??= new ByteArrayContent([]);
                    request.Content.Headers.Remove(name);
                    request.Content.Headers.TryAddWithoutValidation(name, value);
                }
                else request.Headers.TryAddWithoutValidation(name, value);
            }

            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            var headers = CollectHeaders(response.Headers, response.Content.Headers);
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                var error = $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
                return new WebReply(WebOutcome.HttpError, status, headers, body, error);
            }
            return new WebReply(WebOutcome.Success, status, headers, body, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return WebReply.Failure(WebOutcome.Aborted, "Request aborted");
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return WebReply.Failure(WebOutcome.TimedOut, $"Request timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception ex)
        {
            return WebReply.Failure(WebOutcome.NetworkError, DescribeFailure(ex));
        }
    }

    private static string DescribeFailure(Exception ex)
    {
        var text = ex.Message;
        for (var inner = ex.InnerException; inner is not null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += " (" + inner.Message + ")";
        return text;
    }

    private static Dictionary<string, string> CollectHeaders(HttpHeaders main, HttpHeaders content)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var set in new[] { main, content })
            foreach (var (name, values) in set.NonValidated)
                headers[name] = headers.TryGetValue(name, out var earlier)
                    ? earlier + ", " + string.Join(", ", values)
                    : string.Join(", ", values);
        return headers;
    }

    /// <summary>Delivers finished calls in the order they were sent.</summary>
    internal void Poll()
    {
        if (_running.Count == 0) return;
        foreach (var r in _running.ToArray())
        {
            if (!r.Task.IsCompleted) continue;
            _running.Remove(r);
            r.Call.Cancel?.Dispose();
            r.Call.Cancel = null;
            // ExchangeAsync turns every failure into a reply; a faulted task would be a fault of ours.
            var reply = r.Task.IsCompletedSuccessfully
                ? r.Task.Result
                : WebReply.Failure(WebOutcome.NetworkError, r.Task.Exception?.GetBaseException().Message ?? "Request failed");
            r.Call.Reply = reply;
            r.Call.IsDone = true;
            if (r.Done is null) continue;
            try { r.Done(reply); }
            catch (Exception ex) { Log.Exception(ex, $"Completion of {r.Call.Method} {r.Call.Url} failed"); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _loop.RemovePreFramePoller(Poll);
        foreach (var r in _running)
        {
            try { r.Call.Cancel?.Cancel(); } catch (ObjectDisposedException) { }
        }
        _running.Clear();
        _client.Dispose();
    }
}
