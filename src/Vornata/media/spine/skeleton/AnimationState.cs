namespace Vornata.Player.Skeletal;

/// <summary>One animation playing on one track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletalAnimation animation, int trackIndex, bool loop)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
    }

    public SkeletalAnimation Animation { get; }
    public int TrackIndex { get; }
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds since the entry started, scaled by its time scale.</summary>
    public float TrackTime { get; set; }
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    public float Alpha { get; set; } = 1;
    /// <summary>The entry this one is fading in over, until its mix is done.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    public float AnimationTime => Loop && Animation.Duration > 0
        ? TrackTime % Animation.Duration
        : Math.Min(TrackTime, Animation.Duration);

    internal float MixAlpha => MixDuration <= 0 ? 1 : Math.Min(1, MixTime / MixDuration);
}

/// <summary>Tracks of entries, lowest first; each update advances them and each apply poses the skeleton.</summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();

    public AnimationState(SkeletonData data) { Data = data; }

    public SkeletonData Data { get; }

    /// <summary>The current entry of every track that has one, in track order.</summary>
    public IEnumerable<TrackEntry> Tracks => _tracks.Where(t => t is not null)!;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    public void ClearTracks() => _tracks.Clear();

    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var animation = Data.FindAnimation(name) ?? throw new ArgumentException("Animation not found: " + name, nameof(name));
        return SetAnimation(track, animation, loop);
    }

    /// <summary>Replaces the track's entry; the old one fades out over the new entry's mix duration.</summary>
    public TrackEntry SetAnimation(int track, SkeletalAnimation animation, bool loop)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track), "Track index must not be negative.");
        ArgumentNullException.ThrowIfNull(animation);
        while (_tracks.Count <= track) _tracks.Add(null);
        var entry = new TrackEntry(animation, track, loop);
        if (_tracks[track] is { } previous)
        {
            // A chain of interrupted fades only keeps the newest one.
            previous.MixingFrom = null;
            entry.MixingFrom = previous;
        }
        _tracks[track] = entry;
        return entry;
    }

    public void Update(float dt)
    {
        foreach (var e in Tracks)
        {
            e.TrackTime += dt * e.TimeScale;
            if (e.MixingFrom is { } from)
            {
                from.TrackTime += dt * from.TimeScale;
                e.MixTime += dt;
            }
        }
    }

    public void Apply(Skeleton skeleton)
    {
        foreach (var e in Tracks)
        {
            var blend = e.TrackIndex == 0 ? MixBlend.First : MixBlend.Replace;
            var m = e.MixAlpha;
            if (e.MixingFrom is { } from)
            {
                var fromBlend = e.TrackIndex == 0 ? MixBlend.Setup : MixBlend.Replace;
                var time = from.AnimationTime;
                foreach (var t in from.Animation.Timelines)
                {
                    // Attachments, draw order and inheritance are not faded; the new entry sets its own.
                    if (t is AttachmentTimeline or DrawOrderTimeline or InheritTimeline) continue;
                    var alpha = e.Animation.Keys(t.PropertyId) ? from.Alpha : from.Alpha * (1 - m);
                    t.Apply(skeleton, time, alpha, fromBlend);
                }
                if (m >= 1) e.MixingFrom = null;
            }
            var entryTime = e.AnimationTime;
            foreach (var t in e.Animation.Timelines) t.Apply(skeleton, entryTime, e.Alpha * m, blend);
        }
    }
}
