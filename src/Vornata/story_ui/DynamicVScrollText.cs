using System.Text.RegularExpressions;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// A long text as a vertical list of one-line rows in a scroll area. It splits the text itself, at
/// white space, into lines as long as the list's width allows in characters of the row font.
/// </summary>
public sealed class DynamicVScrollText : RecyclingScrollView
{
    public string[] lines = [];

    private Regex? _pattern;
    private int _patternLength = -1;

    public override float ContentPosition
    {
        get => content is null ? 0 : -content.AnchoredPosition.Y;
        set
        {
            if (content is null) return;
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, -value);
        }
    }

    public override float ContentSize => content?.Height ?? 0;
    public override float ViewportSize => viewport?.Height ?? 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        direction = ScrollDirection.Vertical;
        if (itemTemplate is not null) itemSize = itemTemplate.Height;
    }

    private int ListWidthUnits => (int)(Actor.GetBehavior<UiRect>()!.Width / 1.5f);

    private int CharAdvance
    {
        get
        {
            if (charAdvance >= 0) return charAdvance;
            var label = itemTemplate?.Actor.GetBehaviorInChildren<UiLabel>();
            if (label is null) return 0;
            label.Text = "TEST";
            var font = label.Font ?? Font.Default;
            charAdvance = (int)font.GetCharacterAdvance('T', label.FontSize, label.FontStyle);
            return charAdvance;
        }
    }

    /// <summary>The most characters a row may hold.</summary>
    public int CharsPerLine
    {
        get
        {
            var advance = CharAdvance;
            return advance == 0 ? 0 : ListWidthUnits / advance;
        }
    }

    public void Load(string? text)
    {
        var n = CharsPerLine;
        lines = Split(text ?? "", n);
        itemCount = lines.Length;
        Load();
    }

    // A text that only grew since the last split is matched on from where the earlier matches settled.
    private string? _splitSource;
    private readonly List<string> _rows = new();
    private int _settledRows, _settledEnd;

    private string[] Split(string text, int n)
    {
        if (n < 1)
        {
            // No row can hold a character: nothing to show rather than an invalid pattern.
            Log.Warning($"Scroll text '{Actor.Name}' is too narrow for one character of its font; no lines shown.");
            return [];
        }
        if (_pattern is null || _patternLength != n)
        {
            _pattern = new Regex(@"\s*(.{1," + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + @"})(?=\s|$)");
            _patternLength = n;
            _splitSource = null;
        }
        if (_splitSource is null || !text.StartsWith(_splitSource, StringComparison.Ordinal))
        {
            _rows.Clear();
            _settledRows = _settledEnd = 0;
        }
        _rows.RemoveRange(_settledRows, _rows.Count - _settledRows);
        for (var m = _pattern.Match(text, _settledEnd); m.Success; m = m.NextMatch())
        {
            var row = m.Groups[1];
            _rows.Add(row.Value);
            // A row with a visible character that ends at a final line break never changes as text is appended:
            // neither its match nor any attempt before it reads past that break.
            var end = m.Index + m.Length;
            if (end == text.Length - 1 && text[end] == '\n' && !string.IsNullOrWhiteSpace(row.Value))
            {
                _settledRows = _rows.Count;
                _settledEnd = end;
            }
        }
        _splitSource = text;
        return _rows.ToArray();
    }
}
