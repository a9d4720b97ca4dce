/*
 * Plain audio command records without behaviour of their own; id and startTime come from Command.
 */
namespace Vornata.Player.Commands.Audio;

public abstract class PlayCommand : Command
{
    public string? name;
}

public class PlayAmbient : PlayCommand
{
    public float fadeTime;
}

public class StopAmbient : Command
{
    public float fadeTime;
}

public class PlayBGM : PlayCommand
{
    public float fadeTime;
}

public class StopBGM : Command
{
    public float fadeTime;
}

public class PlaySFX : PlayCommand
{
}

/// <summary>
/// Inherits name through PlayCommand, unlike StopBGM, so a type test for PlayCommand matches it
/// too.
/// </summary>
public class StopAllSFX : PlayCommand
{
}

public class PlayVoice : PlayCommand
{
}

public class StopAllVoices : PlayCommand
{
}
