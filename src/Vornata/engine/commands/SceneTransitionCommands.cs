/*
 * Declares the transition records, which share time and easing through TransitionCommand. Those
 * with empty bodies differ only in their runtime type, so code that handles them must tell them
 * apart by type.
 */
namespace Vornata.Player.Commands.SceneTransition;

/// <summary>Base of the transitions; a bare one is taken by no module.</summary>
public class TransitionCommand : Command
{
    public float time;
    public Timeline.Easing easing;
}

public class Fade : TransitionCommand
{
    public float r;
    public float g;
    public float b;
}

public class Blend : TransitionCommand
{
}

public class Mask : TransitionCommand
{
    public string? maskTexture;
    public float soft;
}

public class PageCurl : TransitionCommand
{
}

public class WaterDrop : TransitionCommand
{
}

public class Zoom : TransitionCommand
{
}

public class Shader : TransitionCommand
{
    public string? name;
}
