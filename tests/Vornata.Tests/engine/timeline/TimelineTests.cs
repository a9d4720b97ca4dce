/*
 * Pins down how a timeline turns seconds into whole milliseconds, runs events and lerps as its
 * position moves, and behaves under spans, jumps and changes made while it plays. Most tests build
 * entries through `Rec`, whose callbacks append "name=value" to a log, then move the timeline with
 * `Advance`, `SetSpan`, `Jump` or `SkipToEnd` and compare the log taken since the last look. An
 * event's value is the seconds between its time and the position reached, and a lerp's is its
 * progress. Frames follow one another in time, and a first step replays its frame from the start,
 * so many tests begin with `Advance(0)` and discard that output.
 */
using System.Globalization;
using Vornata.Player;

namespace Vornata.Tests.Engine;

public class TimelineTests
{
    /// <summary>A timeline whose entries write "name=value" lines, so a test reads what ran and with what.</summary>
    private sealed class Rec
    {
        public readonly Timeline T = new();
        public readonly List<string> Log = new();

        /// <summary>
        /// The label defaults to the logged name; pass `id` to make them differ. Returning the
        /// recorder lets a test chain entries in insertion order, which decides the order among
        /// equal times.
        /// </summary>
        public Rec Ev(string name, float at, string? id = null)
        {
            T.AddEvent(id ?? name, at, v => Log.Add(name + "=" + Fmt(v)));
            return this;
        }

        /// <summary>
        /// A lerp with a non-zero `order` can log twice in one step: once in list order and once in
        /// the ordered round that follows.
        /// </summary>
        public Rec Lerp(string name, float at, float duration, int order = 0, string? id = null)
        {
            T.AddLerp(id ?? name, at, duration, v => Log.Add(name + "=" + Fmt(v)), order);
            return this;
        }

        public Rec Frame() { T.AddFrame(); return this; }

        /// <summary>
        /// Empties the log as it reads it, so each assertion covers only the calls since the
        /// previous one.
        /// </summary>
        public string Take()
        {
            var s = string.Join(" ", Log);
            Log.Clear();
            return s;
        }

        /// <summary>
        /// Four decimals hide single-precision noise such as 0.999000072, and the invariant culture
        /// keeps the decimal point the same on every machine.
        /// </summary>
        private static string Fmt(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The factor lies just under 1000 and the result is cut toward zero, so 1 s gives 999 and -1 s
    /// gives -999, not -1000. For 0.3 the single-precision product rounds up to 300 before the cut.
    /// The expected times in the other tests rest on these values.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 999)]
    [InlineData(0.5f, 499)]
    [InlineData(3.0f, 2999)]
    [InlineData(0.1f, 99)]
    [InlineData(0.3f, 300)]
    [InlineData(0.001f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1.0f, -999)]
    [InlineData(2.0f, 1999)]
    public void SecondsBecomeMillisecondsByTheSinglePrecisionFactor(float seconds, int ms)
    {
        Assert.Equal(ms, Timeline.ToMs(seconds));
    }

    [Fact]
    public void MillisecondsBecomeSecondsByTheSinglePrecisionThousandth()
    {
        Assert.Equal(0.999000072f, Timeline.ToSeconds(999));
        // The bit pattern is the single-precision value nearest to 0.001, so this checks the
        // result exactly, without a tolerance.
        Assert.Equal(BitConverter.Int32BitsToSingle(0x3A83126F), Timeline.ToSeconds(1));
    }

    // Steps are (dt, description of what runs). Events over (from, to]; the first step replays from the frame start.
    public static TheoryData<string, float[], string[]> AdvanceCases => new()
    {
        {
            "events at 0 and 0.5: Advance(0) runs only the first, Advance(0.5) reaches 499 and the second",
            [0f, 0.5f, 0.5f],
            ["a=0", "b=0", ""]
        },
        {
            "an event at 1 s is stored at 999 ms",
            [0f, 0.998f, 0.001f, 0.001f],
            ["a=0", "b=0.498", "", "c=0"]
        },
        {
            "a pass that overshoots an event passes its elapsed time",
            [0f, 1.2f],
            ["a=0", "b=0.701 c=0.201"]
        },
    };

    [Theory]
    [MemberData(nameof(AdvanceCases))]
    public void EventsRunOncePerPassOverTheirTime(string name, float[] steps, string[] expected)
    {
        // The name only labels the case in the test report; the discard marks it as used.
        _ = name;
        // The entries are stored at 0, 499, 999 and 1999 ms. In the last case 1.2 s moves to 1200
        // ms, which gives b 1200 - 499 = 701 ms and c 1200 - 999 = 201 ms.
        var r = new Rec().Ev("a", 0).Ev("b", 0.5f).Ev("c", 1.0f).Ev("end", 2.0f);
        for (var i = 0; i < steps.Length; i++)
        {
            r.T.Advance(steps[i]);
            Assert.Equal(expected[i], r.Take());
        }
    }

    [Fact]
    public void SameTimeEntriesRunInInsertionOrder()
    {
        var r = new Rec().Ev("label", 1).Ev("x", 0.5f).Ev("late", 1).Ev("y", 0.5f);
        r.T.Advance(2);
        // The frame ends at its last entry, 999 ms, so the 2 s step stops there. That gives x and
        // y 999 - 499 = 500 ms and the two entries at the end zero.
        Assert.Equal("x=0.5 y=0.5 label=0 late=0", r.Take());
    }

    [Fact]
    public void FramesStartWhereThePreviousEnded()
    {
        var r = new Rec().Ev("a", 2f).Frame();
        // The new frame starts at 1999 ms, so an entry at 999 ms is refused while one exactly at
        // the start is accepted.
        r.Ev("dropped", 1f).Ev("kept", 2f);
        Assert.False(r.T.HasEvent("dropped"));
        Assert.True(r.T.HasEvent("kept"));
        r.T.Jump("kept", false);
        Assert.Equal(1999, r.T.PositionMs);

        var empty = new Rec().Frame().Frame();
        // The first new frame's end is still 0, so the second starts at 0 and accepts an event at 0.
        empty.Ev("zero", 0f);
        Assert.True(empty.T.HasEvent("zero"));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "kept=0")]
    public void ARefusedEventNeverRunsButAJumpToItsLabelLandsAtItsFrameStart(bool play, string ran)
    {
        // The first frame ends with the long lerp at 2999 ms, and the second starts there. That
        // puts "refused" before its frame, yet its label remains a valid jump target.
        var r = new Rec().Ev("a", 1f).Lerp("long", 0f, 3f).Frame();
        r.Ev("refused", 1f).Ev("kept", 3f).Ev("later", 4f);
        r.T.Advance(0);
        r.Take();
        r.T.Jump("refused", play);
        Assert.Equal(1, r.T.FrameIndex);
        Assert.Equal(2999, r.T.PositionMs);
        // The rest of the first frame plays out on the way; the refused event itself never runs.
        r.Log.RemoveAll(l => l.StartsWith("a=") || l.StartsWith("long="));
        // With `play` set, entries at the landing time run too, so "kept" logs zero. Without it
        // they stay behind, and the next step does not pick them up either.
        Assert.Equal(ran, r.Take());
        r.T.Advance(2);
        Assert.Equal("later=0", r.Take());
        Assert.False(r.T.HasEvent("refused"));
    }

