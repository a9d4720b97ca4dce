using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vornata.Tests.Runtime;

/// <summary>
/// Minimal HTTP/1.1 server on 127.0.0.1 that answers each request with what the test's
/// handler returns and remembers what it received.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

    public sealed record Response(int Status, byte[] Body, Dictionary<string, string>? Headers = null, TimeSpan Delay = default)
    {
        public static Response Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body));
    }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Response> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Request> _received = new();

    public LoopbackServer(Func<Request, Response> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public IReadOnlyList<Request> Received { get { lock (_received) return _received.ToArray(); } }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var first = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                var colon = line.IndexOf(':');
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
            await stream.ReadExactlyAsync(body, _stop.Token);
            var request = new Request(first[0], first[1], headers, body);
            lock (_received) _received.Add(request);

            var response = _handler(request);
            if (response.Delay > TimeSpan.Zero) await Task.Delay(response.Delay, _stop.Token);
            var text = new StringBuilder($"HTTP/1.1 {response.Status} Status{response.Status}\r\n");
            foreach (var (k, v) in response.Headers ?? new()) text.Append($"{k}: {v}\r\n");
            text.Append($"Content-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), _stop.Token);
            await stream.WriteAsync(response.Body, _stop.Token);
        }
        catch (Exception) { /* the client went away or the server stops */ }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
