using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// The backlog screen: everything read so far as a scrolling list of lines, without the markup that
/// would show as literal characters or resize single rows, all rows at one font size, opened at the end.
/// </summary>
public sealed class BacklogUI : Behavior
{
    public DynamicVScrollText? _scrollView;
    public UiScrollBar? _scrollbar;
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
        _scrollView.Load(StripTextTags(text));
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
        if (string.IsNullOrEmpty(text)) return text;
        var s = text;
        try
        {
            var pos = 0;
            while (true)
            {
                var open = s.IndexOf('<', pos);
                if (open < 0) break;
                var close = s.IndexOf('>', open + 1);
                if (close < 0) break;
                var nameStart = open + 1;
                if (nameStart < close && s[nameStart] == '/') nameStart++;
                var name = s[nameStart..close].Trim();
                if (name is "i" or "b" || name.StartsWith("size", StringComparison.Ordinal) || name.StartsWith("color", StringComparison.Ordinal))
                {
                    s = s.Remove(open, close - open + 1);
                    pos = open;
                }
                else pos = open + 1;
            }
        }
        catch (Exception ex)
        {
            Log.Warning("Backlog tag removal stopped: " + ex.Message);
        }
        return s;
    }
}
