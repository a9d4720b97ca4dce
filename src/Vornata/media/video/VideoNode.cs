/*
 * Turns a video description into a scene node in two stages. Preload requests the source, as bytes
 * or as a file path, and Create later fetches it by the same path, builds an actor and a material
 * and opens a player. The quad itself waits for the player's load callback, because its size and
 * texture coordinates depend on the size of the decoded texture. Until then the actor has no
 * renderer.
 */
using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using static Vornata.Player.Scene2D;

namespace Vornata.Player.Scene2DNodes;

/// <summary>Builds videos: one textured quad on one layer, played through its own video player.</summary>
public class VideoNode : Behavior, INodeType, IVideoCommandNodeType
{
    /// <summary>Name of the stage's video shader, used when the scene sets none.</summary>
    public const string DefaultShaderName = "Vornata/Stage/Video";
    public const string SeparateAlphaKeyword = "SEPARATE_ALPHA";
    public const string AlphaOffset = "_AlphaOffset";

    public required Shader? _shader;

    /// <summary>Where a frame keeps its alpha mask.</summary>
    public enum SeparateAlpha { Interleaved = 0, AlphaOnRight = 1, AlphaOnBottom = 2 }

    public class Description : NodeDescription
    {
        public string? path;
        public string? layer;
        public bool loop;
        public float x;
        public float y;
        /// <summary>
        /// A width or height closer to zero than 0.01 counts as unset and is derived from the other
        /// side and the texture's proportions.
        /// </summary>
        public float w;
        public float h;
        public float r = 1f;
        public float g = 1f;
        public float b = 1f;
        public float a = 1f;
        public SeparateAlpha separateAlpha = SeparateAlpha.Interleaved;
    }

    protected override void OnEnabled() => RegisterNodeType<Description>(this);
    protected override void OnDisabled() => UnregisterNodeType<Description>(this);

    private Shader ShaderInUse => ShaderOrDefault(ref _shader, DefaultShaderName);

    public List<NodeDescription>? GetChildren(NodeDescription description, Dictionary<string, string> variables) => null;

    public void Preload(IResourceCollector requests, NodeDescription description)
    {
        if (description is not Description { path: { Length: > 0 } path } d) return;
        // A looping video is always held in memory; a single run plays from a file where the provider has one.
        if (d.loop) requests.Add<VideoBytesLoader>(path, null);
        else requests.Add<VideoFileLoader>(path, null);
    }

    public Node? Create(IResourceSource resources, NodeDescription description, GroupNode parent)
    {
        var d = (Description)description;
        var layerTransform = parent.GetOrAdd(d.layer);
        if (layerTransform is null) return null;
        if (string.IsNullOrEmpty(d.path)) return null;
        // Null when nothing was loaded under this path; VideoBytesLoader, for one, leaves its
        // asset unset when the provider has no data.
        var source = resources.Get<VideoSource>(d.path, null);
        if (source is null) return null;

        var obj = new Actor(d.id ?? "", layerTransform) { Layer = layerTransform.Layer };
        var material = new Material(ShaderInUse) { Name = d.id ?? "" };
        material.SetInt(ImageNode.SrcBlend, 5);
        material.SetInt(ImageNode.DstBlend, 10);
        material.SetInt(ImageNode.BlendOp, 0);
        // The halves sit in X and Z for a mask on the right, in Y and W for one at the bottom.
        // Interleaved sets neither keyword nor offset.
        switch (d.separateAlpha)
        {
            case SeparateAlpha.AlphaOnRight:
                material.EnableKeyword(SeparateAlphaKeyword);
                material.SetVector(AlphaOffset, new Vector4(0.5f, 1f, 0.5f, 0f));
                break;
            case SeparateAlpha.AlphaOnBottom:
                material.EnableKeyword(SeparateAlphaKeyword);
                material.SetVector(AlphaOffset, new Vector4(1f, 0.5f, 0f, 0.5f));
                break;
        }

        var player = new NativeVideoPlayer();
        void OnVideoLoad() => ShowFirstFrame(d, obj, material, player);
        var opened = source.HasFilePath
            ? player.Load(source.filePath, d.loop, OnVideoLoad)
            : player.Load(source.bytes, d.loop, OnVideoLoad);
        if (!opened)
        {
            // Nobody else holds the object made for the quad.
            obj.Destroy();
            return null;
        }
        // Called before there is a picture: the player keeps the request and starts the back-end
        // at the first ready texture.
        player.Play();
        return VideoNodeInstance.Create(d.id, parent, obj, player);
    }

    private static void ShowFirstFrame(Description d, Actor obj, Material material, NativeVideoPlayer player)
    {
        var texture = player.texture;
        // The callback also fires when opening fails or the player is released early, so there may
        // be no texture or no living actor to draw on.
        if (texture is null || texture.Width == 0 || texture.Height == 0 || obj.IsDestroyed) return;
        float x = d.x, y = d.y, w = d.w, h = d.h;
        // With h = 360 and a 1280x720 texture, w becomes 360 / 720 * 1280 = 640 and x moves left
        // by 320, so a derived side is centred on the given position. A given side leaves its
        // coordinate alone. At least one side must be set, or both come out near zero.
        if (MathF.Abs(w) < 0.01f)
        {
            w = d.h / texture.Height * texture.Width;
            x -= w * 0.5f;
        }
        if (MathF.Abs(h) < 0.01f)
        {
            h = d.w / texture.Width * texture.Height;
            y -= h * 0.5f;
        }
        material.MainTexture = texture;
        // Decoders pad sizes to whole 16-texel blocks; the edge texels of a padded side are kept off the quad.
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        // A width of 1280 is a multiple of 16 and keeps 1; a height of 1080 leaves 8 over, so the
        // lower V becomes 1.5 / 1080, about 0.0014.
        if (texture.Width % 16 != 0) uvMax.X = 1f - 1.5f / texture.Width;
        if (texture.Height % 16 != 0) uvMin.Y = 1.5f / texture.Height;
        var mesh = VideoQuadMeshBuilder.Create(w, h, Vector2.Zero, uvMin, uvMax);
        material.Color = new Color(d.r, d.g, d.b, d.a);
        var renderer = obj.AddBehavior<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        // The depth the stage gave the node while it waited for this frame stays.
        obj.Transform.LocalPosition = new Vector3(x, y, obj.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// The description made here has loop false, so the request goes to VideoFileLoader.
    /// </summary>
    public void AddVideo(IResourceCollector requests, string? path) =>
        Preload(requests, new Description { path = path });

    /// <summary>
    /// Colour stays opaque white and the alpha mode Interleaved, as the fields default.
    /// </summary>
    public NodeDescription NewDescription(string? path, string? layer, bool loop, int x, int y, int w, int h) =>
        new Description { path = path, layer = layer, loop = loop, x = x, y = y, w = w, h = h };
}