    [Fact]
    public void AFrameStartingLaterStillHasEndZeroUntilAnEntryRaisesIt()
    {
        var r = new Rec().Ev("a", 2f).Frame();
        // Moves into the second frame while it is still empty, so that the later entry is added to
        // the frame being played.
        r.T.Jump("a", false);
        r.T.Advance(0);
        r.Ev("b", 3f);
        Assert.True(r.T.HasEvent("b"));
    }

    [Fact]
    public void TooShortLerpIsAnEventWithTheFinalValue()
    {
        // Half a millisecond becomes a length of 0 ms. The entry then runs once and passes 1, the
        // lerp's final value, where an ordinary event would pass its elapsed time of 0.
        var r = new Rec().Lerp("l", 0.5f, 0.0005f);
        r.T.Advance(0);
        Assert.Equal("", r.Take());
        r.T.Advance(0.5f);
        Assert.Equal("l=1", r.Take());
        r.T.Advance(1f);
        Assert.Equal("", r.Take());
    }

    [Fact]
    public void SixtyStepsOfASixtiethAdvance960Ms()
    {
        var t = new Rec().Ev("end", 5f).T;
        t.Advance(0);
        for (var i = 0; i < 60; i++) t.Advance(1f / 60f);
        // Each sixtieth is cut to 16 ms and the remainder is not carried over, so 60 steps give
        // 960 ms, not 1000.
        Assert.Equal(960, t.PositionMs);
    }

    [Fact]
    public void LerpAtTheEndOfItsFrameStopsShortOfOne()
    {
        var r = new Rec().Lerp("l", 0, 1f);
        r.T.Advance(0);
        Assert.Equal("l=0", r.Take());
        r.T.Advance(0.5f);
        // Progress is elapsed seconds over the requested duration, not over the stored 999 ms:
        // 0.499 / 1 is 0.499. For the same reason the lerp reaches only 0.999 when its frame ends
        // with it.
        Assert.Equal("l=0.499", r.Take());
        r.T.Advance(0.001f);
        Assert.Equal("l=0.5", r.Take());
        r.T.Advance(5f);
        Assert.Equal(999, r.T.PositionMs);
        Assert.Equal("l=0.999", r.Take());
        r.T.Advance(1f);
        Assert.Equal("", r.Take());
    }

