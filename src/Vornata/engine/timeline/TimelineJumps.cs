namespace Vornata.Player;

public sealed partial class Timeline
{
    /// <summary>
    /// Jumps to the first entry labelled <paramref name="commandID"/>, replaying what lies before it,
    /// or to the start when it is none. An unknown label is ignored.
    /// </summary>
    /// <param name="isPlaying">Whether advancing goes on after the jump.</param>
    public void Jump(string? commandID, bool isPlaying) => JumpImpl(commandID, isPlaying);

    private void JumpImpl(string? commandID, bool isPlaying)
    {
        if (jumping)
        {
            pendingJump = commandID;
            return;
        }
        jumping = true;
        pendingJump = null;
        var served = false;
        try
        {
            if (commandID is null)
            {
                frameIndex = 0;
                RunEntries(frames[0], isPlaying ? int.MaxValue : 1, -1, 0, backwardLandings);
                backwardLandings++;
            }
            else
            {
                if (!FindLabel(commandID, out var f, out var k, out var t)) return;
                if (f == frameIndex && isPlaying)
                {
                    // A label of the frame being played: it plays on.
                }
                else
                {
                    int first;
                    var forward = f > frameIndex;
                    if (forward)
                    {
                        var end = GetEndTimeMs();
                        if (firstAdvance)
                        {
                            AdvanceRange(-1, end);
                            firstAdvance = false;
                        }
                        else if (position < end)
                        {
                            AdvanceRange(position, end);
                        }
                        first = frameIndex + 1;
                    }
                    else
                    {
                        frameIndex = 0;
                        first = 0;
                    }
                    for (var i = first; i <= f && i < frames.Count; i++)
                    {
                        var frame = frames[i];
                        var n = i == f && !isPlaying ? k + 1 : int.MaxValue;
                        RunEntries(frame, n, frame.startTime - 1, t, backwardLandings);
                    }
                    position = t;
                    frameIndex = Math.Min(f, frames.Count - 1);
                    if (!forward) backwardLandings++;
                }
            }
            served = true;
        }
        finally
        {
            if (!served)
            {
                // Unknown label, or an error escaped: the jump ends quietly and nothing pending is served.
                jumping = false;
                pendingJump = null;
            }
        }
        NextJump(commandID, isPlaying);
    }

    private void NextJump(string? commandID, bool isPlaying)
    {
        var p = pendingJump;
        jumping = false;
        if (p is not null && !string.Equals(p, commandID, StringComparison.Ordinal)) JumpImpl(p, isPlaying);
    }

    /// <summary>True when a jump to the label lands somewhere: an entry's label or a refused event's.</summary>
    internal bool HasLabel(string id) => FindLabel(id, out _, out _, out _);

    private bool FindLabel(string id, out int frame, out int index, out int time)
    {
        for (var f = 0; f < frames.Count; f++)
        {
            var list = frames[f].events;
            for (var i = 0; i < list.Count; i++)
            {
                if (!string.Equals(list[i].id, id, StringComparison.Ordinal)) continue;
                frame = f;
                index = i;
                time = list[i].startTime;
                return true;
            }
            if (frames[f].refusedLabels?.Contains(id) == true)
            {
                // Before every entry of the frame, so a jump that does not play runs none of them.
                frame = f;
                index = -1;
                time = frames[f].startTime;
                return true;
            }
        }
        frame = index = time = 0;
        return false;
    }

    /// <summary>Restricts playback to a stretch of the current frame, optionally repeating it.</summary>
    public void SetSpan(float startTime, float endTime, bool loop)
    {
        spanStart = ToMs(startTime);
        var length = (int)((endTime - startTime) * MsPerSecond);
        spanLength = length < 0 ? 0 : length;
        this.loop = loop;
        Seek(position);
    }

    private void Seek(int p)
    {
        var q = p < spanStart ? spanStart : Math.Min(p, GetEndTimeMs());
        position = q;
        AdvanceRange(-1, q);
    }
}
