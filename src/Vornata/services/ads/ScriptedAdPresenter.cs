namespace Vornata.Services;

/// <summary>
/// Test mode of the simulated adverts: each presentation takes the next scripted outcome, at once or when the
/// test completes it.
/// </summary>
public sealed class ScriptedAdPresenter : IAdPresenter
{
    private readonly Queue<AdOutcome> _script = new();
    private readonly List<(AdPresentation Presentation, Action<AdOutcome> Done)> _open = new();

    public ScriptedAdPresenter(params AdOutcome[] outcomes)
    {
        foreach (var o in outcomes) _script.Enqueue(o);
    }

    /// <summary>When false, presentations stay open until <see cref="Complete"/>.</summary>
    public bool AutoComplete { get; set; } = true;

    /// <summary>The outcome once the script has run out.</summary>
    public AdOutcome DefaultOutcome { get; set; } = AdOutcome.Success;

    public List<AdPresentation> Presented { get; } = new();
    public int OpenCount => _open.Count;

    public ScriptedAdPresenter Then(AdOutcome outcome)
    {
        _script.Enqueue(outcome);
        return this;
    }

    public void Present(AdPresentation presentation, Action<AdOutcome> done)
    {
        Presented.Add(presentation);
        if (AutoComplete) done(Next());
        else _open.Add((presentation, done));
    }

    /// <summary>Ends the oldest open presentation with the given outcome, or the next scripted one.</summary>
    public void Complete(AdOutcome? outcome = null)
    {
        if (_open.Count == 0) throw new InvalidOperationException("No advert is open.");
        var (_, done) = _open[0];
        _open.RemoveAt(0);
        done(outcome ?? Next());
    }

    private AdOutcome Next() => _script.Count > 0 ? _script.Dequeue() : DefaultOutcome;
}
