using Vornata.Runtime.Audio;
using Vornata.Tests.Decoders;

namespace Vornata.Tests.Audio;

public class AudioDecoderTests
{
    public static TheoryData<string, AudioFileType, int, int, long> Files => new()
    {
        { "tone-22k-mono.wav", AudioFileType.Wav, 22050, 1, 4410 },
        { "tone-48k-stereo24.wav", AudioFileType.Wav, 48000, 2, 9600 },
        { "tone-44k-stereo.aiff", AudioFileType.Aiff, 44100, 2, 8820 },
        { "tone-44k-stereo.ogg", AudioFileType.Ogg, 44100, 2, 8820 },
        // MP3 frames keep the encoder's delay and padding: whole 1152-frame blocks.
        { "tone-44k-stereo.mp3", AudioFileType.Mp3, 44100, 2, 10368 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void FilesWrittenBySoxAndFfmpegDecodeInMemoryAndStreamed(string file, AudioFileType type, int rate, int channels, long frames)
    {
        var memory = AudioDecoder.Decode(new MemoryStream(Media.Read(file)), type, "tone", streaming: false);
        using var stream = File.OpenRead(Media.PathOf(file));
        var streamed = AudioDecoder.Decode(stream, type, "tone", streaming: true);
        foreach (var clip in new[] { memory, streamed })
        {
            Assert.Equal((rate, channels, frames), (clip.Frequency, clip.Channels, clip.Samples));
            Assert.Equal(0.2f, clip.Length, file.EndsWith(".mp3") ? 0.04f : 0.0001f);
        }
        Assert.True(streamed.IsStreamed);
        Assert.False(memory.IsStreamed);

        // Both hold the same 440 Hz tone near full scale.
        var a = new float[2048 * channels];
        var b = new float[2048 * channels];
        Assert.Equal(2048, memory.ReadFrames(0, a, 2048));
        Assert.Equal(2048, streamed.ReadFrames(0, b, 2048));
        Assert.InRange(a.Max(), 0.6f, 1.01f);
        for (var i = 0; i < a.Length; i++) Assert.Equal(a[i], b[i], 0.0001f);
        streamed.Destroy();
        Assert.False(stream.CanRead);
    }

    [Theory]
    [InlineData("tone-22k-mono.wav", AudioFileType.Wav)]
    [InlineData("tone-48k-stereo24.wav", AudioFileType.Wav)]
    [InlineData("tone-44k-stereo.aiff", AudioFileType.Aiff)]
    public void TruncatedPcmFilesAreRefused(string file, AudioFileType type)
    {
        var bytes = Media.Read(file);
        foreach (var cut in new[] { 0, 4, 11, 12, 30, 44, 60, bytes.Length / 2, bytes.Length - 1 })
            Assert.Throws<ArgumentException>(() => AudioDecoder.Decode(new MemoryStream(bytes[..cut]), type, "cut", streaming: false));
    }

    [Theory]
    [InlineData(AudioFileType.Ogg)]
    [InlineData(AudioFileType.Mp3)]
    [InlineData(AudioFileType.Wav)]
    [InlineData(AudioFileType.Aiff)]
    public void DataOfAnotherFormatIsRefused(AudioFileType type)
    {
        var png = Media.Read("quad.png");
        Assert.Throws<ArgumentException>(() => AudioDecoder.Decode(new MemoryStream(png), type, "x", streaming: false));
    }

    [Fact]
    public void WavWithUnknownDataSizeReadsToTheEnd()
    {
        var bytes = Media.Read("tone-22k-mono.wav");
        var data = bytes.AsSpan().IndexOf("data"u8);
        bytes[data + 4] = bytes[data + 5] = bytes[data + 6] = bytes[data + 7] = 0xFF;
        var clip = AudioDecoder.Decode(new MemoryStream(bytes), AudioFileType.Wav, "x", streaming: false);
        Assert.Equal(4410, clip.Samples);
    }
}
