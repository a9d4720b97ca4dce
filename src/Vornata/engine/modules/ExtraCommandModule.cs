namespace Vornata.Player;

/// <summary>
/// Module made by <see cref="Engine.RegisterExtraCommand{T}"/>: hands commands of one type to callbacks.
/// A command with an id runs at most once between two starts, even when a jump back passes it again.
/// </summary>
public sealed class ExtraCommandModule<T> : IModule where T : Command
{
    private readonly Action<T>? onLoad;
    private readonly Action<T>? onExecute;
    private readonly SortedSet<string> executedIds = new(StringComparer.Ordinal);

    public ExtraCommandModule(Action<T>? onLoad, Action<T>? onExecute)
    {
        this.onLoad = onLoad;
        this.onExecute = onExecute;
    }

    public void SetActive(bool active)
    {
    }

    public void CollectResources(Command[] commands, IResourceCollector collector)
    {
        if (onLoad is null) return;
        foreach (var c in commands)
            if (c is T t) onLoad(t);
    }

    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        if (command is not T t) return false;
        if (onExecute is null) return true;
        timeline.AddEvent(command.id, command.startTime, _ =>
        {
            var hasId = !string.IsNullOrEmpty(t.id);
            if (hasId && executedIds.Contains(t.id)) return;
            onExecute(t);
            if (hasId) executedIds.Add(t.id);
        });
        return true;
    }

    public void Start(Timeline timeline, Command[] commands, IResourceSource source) => executedIds.Clear();

    public void UpdateModule(Timeline timeline, float dt)
    {
    }
}
