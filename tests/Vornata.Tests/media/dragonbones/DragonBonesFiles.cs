using System.Text;
using Vornata.Player;
using Vornata.Player.DragonBones;
using Vornata.Player.Scene2DNodes;
using Vornata.Runtime.Render;

namespace Vornata.Tests.DragonBonesNodes;

/// <summary>
/// A tiny armature: bone "root" and its child "arm" at (10, -20) (file space, y down), the image slot
/// "body" on root (displays "body", "body_alt") and the mesh slot "hand" on arm (an 8 by 8 square).
/// Animation "wave" lasts 2 s (20 frames at 10 fps) and moves arm from x 0 to x 20 linearly.
/// </summary>
internal static class DragonBonesFiles
{
    public static string Skeleton(int playTimes = 1, string name = "hero", string bodyDisplay = "body") => """
        {"name":"NAME","version":"5.5","frameRate":10,
         "armature":[{"name":"NAME","bone":[{"name":"root"},{"name":"arm","parent":"root","transform":{"x":10,"y":-20}}],
          "slot":[{"name":"body","parent":"root"},{"name":"hand","parent":"arm"}],
          "skin":[{"name":"","slot":[
            {"name":"body","display":[{"name":"BODY"},{"name":"body_alt"}]},
            {"name":"hand","display":[{"name":"hand","type":"mesh","vertices":[0,0,8,0,8,-8,0,-8],
              "uvs":[0,1,1,1,1,0,0,0],"triangles":[0,1,2,0,2,3]}]}]}],
          "animation":[{"name":"wave","duration":20,"playTimes":PLAYS,
            "bone":[{"name":"arm","translateFrame":[{"duration":20,"tweenEasing":0},{"duration":0,"x":20}]}]}]}]}
        """.Replace("NAME", name).Replace("PLAYS", playTimes.ToString()).Replace("BODY", bodyDisplay);

    /// <summary>A 32 by 16 page: body 16x16 at the left, body_alt and hand 8x8 at the top right.</summary>
    public static string Atlas(string imagePath = "hero_tex.png") => """
        {"name":"hero","imagePath":"IMAGE","width":32,"height":16,"SubTexture":[
          {"name":"body","x":0,"y":0,"width":16,"height":16},
          {"name":"body_alt","x":16,"y":0,"width":8,"height":8},
          {"name":"skin_body","x":16,"y":0,"width":8,"height":8},
          {"name":"hand","x":24,"y":0,"width":8,"height":8}]}
        """.Replace("IMAGE", imagePath);

    public static Dictionary<string, object?> Map(string json) => JsonValues.ParseMap(json)!;

    /// <summary>A loaded data set as the loader would deliver it, with an opaque page.</summary>
    public static DragonbonesNode.DragonBonesData Data(string? skeleton = null, Texture? page = null)
    {
        var data = new DragonbonesNode.DragonBonesData { armature = Map(skeleton ?? Skeleton()) };
        data.atlases.Add((Map(Atlas()), page ?? Scene.TestTextures.Make(32, 16, (_, _) => (255, 255, 255, 255))));
        return data;
    }

    public static byte[] Png(int w, int h, Color c)
    {
        var img = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) img.SetPixel(x, y, c);
        return PngEncoder.Encode(img);
    }
}

/// <summary>Serves files from memory and records every name asked for.</summary>
internal sealed class RecordingProvider : ResourceProvider
{
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    public readonly List<string> Requests = new();

    public void AddText(string name, string text) => Files[name] = Encoding.UTF8.GetBytes(text);

    protected override void LoadDataImplementation(string name, Action<byte[]?> onData)
    {
        Requests.Add(name);
        onData(Files.TryGetValue(name, out var b) ? b : null);
    }
}