    [Fact]
    public void LerpInAFrameThatGoesOnPassesOneBeyondItsEnd()
    {
        // The event at 2 s keeps the frame going, so the position can move past the lerp's end at
        // 999 ms.
        var r = new Rec().Lerp("l", 0, 1f).Ev("end", 2f);
        r.T.Advance(0);
        r.Take();
        r.T.Advance(0.999f);
        Assert.Equal("l=0.998", r.Take());
        // Moves from 998 to 1000 ms, across the lerp's end, so it gets its final value of 1. The
        // next pass begins beyond 999 and leaves it alone.
        r.T.Advance(0.002f);
        Assert.Equal("l=1", r.Take());
        // A pass that begins exactly at the lerp's end runs it once more.
        r.T.Advance(0.01f);
        Assert.Equal("", r.Take());
    }

    [Fact]
    public void ShortLerpReachesOneAtItsEnd()
    {
        var r = new Rec().Lerp("l", 0, 0.3f);
        r.T.Advance(0);
        r.T.Advance(0.3f);
        // Because 0.3 s converts to a full 300 ms, progress is 0.3 / 0.3 = 1 even though the frame
        // ends with the lerp.
        Assert.Equal("l=0 l=1", r.Take());
    }

    [Fact]
    public void OrderedLerpsGetTheirValueAgainAfterEverythingByOrder()
    {
        var r = new Rec().Lerp("two", 0, 1, order: 2).Lerp("zero", 0, 1, order: 0).Lerp("one", 0, 1, order: 1).Ev("e", 0.2f).Ev("end", 2);
        r.T.Advance(0);
        r.Take();
        r.T.Advance(0.25f);
        // At 249 ms all three lerps run in list order and the event at 199 ms gets 0.05. Then the
        // non-zero orders run again, ascending: "one" before "two". Order 0 takes no part in that
        // second round.
        Assert.Equal("two=0.249 zero=0.249 one=0.249 e=0.05 one=0.249 two=0.249", r.Take());
    }

    [Fact]
    public void AtTheFrameEndFurtherStepsRunNothing()
    {
        var r = new Rec().Ev("a", 0).Lerp("l", 0, 0.5f);
        r.T.Advance(0);
        r.T.Advance(1);
        // Drops the output of the step that was stopped at the frame's end, 499 ms.
        r.Take();
        r.T.Advance(1);
        r.T.Advance(0.1f);
        Assert.Equal("", r.Take());
    }

    [Fact]
    public void ZeroStepRerunsOnlyLerpsContainingThePosition()
    {
        var r = new Rec().Ev("a", 0).Lerp("l", 0, 1).Lerp("later", 0.5f, 1).Ev("end", 3);
        r.T.Advance(0);
        r.T.Advance(0.3f);
        r.Take();
        r.T.Advance(0);
        // The position stays at 300 ms: the event at 0 is already behind it and "later" starts
        // only at 499 ms, so just the running lerp gets its value again.
        Assert.Equal("l=0.3", r.Take());
    }

    [Fact]
    public void LerpsAddedBehindThePositionRunFromTheNextStepInListOrder()
    {
        var r = new Rec().Lerp("a", 0.1f, 1).Ev("end", 3);
        r.T.Advance(0);
        r.T.Advance(0.5f);
        r.Take();
        // All four start behind the position of 499 ms. Only the two lerps still running there are
        // picked up; the ended lerp and the past event are not replayed.
        r.Lerp("running", 0.1f, 1, order: 1).Lerp("ended", 0, 0.2f).Lerp("first", 0, 1).Ev("past", 0.2f);
        r.T.Advance(0.1f);
        // List order follows start time, then insertion: "first" at 0, then "a" and "running" at
        // 99 ms. The last value repeats because "running" has a non-zero order.
        Assert.Equal("first=0.598 a=0.499 running=0.499 running=0.499", r.Take());
    }

    [Fact]
    public void StepsAfterGoingBackRunWhatIsRunningThere()
    {
        var r = new Rec().Lerp("a", 0, 0.4f).Lerp("o", 0, 0.4f, order: 1).Ev("e", 0.3f).Lerp("b", 0.5f, 1).Ev("end", 3);
        r.T.Advance(0);
        r.T.Advance(1f);
        r.Take();
        // A seek back into the first lerps, then on past them into the next.
        r.T.SetSpan(0.1f, 0.35f, false);
        // The first span pulled the position back from 999 to 348 ms, its end; this wider one
        // leaves it there and gives the next step room to go on.
        r.T.SetSpan(0, 3, false);
        r.Take();
        r.T.Advance(0.2f);
        // The step goes from 348 to 547 ms. Both lerps ending at 399 ms get their final value, and
        // b gets 547 - 499 = 48 ms. Lerp o is not repeated in the ordered round, since it no
        // longer holds the position.
        Assert.Equal("a=1 o=1 b=0.048", r.Take());
        // A step back in time still gives the ordered lerp holding the new position its value.
        r.T.Advance(-0.3f);
        // The position is now 247 ms, and 0.247 / 0.4 is 0.6175. The unordered lerp a gets nothing
        // on a backward step.
        Assert.Equal("o=0.6175", r.Take());
    }

