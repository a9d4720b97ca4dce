using System.Text;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// The backlog screen: everything read so far as a scrolling list of lines, without the markup that
/// would show as literal characters or resize single rows, all rows at one font size, opened at the end.
/// </summary>
public sealed class BacklogUI : Behavior
{
    public required DynamicVScrollText _scrollView;
    public required UiScrollBar? _scrollbar;
    public Action? onClosed;
    public bool started;
    public string? pendingText;

    public void SetVisible(bool visible)
    {
        Actor.SetActive(visible);
        if (visible) StartStep(ScrollNextFrame());
        else onClosed?.Invoke();
    }

    protected override void OnStart()
    {
        started = true;
        if (pendingText is not null)
        {
            var text = pendingText;
            pendingText = null;
            UpdateContent(text);
        }
    }

    public void UpdateContent(string text)
    {
        if (!started)
        {
            pendingText = text;
            return;
        }
        if (_scrollView is null) return;
        _scrollView.Load(StripGrowing(text));
        StartStep(ScrollNextFrame());
        EqualiseRowSizes();
    }

    /// <summary>Every shown row gets the smallest of the sizes at which the rows fit one by one.</summary>
    private void EqualiseRowSizes()
    {
        var labels = new List<UiLabel>();
        foreach (var l in _scrollView!.Actor.GetBehaviorsInChildren<UiLabel>())
            if (l.IsActiveAndEnabled) labels.Add(l);
        UiCanvas.ForceUpdateAll();
        var smallest = int.MaxValue;
        foreach (var l in labels)
        {
            if (l.Text.Length == 0) continue;
            var settings = l.GetLayoutSettings(l.Rect.Size) with { ScaleFactor = 1, BestFit = true };
            var size = (int)TextLayout.Generate(l.Text, settings).FontSizeUsed;
            smallest = Math.Min(smallest, size);
        }
        if (smallest == int.MaxValue) return;
        foreach (var l in labels)
        {
            l.BestFit = false;
            l.FontSize = smallest;
        }
    }

    public void OnClose() => SetVisible(false);

    /// <summary>Jumps to the top, then one frame later to the end (the bar runs bottom to top).</summary>
    private IEnumerable<StepWait?> ScrollNextFrame()
    {
        if (_scrollbar is not null) _scrollbar.Value = 1;
        yield return StepWait.NextFrame;
        if (_scrollbar is not null) _scrollbar.Value = 0;
    }

    /// <summary>The text without its "i", "b", "size" and "color" tags; other tags stay.</summary>
    public static string? StripTextTags(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        var resume = StripInto(text, 0, sb);
        sb.Append(text, resume, text.Length - resume);
        return sb.ToString();
    }

    // The backlog only grows between openings: what was stripped before is kept, and only what follows the
    // last point the earlier text settled is stripped again.
    private string? strippedSource;
    private readonly StringBuilder stripped = new();
    private int settledSource, settledLength;

    /// <summary>The same as <see cref="StripTextTags"/>, at the cost of the text added since the last call.</summary>
    private string StripGrowing(string text)
    {
        if (strippedSource is null || !text.StartsWith(strippedSource, StringComparison.Ordinal))
        {
            stripped.Clear();
            settledSource = settledLength = 0;
        }
        stripped.Length = settledLength;
        settledSource = StripInto(text, settledSource, stripped);
        settledLength = stripped.Length;
        stripped.Append(text, settledSource, text.Length - settledSource);
        strippedSource = text;
        return stripped.ToString();
    }

    /// <summary>
    /// Appends text[start..] without its stripped tags up to the first '<' that has no '>' after it (or the end),
    /// and returns that index: everything before it is final whatever text may follow.
    /// </summary>
    private static int StripInto(string text, int start, StringBuilder sb)
    {
        var copied = start;
        var open = text.IndexOf('<', start);
        while (open >= 0)
        {
            var close = text.IndexOf('>', open + 1);
            if (close < 0) break;
            if (IsStrippedTag(text.AsSpan(open + 1, close - open - 1)))
            {
                sb.Append(text, copied, open - copied);
                copied = close + 1;
                open = text.IndexOf('<', copied);
            }
            else
            {
                // A '<' that opens no stripped tag stays, and the search goes on right after it.
                open = text.IndexOf('<', open + 1);
            }
        }
        var settled = open >= 0 ? open : text.Length;
        sb.Append(text, copied, settled - copied);
        return settled;
    }

    private static bool IsStrippedTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length > 0 && inner[0] == '/') inner = inner[1..];
        var name = inner.Trim();
        return name is "i" or "b" || name.StartsWith("size", StringComparison.Ordinal) || name.StartsWith("color", StringComparison.Ordinal);
    }
}
