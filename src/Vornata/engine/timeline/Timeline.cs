using System.Buffers;
using System.Runtime.InteropServices;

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

    private readonly List<Frame> frames = new();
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
        Insert(Event.Plain(id, ToMs(startTime), onEvent), refuseBeforeFrameStart: true);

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
        Insert(Event.Lerp(id, t, t + d, 0.001f / duration, order, onLerp), refuseBeforeFrameStart: false);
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
        if (refuseBeforeFrameStart && e.startTime < frame.startTime)
        {
            // The event never runs, but its label stays a jump target at the frame's start: a popup's resume
            // point or a wait's target that a longer animation pushed past would otherwise stop the story for good.
            if (e.id is not null) (frame.refusedLabels ??= new()).Add(e.id);
            return;
        }
        if (frame.endTime < e.endTime) frame.endTime = e.endTime;
        e.seq = frame.added++;
        InsertSorted(frame.events, e, static x => x.startTime);
        if (!e.isLerp) return;
        // Kept sorted by order as entries arrive, so a step never sorts.
        if (e.order >= 1) InsertSorted(frame.orderedLerps, e, static x => x.order);
        InsertSorted(frame.lerps, e, static x => x.startTime);
        frame.LerpAdded(e);
    }

    /// <summary>Inserts after every entry with the same or a smaller key; scripts add mostly in order, so scan from the end.</summary>
    private static void InsertSorted(List<Event> list, Event e, Func<Event, int> key)
    {
        var k = key(e);
        var at = list.Count;
        while (at > 0 && key(list[at - 1]) > k) at--;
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

    /// <summary>
    /// One pass over the current frame for the range (fromMs, toMs]: the lerps already running at fromMs,
    /// then every entry starting within the range, in list order, as a walk over the whole list would.
    /// </summary>
    private void AdvanceRange(int fromMs, int toMs)
    {
        if (toMs < fromMs)
        {
            AdvanceBackwards(fromMs, toMs);
            return;
        }
        var frame = frames[frameIndex];
        var limit = frame.added;
        var landings = backwardLandings;
        var pool = ArrayPool<Event>.Shared;
        // Copies, because a nested pass (a jump made by an entry) moves the frame's running set on.
        var running = frame.RunningAt(fromMs, pool);
        var runningCount = frame.active.Count;
        var ordered = pool.Rent(Math.Max(4, runningCount + 4));
        var orderedCount = 0;
        try
        {
            for (var i = 0; i < runningCount; i++)
            {
                var e = running[i];
                if (e.order >= 1 && e.startTime <= toMs && e.endTime >= toMs) Append(ref ordered, ref orderedCount, e, pool);
                if (!e.Touches(fromMs, toMs)) continue;
                e.Run(toMs);
                // A jump back made by an entry of this pass keeps its position; playback goes on from the label.
                if (backwardLandings != landings) return;
            }
            var list = frame.events;
            var added = frame.added;
            var span = CollectionsMarshal.AsSpan(list);
            var next = FirstAfter(span, fromMs, frame.nextStart);
            for (; next < span.Length; next++)
            {
                var e = span[next];
                if (e.startTime > toMs) break;
                if (e.seq >= limit) continue;
                if (e.isLerp && e.order >= 1 && e.endTime >= toMs) Append(ref ordered, ref orderedCount, e, pool);
                e.Run(toMs);
                if (backwardLandings != landings) return;
                if (frame.added != added)
                {
                    added = frame.added;
                    // Inserts only move the running entry later in the list (which may have been reallocated).
                    next = list.IndexOf(e, next);
                    span = CollectionsMarshal.AsSpan(list);
                }
            }
            frame.nextStart = next;
            // Ordered lerps whose interval holds toMs get their value again after everything else, lower
            // order first, equal orders as they were added.
            SortByOrder(ordered, orderedCount);
            for (var i = 0; i < orderedCount; i++)
            {
                ordered[i].Run(toMs);
                if (backwardLandings != landings) return;
            }
            position = toMs;
        }
        finally
        {
            pool.Return(running, clearArray: true);
            pool.Return(ordered, clearArray: true);
        }
    }

    /// <summary>A step back in time (a negative step): the plain walk over the whole frame.</summary>
    private void AdvanceBackwards(int fromMs, int toMs)
    {
        var frame = frames[frameIndex];
        var limit = frame.added;
        var landings = backwardLandings;
        if (!RunEntries(frame, int.MaxValue, fromMs, toMs, landings)) return;
        var ordered = frame.orderedLerps;
        var added = frame.added;
        for (var i = 0; i < ordered.Count; i++)
        {
            var l = ordered[i];
            if (l.seq >= limit) continue;
            l.Advance(toMs, toMs);
            if (backwardLandings != landings) return;
            if (frame.added != added)
            {
                added = frame.added;
                i = ordered.IndexOf(l, i);
            }
        }
        position = toMs;
    }

    private static void Append(ref Event[] items, ref int count, Event e, ArrayPool<Event> pool)
    {
        if (count == items.Length)
        {
            var bigger = pool.Rent(count * 2);
            Array.Copy(items, bigger, count);
            pool.Return(items, clearArray: true);
            items = bigger;
        }
        items[count++] = e;
    }

    /// <summary>Insertion sort by (order, seq): a handful of lerps, mostly in order already.</summary>
    private static void SortByOrder(Event[] items, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var e = items[i];
            var j = i - 1;
            while (j >= 0 && (items[j].order > e.order || (items[j].order == e.order && items[j].seq > e.seq)))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = e;
        }
    }

    /// <summary>The index of the first entry starting after <paramref name="ms"/>.</summary>
    private static int FirstAfter(ReadOnlySpan<Event> span, int ms, int hint)
    {
        // Playing on, the index where the last pass stopped is the answer: two looks instead of a search
        // whose every step is a cache miss in a long chapter.
        if ((uint)hint <= (uint)span.Length && (hint == 0 || span[hint - 1].startTime <= ms) && (hint == span.Length || span[hint].startTime > ms))
            return hint;
        int lo = 0, hi = span.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (span[mid].startTime <= ms) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Runs the first <paramref name="count"/> entries the frame held when the call began. Entries that
    /// actions add meanwhile are left for later passes, so a faulty script cannot break every step.
    /// Returns false when a jump back to an earlier frame landed meanwhile and the rest was dropped.
    /// </summary>
    private bool RunEntries(Frame frame, int count, int fromMs, int toMs, int landings)
    {
        var list = frame.events;
        var limit = frame.added;
        var added = limit;
        var done = 0;
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length && done < count; i++)
        {
            var e = span[i];
            if (e.seq >= limit) continue;
            done++;
            if (!e.Touches(fromMs, toMs)) continue;
            e.Run(toMs);
            if (backwardLandings != landings) return false;
            if (frame.added != added)
            {
                added = frame.added;
                // Inserts only move the running entry later in the list (which may have been reallocated).
                i = list.IndexOf(e, i);
                span = CollectionsMarshal.AsSpan(list);
            }
        }
        return true;
    }

    private sealed class Frame(int startTime)
    {
        /// <summary>Plain events and lerps by start time; equal times keep the order they were added in.</summary>
        public readonly List<Event> events = new();
        /// <summary>The lerps of order 1 and above, by ascending order.</summary>
        public readonly List<Event> orderedLerps = new();
        public readonly int startTime = startTime;
        public int endTime;
        // Entries ever added; an entry whose seq lies below a pass's snapshot of it was there when the pass began.
        public int added;
        /// <summary>Labels of events refused for starting before the frame; they lead to its start.</summary>
        public List<string>? refusedLabels;

        /// <summary>The lerps alone, in the same order as in <see cref="events"/>.</summary>
        public readonly List<Event> lerps = new();
        /// <summary>Where the last forward pass stopped in <see cref="events"/>; only a hint, checked before use.</summary>
        public int nextStart;
        /// <summary>The lerps of lerps[..cursor] (those starting at or before watermark) still running at it, in list order.</summary>
        public readonly List<Event> active = new();
        private int cursor;
        private int watermark = int.MinValue;

        /// <summary>
        /// A copy of the lerps running at <paramref name="ms"/> (started at or before it, not yet ended), in list
        /// order; <see cref="active"/> holds as many. Moving forward costs what started or ended since the last call.
        /// </summary>
        public Event[] RunningAt(int ms, ArrayPool<Event> pool)
        {
            if (ms < watermark)
            {
                active.Clear();
                cursor = 0;
            }
            else
            {
                var kept = 0;
                for (var i = 0; i < active.Count; i++)
                    if (active[i].endTime >= ms) active[kept++] = active[i];
                active.RemoveRange(kept, active.Count - kept);
            }
            for (; cursor < lerps.Count && lerps[cursor].startTime <= ms; cursor++)
                if (lerps[cursor].endTime >= ms) active.Add(lerps[cursor]);
            watermark = ms;
            var copy = pool.Rent(Math.Max(1, active.Count));
            active.CopyTo(copy);
            return copy;
        }

        /// <summary>A lerp added at or before the watermark joins the running set where the list order puts it.</summary>
        public void LerpAdded(Event e)
        {
            if (e.startTime > watermark) return;
            cursor++;
            if (e.endTime < watermark) return;
            var at = active.Count;
            while (at > 0 && active[at - 1].startTime > e.startTime) at--;
            active.Insert(at, e);
        }
    }

    /// <summary>A plain event (a callback at a time) or a lerp (a callback fed with progress over an interval).</summary>
    private sealed class Event
    {
        public readonly string? id;
        public readonly int startTime;
        /// <summary>The lerp's end; equal to the start for a plain event.</summary>
        public readonly int endTime;
        public readonly float rate;
        public readonly int order;
        public readonly bool isLerp;
        public readonly Action<float>? action;
        public int seq;

        private Event(string? id, int startTime, int endTime, float rate, int order, bool isLerp, Action<float>? action)
        {
            this.id = id;
            this.startTime = startTime;
            this.endTime = endTime;
            this.rate = rate;
            this.order = order;
            this.isLerp = isLerp;
            this.action = action;
        }

        public static Event Plain(string? id, int startTime, Action<float>? action) => new(id, startTime, startTime, 0f, 0, false, action);

        public static Event Lerp(string? id, int startTime, int endTime, float rate, int order, Action<float>? action) =>
            new(id, startTime, endTime, rate, order, true, action);

        /// <summary>A plain event runs when fromMs &lt; start ≤ toMs; a lerp whenever the range touches its interval.</summary>
        public bool Touches(int fromMs, int toMs) =>
            isLerp ? startTime <= toMs && endTime >= fromMs : fromMs < startTime && startTime <= toMs;

        /// <summary>Elapsed seconds for a plain event, clamped progress for a lerp.</summary>
        public void Run(int toMs)
        {
            if (action is null) return;
            var value = isLerp ? Math.Clamp((toMs - startTime) * rate, 0f, 1f) : ToSeconds(toMs - startTime);
            try { action(value); }
            catch (Exception)
            {
                // One failing entry must not stop the others; the script's effect is simply missing.
            }
        }

        public void Advance(int fromMs, int toMs)
        {
            if (Touches(fromMs, toMs)) Run(toMs);
        }
    }
}