    [Fact]
    public void RemainingAndEndTime()
    {
        Assert.Equal(0f, new Timeline().GetRemainingTime());
        var t = new Rec().Ev("end", 2f).T;
        t.Advance(0);
        t.Advance(1f);
        Assert.Equal(999, t.PositionMs);
        // The end is stored at 1999 ms, so 1000 ms remain from 999.
        Assert.Equal(1.0f, t.GetRemainingTime(), 5);
        Assert.Equal(1.999f, t.GetEndTime(), 5);
    }

    [Fact]
    public void SkipToEndOnAFreshTimelineRunsTheWholeFrame()
    {
        var r = new Rec().Ev("a", 0).Lerp("l", 0, 1).Ev("b", 1.5f).Frame();
        r.Ev("next", 3);
        // Returns true when it moved to the frame's end and false when already there. It does not
        // enter the next frame, so "next" never logs.
        Assert.True(r.T.SkipToEnd());
        Assert.Equal("a=1.499 l=1 b=0", r.Take());
        Assert.False(r.T.SkipToEnd());
        Assert.Equal("", r.Take());
        Assert.Equal(1499, r.T.PositionMs);
    }

    [Fact]
    public void HasEventMatchesIdsOrdinallyAndNoneMatchesUnlabelled()
    {
        var t = new Timeline();
        Assert.False(t.HasEvent(null));
        t.AddEvent("Label", 0, null);
        Assert.True(t.HasEvent("Label"));
        Assert.False(t.HasEvent("label"));
        Assert.False(t.HasEvent(null));
        // A null id counts as a label of its own: asking for null succeeds once an entry without
        // one exists. Null callbacks are accepted too.
        t.AddLerp(null, 0, 1, null, 0);
        Assert.True(t.HasEvent(null));
    }

    [Fact]
    public void ThrowingEntryDoesNotStopTheOthers()
    {
        var r = new Rec();
        r.T.AddEvent("bad", 0, _ => throw new InvalidOperationException());
        // Order 1 puts the failing lerp in the ordered round as well, so both rounds have to
        // survive an exception.
        r.T.AddLerp("badLerp", 0, 1, _ => throw new InvalidOperationException(), 1);
        r.Ev("good", 0);
        r.T.Advance(0);
        Assert.Equal("good=0", r.Take());
        Assert.Equal(0, r.T.PositionMs);
        Assert.False(r.T.FirstAdvancePending);
    }

    [Fact]
    public void AnActionAddingToThePlayedFrameLeavesLaterStepsWorking()
    {
        var r = new Rec();
        var adds = 0;
        // The early entry sorts before the running one and shifts the list under the pass, while
        // the 0.5 s entry lands ahead of it. The counter shows whether the shift makes this event
        // run again.
        r.T.AddEvent("adder", 0.1f, _ => { adds++; r.Ev("added" + adds, 0.5f); r.Ev("early" + adds, 0.05f); });
        r.Ev("after", 0.2f).Ev("end", 1f);
        r.T.Advance(0);
        r.T.Advance(0.3f);
        // The pass finished over the entries it began with and set its position.
        Assert.Equal("after=0.101", r.Take());
        Assert.Equal(300, r.T.PositionMs);
        r.T.Advance(0.3f);
        // The step from 300 to 600 ms picks up the entry added at 499 ms. The count stays at 1, so
        // the adder was not repeated.
        Assert.Equal("added1=0.101", r.Take());
        Assert.Equal(1, adds);
        r.T.Advance(1f);
        Assert.Equal("end=0", r.Take());
    }

    // ---- spans and loops ----

    [Fact]
    public void LoopingSpanWrapsByReplayingFromTheFrameStart()
    {
        var r = new Rec().Ev("a", 0).Ev("b", 1.05f).Ev("c", 2.5f).Ev("end", 4f);
        r.T.SetSpan(1, 3, true);
        // Setting a looping span moves to its start at once. Its end is the start plus the
        // converted length, 999 + 1999 = 2998 ms, not the 2999 that 3 s alone would give.
        Assert.Equal(999, r.T.PositionMs);
        Assert.Equal(2.998f, r.T.GetEndTime(), 5);
        Assert.Equal("a=0.999", r.Take());
        r.T.Advance(0);
        r.Take();
        // 999 ms + 2101 ms = 3100 ms lies past the span end 2998: wrap to 999 + (3100 - 999) mod 1999 = 1101.
        r.T.Advance(2.1011f);
        Assert.Equal(1101, r.T.PositionMs);
        // The wrap replays from the frame's start up to 1101 ms. The event at 2499 ms is not run,
        // although the step passed its time before wrapping.
        Assert.Equal("a=1.101 b=0.052", r.Take());
    }

