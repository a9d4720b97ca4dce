using Vornata.Player;
using Vornata.Player.Commands.Scene2D;

namespace Vornata.DemoStory;

/// <summary>
/// What the lines so far did to each stage object: its description, its last placement and its variables.
/// Each state of a chapter sets its own stage, so "keep OBJECT ..." places those objects again as they were left.
/// </summary>
internal sealed class StageMemory
{
    private sealed class Placed
    {
        public required string Description;
        public string? Condition;
        public MoveObject? Move;
        public Dictionary<string, string> Variables = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, Placed> objects = new(StringComparer.Ordinal);

    public void Note(Command command)
    {
        switch (command)
        {
            case AddObject { objectID: { } id, descriptionID: { } description } add:
                if (!objects.TryGetValue(id, out var known) || known.Description != description) objects[id] = new Placed { Description = description };
                objects[id].Condition = add.condition;
                break;
            case RemoveObject { objectID: { } id }:
                objects.Remove(id);
                break;
            case MoveObject { objectID: { } id } move when objects.TryGetValue(id, out var moved):
                moved.Move = move;
                break;
            case SetObjectVars { objectID: { } id } vars when objects.TryGetValue(id, out var set):
                foreach (var (k, v) in vars.variables) set.Variables[k] = v;
                break;
        }
    }

    /// <summary>For each object named: its AddObject (with its condition), its placement at once, and its variables.</summary>
    public IEnumerable<Command> Keep(ScriptLine line)
    {
        if (line.Words.Count == 0) throw line.Error("keep names the objects to place again");
        foreach (var id in line.Words)
        {
            if (!objects.TryGetValue(id, out var placed)) throw line.Error("no object " + id + " is on the stage here");
            yield return new AddObject { objectID = id, descriptionID = placed.Description, condition = placed.Condition };
            switch (placed.Move)
            {
                case MoveObjectXY xy:
                    yield return new MoveObjectXY { objectID = id, x = xy.x, y = xy.y, scale = xy.scale };
                    break;
                case MoveObjectID target:
                    yield return new MoveObjectID { objectID = id, targetID = target.targetID, anchor = target.anchor };
                    break;
            }
            if (placed.Variables.Count > 0)
                yield return new SetObjectVars { objectID = id, variables = new Dictionary<string, string>(placed.Variables, StringComparer.Ordinal) };
        }
    }
}
