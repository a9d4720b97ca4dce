namespace Vornata.Player;

/// <summary>
/// The clock of a running command state: timed events and eased value changes in whole
/// milliseconds, grouped into frames that play by themselves. Advancing never leaves the current
/// frame; only a jump moves to another one.
/// </summary>
public sealed partial class Timeline
{
    // 0x4479FFFF and 0x3A83126F: the reciprocal of 0.001 and 0.001 in single precision.
    internal static readonly float MsPerSecond = BitConverter.Int32BitsToSingle(0x4479FFFF);
    internal static readonly float SecondsPerMs = BitConverter.Int32BitsToSingle(0x3A83126F);

    private static readonly Comparison<Lerp> s_byOrder = static (a, b) => a.order.CompareTo(b.order);
    private static readonly IComparer<Lerp> s_orderComparer = Comparer<Lerp>.Create(s_byOrder);

    private readonly List<Frame> frames = new();
    private readonly List<Lerp> orderedLerps = new();
    private int frameIndex;
    private float speed;
    private int position;
    private int spanStart;
    private int spanLength;
    private bool loop;
    private bool firstAdvance;
    private bool jumping;
    private string? pendingJump;
    // Counts jumps that replayed from the first frame; a pass that sees it change leaves the position to the jump.
    private int backwardLandings;

    public Timeline() => Reset();

    internal int PositionMs => position;
    internal int FrameIndex => frameIndex;
    internal int FrameCount => frames.Count;
    internal bool FirstAdvancePending => firstAdvance;

    public static int ToMs(float seconds)
    {
        var product = seconds * MsPerSecond;
        return (int)product;
    }

    public static float ToSeconds(int ms) => ms * SecondsPerMs;

    public void Clear() => Reset();

    private void Reset()
    {
        speed = 1f;
        position = 0;
        spanStart = 0;
        spanLength = -1;
        loop = false;
        firstAdvance = true;
        jumping = false;
        pendingJump = null;
        // A pass in progress keeps iterating the old frame object, so only the list is replaced.
        frames.Clear();
        frames.Add(new Frame(0));
        frameIndex = 0;
    }

    public void AddEvent(string? id, float startTime, Action<float>? onEvent) =>
        Insert(new Event(id, ToMs(startTime), onEvent), refuseBeforeFrameStart: true);

    /// <summary>An event that runs only while the story condition holds when it is reached.</summary>
    public void AddEvent(string? id, string? condition, float startTime, Action<float>? onEvent)
    {
        if (string.IsNullOrEmpty(condition))
        {
            AddEvent(id, startTime, onEvent);
            return;
        }
        AddEvent(id, startTime, elapsed =>
        {
            if (Engine.EvaluateCondition(condition)) onEvent?.Invoke(elapsed);
        });
    }

    public void AddLerp(string? id, float startTime, float duration, Action<float>? onLerp, int order)
    {
        var d = ToMs(duration);
        if (d < 1)
        {
            // Too short to interpolate: set the final value at the start.
            AddEvent(id, startTime, _ => onLerp?.Invoke(1f));
            return;
        }
        var t = ToMs(startTime);
        Insert(new Lerp(id, t, t + d, 0.001f / duration, order, onLerp), refuseBeforeFrameStart: false);
    }

    public void AddLerp(string? id, float startTime, float duration, Easing easing, Action<float>? onLerp, int order)
    {
        var curve = GetCurve(easing);
        if (curve is null || onLerp is null)
        {
            AddLerp(id, startTime, duration, onLerp, order);
            return;
        }
        AddLerp(id, startTime, duration, t => onLerp(curve(t)), order);
    }

    public void AddFrame() => frames.Add(new Frame(frames[^1].endTime));

    private void Insert(Event e, bool refuseBeforeFrameStart)
    {
        var frame = frames[^1];
        if (refuseBeforeFrameStart && e.startTime < frame.startTime) return;
        var reach = e is Lerp l ? l.endTime : e.startTime;
        if (frame.endTime < reach) frame.endTime = reach;
        var list = frame.events;
        var at = list.Count;
        // Equal times keep insertion order; scanning from the end finds the place fastest for scripts in order.
        while (at > 0 && list[at - 1].startTime > e.startTime) at--;
        e.seq = frame.added++;
        list.Insert(at, e);
    }