    [Fact]
    public void FirstStepAfterASpanReplaysUpToTheSpanPosition()
    {
        var r = new Rec().Ev("a", 0).Ev("b", 1.5f).Ev("end", 4f);
        r.T.SetSpan(1, 3, false);
        r.Take();
        // The first step is still pending after the span was set, so even a zero step replays from
        // the frame's start to 999 ms.
        r.T.Advance(0);
        Assert.Equal("a=0.999", r.Take());
        r.T.Advance(10f);
        // Without looping, an overlong step stops at the span's end, short of the frame's own end
        // at 3999 ms.
        Assert.Equal(2998, r.T.PositionMs);
        Assert.Equal("b=1.499", r.Take());
    }

    [Fact]
    public void ReversedSpanHasLengthZero()
    {
        var r = new Rec().Ev("a", 0).Ev("end", 4f);
        // An end before the start does not swap the two: the position goes to the given start,
        // 1999 ms, and stays there.
        r.T.SetSpan(2, 1, false);
        Assert.Equal(1999, r.T.PositionMs);
        r.T.Advance(0);
        r.T.Advance(1f);
        Assert.Equal(1999, r.T.PositionMs);
        Assert.Equal(0f, r.T.GetRemainingTime());
    }

    [Fact]
    public void ZeroLengthLoopReturnsToTheSpanStartOnlyWhenElsewhere()
    {
        var r = new Rec().Ev("a", 0).Ev("b", 2f).Ev("end", 4f);
        r.T.Advance(0);
        r.T.Advance(3f);
        r.Take();
        // Start and end coincide, so the loop has a single position to return to. Getting there
        // from further on replays the frame up to 999 ms; once there, later steps run nothing.
        r.T.SetSpan(1, 1, true);
        Assert.Equal(999, r.T.PositionMs);
        Assert.Equal("a=0.999", r.Take());
        r.T.Advance(0.5f);
        Assert.Equal("", r.Take());
        Assert.Equal(999, r.T.PositionMs);
    }

    [Fact]
    public void SpanSeekClampsTheCurrentPositionIntoTheSpan()
    {
        var r = new Rec().Ev("a", 0).Ev("end", 4f);
        r.T.Advance(0);
        r.T.Advance(3.5f);
        r.T.SetSpan(1, 2, false);
        // The position was 3499 ms, past the span, so it moves to the nearer edge: 999 + 999 =
        // 1998 ms.
        Assert.Equal(1998, r.T.PositionMs);
    }

    // ---- jumps ----

    private static Rec ThreeFrames()
    {
        // frame 0: start(0) a(0) l lerp 0..1 s; frame 1 from 999: b(1) mid(1.5); frame 2 from 1499: c(1.5) d(2)
        var r = new Rec().Ev("start", 0).Ev("a", 0).Lerp("l", 0, 1).Frame();
        r.Ev("b", 1).Ev("mid", 1.5f).Frame();
        r.Ev("c", 1.5f).Ev("d", 2).Ev("d2", 2);
        return r;
    }

    [Fact]
    public void JumpToStartWhileNotPlayingRunsOnlyTheFirstEntry()
    {
        var r = ThreeFrames();
        r.T.Jump(null, false);
        Assert.Equal("start=0", r.Take());
        // The jump left the first step pending, so this replays everything at 0 and "start" runs a
        // second time.
        r.T.Advance(0);
        Assert.Equal("start=0 a=0 l=0", r.Take());
    }

    [Fact]
    public void JumpToStartWhilePlayingRunsEveryEntryAtZero()
    {
        var r = ThreeFrames();
        r.T.Jump(null, true);
        Assert.Equal("start=0 a=0 l=0", r.Take());
    }

    [Fact]
    public void JumpToAnUnknownLabelChangesNothing()
    {
        var r = ThreeFrames();
        // Starts from a frame other than the first, so that an unwanted reset would show in the
        // frame index and position.
        r.T.Jump("c", false);
        r.Take();
        r.T.Jump("nope", true);
        r.T.Jump("nope", false);
        Assert.Equal("", r.Take());
        Assert.Equal((2, 1499), (r.T.FrameIndex, r.T.PositionMs));
    }

    [Fact]
    public void JumpToLaterFrameFinishesTheCurrentOneAndReplaysUpToTheLabel()
    {
        var r = ThreeFrames();
        r.T.Advance(0);
        r.T.Advance(0.5f);
        r.Take();
        r.T.Jump("c", true);
        // The current frame first runs out to its end at 999 ms, then the replay goes up to the
        // label at 1499 ms. That gives b 0.5 and leaves d, which lies later in the label's frame,
        // for normal steps.
        Assert.Equal("l=0.999 b=0.5 mid=0 c=0", r.Take());
        Assert.Equal((2, 1499), (r.T.FrameIndex, r.T.PositionMs));
        r.T.Advance(0.6f);
        Assert.Equal("d=0 d2=0", r.Take());
    }

