/*
 * Declares the records for commands that act on scene objects and on the camera. They hold public
 * fields and defaults; ObjectTransition alone has logic. The abstract MoveObject and MoveCamera
 * supply the time and easing that their XY and ID variants inherit. LegacyCommandConverter.Convert
 * calls LegacyFix on an ObjectTransition in its list, which turns the old fade types into Fade
 * plus a direction flag.
 */
namespace Vornata.Player.Commands.Scene2D;

public class AddObject : Command
{
    public string? objectID;
    public string? descriptionID;
    public string? condition;
}

public class RemoveObject : Command
{
    public string? objectID;
}

public abstract class MoveObject : Command
{
    public string? objectID;
    public float time;
    public Timeline.Easing easing;
}

public class MoveObjectXY : MoveObject
{
    public float x;
    public float y;
    public float scale = 1f;
}

public class MoveObjectID : MoveObject
{
    public string? targetID;
    public string? anchor;
}

public class FollowObject : Command
{
    public string? objectID;
    public string? targetID;
    public string? anchor;
    public float time;
}

public class AnimateObject : Command
{
    public string? objectID;
    public string? animation;
    public float time;
}

public class SetObjectVars : Command
{
    public string? objectID;
    /// <summary>
    /// Starts as an empty map, so a record that sets no variables can still be enumerated.
    /// </summary>
    public Dictionary<string, string> variables = new();
}

public class SetObjectColor : Command
{
    public string? objectID;
    public float r = 1f;
    public float g = 1f;
    public float b = 1f;
    public float saturation = 1f;
    public float time;
}

public class FlipObject : Command
{
    public string? objectID;
}

public class PushObjectFront : Command
{
    public string? objectID;
}

public class ObjectTransition : Command, LegacyCommand
{
    public string? objectID;
    public float time;
    /// <summary>
    /// The default is Fade, not the zero member FadeIn, so a record that leaves this unset needs no
    /// rewrite.
    /// </summary>
    public Type type = Type.Fade;
    public bool outTransition;

    public enum Type
    {
        FadeIn = 0,
        FadeOut = 1,
        Fade = 2,
        Blur = 3,
        Flip = 4,
        PopBottom = 5,
        PopLeft = 6,
        PopRight = 7,
        WipeBottom = 8,
        WipeLeft = 9,
        WipeRight = 10,
    }

    /// <summary>Old files name the direction in the type; it now lives in <see cref="outTransition"/>.</summary>
    public Command LegacyFix()
    {
        // FadeIn keeps outTransition as it was, while FadeOut also sets it to true. Either way the
        // type ends as Fade, so a second call changes nothing.
        if (type == Type.FadeIn)
        {
            type = Type.Fade;
        }
        else if (type == Type.FadeOut)
        {
            type = Type.Fade;
            outTransition = true;
        }
        // The change must be made on this object: Convert keeps the returned command in a local
        // variable and does not write it back to the list.
        return this;
    }
}

public class SetObjectClickable : Command
{
    public string? objectID;
    public string? nextID;
}

public abstract class MoveCamera : Command
{
    public float time;
    public Timeline.Easing easing;
}

public class MoveCameraXY : MoveCamera
{
    public float x;
    public float y;
    public float scale = 1f;
}

public class MoveCameraID : MoveCamera
{
    public string? targetID;
    public string? anchor;
}

/// <summary>
/// Derives from MoveCameraID, so a type test for that class matches this one too; code that needs
/// the scale must test for this type first.
/// </summary>
public class MoveCameraIDS : MoveCameraID
{
    public float scale = 1f;
}

public class CameraFollow : Command
{
    public string? targetID;
    public string? anchor;
    public float time;
}

public class ShakeCamera : Command
{
    public List<string>? layers;
    public float amountX;
    public float amountY;
    public float time;
}

public class CameraColor : Command
{
    public List<string>? layers;
    public float r = 1f;
    public float g = 1f;
    public float b = 1f;
    public float saturation = 1f;
    public float time;
}

public class Particles : Command
{
    public string? path;
    public string? atlasPath;
    public string? emitter;
    public string? layer;
    public float x;
    public float y;
    public float scale = 1f;
    public float rotation;
}

public class Video : Command
{
    public string? path;
    public string? layer;
}