    public void Advance(float dt)
    {
        var step = (int)(speed * dt * MsPerSecond);
        var target = (int)Math.Clamp((long)position + step, int.MinValue, int.MaxValue);
        var end = GetEndTimeMs();
        if (firstAdvance)
        {
            AdvanceRange(-1, target < spanStart ? spanStart : Math.Min(end, target));
            firstAdvance = false;
            return;
        }
        if (target <= end)
        {
            AdvanceRange(position, target);
            return;
        }
        if (loop)
        {
            var length = end - spanStart;
            if (length >= 1) AdvanceRange(-1, spanStart + (target - spanStart) % length);
            else if (position != spanStart) AdvanceRange(-1, spanStart);
            return;
        }
        if (position < end) AdvanceRange(position, end);
    }

    /// <summary>Runs the rest of the current frame (or span) at once; true when the position moved forward.</summary>
    public bool SkipToEnd()
    {
        var end = GetEndTimeMs();
        var old = position;
        if (firstAdvance)
        {
            AdvanceRange(-1, end);
            firstAdvance = false;
        }
        else if (position != end)
        {
            AdvanceRange(position, end);
        }
        return old < position;
    }

    public bool HasEvent(string? id)
    {
        foreach (var frame in frames)
            foreach (var e in frame.events)
                if (string.Equals(e.id, id, StringComparison.Ordinal)) return true;
        return false;
    }

    public float GetEndTime() => ToSeconds(GetEndTimeMs());

    public float GetRemainingTime()
    {
        var p = position > 0 ? ToSeconds(position) : 0f;
        return MathF.Abs(ToSeconds(GetEndTimeMs()) - p);
    }

    private int GetEndTimeMs() => spanLength >= 0 ? spanStart + spanLength : frames[frameIndex].endTime;

    /// <summary>One pass over the current frame for the range (fromMs, toMs].</summary>
    private void AdvanceRange(int fromMs, int toMs)
    {
        var frame = frames[frameIndex];
        var orderedBase = orderedLerps.Count;
        var landings = backwardLandings;
        var complete = RunEntries(frame, int.MaxValue, fromMs, toMs, collectOrdered: true, landings);

        var collected = orderedLerps.Count - orderedBase;
        if (complete && collected > 0)
        {
            // Only this pass's own lerps: a pass run by a jump inside this one handles its own.
            if (collected > 1) orderedLerps.Sort(orderedBase, collected, s_orderComparer);
            for (var i = orderedBase; i < orderedBase + collected; i++) orderedLerps[i].Advance(toMs, toMs);
        }
        if (collected > 0) orderedLerps.RemoveRange(orderedBase, collected);

        // A jump back made by an entry of this pass keeps its position; playback goes on from the label.
        if (complete) position = toMs;
    }

    /// <summary>
    /// Runs the first <paramref name="count"/> entries the frame held when the call began. Entries that
    /// actions add meanwhile are left for later passes, so a faulty script cannot break every step.
    /// Returns false when a jump back to an earlier frame landed meanwhile and the rest was dropped.
    /// </summary>
    private bool RunEntries(Frame frame, int count, int fromMs, int toMs, bool collectOrdered, int landings)
    {
        var list = frame.events;
        var limit = frame.added;
        var added = limit;
        var done = 0;
        for (var i = 0; i < list.Count && done < count; i++)
        {
            var e = list[i];
            if (e.seq >= limit) continue;
            done++;
            e.Advance(fromMs, toMs);
            if (collectOrdered && e is Lerp { order: >= 1 } l) orderedLerps.Add(l);
            if (backwardLandings != landings) return false;
            if (frame.added != added)
            {
                added = frame.added;
                // Inserts only move the running entry later in the list.
                i = list.IndexOf(e, i);
            }
        }
        return true;
    }

    private sealed class Frame(int startTime)
    {
        public readonly List<Event> events = new();
        public readonly int startTime = startTime;
        public int endTime;
        // Entries ever added; an entry's seq below a pass's snapshot of it means the pass saw it.
        public int added;
    }

    private class Event(string? id, int startTime, Action<float>? action)
    {
        public readonly string? id = id;
        public readonly int startTime = startTime;
        public readonly Action<float>? action = action;
        public int seq;

        public virtual void Advance(int fromMs, int toMs)
        {
            if (fromMs < startTime && startTime <= toMs) Run(ToSeconds(toMs - startTime));
        }

        protected void Run(float value)
        {
            if (action is null) return;
            try { action(value); }
            catch (Exception)
            {
                // One failing entry must not stop the others; the script's effect is simply missing.
            }
        }
    }

    private sealed class Lerp(string? id, int startTime, int endTime, float rate, int order, Action<float>? action)
        : Event(id, startTime, action)
    {
        public readonly int endTime = endTime;
        public readonly float rate = rate;
        public readonly int order = order;

        public override void Advance(int fromMs, int toMs)
        {
            if (startTime <= toMs && endTime >= fromMs) Run(Math.Clamp((toMs - startTime) * rate, 0f, 1f));
        }
    }
}
