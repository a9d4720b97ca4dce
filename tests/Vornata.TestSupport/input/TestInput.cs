using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Vornata.Runtime.UI;

namespace Vornata.TestSupport;

/// <summary>Where a test's input goes: the scripted snapshot of a headless run, or the X server of the test window.</summary>
public interface IInputBackEnd
{
    /// <summary>A press and release of the primary button at a screen point (y from the bottom).</summary>
    void Tap(Vector2 screen);

    void Press(Key key);

    void Type(string text);
}

/// <summary>
/// The one way tests give input: taps on a screen point, a stage point, a named control or a canvas point, and
/// key presses and typing. Points are worked out here the same for both back-ends; only delivery differs.
/// </summary>
public sealed class TestInput
{
    private readonly Func<RuntimeContext> _context;
    private readonly Vector2? _layout;

    /// <param name="context">The run whose loaded scenes hold the controls (read at each tap: a harness may start a new run).</param>
    /// <param name="layout">The stage's layout size that stage points are given in; by default the screen's own size.</param>
    public TestInput(IInputBackEnd backEnd, Func<RuntimeContext> context, Vector2? layout = null)
    {
        BackEnd = backEnd;
        _context = context;
        _layout = layout;
    }

    /// <summary>Input through a headless run's scripted snapshot; <paramref name="frame"/> runs the frame that takes it.</summary>
    public static TestInput Headless(ScriptedInput input, Action frame, Func<RuntimeContext> context, Vector2? layout = null) =>
        new(new HeadlessInput(input, frame), context, layout);

    /// <summary>Input through real X events into the test window, paced in frames as <paramref name="timing"/> says.</summary>
    public static TestInput Window(XInjector x, Action<int> frames, TapTiming timing, Func<RuntimeContext> context, Vector2? layout = null) =>
        new(new WindowInput(x, frames, timing), context, layout);

    public IInputBackEnd BackEnd { get; }

    /// <summary>
    /// Runs frames until a condition holds (the harness's frame stepper). When set, a tap on a control first waits
    /// for the control to be shown, as a reader taps only what is on screen: a control shown again by the
    /// frame before has not yet been drawn.
    /// </summary>
    public Action<Func<bool>, string>? RunUntil { get; init; }

    public void TapScreen(Vector2 screen) => BackEnd.Tap(screen);

    public void TapScreen(float x, float y) => BackEnd.Tap(new Vector2(x, y));

    /// <summary>A tap at a point of the stage's layout, y from the bottom.</summary>
    public void TapStage(float x, float y) => BackEnd.Tap(StageToScreen(x, y));

    /// <summary>A tap in the middle of a shown control, found by its actor's name ("Parent/Child" for a child under a parent).</summary>
    public void TapControl(string path) => TapControl(FindActor(path));

    public void TapControl(Actor control)
    {
        WaitUntilShown(control);
        BackEnd.Tap(ScreenPoint(control));
    }

    public void TapControl(UiRect rect)
    {
        WaitUntilShown(rect.Actor);
        BackEnd.Tap(ScreenPoint(rect));
    }

    private void WaitUntilShown(Actor control)
    {
        if (RunUntil is null || control.ActiveInHierarchy) return;
        RunUntil(() => control.ActiveInHierarchy, $"'{control.Name}' to be shown");
    }

    /// <summary>A tap at a point of a canvas, in the canvas's own units from its middle.</summary>
    public void TapCanvas(UiCanvas canvas, float x, float y) => BackEnd.Tap(CanvasPoint(canvas, x, y));

    /// <summary>Opens a shown drop-down with a tap and taps the option in its list.</summary>
    public void Pick(UiDropDown dropDown, string option)
    {
        var index = dropDown.Options.ToList().IndexOf(option);
        if (index < 0) throw new ArgumentException($"'{dropDown.Actor.Name}' offers no '{option}' but {string.Join(", ", dropDown.Options)}.");
        TapControl(dropDown.Actor);
        if (!dropDown.IsExpanded) throw new InvalidOperationException($"A tap on '{dropDown.Actor.Name}' did not open its list.");
        TapControl(FindActor("Drop-down List/Options/Item " + index));
    }

    public void Press(Key key) => BackEnd.Press(key);

    public void Type(string text) => BackEnd.Type(text);

    public Vector2 StageToScreen(float x, float y)
    {
        var screen = _context().Screen;
        var layout = _layout ?? new Vector2(screen.Width, screen.Height);
        return new Vector2(x * screen.Width / layout.X, y * screen.Height / layout.Y);
    }

    /// <summary>The screen point at a fraction of a control's rectangle (0, 0 its lower left), by default its middle.</summary>
    public static Vector2 ScreenPoint(Actor control, float fx = 0.5f, float fy = 0.5f) =>
        ScreenPoint(control.GetBehavior<UiRect>() ?? throw new ArgumentException($"'{control.Name}' has no rectangle."), fx, fy);

    public static Vector2 ScreenPoint(UiRect rect, float fx = 0.5f, float fy = 0.5f)
    {
        var canvas = CanvasOf(rect.Actor) ?? throw new ArgumentException($"'{rect.Actor.Name}' is on no canvas.");
        var c = rect.GetWorldCorners();
        return canvas.WorldToScreen(c[0] + (c[2] - c[0]) * new Vector3(fx, fy, 0));
    }

    public static Vector2 CanvasPoint(UiCanvas canvas, float x, float y) =>
        canvas.WorldToScreen(canvas.Transform.TransformPoint(new Vector3(x, y, 0)));

    private static UiCanvas? CanvasOf(Actor a)
    {
        for (var p = a; p is not null; p = p.Parent)
            if (p.GetBehavior<UiCanvas>() is { } c) return c;
        return null;
    }

    /// <summary>The first active actor of the name in the loaded scenes; "Parent/Child" looks for the child under an active parent.</summary>
    public Actor FindActor(string path)
    {
        IEnumerable<Actor> level = _context().Scenes.LoadedScenes.SelectMany(s => s.Roots);
        Actor? found = null;
        foreach (var name in path.Split('/'))
        {
            found = level.SelectMany(Active).FirstOrDefault(a => a.Name == name);
            if (found is null) break;
            level = found.Children;
        }
        return found ?? throw new InvalidOperationException($"No active actor '{path}'.");
    }

    public bool IsActive(string path)
    {
        try { return FindActor(path).ActiveInHierarchy; }
        catch (InvalidOperationException) { return false; }
    }

    private static IEnumerable<Actor> Active(Actor a)
    {
        if (!a.ActiveInHierarchy) yield break;
        yield return a;
        foreach (var c in a.Children)
            foreach (var d in Active(c)) yield return d;
    }
}
