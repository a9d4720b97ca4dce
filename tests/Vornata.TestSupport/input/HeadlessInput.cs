using System.Numerics;
using Vornata.Runtime.Input;

namespace Vornata.TestSupport;

/// <summary>Input into a headless run: each tap, key or text goes into the next snapshot and one frame takes it.</summary>
public sealed class HeadlessInput(ScriptedInput input, Action frame) : IInputBackEnd
{
    public ScriptedInput Script => input;

    public void Tap(Vector2 screen)
    {
        input.Tap(screen.X, screen.Y);
        frame();
    }

    public void Press(Key key)
    {
        input.KeyPress(key);
        frame();
    }

    public void Type(string text)
    {
        input.Type(text);
        frame();
    }
}
