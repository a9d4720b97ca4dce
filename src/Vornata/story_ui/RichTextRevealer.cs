using System.Text;

namespace Vornata.Player.UI;

/// <summary>
/// One line of rich text cut into visible runs and tags. The typing reveal shows the first N visible
/// characters and keeps the rest in place but transparent, so the line is laid out once and nothing
/// moves while it types.
/// </summary>
public sealed class RichTextRevealer
{
    private const string HiddenOpen = "<color=#00000000>";
    private const string HiddenClose = "</color>";

    private readonly string? _source;
    private readonly List<Chunk>? _chunks;
    private readonly StringBuilder _builder = new();

    /// <summary>Visible characters: UTF-16 units outside tags, spaces and line breaks included.</summary>
    public int VisibleLength { get; private set; }

    public RichTextRevealer(string? text)
    {
        _source = text;
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var chunks = Parse(text);
            MatchTags(chunks);
            _chunks = chunks;
        }
        catch (Exception)
        {
            // Unparseable markup: the text is then shown whole or not at all.
            _chunks = null;
            VisibleLength = 0;
        }
    }

    /// <summary>The text with only its first <paramref name="n"/> visible characters showing.</summary>
    public string GetText(int n)
    {
        if (n < 1) return "";
        if (_chunks is null || n >= VisibleLength) return _source ?? "";
        try
        {
            _builder.Clear();
            foreach (var chunk in _chunks) chunk.AppendVisible(_builder, n);
            _builder.Append(HiddenOpen);
            foreach (var chunk in _chunks) chunk.AppendHidden(_builder, n);
            _builder.Append(HiddenClose);
            return _builder.ToString();
        }
        catch (Exception)
        {
            return _source ?? "";
        }
    }

    /// <summary>The visible characters alone, every tag dropped.</summary>
    public string GetPlainText()
    {
        if (VisibleLength == 0 || _chunks is null) return "";
        try
        {
            _builder.Clear();
            foreach (var chunk in _chunks)
                if (chunk is TextChunk) _builder.Append(chunk.text);
            return _builder.ToString();
        }
        catch (Exception)
        {
            return "";
        }
    }

    private List<Chunk> Parse(string text)
    {
        var chunks = new List<Chunk>();
        var start = 0;
        var lastOpen = -1;
        while (start < text.Length)
        {
            // Never look back into a tag already taken: a '<' inside it is part of that tag.
            var lt = text.IndexOf('<', Math.Max(lastOpen + 1, start));
            var gt = lt < 0 ? -1 : text.IndexOf('>', lt + 1);
            if (gt < 0)
            {
                AddText(chunks, text[start..]);
                break;
            }
            lastOpen = lt;
            // Brackets around white space are prose ("a < b > c"), not markup.
            if (text.AsSpan(lt + 1, gt - lt - 1).IndexOfAny(" \t\n\r") >= 0) continue;

            if (lt > start) AddText(chunks, text[start..lt]);
            var tag = text[lt..(gt + 1)];
            chunks.Add(tag.Length > 1 && tag[1] == '/'
                ? new CloseTag(tag)
                : new OpenTag(tag, VisibleLength));
            start = gt + 1;
        }
        return chunks;
    }

    private void AddText(List<Chunk> chunks, string text)
    {
        chunks.Add(new TextChunk(text, VisibleLength));
        VisibleLength += text.Length;
    }

    // Inner tags are matched first, so nested tags of one name pair from the inside out.
    private static void MatchTags(List<Chunk> chunks)
    {
        for (var i = chunks.Count - 1; i >= 0; i--)
        {
            if (chunks[i] is not OpenTag open) continue;
            for (var j = i + 1; j < chunks.Count; j++)
            {
                if (chunks[j] is not CloseTag { pos: -1 } close || !Matches(open, close)) continue;
                close.pos = open.pos;
                break;
            }
        }
    }

    private static bool Matches(OpenTag open, CloseTag close)
    {
        var length = Math.Max(open.nameLength, close.text.Length - 3);
        var a = open.text.AsSpan(1);
        var b = close.text.AsSpan(2);
        if (a.Length > length) a = a[..length];
        if (b.Length > length) b = b[..length];
        return a.SequenceEqual(b);
    }

    private abstract class Chunk(string text, int pos)
    {
        /// <summary>Visible characters before the chunk; -1 for a closing tag not yet matched.</summary>
        public int pos = pos;
        public readonly string text = text;

        /// <summary>Tags show once the character after them does; an unmatched closing tag always shows.</summary>
        public virtual void AppendVisible(StringBuilder builder, int n)
        {
            if (pos < n) builder.Append(text);
        }

        // Markup is never repeated in the hidden part.
        public virtual void AppendHidden(StringBuilder builder, int n)
        {
        }
    }

    private sealed class TextChunk(string text, int pos) : Chunk(text, pos)
    {
        private readonly int end = pos + text.Length;

        public override void AppendVisible(StringBuilder builder, int n)
        {
            var shown = n - pos;
            if (shown <= 0) return;
            if (shown >= text.Length) builder.Append(text);
            else builder.Append(text, 0, shown);
        }

        public override void AppendHidden(StringBuilder builder, int n)
        {
            var hidden = Math.Min(end - n, text.Length);
            if (hidden > 0) builder.Append(text, text.Length - hidden, hidden);
        }
    }

    private sealed class OpenTag : Chunk
    {
        public readonly int nameLength;

        public OpenTag(string text, int pos) : base(text, pos)
        {
            var i = 1;
            while (i < text.Length - 1 && char.IsLetterOrDigit(text[i])) i++;
            nameLength = i - 1;
        }
    }

    private sealed class CloseTag(string text) : Chunk(text, -1);
}
