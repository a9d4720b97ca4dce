using NLayer;
using NVorbis;

namespace Vornata.Runtime.Audio;

/// <summary>Ogg Vorbis through NVorbis.</summary>
internal sealed class VorbisPcmReader : IPcmReader
{
    private readonly VorbisReader _reader;

    public VorbisPcmReader(Stream stream)
    {
        try { _reader = new VorbisReader(stream, closeOnDispose: false); }
        catch (Exception ex) when (ex is not ArgumentException) { throw new ArgumentException("Not an Ogg Vorbis stream.", ex); }
        if (_reader.Channels < 1 || _reader.SampleRate < 1) throw new ArgumentException("Ogg Vorbis stream has no audio.");
    }

    public int Channels => _reader.Channels;
    public int SampleRate => _reader.SampleRate;
    public long TotalFrames => Math.Max(0, _reader.TotalSamples);
    public long Position => _reader.SamplePosition;
    public void Seek(long frame) => _reader.SamplePosition = Math.Clamp(frame, 0, TotalFrames);
    public int Read(float[] buffer, int offset, int frames) => _reader.ReadSamples(buffer, offset, frames * Channels) / Channels;
    public void Dispose() => _reader.Dispose();
}

/// <summary>MPEG audio (MP3) through NLayer; its length includes the encoder's padding.</summary>
internal sealed class Mp3PcmReader : IPcmReader
{
    private readonly MpegFile _file;

    public Mp3PcmReader(Stream stream)
    {
        try { _file = new MpegFile(stream); }
        catch (Exception ex) when (ex is not ArgumentException) { throw new ArgumentException("Not an MPEG audio stream.", ex); }
        if (_file.Channels < 1 || _file.SampleRate < 1 || _file.Length <= 0) throw new ArgumentException("MPEG audio stream has no frames.");
    }

    public int Channels => _file.Channels;
    public int SampleRate => _file.SampleRate;
    // NLayer counts positions in bytes of float samples.
    public long TotalFrames => _file.Length / (sizeof(float) * Channels);
    public long Position => _file.Position / (sizeof(float) * Channels);
    public void Seek(long frame) => _file.Position = Math.Clamp(frame, 0, TotalFrames) * sizeof(float) * Channels;
    public int Read(float[] buffer, int offset, int frames) => _file.ReadSamples(buffer, offset, frames * Channels) / Channels;
    public void Dispose() => _file.Dispose();
}
