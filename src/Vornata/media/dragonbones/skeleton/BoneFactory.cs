using Vornata.Runtime.Core;

namespace Vornata.Player.DragonBones;

using Map = Dictionary<string, object?>;

/// <summary>
/// A registry of parsed skeletons and atlases by name, and the builder of armatures from them; the
/// DragonBones node type owns one. Disposed armatures are torn down at the next <see cref="AdvanceWorld"/>.
/// </summary>
public sealed class BoneFactory
{
    private readonly Dictionary<string, SkeletonData> skeletons = new(StringComparer.Ordinal);
    private readonly List<(string Name, TextureAtlasData Atlas)> atlases = new();
    private readonly List<ArmatureComponent> pendingDisposal = new();

    public int SkeletonCount => skeletons.Count;
    public int AtlasCount => atlases.Count;

    public SkeletonData? ParseSkeletonData(Map? map, string name, float scale = 1f)
    {
        var data = SkeletonParser.Parse(map, scale);
        if (data is not null) skeletons[name] = data;
        return data;
    }

    public TextureAtlasData ParseTextureAtlasData(Map? map, string name, float scale = 1f)
    {
        var atlas = TextureAtlasData.Parse(map, scale);
        atlases.Add((name, atlas));
        return atlas;
    }

    public SkeletonData? GetSkeletonData(string name) => skeletons.GetValueOrDefault(name);

    /// <summary>Forgets the skeleton and every atlas registered under the name; nothing is destroyed.</summary>
    public void RemoveData(string name)
    {
        skeletons.Remove(name);
        atlases.RemoveAll(a => a.Name == name);
    }

    /// <summary>
    /// Builds an armature of the named skeleton on a new scene object. An empty skin name takes the
    /// default skin; an empty atlas name searches every registered atlas. Throws when it cannot be built.
    /// </summary>
    public ArmatureComponent BuildArmatureComponent(string armatureName, string skeletonName, string skinName = "", string atlasName = "")
    {
        if (!skeletons.TryGetValue(skeletonName, out var skeleton))
            throw new InvalidOperationException($"No skeleton data is registered as '{skeletonName}'.");
        var data = skeleton.GetArmature(armatureName)
            ?? throw new InvalidOperationException($"Skeleton '{skeletonName}' has no armature '{armatureName}'.");
        var skin = string.IsNullOrEmpty(skinName) ? data.DefaultSkin : data.Skins.GetValueOrDefault(skinName);
        var armature = new Armature(data);
        if (skin is not null) armature.SetSkin(skin, d => FindTexture(d.Path, atlasName));
        // Its default animation starts, but shows only once the armature is advanced.
        armature.RunDefaultActions();
        return new ArmatureComponent(armature, new Actor(armatureName), this);
    }

    /// <summary>Shows the skin's displays in the slots it names; other slots keep theirs.</summary>
    public void ReplaceSkin(Armature armature, SkinData skin) => armature.SetSkin(skin, d => FindTexture(d.Path, ""));

    public SubTexture? FindTexture(string? path, string atlasName)
    {
        foreach (var (name, atlas) in atlases)
        {
            if (atlasName.Length > 0 && name != atlasName) continue;
            if (atlas.Get(path) is { } sub) return sub;
        }
        return null;
    }

    internal void QueueDisposal(ArmatureComponent component) => pendingDisposal.Add(component);

    /// <summary>Advances the run-time world; it only completes pending disposals, since armatures never advance by themselves.</summary>
    public void AdvanceWorld(float dt)
    {
        var pending = pendingDisposal.ToArray();
        pendingDisposal.Clear();
        foreach (var c in pending) c.CompleteDisposal();
    }
}
