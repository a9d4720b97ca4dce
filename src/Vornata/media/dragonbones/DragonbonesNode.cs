/*
 * Turns a scene description into a drawable armature in two phases: Preload asks the collector for
 * the parsed data set, and Create later fetches it by the same path and atlas paths. Create
 * registers atlases and skeleton in BoneFactory under one temporary name, builds the armature, and
 * removes that name again whatever the outcome. The armature and its page materials then pass to a
 * DragonbonesNodeInstance, which runs them from there on. Missing data or a failed build yields
 * null instead of a node.
 */
using Vornata.Player.DragonBones;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

using Map = Dictionary<string, object?>;

/// <summary>Builds skeletal animations (armatures) from loaded DragonBones data on one scene layer.</summary>
public class DragonbonesNode : Behavior, INodeType
{
    /// <summary>Shader of the page materials when the scene sets none.</summary>
    public const string DefaultShaderName = "Sprites/Default";
    /// <summary>
    /// Preload hands this to the collector as the keep count for data sets fetched through
    /// DragonbonesDataLoader.
    /// </summary>
    public const int KeepLimit = 3;
    /// <summary>
    /// Every Create reuses this name, so one call must remove its data before the next registers
    /// its own; the finally in Create sees to that.
    /// </summary>
    internal const string TempName = "_tmpID";

    public required Shader? _shader;
    public required Camera? __hitTestCamera;

    private static readonly ContextSlot<Camera?> s_hitTestCamera = new();
    private static readonly ContextSlot<bool> s_touchInput = new(static () => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS());
    private static readonly ContextSlot<RecentlyUsedCache<Map>> s_skeletonJsonCache = new(static () => new(8));
    private static readonly ContextSlot<RecentlyUsedCache<Map>> s_atlasJsonCache = new(static () => new(32));
    /// <summary>
    /// Starts without a target, so TryGetTarget gives false until a provider is stored.
    /// </summary>
    private static readonly ContextSlot<WeakReference<ResourceProvider>> s_cacheProvider = new(static () => new(null!));

    public static Camera? hitTestCamera { get => s_hitTestCamera.Value; set => s_hitTestCamera.Value = value; }

    /// <summary>Whether bones are dragged by touches (phones and tablets) rather than by the mouse.</summary>
    public static bool touchInput { get => s_touchInput.Value; set => s_touchInput.Value = value; }

    public static RecentlyUsedCache<Map> skeletonJsonCache => s_skeletonJsonCache.Value;
    public static RecentlyUsedCache<Map> atlasJsonCache => s_atlasJsonCache.Value;
    public static WeakReference<ResourceProvider> cacheProvider => s_cacheProvider.Value;

    /// <summary>A loaded data set: the parsed skeleton and every atlas with its page texture, in arrival order.</summary>
    public class DragonBonesData
    {
        public Map armature = new(StringComparer.Ordinal);
        public readonly List<(Map Map, Texture Texture)> atlases = new();
    }

    public class Description : NodeDescription
    {
        public string? path;
        public string[]? atlasPaths;
        /// <summary>
        /// Null picks the first armature in the skeleton; an empty string is not replaced and ends
        /// in a warning.
        /// </summary>
        public string? armature;
        public string? layer;
        public string? animation;
        public Interaction[]? interaction;

        /// <summary>A bone the reader can drag.</summary>
        public class Interaction
        {
            public string? bone;
            /// <summary>
            /// Dragging shifts the bone only if limitX or limitY exceeds 0.01. Neither may be
            /// negative then, because Math.Clamp throws when its minimum lies above its maximum.
            /// </summary>
            public float limitX;
            public float limitY;
            /// <summary>
            /// In degrees, converted to radians by TouchMove; 0.01 or less turns rotation off.
            /// </summary>
            public float limitR;
            /// <summary>
            /// Share of the velocity kept at each spring step; at 1 or more the swing would not die
            /// down.
            /// </summary>
            public float wobbleFactor = 0.91f;
            /// <summary>
            /// Share of the offset taken from the velocity at each spring step, which pulls the
            /// bone back to rest.
            /// </summary>
            public float wobbleSpeed = 0.06f;
            /// <summary>
            /// Scales how far the bone follows the pointer; shifts are scaled by a further 0.3,
            /// rotation is not.
            /// </summary>
            public float weight = 1f;
            public float interactRadius;
            public Area? interactArea;
            public bool drawBorder;

