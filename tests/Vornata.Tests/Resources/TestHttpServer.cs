using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vornata.Tests.Resources;

/// <summary>
/// HTTP/1.1 server on 127.0.0.1 for the resource tests. The handler may hold a reply back (to
/// keep requests in flight); the server remembers every request and how many are open.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    public sealed record Request(string Path, Dictionary<string, string> Headers);

    public sealed record Reply(int Status, byte[] Body, Dictionary<string, string>? Headers = null)
    {
        public static Reply Ok(byte[] body, Dictionary<string, string>? headers = null) => new(200, body, headers);
    }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Task<Reply>> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly List<Request> received = new();
    private int open;

    public TestHttpServer(Func<Request, Task<Reply>> handler)
    {
        this.handler = handler;
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    public TestHttpServer(Func<Request, Reply> handler) : this(r => Task.FromResult(handler(r)))
    {
    }

    public string Url { get; }

    public IReadOnlyList<Request> Received { get { lock (received) return received.ToArray(); } }

    public int RequestCount { get { lock (received) return received.Count; } }

    /// <summary>Requests received and not yet answered.</summary>
    public int Open => Volatile.Read(ref open);

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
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
            while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                var colon = line.IndexOf(':');
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            var request = new Request(lines[0].Split(' ')[1], headers);
            Interlocked.Increment(ref open);
            Reply reply;
            try
            {
                lock (received) received.Add(request);
                reply = await handler(request).WaitAsync(stop.Token);
            }
            finally
            {
                Interlocked.Decrement(ref open);
            }
            var text = new StringBuilder($"HTTP/1.1 {reply.Status} S{reply.Status}\r\n");
            foreach (var (k, v) in reply.Headers ?? new()) text.Append($"{k}: {v}\r\n");
            text.Append($"Content-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), stop.Token);
            await stream.WriteAsync(reply.Body, stop.Token);
        }
        catch (Exception)
        {
            // The client went away or the server stops.
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
