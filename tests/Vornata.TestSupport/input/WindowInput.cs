using System.Numerics;
using Vornata.Runtime.Input;

namespace Vornata.TestSupport;

/// <summary>
/// Frames run around a window click or key: after the pointer moves, while the button or key is held, and after
/// the release. X events reach the input snapshot one frame after the frame that polled them.
/// </summary>
public readonly record struct TapTiming(int Before, int Held, int After, int PerCharacter = 2)
{
    /// <summary>Press and release both fall before the next frame.</summary>
    public static readonly TapTiming Quick = new(1, 0, 2);

    /// <summary>Two frames after each step.</summary>
    public static readonly TapTiming Settled = new(2, 2, 2);

    /// <summary>A press held about as long as a person's, with a frame more after the release.</summary>
    public static readonly TapTiming Long = new(2, 2, 3);
}

/// <summary>Input into the test window as real X pointer and key events.</summary>
public sealed class WindowInput(XInjector x, Action<int> frames, TapTiming timing) : IInputBackEnd
{
    public XInjector X => x;

    public void Tap(Vector2 screen)
    {
        x.MoveTo(screen.X, screen.Y);
        frames(timing.Before);
        x.Button(true);
        frames(timing.Held);
        x.Button(false);
        frames(timing.After);
    }

    public void Press(Key key) => PressKeysym(Keysym(key));

    public void PressKeysym(ulong keysym)
    {
        x.Key(keysym, true);
        frames(timing.Held);
        x.Key(keysym, false);
        frames(timing.After);
    }

    public void Type(string text)
    {
        foreach (var c in text)
        {
            x.Type(c);
            frames(timing.PerCharacter);
        }
    }

    /// <summary>The X key symbol of a key the runtime knows.</summary>
    public static ulong Keysym(Key key) => key switch
    {
        Key.Escape => XInjector.Escape, Key.Enter => XInjector.Return, Key.Backspace => XInjector.BackSpace,
        Key.Delete => 0xFFFF, Key.Tab => 0xFF09, Key.Space => XInjector.Space,
        Key.Left => 0xFF51, Key.Up => 0xFF52, Key.Right => 0xFF53, Key.Down => 0xFF54,
        Key.Home => 0xFF50, Key.End => 0xFF57, Key.PageUp => 0xFF55, Key.PageDown => 0xFF56,
        Key.A => 'a', Key.C => 'c', Key.V => 'v', Key.X => 'x', Key.Z => 'z', Key.F1 => 0xFFBE, Key.F12 => 0xFFC9,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "No X key for it."),
    };
}
