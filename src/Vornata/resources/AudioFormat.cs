namespace Vornata.Player;

/// <summary>Format code handed to the runtime audio decoder, told by the first bytes.</summary>
public enum AudioFormat
{
    Wav = 0,
    Mp3 = 1,
    Aiff = 2,
    Ogg = 3,
}
