namespace Vornata.Runtime.Video;

/// <summary>
/// Decodes the pictures of one video in order. <see cref="ReadFrame"/> is called from one background
/// thread; <see cref="IDisposable.Dispose"/> may come from another thread while a read blocks and must
/// make that read return.
/// </summary>
public interface IVideoFrameDecoder : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Pictures per second; 0 when the file does not say.</summary>
    double FrameRate { get; }

    /// <summary>The file has a sound track, which <see cref="VideoDecoders.OpenSound"/> decodes.</summary>
    bool HasSound => false;

    /// <summary>Fills <paramref name="frame"/> (Width × Height × 4 bytes, RGBA, bottom row first) with the next picture; false at the end.</summary>
    bool ReadFrame(byte[] frame);
}

/// <summary>
/// Decodes the sound track of one video in order, as interleaved stereo floats at the mixer's rate.
/// Called from one background thread; <see cref="IDisposable.Dispose"/> from another must end a blocked read.
/// </summary>
public interface IVideoSoundDecoder : IDisposable
{
    /// <summary>Fills whole frames from the start of <paramref name="buffer"/>; answers how many, 0 at the end.</summary>
    int Read(float[] buffer);
}

/// <summary>Thrown when a video cannot be opened or probed.</summary>
public sealed class VideoDecodeException(string message) : Exception(message);

/// <summary>How a video player opens videos: the platform's decoders, or a test's fakes.</summary>
public sealed class VideoDecoders(Func<string, IVideoFrameDecoder> open, Func<string, IVideoSoundDecoder>? openSound = null)
{
    /// <summary>The decoders of this platform.</summary>
    public static VideoDecoders Platform { get; } = new(FfmpegPipeDecoder.Open, FfmpegSoundDecoder.Open);

    /// <summary>Opens a local path or a web address; throws <see cref="VideoDecodeException"/> when it cannot.</summary>
    public Func<string, IVideoFrameDecoder> Open { get; } = open;

    /// <summary>Opens the sound track of a video whose picture decoder said it has one.</summary>
    public Func<string, IVideoSoundDecoder> OpenSound { get; } = openSound ?? FfmpegSoundDecoder.Open;
}
