namespace Vornata.Player;

/// <summary>One chapter's script: states played one at a time.</summary>
public class Chapter
{
    public string id = Command.NewId();
    public CommandState[]? states;

    /// <summary>The unit prepared and played at once; its id shares the jump name space with command ids.</summary>
    public class CommandState
    {
        public string id = Command.NewId();
        public Command[]? commands;
    }
}
