namespace Vornata.Player.Commands;

public class Jump : Command
{
    public string? nextID;
}

public class Expression : Command
{
    public string? expression;
}

public class Condition : Command
{
    public string? condition;
    public string? nextID;
    public string? elseID;
}

/// <summary>Old-style line of dialogue; rewritten into a text and a wait before its state runs.</summary>
public class Content : MetaCommand
{
    public string? speaker;
    public string? text;
}
