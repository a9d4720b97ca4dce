using Vornata.Player;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;
using Vornata.Tests.Decoders;

namespace Vornata.Tests.Audio;

public sealed class AudioClipLoaderTests : IDisposable
{
    private readonly RuntimeContext _ctx = RuntimeContext.Create(new RuntimeOptions { LogToStderr = false });

    public void Dispose() => _ctx.Dispose();

    /// <summary>Serves bytes through a lent buffer longer than the resource, scribbled over after each callback.</summary>
    private sealed class LendingProvider : ResourceProvider
    {
        private readonly byte[] _lent = new byte[1 << 20];
        public Dictionary<string, byte[]> Data { get; } = new();
        public Dictionary<string, string> Paths { get; } = new();
        public int Loads;

        protected override void LoadDataImplementation(string name, Action<byte[]?> onData) =>
            LoadDataImplementation(name, (d, _, _) => onData(d));

        protected override void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onData)
        {
            Loads++;
            if (!Data.TryGetValue(name, out var bytes)) { onData(null, 0, null); return; }
            Array.Fill(_lent, (byte)0xAB);
            bytes.CopyTo(_lent, 0);
            onData(_lent, bytes.Length, null);
            Array.Fill(_lent, (byte)0xCD);
        }

        protected override bool TryGetFilePathImplementation(string name, out string? filePath) =>
            Paths.TryGetValue(name, out filePath);
    }

    private LendingProvider Install()
    {
        var provider = new LendingProvider();
        ResourceProvider.provider = provider;
        return provider;
    }

    [Theory]
    [InlineData("https://cdn.example.test/se/hit.mp3", AudioFileType.Mp3)]
    [InlineData("https://cdn.example.test/bgm/theme.ogg", AudioFileType.Ogg)]
    [InlineData("https://cdn.example.test/bgm/theme", AudioFileType.Ogg)]
    [InlineData("http://cdn.example.test/VOICE.WAV", AudioFileType.Wav)]
    [InlineData("https://cdn.example.test/a.aiff", AudioFileType.Aiff)]
    public void WebAddressIsFetchedByTheAudioRequestWithTheTypeOfItsExtension(string address, AudioFileType expected)
    {
        var provider = Install();
        provider.Paths["se/hit"] = address;
        (string Url, AudioFileType Type)? asked = null;
        var loader = new AudioClipLoader
        {
            RequestAudio = (url, type, done) =>
            {
                asked = (url, type);
                done(AudioRequestResult.Success, SoundClip.Create("fetched", new float[10], 1, 8000));
            },
        };
        var calls = 0;
        loader.Load(["se/hit"], () => calls++);
        Assert.Equal((address, expected), asked);
        Assert.Equal(1, calls);
        Assert.Equal(address, loader.asset!.Name);
        Assert.Equal(0, provider.Loads);
    }

    [Fact]
    public void FailedWebRequestGivesNone()
    {
        Install().Paths["x"] = "https://cdn.example.test/x.mp3";
        var loader = new AudioClipLoader { RequestAudio = (_, _, done) => done(AudioRequestResult.ConnectionError, null) };
        var calls = 0;
        loader.Load(["x"], () => calls++);
        Assert.Equal(1, calls);
        Assert.Null(loader.asset);
    }

    [Fact]
    public void LoaderWithALocalFileReadsTheProviderBytesAndKeepsNoFileOpen()
    {
        var provider = Install();
        provider.Paths["voice"] = Media.PathOf("tone-22k-mono.wav");
        provider.Data["voice"] = Media.Read("tone-22k-mono.wav");
        var loader = new AudioClipLoader();
        loader.Load(["voice", "ignored"], () => { });
        Assert.Equal(1, provider.Loads);
        Assert.Null(loader.openFile);
        Assert.Equal(("voice", 4410L, false), (loader.asset!.Name, loader.asset.FrameCount, loader.asset.IsStreamed));
    }

    [Fact]
    public void RequestStreamsALocalOggFileAndClosesItOnUnload()
    {
        var provider = Install();
        provider.Paths["bgm"] = Media.PathOf("tone-44k-stereo.ogg");
        var loader = new AudioClipRequest();
        loader.Load(["bgm"], () => { });
        Assert.Equal(0, provider.Loads);
        var file = loader.openFile!;
        var clip = loader.asset!;
        Assert.True(clip.IsStreamed);
        Assert.Equal(("bgm", 8820L), (clip.Name, clip.FrameCount));
        loader.Unload();
        Assert.True(clip.IsDestroyed);
        Assert.False(file.CanRead);
        Assert.Null(loader.openFile);
        Assert.Null(loader.asset);
    }

    [Fact]
    public void RequestWithoutAFilePathStreamsACopyOfTheLentBuffer()
    {
        var provider = Install();
        provider.Data["ambient"] = Media.Read("tone-44k-stereo.aiff");
        var loader = new AudioClipRequest();
        loader.Load(["ambient"], () => { });
        var clip = loader.asset!;
        Assert.True(clip.IsStreamed);
        Assert.Equal(8820, clip.FrameCount);

        // The provider has scribbled over its buffer since; the clip still reads the tone.
        var samples = new float[2000 * 2];
        Assert.Equal(2000, clip.ReadFrames(4000, samples, 2000));
        Assert.InRange(samples.Max(), 0.6f, 1.01f);
        var expected = AudioDecoder.Decode(new MemoryStream(Media.Read("tone-44k-stereo.aiff")), AudioFileType.Aiff, "", false);
        var reference = new float[2000 * 2];
        expected.ReadFrames(4000, reference, 2000);
        Assert.Equal(reference, samples);
    }

    [Fact]
    public void ThreeByteLocalFileGivesNoneAndLeavesNoFileOpen()
    {
        var path = Path.Combine(Path.GetTempPath(), "vornata-audio-" + Guid.NewGuid().ToString("N") + ".ogg");
        File.WriteAllBytes(path, "Ogg"u8.ToArray());
        try
        {
            Install().Paths["short"] = path;
            var loader = new AudioClipRequest();
            var calls = 0;
            loader.Load(["short"], () => calls++);
            Assert.Equal(1, calls);
            Assert.Null(loader.asset);
            Assert.Null(loader.openFile);
            File.Delete(path);
        }
        finally { if (File.Exists(path)) File.Delete(path); }
    }

    [Fact]
    public void MissingNameAndRefusedDataGiveNoneExactlyOnce()
    {
        var provider = Install();
        provider.Data["broken"] = [.. "RIFF"u8, 1, 2, 3, 4, 5, 6, 7, 8];
        foreach (var name in new[] { "missing", "broken", "" })
        {
            var loader = new AudioClipLoader();
            var calls = 0;
            loader.Load([name], () => calls++);
            Assert.Equal(1, calls);
            Assert.Null(loader.asset);
        }
    }

    [Fact]
    public void WithThePoolQueueSoundsAndChapterDataDecodeOffTheMainThreadAndReportOnceEachInRequestOrder()
    {
        var provider = Install();
        provider.Data["a.wav"] = Media.Read("tone-22k-mono.wav");
        provider.Data["b.mp3"] = Media.Read("tone-44k-stereo.mp3");
        provider.Data["broken"] = [.. "RIFF"u8, 1, 2, 3, 4, 5, 6, 7, 8];
        var chapter = new Chapter { states = [new Chapter.CommandState { commands = [] }] };
        provider.Data["ch.bin"] = BinarySerializer.Serialize(chapter)!;
        provider.Decoding = new BackgroundDecoding(_ctx.Loop);
        var main = Environment.CurrentManagedThreadId;
        var calls = new List<(string Name, object? Result, int Thread)>();
        void Sound(string name) => new AudioClipLoader().LoadClip(name, false, c => calls.Add((name, c, Environment.CurrentManagedThreadId)));
        Sound("b.mp3");
        DramaDataLoader.LoadChapter("ch.bin", c => calls.Add(("ch.bin", c, Environment.CurrentManagedThreadId)));
        Sound("missing");
        Sound("broken");
        Sound("a.wav");
        // The missing one has nothing to decode, and nothing queued after it reports before the decodes ahead of it.
        Assert.Equal(["missing"], calls.Select(c => c.Name));
        for (var end = Environment.TickCount64 + 30_000; calls.Count < 5 && Environment.TickCount64 < end;)
        {
            _ctx.RunFrames(1);
            Thread.Sleep(2);
        }
        _ctx.RunFrames(2);

        Assert.Equal(["missing", "b.mp3", "ch.bin", "broken", "a.wav"], calls.Select(c => c.Name));
        Assert.All(calls, c => Assert.Equal(main, c.Thread));
        Assert.Null(calls[0].Result);
        Assert.Null(calls[3].Result);
        // Decoded from a copy: the provider scribbles over its lent buffer once the callback returns.
        Assert.Equal((44100, 2), (((SoundClip)calls[1].Result!).SampleRate, ((SoundClip)calls[1].Result!).Channels));
        Assert.Equal((22050, 1), (((SoundClip)calls[4].Result!).SampleRate, ((SoundClip)calls[4].Result!).Channels));
        Assert.Single(((Chapter)calls[2].Result!).states!);
    }

    [Fact]
    public void WithThePoolQueueAPlainFileIsReadOnThePoolAndAMissingOneReportsNoneInItsTurn()
    {
        var dir = Directory.CreateTempSubdirectory("vornata-pool-read-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "a.wav"), Media.Read("tone-22k-mono.wav"));
            File.WriteAllBytes(Path.Combine(dir, "ch.bin"),
                BinarySerializer.Serialize(new Chapter { states = [new Chapter.CommandState { commands = [] }] })!);
            ResourceProvider.provider = new DirectoryResourceSource(dir) { Decoding = new BackgroundDecoding(_ctx.Loop) };
            var calls = new List<(string Name, object? Result)>();
            foreach (var name in new[] { "a.wav", "missing.wav" }) new AudioClipLoader().LoadClip(name, false, c => calls.Add((name, c)));
            DramaDataLoader.LoadChapter("ch.bin", c => calls.Add(("ch.bin", c)));
            Assert.Empty(calls);
            for (var end = Environment.TickCount64 + 30_000; calls.Count < 3 && Environment.TickCount64 < end;)
            {
                _ctx.RunFrames(1);
                Thread.Sleep(2);
            }

            Assert.Equal(["a.wav", "missing.wav", "ch.bin"], calls.Select(c => c.Name));
            Assert.Equal(22050, ((SoundClip)calls[0].Result!).SampleRate);
            Assert.Null(calls[1].Result);
            Assert.IsType<Chapter>(calls[2].Result);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(new byte[] { 0x4F, 0x67, 0x67, 0x53 }, AudioFormat.Ogg)]
    [InlineData(new byte[] { 0x52, 0x49, 0x46, 0x46, 0 }, AudioFormat.Wav)]
    [InlineData(new byte[] { 0x46, 0x4F, 0x52, 0x4D }, AudioFormat.Aiff)]
    [InlineData(new byte[] { 0x49, 0x44, 0x33, 0x04 }, AudioFormat.Mp3)]
    [InlineData(new byte[] { 0x4F, 0x67, 0x67 }, AudioFormat.Mp3)]
    [InlineData(new byte[] { }, AudioFormat.Mp3)]
    public void FormatComesFromTheFirstFourBytes(byte[] bytes, AudioFormat expected)
    {
        Assert.Equal(expected, AudioClipLoader.DetectFormat(bytes));
        Assert.True(AudioClipLoader.MatchesMagic(bytes, ""));
    }

    [Fact]
    public void Mp3WithAnId3TagDecodesFromMemory()
    {
        var provider = Install();
        provider.Data["se"] = Media.Read("tone-44k-stereo.mp3");
        var loader = new AudioClipLoader();
        loader.Load(["se"], () => { });
        Assert.Equal((44100, 2), (loader.asset!.SampleRate, loader.asset.Channels));
    }

    [Fact]
    public void LocalAddressIsRequestedAsAFileAndArrivesInALaterFrame()
    {
        SoundClip? clip = null;
        var calls = 0;
        new AudioClipLoader().LoadFromUrl(Media.PathOf("tone-22k-mono.wav"), c => { clip = c; calls++; });
        Assert.Equal(0, calls);
        for (var end = Environment.TickCount64 + 30_000; calls == 0 && Environment.TickCount64 < end;)
        {
            _ctx.RunFrames(1);
            if (calls == 0) Thread.Sleep(2);
        }
        Assert.Equal(1, calls);
        Assert.Equal("file://" + Media.PathOf("tone-22k-mono.wav"), clip!.Name);
        Assert.Equal(4410, clip.FrameCount);
    }
}
