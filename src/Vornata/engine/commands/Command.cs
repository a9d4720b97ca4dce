namespace Vornata.Player;

/// <summary>
/// Base of every story command record. Records are plain data: the chapter file stores them by
/// full type name and public field name, so neither may change.
/// </summary>
public abstract class Command
{
    public string id = NewId();
    /// <summary>Seconds from the start of the state's timeline.</summary>
    public float startTime;

    /// <summary>A fresh random identifier: 32 lower-case hex digits in groups 8-4-4-4-12.</summary>
    public static string NewId() => Guid.NewGuid().ToString("D");

    public override string ToString() => $"{GetType().Name}({id} @{startTime})";
}

/// <summary>A record rewritten into other records before its state runs; no module takes it.</summary>
public abstract class MetaCommand : Command
{
}

/// <summary>A record that makes the story wait (tap, choice, popup, quick-time event, chapter end).</summary>
public abstract class UICommand : Command
{
}

/// <summary>A record whose older stored values must be brought up to date before use.</summary>
public interface LegacyCommand
{
    Command LegacyFix();
}
