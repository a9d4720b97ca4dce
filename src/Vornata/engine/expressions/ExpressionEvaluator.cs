using System.Globalization;
using System.Text;

namespace Vornata.Player;

/// <summary>
/// Evaluates the scripts' small expression language over the story variables it is given. Everything is
/// text; numbers exist only while arithmetic is worked out. No operation raises for any input.
/// </summary>
public sealed class ExpressionEvaluator(Dictionary<string, string> variables)
{
    /// <summary>An evaluator over variables of its own.</summary>
    public ExpressionEvaluator()
        : this(new Dictionary<string, string>(StringComparer.Ordinal))
    {
    }

    /// <summary>The live story variables; the engine hands in the reading state's, so every reader shares this map.</summary>
    public readonly Dictionary<string, string> variables = variables;

    private const string OperatorChars = "*+-/%|&()";

    public static bool IsTrueWord(string? name) => name is "true" or "True" or "TRUE";

    /// <summary>A variable's text; an unset true-word reads as 1, any other unset name as empty.</summary>
    public string GetValue(string? name)
    {
        if (!string.IsNullOrEmpty(name) && variables.TryGetValue(name, out var value) && value is not null)
            return value;
        return IsTrueWord(name) ? "1" : "";
    }

    public int GetInt(string? name)
    {
        if (int.TryParse(GetValue(name), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out var n))
            return n;
        return IsTrueWord(name) ? 1 : 0;
    }

    public string Eval(string? text)
    {
        if (text is null) return "";
        text = text.Trim();

        // Concatenation: the first ".." that is not inside a quoted string splits the text.
        var from = 0;
        while (true)
        {
            var at = text.IndexOf("..", from, StringComparison.Ordinal);
            if (at < 0) break;
            if (!IsEscaped(text, at)) return Eval(text[..at]) + Eval(text[(at + 2)..]);
            from = at + 2;
        }

        if (text.Length >= 1 && text[0] == '"' && text[^1] == '"')
            return text.Length < 3 ? "" : text[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal);

        if (text.AsSpan().IndexOfAny(OperatorChars) >= 0)
            return EvalInt(text).ToString(CultureInfo.InvariantCulture);

        if (IsNumberText(text)) return text;
        return GetValue(text);
    }

    /// <summary>True when the ".." at <paramref name="at"/> lies inside a quoted string (odd quote count before it).</summary>
    private static bool IsEscaped(string text, int at)
    {
        var before = text[..at].Replace("\\\"", "", StringComparison.Ordinal);
        var quotes = 0;
        foreach (var ch in before) if (ch == '"') quotes++;
        return (quotes & 1) == 1;
    }

    private static bool IsNumberText(string text)
    {
        foreach (var ch in text)
        {
            var cat = char.GetUnicodeCategory(ch);
            if (cat is not (UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber))
                return false;
        }
        return true;
    }

    /// <summary>Arithmetic with variables: every identifier becomes its integer value, then the text is computed.</summary>
    public int EvalInt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Compute(text);
        StringBuilder? sb = null;
        var copied = 0;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (!IsIdentStart(ch)) { i++; continue; }
            var start = i++;
            while (i < text.Length && IsIdentPart(text[i])) i++;
            sb ??= new StringBuilder(text.Length + 8);
            sb.Append(text, copied, start - copied);
            sb.Append(GetInt(text[start..i]).ToString(CultureInfo.InvariantCulture));
            copied = i;
        }
        if (sb is null) return Compute(text);
        sb.Append(text, copied, text.Length - copied);
        return Compute(sb.ToString());
    }

    private static bool IsIdentStart(char ch) => ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '_';
    private static bool IsIdentPart(char ch) => IsIdentStart(ch) || ch is >= '0' and <= '9';

    /// <summary>
    /// Evaluates arithmetic without variables as an XPath 1.0 number expression ("/" is div, "%" is mod)
    /// and truncates the result to 32 bits: infinities saturate, NaN and expression errors give 0.
    /// </summary>
    public static int Compute(string? text) => XPathNumber.ToInt32(XPathNumber.Evaluate(Prepare(text ?? "")));

    /// <summary>The textual rewrite in front of the XPath evaluation: spaced "+", "-", "*" and the div/mod words.</summary>
    internal static string Prepare(string text)
    {
        var sb = new StringBuilder(text.Length + 16);
        foreach (var ch in text)
        {
            switch (ch)
            {
                case '+' or '-' or '*': sb.Append(' ').Append(ch).Append(' '); break;
                case '/': sb.Append(" div "); break;
                case '%': sb.Append(" mod "); break;
                default: sb.Append(ch); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Tests a condition on the variables; absent or empty is false.</summary>
    public bool Compare(string? condition)
    {
        var s = condition;
        while (true)
        {
            if (string.IsNullOrEmpty(s)) return false;
            if (s.Contains('(') && !s.Contains('"')) return MathCompare(s);

            var i = s.IndexOf("||", StringComparison.Ordinal);
            if (i >= 1)
            {
                if (Compare(s[..i])) return true;
                s = s[(i + 2)..];
                continue;
            }
            i = s.IndexOf("&&", StringComparison.Ordinal);
            if (i >= 1)
            {
                if (!Compare(s[..i])) return false;
                s = s[(i + 2)..];
                continue;
            }

            var e = s.IndexOf("==", StringComparison.Ordinal);
            var n = s.IndexOf("!=", StringComparison.Ordinal);
            if (e >= 1 || n >= 1)
            {
                if (e >= 1 && (n == -1 || e < n))
                    return IsEquals(Eval(s[..e]), Eval(s[(e + 2)..]));
                return !IsEquals(Eval(s[..n]), Eval(s[(n + 2)..]));
            }
            return MathCompare(s);
        }
    }

    private static bool IsEquals(string a, string b) =>
        string.Equals(a, b, StringComparison.Ordinal) || (a.Length == 0 && b == "0") || (b.Length == 0 && a == "0");

    private bool MathCompare(string text) =>
        EvalInt(text.Replace("||", "+", StringComparison.Ordinal)
            .Replace("&&", "*", StringComparison.Ordinal)
            .Replace("==", "=", StringComparison.Ordinal)) > 0;

    /// <summary>Runs an assignment, increment or decrement; true when a variable was written.</summary>
    public bool Execute(string? statement)
    {
        if (string.IsNullOrEmpty(statement)) return false;
        var i = statement.IndexOf('=');
        if (i >= 1)
        {
            var target = statement[..i].Trim();
            if (target.Length == 0) return false;
            variables[target] = Eval(statement[(i + 1)..]);
            return true;
        }

        var s = statement.Trim();
        int delta;
        if (s.EndsWith("++", StringComparison.Ordinal)) delta = 1;
        else if (s.EndsWith("--", StringComparison.Ordinal)) delta = -1;
        else return false;
        var name = s[..^2].TrimEnd();
        if (name.Length == 0) return false;
        variables[name] = unchecked(GetInt(name) + delta).ToString(CultureInfo.InvariantCulture);
        return true;
    }
}
