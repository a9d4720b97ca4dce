using Vornata.Runtime.Audio;

namespace Vornata.Player;

/// <summary>
/// Loads a named sound: from the web address the provider reports for it, streamed from its local file
/// (<see cref="AudioClipRequest"/> only), or decoded in memory from the provider's bytes.
/// </summary>
public class AudioClipLoader : AssetLoader<SoundClip>
{
    /// <summary>The file a streamed clip reads from; closed on unload.</summary>
    public FileStream? openFile;

    /// <summary>The audio request that fetches a web address: the platform's, or a test's.</summary>
    internal Action<string, AudioFileType, Action<AudioRequestResult, SoundClip?>> RequestAudio { get; init; } =
        static (url, type, done) => AudioRequest.Start(url, type, r => done(r.Result, r.Clip));

    public override void Load(string[] paths, Action onLoaded) => Load(paths, onLoaded, streaming: false);

    protected void Load(string[] paths, Action onLoaded, bool streaming) =>
        LoadClip(paths[0], streaming, clip =>
        {
            asset = clip;
            onLoaded();
        });

    /// <summary>Destroys the clip first, since a streamed clip reads from the open file, then closes the file.</summary>
    public override void Unload()
    {
        asset?.Destroy();
        asset = null;
        if (openFile is not null)
        {
            openFile.Dispose();
            openFile = null;
        }
    }

    public void LoadClip(string name, bool streaming, Action<SoundClip?> onLoaded)
    {
        if (ResourceProvider.TryGetFilePath(name, out var path) && !string.IsNullOrEmpty(path))
        {
            if (IsWebUrl(path))
            {
                LoadFromUrl(path, onLoaded);
                return;
            }
            if (streaming)
            {
                onLoaded(StreamFromFile(name, path));
                return;
            }
        }

        SoundClip? DecodeWhole(byte[]? data) => data is null ? null : Decode(new MemoryStream(data, writable: false), DetectFormat(data), name, streaming: false);
        if (!streaming && PoolResultQueue.TryReadOnPool(name, DecodeWhole, onLoaded)) return;
        ResourceProvider.LoadData(name, (data, size, dispose) =>
        {
            // A whole clip decoded in memory takes its bytes to the pool; a streamed one only opens its reader here.
            if (!streaming && PoolResultQueue.TryDecodeOnPool(data, size, dispose, DecodeWhole, onLoaded)) return;
            SoundClip? clip = null;
            try
            {
                if (data is not null)
                {
                    size = Math.Clamp(size, 0, data.Length);
                    var format = DetectFormat(data);
                    // The decoder sees only the resource's bytes; a streamed clip keeps reading after the
                    // callback, so it gets its own copy of the lent buffer.
                    var stream = streaming
                        ? new MemoryStream(data.AsSpan(0, size).ToArray(), writable: false)
                        : new MemoryStream(data, 0, size, writable: false);
                    clip = Decode(stream, format, name, streaming);
                }
            }
            finally { dispose?.Invoke(); }
            onLoaded(clip);
        });
    }

    private SoundClip? StreamFromFile(string name, string path)
    {
        var header = new byte[4];
        try
        {
            openFile = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var read = 0;
            while (read < 4)
            {
                var n = openFile.Read(header, read, 4 - read);
                if (n <= 0) break;
                read += n;
            }
            if (read < 4)
            {
                openFile.Dispose();
                openFile = null;
                return null;
            }
            openFile.Position = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            openFile?.Dispose();
            openFile = null;
            return null;
        }
        // A refused file stays open in openFile until the loader is unloaded.
        return Decode(openFile, DetectFormat(header), name, streaming: true);
    }

    private static SoundClip? Decode(Stream stream, AudioFormat format, string name, bool streaming)
    {
        try
        {
            var clip = AudioDecoder.Decode(stream, (AudioFileType)format, name, streaming, loadInBackground: false, disposeStream: true);
            clip.Name = name;
            return clip;
        }
        catch (Exception)
        {
            // Refused data, and any fault of the decoder on broken data: the caller gets none and its callback all the same.
            return null;
        }
    }

    public void LoadFromUrl(string address, Action<SoundClip?> onLoaded)
    {
        if (!IsWebUrl(address) && !address.StartsWith("file://", StringComparison.Ordinal))
            address = "file://" + address;
        var type = Path.GetExtension(address).ToLowerInvariant() switch
        {
            ".wav" => AudioFileType.Wav,
            ".aiff" => AudioFileType.Aiff,
            ".mp3" => AudioFileType.Mp3,
            _ => AudioFileType.Ogg,
        };
        RequestAudio(address, type, (result, clip) =>
        {
            var ok = result is AudioRequestResult.Success or AudioRequestResult.InProgress;
            if (!ok) clip = null;
            if (clip is not null) clip.Name = address;
            onLoaded(clip);
        });
    }

    public static bool IsWebUrl(string? text) =>
        text is not null && (text.StartsWith("http://", StringComparison.Ordinal) || text.StartsWith("https://", StringComparison.Ordinal));

    public static AudioFormat DetectFormat(byte[] bytes)
    {
        if (MatchesMagic(bytes, "OggS")) return AudioFormat.Ogg;
        if (MatchesMagic(bytes, "RIFF")) return AudioFormat.Wav;
        if (MatchesMagic(bytes, "FORM")) return AudioFormat.Aiff;
        return AudioFormat.Mp3;
    }

    public static bool MatchesMagic(byte[] bytes, string text)
    {
        if (bytes.Length < text.Length) return false;
        for (var i = 0; i < text.Length; i++)
            if (bytes[i] != text[i]) return false;
        return true;
    }
}
