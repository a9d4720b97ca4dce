/*
 * Sets up and runs a stage whose objects hang under a layer rig. BuildLayers has to come first and
 * a description table has to be present, or Start returns at once. Start then compares the
 * existing objects with those PrepareObjects finds in the commands and drops, reuses or adds
 * entries. From then on UpdateModule lays the layers out again after a screen size change, updates
 * the objects and handles dragging. RenderTo shares the remembered screen size with it and
 * switches the layout to the target's size while it draws.
 */
using System.Numerics;
using Vornata.Player.Commands.Scene2D;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

/// <summary>
/// The story's 2D stage: scene layers mapped onto the main camera, placed objects built as node trees
/// from the scene descriptions, draw order, taps on objects and the saved description table.
/// Static entry points act on the first instance made in the run.
/// </summary>
public partial class Scene2D : Behavior, IModule, IModuleFactory, IRenderModule, IStateModule, IInputModule
{
    // Settings from the player scene.
    public required Actor? _root;
    public float _objectZSpacing = 1f;
    public required Shader? _objectFadeShader;
    public required Camera? _mainCamera;
    public required Camera? _imposterRenderCamera;
    public required Camera? _sceneRenderCamera;

    // Shaders of transition materials, filled by the object transitions.
    internal Dictionary<string, Shader?>? shaderCache;
    // Placing order decides tap priority and same-depth draw order; a plain dictionary hands a freed slot to the next object.
    private OrderedDictionary<string, SceneObject>? objects;
    private MoveCameraXY? cameraState;
    private Dictionary<string, NodeDescription>? descriptions;
    private List<SceneLayer>? layers;
    /// <summary>
    /// Kept beside the built layers so that CreateModule can build the same layers again for a
    /// second stage.
    /// </summary>
    private List<LayerDescription>? layerDescriptions;
    /// <summary>
    /// Size the layers were last laid out for; a difference from the current screen or render
    /// target triggers a new layout.
    /// </summary>
    private int lastScreenWidth;
    private int lastScreenHeight;
    private LayerRig? layerRig;
    private bool dragEnabled;
    private string? draggedObjectId;
    /// <summary>
    /// Canvas-unit distance from the dragged object's position to the pointer at the moment of the
    /// grab.
    /// </summary>
    private Vector2 grabOffset;
    private Action<string, Vector2>? dragCallback;
    private IResourceSource? resources;

    private static readonly ContextSlot<Scene2D?> s_instance = new();
    private static readonly ContextSlot<int> s_canvasWidth = new();
    private static readonly ContextSlot<int> s_canvasHeight = new();

    public static Scene2D? Instance { get => s_instance.Value; private set => s_instance.Value = value; }
    public static int canvasWidth { get => s_canvasWidth.Value; set => s_canvasWidth.Value = value; }
    public static int canvasHeight { get => s_canvasHeight.Value; set => s_canvasHeight.Value = value; }

    public Scene2D()
    {
        Instance ??= this;
    }

    internal IReadOnlyDictionary<string, SceneObject>? Objects => objects;
    internal IReadOnlyList<SceneLayer>? Layers => layers;
    internal LayerRig? Rig => layerRig;
    internal IReadOnlyDictionary<string, NodeDescription>? Descriptions => descriptions;
    internal MoveCameraXY? CameraState => cameraState;
    internal IResourceSource? Resources => resources;

    protected override void OnEnabled() => Engine.RegisterModule(this, replace: false, order: 0);
    protected override void OnDisabled() => Engine.UnregisterModule(this);

    // ---- static entry points of the application start-up ----

    public static void SetScreenSize(int width, int height)
    {
        // The size is stored even when no instance exists, so layers built later are laid out with
        // it.
        canvasWidth = width;
        canvasHeight = height;
        Instance?.RelayoutLayers();
    }

    public static void SetSceneLayers(List<LayerDescription>? list) => Instance?.BuildLayers(list);