    [Fact]
    public void ForwardJumpBeforeTheFirstStepRunsTheCurrentFrameFromItsStart()
    {
        var r = ThreeFrames();
        r.T.Jump("b", true);
        Assert.Equal("start=0.999 a=0.999 l=0.999 b=0", r.Take());
        // The jump itself ran the first frame from its start, so the next step must not replay it.
        Assert.False(r.T.FirstAdvancePending);
        r.T.Advance(0.1f);
        Assert.Equal("", r.Take());
    }

    [Fact]
    public void JumpWithoutPlayingStopsAtTheLabelEvenAmongEqualTimes()
    {
        var r = ThreeFrames();
        r.T.Jump("d", false);
        // The first frame is measured against its own end, 999 ms, but entries of later frames
        // against the label's time, 1999 ms. That is why b gets a full second though its frame
        // ends at 1499 ms.
        Assert.Equal("start=0.999 a=0.999 l=0.999 b=1 mid=0.5 c=0.5 d=0", r.Take());
        r.T.Advance(0);
        r.T.Advance(0.1f);
        // d2 shares the label's time and stays behind: the next step starts after it.
        Assert.Equal("", r.Take());
        Assert.Equal(1999, r.T.PositionMs);
    }

    [Fact]
    public void JumpWhilePlayingToALabelOfTheCurrentFrameChangesNothing()
    {
        var r = ThreeFrames();
        r.T.Jump("c", true);
        r.Take();
        r.T.Advance(0.2f);
        r.Take();
        // While playing, a label in the current frame is left for playback to reach. Without
        // playing, the jump below replays from the first frame, with values measured at 1999 ms.
        r.T.Jump("d", true);
        Assert.Equal("", r.Take());
        Assert.Equal(1698, r.T.PositionMs);
        r.T.Jump("d", false);
        Assert.Equal("start=1.999 a=1.999 l=1 b=1 mid=0.5 c=0.5 d=0", r.Take());
        Assert.Equal(1999, r.T.PositionMs);
    }

    [Fact]
    public void JumpBackReplaysFromTheFirstFrame()
    {
        var r = ThreeFrames();
        r.T.Jump("d", true);
        r.Take();
        r.T.Jump("b", true);
        // Going back replays from the first frame, not from the label's own, with values measured
        // at the label's 999 ms. Entries after the label wait for the next step.
        Assert.Equal("start=0.999 a=0.999 l=0.999 b=0", r.Take());
        Assert.Equal((1, 999), (r.T.FrameIndex, r.T.PositionMs));
        r.T.Advance(0.6f);
        Assert.Equal("mid=0", r.Take());
    }

    [Fact]
    public void JumpsRequestedDuringAJumpAreServedAfterItLatestFirst()
    {
        var r = new Rec();
        var t = r.T;
        // Runs while the jump to "target" is in progress, so both requests have to wait and the
        // second replaces the first.
        t.AddEvent("x", 0, _ => { r.Log.Add("x"); t.Jump("p", true); t.Jump("q", true); });
        t.AddFrame();
        t.AddEvent("target", 0, _ => r.Log.Add("target"));
        t.AddFrame();
        t.AddEvent("p", 0, _ => r.Log.Add("p"));
        t.AddEvent("q", 0, _ => r.Log.Add("q"));
        t.Jump("target", false);
        // Only q is served, after the jump to target ended; p ran as part of replaying up to q.
        Assert.Equal("x target p q", r.Take());
        Assert.Equal(2, t.FrameIndex);
    }

