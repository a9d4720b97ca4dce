using System.Collections.Concurrent;
using Vornata.Player;
using Vornata.Runtime.Render;

namespace Vornata.Tests.VideoPlayback;

/// <summary>
/// Stands in for the device: the Java decoder class, the blit plugin and the render thread. Every call
/// is written down, with "render:" in front when it came from the render thread.
/// </summary>
internal sealed class FakeAndroid : IAndroidVideoPlatform, IAndroidJavaClass, IVideoBlitPlugin
{
    public bool Gles = true;
    public bool ClassMissing;
    public Func<bool> Available = () => true;
    /// <summary>Makes the Java object of each load; may answer null or throw.</summary>
    public Func<FakeJavaDecoder?> NewDecoder;
    public int NextTextureName = 40;
    public readonly List<FakeJavaDecoder> Decoders = new();
    private readonly List<string> calls = new();
    private readonly ConcurrentQueue<(AndroidNativeVideoPlayer.RenderEvent Callback, int Id, string Name)> events = new();
    private int renderThread = -1;
    private long nextHandle = 100;

    public FakeAndroid() => NewDecoder = () => new FakeJavaDecoder(this);

    public string[] Calls { get { lock (calls) return calls.ToArray(); } }

    public void Note(string call)
    {
        lock (calls) calls.Add(Environment.CurrentManagedThreadId == renderThread ? "render:" + call : call);
    }

    public void ClearCalls()
    {
        lock (calls) calls.Clear();
    }

    /// <summary>The render events issued and not run yet, by callback name and id.</summary>
    public string[] Pending => events.Select(e => $"{e.Name}({e.Id})").ToArray();

    /// <summary>Runs the pending render events on a thread of their own, as the engine's render thread would.</summary>
    public void RenderFrame()
    {
        var t = new Thread(() =>
        {
            renderThread = Environment.CurrentManagedThreadId;
            while (events.TryDequeue(out var e)) e.Callback(e.Id);
        });
        t.Start();
        t.Join();
        renderThread = -1;
    }

    public bool UsesOpenGLES => Gles;

    public IAndroidJavaClass FindClass(string name)
    {
        Note("FindClass " + name);
        if (ClassMissing) throw new InvalidOperationException("java.lang.ClassNotFoundException: " + name);
        return this;
    }

    public IDisposable NewByteArray(byte[] bytes) => new ByteArray(this, bytes);

    public IVideoBlitPlugin BindPlugin(string library)
    {
        Note("BindPlugin " + library);
        return this;
    }

    public void IssuePluginEvent(AndroidNativeVideoPlayer.RenderEvent callback, int eventId) =>
        events.Enqueue((callback, eventId, callback.Method.Name.Replace("OnRender", "").ToLowerInvariant()));

    public void AttachCurrentThread() => Note("AttachCurrentThread");

    public Texture CreateExternalTexture(int width, int height, int textureName)
    {
        Note($"CreateExternalTexture {width}x{height} #{textureName}");
        return Texture.Create(TextureFormat.RGBA32, width, height);
    }

    public T CallStatic<T>(string method, params object[] args)
    {
        Note(method);
        return (T)(object)Available();
    }

    public IAndroidJavaObject? New()
    {
        var d = NewDecoder();
        if (d is not null) Decoders.Add(d);
        return d;
    }

    public IntPtr Create()
    {
        var h = (IntPtr)Interlocked.Increment(ref nextHandle);
        Note($"Blit_Create {h}");
        return h;
    }

    public int Initialize(IntPtr handle, int width, int height, int sourceTexture)
    {
        Note($"Blit_Initialize {handle} {width}x{height} from #{sourceTexture}");
        return NextTextureName++;
    }

    public void Update(IntPtr handle) => Note($"Blit_Update {handle}");

    public void Destroy(IntPtr handle) => Note($"Blit_Destroy {handle}");

    /// <summary>The Java byte array handed to "videoWithData": a local reference that must be deleted.</summary>
    public sealed class ByteArray(FakeAndroid device, byte[] bytes) : IDisposable
    {
        public byte[] Bytes => bytes;
        public void Dispose() => device.Note("DeleteLocalRef");
    }
}

/// <summary>The maker's Java decoder, told by the test how it behaves.</summary>
internal sealed class FakeJavaDecoder(FakeAndroid device) : IAndroidJavaObject
{
    public bool Accept = true;
    /// <summary>Thrown by the named method when set.</summary>
    public string? ThrowFrom;
    public bool Ready;
    /// <summary>Negative until the size is known.</summary>
    public int Width = -1, Height = -1;
    public int SourceTexture = 7;
    /// <summary>New frames still to come; 0 once the video reached its end.</summary>
    public int FramesLeft;
    public bool Disposed;

    public T Call<T>(string method, params object[] args)
    {
        Note(method, args);
        object result = method switch
        {
            "videoWithPath" or "videoWithData" => Accept,
            "isReady" => Ready,
            "getVideoWidth" => Width,
            "getVideoHeight" => Height,
            "createGLESTexture" => SourceTexture,
            "updateGLES" => FramesLeft > 0 && FramesLeft-- > 0,
            _ => throw new InvalidOperationException("no Java method " + method),
        };
        return (T)result;
    }

    public void Call(string method, params object[] args) => Note(method, args);

    private void Note(string method, object[] args)
    {
        var shown = args.Select(a => a is FakeAndroid.ByteArray b ? $"byte[{b.Bytes.Length}]" : a.ToString()!.ToLowerInvariant());
        device.Note(args.Length == 0 ? method : $"{method}({string.Join(", ", shown)})");
        if (ThrowFrom == method) throw new InvalidOperationException("java.lang.IllegalStateException");
    }

    public void Dispose()
    {
        Disposed = true;
        device.Note("DisposeRef");
    }
}
