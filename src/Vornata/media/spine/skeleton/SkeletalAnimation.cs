namespace Vornata.Player.Skeletal;

/// <summary>A named set of timelines; its duration is the time of its last key.</summary>
public sealed class SkeletalAnimation
{
    public SkeletalAnimation(string name, List<SkeletalTimeline> timelines)
    {
        Name = name;
        Timelines = timelines;
        Duration = timelines.Count == 0 ? 0 : timelines.Max(t => t.LastTime);
        foreach (var t in timelines) _properties.Add(t.PropertyId);
    }

    private readonly HashSet<long> _properties = new();

    public string Name { get; }
    public float Duration { get; }
    public List<SkeletalTimeline> Timelines { get; }

    public bool Keys(long propertyId) => _properties.Contains(propertyId);

    public void Apply(Skeleton skeleton, float time, bool loop, float alpha, MixBlend blend)
    {
        if (loop && Duration > 0) time %= Duration;
        foreach (var t in Timelines) t.Apply(skeleton, time, alpha, blend);
    }
}