            /// <summary>Grab rectangle: centre offset from the bone, width and height.</summary>
            public class Area
            {
                public float x;
                public float y;
                public float w;
                public float h;
            }
        }
    }

    protected override void OnCreated() => hitTestCamera = __hitTestCamera;
    protected override void OnEnabled() => RegisterNodeType<Description>(this);
    protected override void OnDisabled() => UnregisterNodeType<Description>(this);

    private Shader ShaderInUse => ShaderOrDefault(ref _shader, DefaultShaderName);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description)
    {
        requests.SetKeepCount<DragonbonesDataLoader>(KeepLimit);
        if (description is Description d && d.path is not null) requests.Add<DragonbonesDataLoader>(d.path, d.atlasPaths);
    }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        var parentTransform = parent.GetOrAdd(d.layer);
        if (parentTransform is null || d.path is null) return null;
        var data = resources.Get<DragonBonesData>(d.path, d.atlasPaths);
        if (data is null)
        {
            Log.Warning($"DragonBones node '{d.id}': '{d.path}' did not load, so nothing is drawn.");
            return null;
        }
        // The atlases must be registered before the build below, which is given the same name to
        // work from.
        var materials = MakeMaterials(TempName, ShaderInUse, data.atlases);
        ArmatureComponent? component = null;
        try
        {
            var skeleton = BoneFactory.ParseSkeletonData(data.armature, TempName);
            if (skeleton is not null)
            {
                var name = d.armature ?? skeleton.ArmatureNames.FirstOrDefault();
                if (!string.IsNullOrEmpty(name))
                {
                    // A failed build costs only this node: the exception becomes a warning and the
                    // null check below cleans up.
                    try { component = BoneFactory.BuildArmatureComponent(name, TempName, "", ""); }
                    catch (Exception ex)
                    {
                        Log.Warning($"DragonBones node '{d.id}': {ex.Message}");
                        component = null;
                    }
                }
                else Log.Warning($"DragonBones node '{d.id}': '{d.path}' names no armature.");
            }
            else if (SkeletonParser.Refusal(data.armature) is null) Log.Warning($"DragonBones node '{d.id}': '{d.path}' holds no armature list.");
        }
        finally { BoneFactory.RemoveData(TempName); }
        if (component is null)
        {
            DestroyMaterials(materials);
            return null;
        }
        component.Actor.Name = d.id ?? "";
        component.Actor.SetParent(parentTransform, keepWorldPosition: false);
        var node = new DragonbonesNodeInstance(parent, component, materials, d);
        // Comes after the build so that the actors of the slots, as children, take the parent's
        // layer too.
        node.SetLayer(parentTransform.Layer);
        if (!string.IsNullOrEmpty(d.animation)) node.Animate(d.animation, -1);
        return node;
    }

    /// <summary>One material per atlas page; the atlas data registered under the name draws with it.</summary>
    public static List<Material> MakeMaterials(string name, Shader shader, List<(Map Map, Texture Texture)> atlases)
    {
        var list = new List<Material>();
        foreach (var (map, texture) in atlases)
        {
            var atlas = BoneFactory.ParseTextureAtlasData(map, name);
            var material = new Material(shader) { Name = texture.Name + "_UI_Mat", MainTexture = texture };
            // A size of 0 or 1 counts as not given and is taken from the texture: width 0 with a
            // 1024 pixel page becomes 1024, while 2 is kept.
            if (atlas.Width < 2) atlas.Width = texture.Width;
            if (atlas.Height < 2) atlas.Height = texture.Height;
            // The material must outlive the atlas entry, since RemoveData drops the name right
            // after the build while the armature goes on drawing.
            atlas.AutoDisposeTexture = false;
            atlas.Texture = material;
            list.Add(material);
        }
        return list;
    }

    /// <summary>Materials own no GPU objects here, so dropping them is all it takes.</summary>
    public static void DestroyMaterials(List<Material>? materials) => materials?.Clear();
}
