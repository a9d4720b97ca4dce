using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vornata.Tests;

/// <summary>A server on 127.0.0.1 that reads each request and then misbehaves in one of the ways a client must survive.</summary>
public sealed class HostilePeer : IDisposable
{
    public enum Kind
    {
        /// <summary>Takes the request and never answers.</summary>
        Silent,
        /// <summary>Sends the status line a byte at a time and never ends the headers.</summary>
        HeaderTrickle,
        /// <summary>Sends proper headers, then the body a byte at a time, faster than any pause limit.</summary>
        BodyTrickle,
        /// <summary>Declares a body of 1 GiB and streams zeros.</summary>
        HugeLength,
        /// <summary>Streams zeros with no length until the client hangs up.</summary>
        EndlessBody,
        /// <summary>Redirects every request to itself.</summary>
        RedirectLoop,
        /// <summary>A 200 reply whose body is random bytes.</summary>
        Garbage200,
        /// <summary>Random bytes where the reply should be.</summary>
        NotHttp,
    }

    public static readonly TimeSpan TrickleInterval = TimeSpan.FromMilliseconds(50);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Kind _kind;
    private int _requests;

    public HostilePeer(Kind kind)
    {
        _kind = kind;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/api";
        _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }

    public int Requests => Volatile.Read(ref _requests);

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
        var token = _stop.Token;
        try
        {
            var stream = client.GetStream();
            while (await ReadRequest(stream, token))
            {
                Interlocked.Increment(ref _requests);
                if (!await Misbehave(stream, token)) return;
            }
        }
        catch (Exception)
        {
            // The client hung up or the peer stopped.
        }
    }

    /// <summary>Answers one request; true when the connection stays open for another.</summary>
    private async Task<bool> Misbehave(NetworkStream stream, CancellationToken token)
    {
        switch (_kind)
        {
            case Kind.Silent:
                await Task.Delay(Timeout.Infinite, token);
                return false;
            case Kind.HeaderTrickle:
                for (var i = 0; ; i++)
                {
                    await stream.WriteAsync(new[] { (byte)"HTTP/1.1 200 OK\r\nX-Pad: "[Math.Min(i, 23)] }, token);
                    await Task.Delay(TrickleInterval, token);
                }
            case Kind.BodyTrickle:
                await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n", token);
                while (true)
                {
                    await stream.WriteAsync(new byte[] { 0x41 }, token);
                    await Task.Delay(TrickleInterval, token);
                }
            case Kind.HugeLength:
                await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1073741824\r\n\r\n", token);
                await Zeros(stream, token);
                return false;
            case Kind.EndlessBody:
                await Write(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", token);
                await Zeros(stream, token);
                return false;
            case Kind.RedirectLoop:
                await Write(stream, "HTTP/1.1 302 Found\r\nLocation: /api\r\nContent-Length: 0\r\n\r\n", token);
                return true;
            case Kind.Garbage200:
                await Write(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", token);
                await stream.WriteAsync(Random(100_000), token);
                return false;
            default:
                await stream.WriteAsync(Random(4096), token);
                return false;
        }
    }

    private static byte[] Random(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    private static async Task Zeros(NetworkStream stream, CancellationToken token)
    {
        var zeros = new byte[64 * 1024];
        while (true) await stream.WriteAsync(zeros, token);
    }

    private static Task Write(NetworkStream stream, string text, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();

    /// <summary>Reads the head and the declared body of one request; false when the client closed.</summary>
    private static async Task<bool> ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one, token) == 0) return false;
            head.Add(one[0]);
        }
        var length = 0;
        foreach (var line in Encoding.ASCII.GetString(head.ToArray()).Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        var body = new byte[length];
        for (var read = 0; read < length;)
        {
            var n = await stream.ReadAsync(body.AsMemory(read), token);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