    [Fact]
    public void JumpRequestedDuringAJumpToTheSameLabelIsDropped()
    {
        var r = new Rec();
        var t = r.T;
        var runs = 0;
        t.AddEvent("first", 0, _ => { });
        t.AddFrame();
        t.AddEvent("self", 0, _ => { runs++; t.Jump("self", true); });
        t.Jump("self", false);
        // The event requests its own label while the jump there is being carried out; a count of 1
        // shows that the request was not served.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ForwardJumpFromInsideAPassKeepsPlayingTheNewFrame()
    {
        var r = new Rec();
        var t = r.T;
        r.Ev("a", 0);
        // Jumps out of the frame in the middle of a step that still has time left to spend.
        t.AddEvent("jump", 0.5f, _ => { r.Log.Add("jump"); t.Jump("label", true); });
        t.AddFrame();
        r.Ev("n1", 0.6f).Ev("label", 0.7f).Ev("n2", 1.0f);
        t.Advance(0);
        t.Advance(0.6f);
        Assert.Equal(1, t.FrameIndex);
        t.Advance(1f);
        var log = r.Take();
        // Only the start and end of the log are fixed; what runs between the jump and the last
        // event is left open.
        Assert.StartsWith("a=0 jump", log);
        Assert.EndsWith("n2=0", log);
    }

    [Fact]
    public void BackwardJumpFromInsideAPassIsNotUndoneByThePass()
    {
        var r = new Rec();
        var t = r.T;
        r.Ev("s", 0).Ev("label", 0.2f).Frame();
        var jumped = false;
        r.Ev("x", 0.3f);
        // The flag limits the jump to one run, so a replay through this event could not send
        // playback back again.
        t.AddEvent("back", 0.4f, _ => { if (jumped) return; jumped = true; r.Log.Add("back"); t.Jump("label", true); });
        r.Ev("y", 0.5f);
        t.Jump("x", true);
        r.Take();
        t.Advance(0.2f);
        // The entries after the jump command do not run; playback goes on from the label.
        Assert.Equal("back s=0.199 label=0", r.Take());
        Assert.Equal((0, 199), (t.FrameIndex, t.PositionMs));
        t.Advance(0.2f);
        // The label is the last entry of its frame, so playback stays at that frame's end instead
        // of moving on.
        Assert.Equal(0f, t.GetRemainingTime());
    }

    [Fact]
    public void ClearDuringAPassLetsThePassFinishOnItsOwnEntries()
    {
        var r = new Rec();
        var t = r.T;
        t.AddEvent("clear", 0.1f, _ => t.Clear());
        r.Ev("after", 0.2f).Ev("end", 1);
        t.Advance(0);
        t.Advance(0.3f);
        // The pass keeps the entries it began with, so "after" still gets 300 - 199 = 101 ms,
        // although the timeline itself is already empty.
        Assert.Equal("after=0.101", r.Take());
        Assert.False(t.HasEvent("end"));
        Assert.Equal(300, t.PositionMs);
    }

    // ---- easing kinds ----

    public static TheoryData<Timeline.Easing, float, float> EasingPoints => new()
    {
        { Timeline.Easing.Linear, 0f, 0f }, { Timeline.Easing.Linear, 0.3f, 0.3f }, { Timeline.Easing.Linear, 1f, 1f },
        { Timeline.Easing.InQuad, 0f, 0f }, { Timeline.Easing.InQuad, 0.5f, 0.25f }, { Timeline.Easing.InQuad, 1f, 1f },
        { Timeline.Easing.OutQuad, 0f, 0f }, { Timeline.Easing.OutQuad, 0.5f, 0.75f }, { Timeline.Easing.OutQuad, 1f, 1f },
        { Timeline.Easing.InOutQuad, 0f, 0f }, { Timeline.Easing.InOutQuad, 0.25f, 0.125f }, { Timeline.Easing.InOutQuad, 0.5f, 0.5f }, { Timeline.Easing.InOutQuad, 0.75f, 0.875f }, { Timeline.Easing.InOutQuad, 1f, 1f },
        { Timeline.Easing.InCubic, 0f, 0f }, { Timeline.Easing.InCubic, 0.5f, 0.125f }, { Timeline.Easing.InCubic, 1f, 1f },
        { Timeline.Easing.OutCubic, 0f, 0f }, { Timeline.Easing.OutCubic, 0.5f, 0.875f }, { Timeline.Easing.OutCubic, 1f, 1f },
        { Timeline.Easing.InOutCubic, 0f, 0f }, { Timeline.Easing.InOutCubic, 0.25f, 0.0625f }, { Timeline.Easing.InOutCubic, 0.5f, 0.5f }, { Timeline.Easing.InOutCubic, 0.75f, 0.9375f }, { Timeline.Easing.InOutCubic, 1f, 1f },
        { Timeline.Easing.InExpo, 0f, 0.0009765625f }, { Timeline.Easing.InExpo, 0.5f, 0.03125f }, { Timeline.Easing.InExpo, 1f, 1f },
        { Timeline.Easing.OutExpo, 0f, 0f }, { Timeline.Easing.OutExpo, 0.5f, 0.96875f }, { Timeline.Easing.OutExpo, 1f, 0.9990234f },
        { Timeline.Easing.InOutExpo, 0f, 0.00048828125f }, { Timeline.Easing.InOutExpo, 0.25f, 0.015625f }, { Timeline.Easing.InOutExpo, 0.5f, 0.5f }, { Timeline.Easing.InOutExpo, 1f, 0.99951172f },
        { Timeline.Easing.InBack, 0f, 0f }, { Timeline.Easing.InBack, 0.5f, -0.0876975f }, { Timeline.Easing.InBack, 1f, 1f },
        { Timeline.Easing.OutBack, 0f, 0f }, { Timeline.Easing.OutBack, 0.5f, 1.0876975f }, { Timeline.Easing.OutBack, 1f, 1f },
        { Timeline.Easing.InOutBack, 0f, 0f }, { Timeline.Easing.InOutBack, 0.25f, -0.0996818f }, { Timeline.Easing.InOutBack, 0.5f, 0.5f }, { Timeline.Easing.InOutBack, 0.75f, 1.0996818f }, { Timeline.Easing.InOutBack, 1f, 1f },
        { Timeline.Easing.InSine, 0f, 0f }, { Timeline.Easing.InSine, 0.5f, 0.29289323f }, { Timeline.Easing.InSine, 1f, 1f },
        { Timeline.Easing.OutSine, 0f, 0f }, { Timeline.Easing.OutSine, 0.5f, 0.70710677f }, { Timeline.Easing.OutSine, 1f, 1f },
        { Timeline.Easing.InOutSine, 0f, 0f }, { Timeline.Easing.InOutSine, 0.25f, 0.14644662f }, { Timeline.Easing.InOutSine, 0.5f, 0.5f }, { Timeline.Easing.InOutSine, 1f, 1f },
        { Timeline.Easing.InElastic, 0f, -0.00048828f }, { Timeline.Easing.InElastic, 0.5f, -0.015625f }, { Timeline.Easing.InElastic, 1f, 1f },
        { Timeline.Easing.OutElastic, 0f, 0f }, { Timeline.Easing.OutElastic, 0.5f, 1.015625f }, { Timeline.Easing.OutElastic, 1f, 1.00048828f },
        { Timeline.Easing.InOutElastic, 0f, -0.00024414f }, { Timeline.Easing.InOutElastic, 0.5f, 0.5f }, { Timeline.Easing.InOutElastic, 1f, 1.00024414f },
        { Timeline.Easing.InBounce, 0f, 0f }, { Timeline.Easing.InBounce, 0.5f, 0.234375f }, { Timeline.Easing.InBounce, 1f, 1f },
        { Timeline.Easing.OutBounce, 0f, 0f }, { Timeline.Easing.OutBounce, 0.2f, 0.3025f }, { Timeline.Easing.OutBounce, 0.5f, 0.765625f }, { Timeline.Easing.OutBounce, 0.8f, 0.94f }, { Timeline.Easing.OutBounce, 0.95f, 0.9845312f }, { Timeline.Easing.OutBounce, 1f, 1f },
        { Timeline.Easing.InOutBounce, 0f, 0f }, { Timeline.Easing.InOutBounce, 0.25f, 0.1171875f }, { Timeline.Easing.InOutBounce, 0.5f, 0.5f }, { Timeline.Easing.InOutBounce, 0.75f, 0.8828125f }, { Timeline.Easing.InOutBounce, 1f, 1f },
        { Timeline.Easing.Spring, 0f, 0f }, { Timeline.Easing.Spring, 0.5f, 1.0510158f }, { Timeline.Easing.Spring, 1f, 1f },
        { (Timeline.Easing)23, 0.3f, 0.3f }, { (Timeline.Easing)(-1), 0.7f, 0.7f },
    };

    /// <summary>
    /// Exponential and elastic kinds miss 0 or 1 slightly at the ends, for example 2^-10 for
    /// `InExpo` at 0, and the table keeps those values. Kinds outside the enum, such as 23 and -1,
    /// return the input unchanged, as linear does.
    /// </summary>
    [Theory]
    [MemberData(nameof(EasingPoints))]
    public void EasingKindsAtSeveralPoints(Timeline.Easing easing, float t, float expected)
    {
        Assert.InRange(Timeline.Ease(easing, t), expected - 2e-5f, expected + 2e-5f);
    }

    [Theory]
    [InlineData(Timeline.Easing.InBack, -0.11f, -0.09f, false)]
    [InlineData(Timeline.Easing.OutBack, 1.09f, 1.11f, true)]
    [InlineData(Timeline.Easing.Spring, 1.0f, 1.5f, true)]
    public void BackAndSpringLeaveTheUnitRange(Timeline.Easing easing, float low, float high, bool overshoot)
    {
        // Samples 0 to 1 in thousandths, both ends included, to find the curve's extreme without
        // knowing where it lies.
        var samples = Enumerable.Range(0, 1001).Select(i => Timeline.Ease(easing, i / 1000f)).ToArray();
        var extreme = overshoot ? samples.Max() : samples.Min();
        Assert.InRange(extreme, low, high);
        if (overshoot) Assert.True(extreme > 1f); else Assert.True(extreme < 0f);
    }

    [Fact]
    public void EasedLerpPassesTheCurveValue()
    {
        var seen = new List<float>();
        var t = new Timeline();
        t.AddLerp("l", 0, 0.3f, Timeline.Easing.InQuad, seen.Add, 0);
        // Too short to last a millisecond, so it runs once as an event and passes 1 without
        // following its curve.
        t.AddLerp("short", 0, 0.0005f, Timeline.Easing.OutBack, seen.Add, 0);
        t.AddLerp("odd", 0, 0.3f, (Timeline.Easing)23, seen.Add, 0);
        t.Advance(0);
        t.Advance(0.15f);
        // The first step gives 0, 1 and 0. At 150 of 300 ms the quadratic lerp gets 0.5 squared,
        // 0.25, and the unknown kind the plain 0.5.
        Assert.Equal([0f, 1f, 0f, 0.25f, 0.5f], seen.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void EaseOutBounceLastSegmentGivesOneAtOne() => Assert.Equal(1f, Timeline.EaseOutBounce(1f), 6);
}
