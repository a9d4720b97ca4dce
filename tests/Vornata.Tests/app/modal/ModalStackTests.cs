/*
 * Checks the dialog stack's own rules, using fake requests that log `Show`, `Hide` and `Cancel`
 * instead of driving views. Pushing hides the current top and shows the new entry; closing the top
 * hides it and shows the one below. Tests compare the exact order of these calls and then check
 * the rules that tie entries to the layer. Other cases cover failing requests, entries of another
 * host and a layout rebuild that throws.
 */
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App;

/// <summary>The stack itself, with requests that write what is done to them into one log.</summary>
public sealed class ModalStackTests : IDisposable
{
    private readonly DialogStage _s = new();
    private readonly List<string> _log = new();
    private readonly ModalUI _host;

    public ModalStackTests()
    {
        var layer = UiKit.Element("Layer", _s.Root);
        // The layer starts inactive, so the first push has to switch it on.
        layer.SetActive(false);
        _host = layer.AddBehavior(new ModalUI { messageView = ModalLayout.BuildMessage(layer, _s.Texts) });
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Logs each call before it may throw, so a failed call still appears in the order. `Cancel`
    /// closes nothing by itself; a test that wants the entry to leave sets `OnCancel`.
    /// </summary>
    private sealed class Request(string name, List<string> log) : ModalUI.IModalRequest
    {
        public Action? OnCancel;
        public bool FailHide, FailShow;
        public void Show() { log.Add(name + ".show"); if (FailShow) throw new InvalidOperationException("show"); }
        public void Hide() { log.Add(name + ".hide"); if (FailHide) throw new InvalidOperationException("hide"); }
        public void Cancel() { log.Add(name + ".cancel"); OnCancel?.Invoke(); }
    }

    private Request R(string name) => new(name, _log);

    /// <summary>
    /// The layer is active exactly while the stack has entries, and at most one entry is visible,
    /// which must be the last. No visible entry at all is accepted too.
    /// </summary>
    private void AssertInvariant()
    {
        Assert.Equal(_host.HasModals(), _host.Actor.ActiveSelf);
        var shown = _host.Entries.Where(e => e.visible).ToList();
        Assert.True(shown.Count <= 1);
        if (shown.Count == 1) Assert.Same(_host.Entries[^1], shown[0]);
    }

    [Fact]
    public void OnlyTheTopIsShownAndClosingItShowsTheOneBelowAgain()
    {
        var a = _host.PushModal(R("A"));
        Assert.True(_host.Actor.ActiveSelf);
        var b = _host.PushModal(R("B"));
        Assert.Equal(["A.show", "A.hide", "B.show"], _log);
        AssertInvariant();
        _log.Clear();
        _host.CloseModal(b);
        Assert.Equal(["B.hide", "A.show"], _log);
        AssertInvariant();
        _log.Clear();
        // `b` has already left the stack, so closing it again adds nothing to the log: only A.hide
        // follows.
        _host.CloseModal(b);
        _host.CloseModal(a);
        Assert.Equal(["A.hide"], _log);
        Assert.False(_host.Actor.ActiveSelf);
        AssertInvariant();
    }

    [Fact]
    public void ClosingACoveredEntryHidesItAndLeavesTheTopAlone()
    {
        var a = _host.PushModal(R("A"));
        _host.PushModal(R("B"));
        _log.Clear();
        // A was hidden when B covered it and gets a second `Hide` on leaving. Requests must
        // therefore tolerate being hidden twice.
        _host.CloseModal(a);
        Assert.Equal(["A.hide"], _log);
        Assert.Single(_host.Entries);
        AssertInvariant();
    }

    [Fact]
    public void CancelTopmostIsTrueOnlyWhenTheTopLeftTheStack()
    {
        Assert.False(_host.CancelTopmost());
        var staying = R("stay");
        _host.PushModal(staying);
        // The request ignores the cancel, so the top is unchanged and the result is false.
        Assert.False(_host.CancelTopmost());
        Assert.True(_host.Entries[^1].visible);

        var leaving = R("leave");
        ModalUI.ModalEntry? entry = null;
        // The lambda reads `entry` when it runs, not when it is created, so the entry returned by
        // the push below is the one that gets closed.
        leaving.OnCancel = () => _host.CloseModal(entry);
        entry = _host.PushModal(leaving);
        Assert.True(_host.CancelTopmost());
        Assert.Single(_host.Entries);

        // A cancel that opens another dialog above also moves the top away.
        staying.OnCancel = () => _host.PushModal(R("next"));
        Assert.True(_host.CancelTopmost());
        Assert.Equal(2, _host.Entries.Count);
        AssertInvariant();
    }

    [Fact]
    public void CloseAllHidesFromTheTopDownAndCancelsNothing()
    {
        foreach (var n in new[] { "A", "B", "C" }) _host.PushModal(R(n));
        _log.Clear();
        _host.CloseAllModals();
        // B and A were already covered, yet each is hidden again. No cancel is logged, so callers
        // get no answer this way.
        Assert.Equal(["C.hide", "B.hide", "A.hide"], _log);
        Assert.False(_host.HasModals());
        Assert.False(_host.Actor.ActiveSelf);
    }

    [Fact]
    public void CloseAllOnAnEmptyStackLeavesTheLayerAsItIs()
    {
        // Switched on by hand with nothing on the stack, which shows that closing nothing does not
        // touch the layer.
        _host.Actor.SetActive(true);
        _host.CloseAllModals();
        Assert.True(_host.Actor.ActiveSelf);
    }

    [Fact]
    public void EntrySetVisibleStoresTheFlagFirstAndCallsTheRequestEveryTime()
    {
        var seen = new List<bool>();
        ModalUI.ModalEntry entry = null!;
        // The probe reads `entry` only once `SetVisible` calls it, by which time the variable is
        // assigned.
        entry = new ModalUI.ModalEntry(new Probe(() => seen.Add(entry.IsVisible())));
        entry.SetVisible(true);
        entry.SetVisible(true);
        entry.SetVisible(false);
        // Each call already sees the new value. The second true shows that setting the same value
        // again is not skipped.
        Assert.Equal([true, true, false], seen);
    }

    private sealed class Probe(Action onCall) : ModalUI.IModalRequest
    {
        public void Show() => onCall();
        public void Hide() => onCall();
        public void Cancel() { }
    }

    [Fact]
    public void AFailingHideOfTheCoveredDialogDoesNotKeepTheNewOneFromShowing()
    {
        var a = R("A");
        a.FailHide = true;
        _host.PushModal(a);
        _host.PushModal(R("B"));
        // The exception from A.hide is swallowed by the push, so B.show still follows.
        Assert.Equal(["A.show", "A.hide", "B.show"], _log);
        AssertInvariant();
    }

    [Fact]
    public void AFailingShowReachesThePusherAndTheEntryStaysShown()
    {
        var a = R("A");
        a.FailShow = true;
        // Unlike a failing `Hide`, this exception reaches the caller. The entry is already on the
        // stack and flagged visible, so whoever catches it still has an entry to close.
        Assert.Throws<InvalidOperationException>(() => _host.PushModal(a));
        Assert.Single(_host.Entries);
        Assert.True(_host.Entries[0].visible);
    }

    [Fact]
    public void ClosingAnEntryOfAnotherHostDoesNothing()
    {
        var otherLayer = UiKit.Element("Other", _s.Root);
        var other = otherLayer.AddBehavior(new ModalUI { messageView = ModalLayout.BuildMessage(otherLayer, _s.Texts) });
        var foreign = other.PushModal(R("F"));
        _host.PushModal(R("A"));
        _log.Clear();
        // The entry belongs to the other host's stack, so this one must not react, nor to the null
        // that follows.
        _host.CloseModal(foreign);
        _host.CloseModal(null);
        Assert.Empty(_log);
        Assert.Single(_host.Entries);
    }

    [Fact]
    public void AFailingLayoutRebuildIsLoggedAndTheStackStands()
    {
        var errors = new List<string>();
        _s.Ui.Ctx.Logger.AddSink(new ListSink(errors));
        // A layout source that throws makes the forced rebuild fail.
        UiKit.Element("Broken", _host.Actor).AddBehavior<ThrowingLayout>();
        _host.PushModal(R("A"));
        // The rebuild error goes to the log and not to the pusher, so a broken layout cannot stop
        // a dialog from opening.
        Assert.Contains(errors, e => e.Contains("layout broke"));
        Assert.True(_host.Entries[0].visible);
        Assert.True(_host.Actor.ActiveSelf);
    }

    private sealed class ListSink(List<string> into) : ILogSink
    {
        public void Write(LogLevel level, string message) { if (level == LogLevel.Error) into.Add(message); }
    }

    /// <summary>
    /// Reports harmless sizes and throws only in the horizontal pass, so the failure happens inside
    /// the rebuild and not while the layout is being set up.
    /// </summary>
    private sealed class ThrowingLayout : Behavior, IUiLayoutSource
    {
        public float MinWidth => 0;
        public float PreferredWidth => 0;
        public float FlexibleWidth => -1;
        public float MinHeight => 0;
        public float PreferredHeight => 0;
        public float FlexibleHeight => -1;
        public void CalculateHorizontal() => throw new InvalidOperationException("layout broke");
        public void CalculateVertical() { }
    }
}