    public static Vector2 ScreenToWorld(Vector2 screen)
    {
        var cam = Instance?._mainCamera;
        if (cam is null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    public static void EnableObjectDrag(Action<string, Vector2>? callback) => Instance?.SetObjectDrag(true, callback);

    /// <summary>
    /// Switching in either direction lets go of an object being dragged, so the new callback never
    /// receives moves of a grab begun under the old one.
    /// </summary>
    public void SetObjectDrag(bool enabled, Action<string, Vector2>? callback)
    {
        dragCallback = callback;
        dragEnabled = enabled;
        draggedObjectId = null;
    }

    public SceneObject? FindObject(string? objectID) =>
        objectID is not null && objects is not null && objects.TryGetValue(objectID, out var o) ? o : null;

    public NodeDescription? FindDescription(string? id) =>
        id is not null && descriptions is not null && descriptions.TryGetValue(id, out var d) ? d : null;

    // ---- layers ----

    public void BuildLayers(List<LayerDescription>? list)
    {
        // Objects go before the layers and the rig they were built on, and the table is emptied so
        // that Start creates them anew on the new rig.
        if (objects is { Count: > 0 })
        {
            foreach (var o in objects.Values)
            {
                try { o.Destroy(); } catch (Exception) { /* the next object is still destroyed */ }
            }
            objects.Clear();
        }
        if (layers is not null)
            foreach (var l in layers)
            {
                try { l.Destroy(); } catch (Exception) { /* as above */ }
            }
        layers = new List<SceneLayer>();
        layerDescriptions = list;
        layerRig?.Destroy();
        // The rig receives the list while it is still empty; the loop below adds the layers to
        // that same list.
        layerRig = new LayerRig(layers);
        if (list is null) return;
        foreach (var d in list)
        {
            if (d is null || string.IsNullOrEmpty(d.name)) continue;
            layers.Add(new SceneLayer(d.name, _mainCamera, _root));
            // Only an influence differing from 1 by more than 0.01 is passed on: 0.9 is set, 1.005
            // is left at the rig's own value.
            if (Math.Abs(d.influence - 1f) > 0.01f) layerRig.SetInfluence(d.name, d.influence);
        }
        RelayoutLayers();
    }

    public void RelayoutLayers()
    {
        // Without a canvas height there is no scale to lay out with; SetScreenSize calls again
        // once the size is known.
        if (canvasHeight == 0 || layers is null) return;
        foreach (var l in layers) l.Relayout();
    }

    /// <summary>
    /// Layer and object values multiply, so a layer saturation of 0.5 on an object with 0.5 gives
    /// 0.25. Neither source value is changed, which lets the overloads below reapply the product
    /// after either side changes.
    /// </summary>
    public void ApplyColor(SceneLayer layer, SceneObject obj) =>
        obj.root.SetColor(layer.Name, layer.color * obj.color, obj.saturation * layer.saturation);

    public void ApplyColor(SceneObject obj)
    {
        if (layers is null) return;
        foreach (var l in layers) ApplyColor(l, obj);
    }

    public void ApplyColor(SceneLayer layer)
    {
        if (objects is null) return;
        foreach (var o in objects.Values) ApplyColor(layer, o);
    }

    // ---- engine module ----

    public void SetActive(bool active) => Actor.SetActive(active);

    public void Start(Timeline timeline, Command[] commands, IResourceSource source)
    {
        // Leaves everything untouched until both the layers and the description table have been
        // supplied.
        if (layerDescriptions is null || descriptions is null) return;
        objects ??= new OrderedDictionary<string, SceneObject>(StringComparer.Ordinal);
        if (layers is not null)
            foreach (var l in layers)
            {
                // Current and base values are reset together, then pushed to objects kept from the
                // previous run so they don't keep an old tint.
                l.color = l.baseColor = Color.White;
                l.saturation = l.baseSaturation = 1f;
                ApplyColor(l);
            }
        var prepared = PrepareObjects(commands, null) ?? new Dictionary<string, PreparedObject>(StringComparer.Ordinal);
        // Iterates over a copy of the keys because the body removes entries from the table.
        foreach (var objectID in objects.Keys.ToArray())
        {
            var o = objects[objectID];
            if (!prepared.TryGetValue(objectID, out var p))
            {
                o.Destroy();
                objects.Remove(objectID);
                // The emptied root is not used again; dropping it keeps the rig from growing chapter by chapter.
                layerRig?.RemoveChild(o.root);
                continue;
            }
            // An object used again keeps its tree but starts hidden, and only nodes whose ids the
            // new commands need survive the pruning.
            o.SetVisible(false);
            o.root.PruneChildren(p.ids);
            o.DropTransitionRenderer();
        }
        foreach (var (objectID, p) in prepared)
        {
            if (!objects.TryGetValue(objectID, out var o))
            {
                // The rig cannot be null here: BuildLayers creates it in the same call that stores
                // layerDescriptions, which was checked at the top.
                o = new SceneObject(objectID, layerRig!);
                objects[objectID] = o;
                o.SetVisible(false);
            }
            // Each object gets its own list, so changes to the pending entries do not reach the
            // prepared data.
            o.pendingObjectVars = new List<SetObjectVars>(p.objectVars);
        }
        // Runs after removals and additions so that the order covers the final set of objects.
        UpdateDrawOrder();
        cameraState = new MoveCameraXY();
        SetCamera(Vector2.Zero, 1f);
    }

    public void UpdateModule(Timeline timeline, float dt)
    {
        var screen = RuntimeContext.Current.Screen;
        if (screen.Width != lastScreenWidth || screen.Height != lastScreenHeight)
        {
            lastScreenWidth = screen.Width;
            lastScreenHeight = screen.Height;
            RelayoutLayers();
        }
        if (objects is not null)
        {
            // Works on a snapshot, so an update that adds or removes objects does not break the
            // enumeration.
            foreach (var o in objects.Values.ToArray())
            {
                // One object's fault must not freeze the rest of the stage; it is reported once.
                try { o.Update(dt); }
                catch (Exception ex)
                {
                    if (o.updateFailureLogged) continue;
                    o.updateFailureLogged = true;
                    Log.Error($"Scene object '{o.objectID}' failed to update: {ex}");
                }
            }
        }
        if (dragEnabled) UpdateDrag();
    }

    private void UpdateDrag()
    {
        var ctx = RuntimeContext.Current;
        var input = ctx.Input;
        // Release is tested before any movement, so the callback gets no position in the frame
        // that ends the drag.
        if (input.PointerUp)
        {
            draggedObjectId = null;
            return;
        }
        if (draggedObjectId is not null)
        {
            var o = FindObject(draggedObjectId);
            // The object may have been removed since the grab, for example by Start; the drag then
            // simply ends.
            if (o is null) draggedObjectId = null;
            else
            {
                // Subtracting the grab offset keeps the object from jumping to the pointer.
                // Grabbed at canvas X 120 while standing at 100, the offset is 20, and a pointer
                // at 150 puts the object at 130.
                o.root.SetPosition(ScreenToCanvas(input.PointerPosition).X - grabOffset.X, ScreenToCanvas(input.PointerPosition).Y - grabOffset.Y);
                dragCallback?.Invoke(draggedObjectId, o.root.Position);
            }
        }
        var p = input.PointerPosition;
        if (!input.PointerDown || objects is null || _mainCamera is null) return;
        // Written as a negated conjunction so that a NaN coordinate is rejected along with points
        // outside the screen.
        if (!(p.X >= 0 && p.Y >= 0 && p.X < ctx.Screen.Width && p.Y < ctx.Screen.Height)) return;
        var w = _mainCamera.ScreenToWorldPoint(new Vector3(p, 0));
        try
        {
            // Highest draw order is tried first, and among equals the object placed earlier wins.
            // The index has to come from the table's own enumeration, before sorting.
            var ordered = objects.Values.Select((o, i) => (o, i)).OrderByDescending(t => t.o.order).ThenBy(t => t.i);
            foreach (var (o, _) in ordered)
            {
                if (!o.root.HitTest(new Vector2(w.X, w.Y))) continue;
                draggedObjectId = o.objectID;
                grabOffset = ScreenToCanvas(p) - o.root.Position;
                break;
            }
        }
        catch (Exception) { /* ends the search */ }
    }

    /// <summary>Screen pixels to canvas units through the first layer with a camera.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        // Here s is world units per canvas unit, and the world origin counts as the canvas centre.
        // With an orthographic size of 5 and a canvas of 2000 by 1000, s is 0.01, so world (0, 0)
        // gives (1000, 500). A layer without a camera is skipped, and with no usable layer or a
        // zero canvas height the pixels come back unchanged.
        if (layers is not null)
            foreach (var l in layers)
            {
                if (l.camera is null || canvasHeight == 0) continue;
                var w = l.camera.ScreenToWorldPoint(new Vector3(screen, 0));
                var s = 2f * l.camera.OrthographicSize / canvasHeight;
                return new Vector2((w.X + 0.5f * s * canvasWidth) / s, (w.Y + 0.5f * s * canvasHeight) / s);
            }
        return screen;
    }

    // ---- rendering ----

    public int GetOrder() => (int)(_mainCamera?.Depth ?? 0f);

    /// <summary>
    /// Draws the stage once into target; without a target or a scene camera nothing happens. The
    /// remembered size is overwritten during the draw and put back afterwards, so the next
    /// UpdateModule sees no false size change.
    /// </summary>
    public void RenderTo(RenderTexture? target)
    {
        if (target is not RenderTexture rt || _sceneRenderCamera is null) return;
        _sceneRenderCamera.TargetTexture = rt;
        var resized = false;
        if (lastScreenWidth != rt.Width || lastScreenHeight != rt.Height)
        {
            lastScreenWidth = rt.Width;
            lastScreenHeight = rt.Height;
            RelayoutLayers();
            resized = true;
        }
        try { _sceneRenderCamera.Render(); }
        finally
        {
            // Reset even when rendering throws, so the camera does not stay bound to the caller's
            // texture.
            _sceneRenderCamera.TargetTexture = null;
            if (resized)
            {
                var screen = RuntimeContext.Current.Screen;
                lastScreenWidth = screen.Width;
                lastScreenHeight = screen.Height;
                RelayoutLayers();
            }
        }
    }

    public void SetVisible(bool visible) => Actor.SetActive(visible);

    /// <summary>A second, independent stage under parent, with the same settings and layers but no objects.</summary>
    public IModule CreateModule(Actor parent)
    {
        // The root is moved out and the field cleared before the actor is copied, so the copy does
        // not take the built node tree along. The finally block puts it back whether or not the
        // copy succeeds.
        var root = _root;
        root?.SetParent(Actor.Parent);
        _root = null;
        Scene2D copy;
        try
        {
            var copyActor = Actor.Copy(Actor, parent);
            copy = copyActor.GetBehavior<Scene2D>()!;
            copy._root = new Actor(root?.Name ?? "root", copyActor);
            // These must be null before BuildLayers runs, because it destroys any objects, layers
            // and rig it finds; references carried over from this stage would take its own content
            // down.
            copy.objects = null;
            copy.layerRig = null;
            copy.layers = null;
            copy.descriptions = null;
            copy.cameraState = null;
            copy.resources = null;
            copy.shaderCache = null;
            copy.dragEnabled = false;
            copy.draggedObjectId = null;
            copy.dragCallback = null;
            copy.BuildLayers(layerDescriptions);
        }
        finally
        {
            _root = root;
            root?.SetParent(Actor);
        }
        return copy;
    }

    // ---- state ----

    /// <summary>The saved module state: the description table in force.</summary>
    public class Scene2DState : Engine.ModuleState
    {
        public Dictionary<string, NodeDescription>? descriptions;
    }

    /// <summary>
    /// Hands out the table itself, not a copy, so later edits to it show in the saved state.
    /// </summary>
    public Engine.ModuleState SaveState() => new Scene2DState { descriptions = descriptions };

    public void LoadState(Engine.ModuleState state)
    {
        // A state of another class is ignored. Only the table is replaced; objects are matched
        // against the commands again in Start.
        if (state is Scene2DState s) descriptions = s.descriptions;
    }
}
