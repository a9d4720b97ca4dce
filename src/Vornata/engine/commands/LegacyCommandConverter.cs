using Vornata.Player.Commands.UI;

namespace Vornata.Player;

/// <summary>Rewrites old-style records of a command list before the list is prepared.</summary>
public static class LegacyCommandConverter
{
    /// <param name="endID">Id of the state after the one being prepared; none for the last state.</param>
    public static Command[]? Convert(Command[]? commands, string? endID)
    {
        if (commands is null) return null;
        var list = new List<Command>(commands);
        // Position just after the last waiting record seen: a line of dialogue appears when that wait ends.
        var insertAt = 0;
        for (var i = 0; i < list.Count; i++)
        {
            Command? command = list[i];
            if (command is LegacyCommand legacy) command = legacy.LegacyFix();
            if (command is null) continue;
            if (command is UICommand)
            {
                insertAt = i + 1;
                continue;
            }
            if (command is not Commands.Content content) continue;

            var text = new Text
            {
                speaker = content.speaker,
                text = content.text,
                startTime = list[insertAt] is { } atInsert ? atInsert.startTime : 0f,
            };
            list.Insert(insertAt, text);
            // The wait keeps the line's id so jumps and saves that name it still land.
            var wait = new WaitInput
            {
                id = content.id,
                startTime = content.startTime,
                nextID = list.Count > i + 2 ? list[i + 2]?.id : endID,
            };
            list[i + 1] = wait;
            insertAt = i + 2;
            i++;
        }
        return list.ToArray();
    }
}
