/*
 * Turns an object transition into timeline entries that look the object up by id when they run, so
 * an object missing by then is skipped. Transitions shorter than InstantTime just switch
 * visibility. Flips and pops pose the object's root through ApplyTransitionTransform; the other
 * kinds hide the object and drive the ObjectTransitionRenderer in its transitionRenderer field
 * until an end event releases it. The material for that renderer is chosen when the transition is
 * scheduled, not when it starts.
 */
using System.Numerics;
using Vornata.Player.Commands.Scene2D;
using Vornata.Runtime.Render;

namespace Vornata.Player;

// Object transitions: fades, blur and wipes show a captured imposter in place of the object; flips
// and pops squash and slide the object's root directly.
public partial class Scene2D
{
    public const string BlurShaderName = "ObjectTransition/Blur";
    public const string WipeShaderName = "ObjectTransition/Wipe";
    private const float Pi = 3.1415927f;

    private void ScheduleObjectTransition(Timeline timeline, ObjectTransition c)
    {
        var hiding = c.outTransition;
        // An out transition plays the same poses backwards: t = 0.25 asks for progress 0.75.
        float Progress(float t) => hiding ? 1f - t : t;

        if (c.time < InstantTime)
        {
            timeline.AddEvent(c.id, c.startTime, _ => FindObject(c.objectID)?.SetVisible(!hiding));
            return;
        }

        if (c.type is ObjectTransition.Type.Flip or ObjectTransition.Type.PopBottom
            or ObjectTransition.Type.PopLeft or ObjectTransition.Type.PopRight)
        {
            var kind = c.type;
            timeline.AddEvent(c.id, c.startTime, _ => FindObject(c.objectID)?.SetVisible(true));
            timeline.AddLerp(c.id, c.startTime, c.time, t =>
            {
                if (FindObject(c.objectID) is { } o) ApplyTransitionTransform(o, kind, Progress(t));
            }, 0);
            // Hiding waits for the end so that the pose can be seen on its way out; an in
            // transition was already made visible by the start event.
            if (hiding) timeline.AddEvent(null, c.startTime + c.time, _ => FindObject(c.objectID)?.SetVisible(false));
            return;
        }

        // One template per command; each imposter takes copies of it, one per layer.
        var template = TransitionMaterial(c.type);
        timeline.AddEvent(c.id, c.startTime, _ =>
        {
            var o = FindObject(c.objectID);
            if (o is null) return;
            // A renderer left by an earlier transition is released before the field is
            // overwritten, since the object would then no longer refer to it.
            o.transitionRenderer?.Release();
            // The object is visible while the renderer is constructed from it and hidden straight
            // after, so that object and imposter are not shown together.
            o.SetVisible(true);
            o.transitionRenderer = new ObjectTransitionRenderer(c.objectID!, o, template, _imposterRenderCamera);
            o.SetVisible(false);
        });
        timeline.AddLerp(c.id, c.startTime, c.time, t => FindObject(c.objectID)?.transitionRenderer?.SetProgress(Progress(t)), 0);
        timeline.AddEvent(null, c.startTime + c.time, _ =>
        {
            var o = FindObject(c.objectID);
            // The renderer may be gone already, for instance through SceneObject.Destroy;
            // visibility is then left alone.
            if (o?.transitionRenderer is null) return;
            o.transitionRenderer.Release();
            o.transitionRenderer = null;
            if (!hiding) o.SetVisible(true);
        });
    }

    /// <summary>The material of an imposter kind; a kind whose shader is missing falls back to the fade.</summary>
    private Material? TransitionMaterial(ObjectTransition.Type type)
    {
        switch (type)
        {
            case ObjectTransition.Type.Blur:
                return CreateMaterial(BlurShaderName) ?? FadeMaterial();
            case ObjectTransition.Type.WipeBottom or ObjectTransition.Type.WipeLeft or ObjectTransition.Type.WipeRight:
            {
                var wipe = CreateMaterial(WipeShaderName);
                if (wipe is null) return FadeMaterial();
                var direction = type switch
                {
                    ObjectTransition.Type.WipeBottom => new Vector4(0, 1, 0, 0),
                    ObjectTransition.Type.WipeLeft => new Vector4(1, 0, 0, 0),
                    _ => new Vector4(-1, 0, 0, 0),
                };
                wipe.SetVector("_direction", direction);
                return wipe;
            }
            default:
                return FadeMaterial();
        }
    }

    private Material? FadeMaterial() => _objectFadeShader is null ? null : new Material(_objectFadeShader);

    /// <summary>A new material of the named shader, looked up once per name; null when there is no such shader.</summary>
    public Material? CreateMaterial(string shaderName)
    {
        shaderCache ??= new Dictionary<string, Shader?>(StringComparer.Ordinal);
        if (!shaderCache.TryGetValue(shaderName, out var shader))
        {
            shader = Shader.Find(shaderName);
            // A failed lookup is stored as null too, so a missing shader is not searched for
            // again.
            shaderCache[shaderName] = shader;
        }
        return shader is null ? null : new Material(shader);
    }

    /// <summary>The flip or pop pose at progress p: 0 at the hidden end, 1 fully shown.</summary>
    private void ApplyTransitionTransform(SceneObject o, ObjectTransition.Type kind, float p)
    {
        var root = o.root;
        switch (kind)
        {
            case ObjectTransition.Type.Flip:
                // A quarter sine wave: p = 0 gives an X scale of 0, p = 0.5 about 0.707 and p = 1
                // gives 1.
                root.SetTransitionScale(MathF.Sin(MathF.Abs(p) * Pi / 2f), root.TransitionScale.Y);
                break;
            case ObjectTransition.Type.PopBottom:
                PopObject(root, new Vector2(0, p - 1f), Vector2.Zero);
                break;
            case ObjectTransition.Type.PopLeft:
                PopObject(root, new Vector2(p - 1f, 0), new Vector2(root.X, 0));
                break;
            case ObjectTransition.Type.PopRight:
                PopObject(root, new Vector2(1f - p, 0), new Vector2(canvasWidth - root.X, 0));
                break;
        }
    }

    /// <summary>
    /// The direction holds the sign and the share of the way still to go, so the offset is zero at
    /// p = 1. For PopLeft with root.X 300, a width of 200 canvas units and p = 0.5, the X offset is
    /// -0.5 * (300 + 200) = -250.
    /// </summary>
    private void PopObject(ObjectRootNode root, Vector2 direction, Vector2 baseOffset)
    {
        var size = root.TryGetBounds(out var bounds) ? bounds.Size : Vector3.Zero;
        // Bounds are in scene units; k turns them into canvas units.
        var ortho = _mainCamera?.OrthographicSize ?? 0f;
        // A canvas height of 1080 and an OrthographicSize of 5 give k = 108. Without a camera k is
        // 0 and the object's size adds nothing to the offset.
        var k = ortho > 0f ? canvasHeight / (2f * ortho) : 0f;
        root.SetOffset(direction.X * (baseOffset.X + k * size.X), direction.Y * (baseOffset.Y + k * size.Y));
    }
}
