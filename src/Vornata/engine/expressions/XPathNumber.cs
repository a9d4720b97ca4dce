/*
 * Computes arithmetic text by recursive descent and converts the result to an int.
 * ExpressionEvaluator.Compute passes rewritten text to Evaluate and the double it returns to
 * ToInt32. Parser.Next reads one token ahead into _tok, and the parse methods call each other from
 * loosest to tightest binding: equality, relational, additive, multiplicative, unary, primary.
 * Each starts with _tok on its first token and leaves it on the first token it did not use. Syntax
 * errors travel as FormatException and become NaN in Evaluate.
 */
using System.Globalization;

namespace Vornata.Player;

/// <summary>
/// Evaluates "number(" + text + ")" under XPath 1.0 rules for the arithmetic the story scripts use:
/// literals, parentheses, unary minus, + - * div mod, comparisons and (in)equality, with IEEE double
/// arithmetic and XPath's boolean conversions. Anything else (node tests, other functions, "|", stray
/// characters) is an expression error, reported as NaN.
/// </summary>
internal static class XPathNumber
{
    // Deeper nesting than this is treated as an error rather than risking the stack.
    private const int MaxDepth = 256;

    public static double Evaluate(string text)
    {
        // The constructor already reads a token, but that is the added word "number", so bad text
        // first raises inside the try.
        var p = new Parser(text);
        try
        {
            var v = p.ParseNumberCall();
            // Leftover tokens make the whole text an error: "1)(2" becomes number(1)(2), which
            // stops at the second parenthesis and gives NaN.
            return p.AtEnd ? v.ToNumber() : double.NaN;
        }
        catch (FormatException)
        {
            return double.NaN;
        }
    }

    /// <summary>
    /// The order of tests matters. NaN fails both range tests, and a cast of an out-of-range double
    /// has no defined value, so both are settled before it. The cast drops the fraction towards
    /// zero: -2.7 gives -2.
    /// </summary>
    public static int ToInt32(double d)
    {
        if (double.IsNaN(d)) return 0;
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)Math.Truncate(d);
    }

    /// <summary>
    /// A parsed result that remembers whether it is a boolean, because equality treats booleans
    /// differently. Booleans are stored as 1 or 0, so ToNumber needs no case for them.
    /// </summary>
    private readonly struct Value
    {
        private readonly double _number;
        private readonly bool _isBool;

        private Value(double number, bool isBool) { _number = number; _isBool = isBool; }

        public static Value Num(double d) => new(d, false);
        public static Value Bool(bool b) => new(b ? 1 : 0, true);

        public bool IsBool => _isBool;
        public double ToNumber() => _number;
        /// <summary>
        /// NaN differs from 0 yet counts as false, hence the extra test.
        /// </summary>
        public bool ToBool() => _isBool ? _number != 0 : _number != 0 && !double.IsNaN(_number);
    }

    private enum Tok { End, Number, LParen, RParen, Eq, Neq, Lt, Le, Gt, Ge, Plus, Minus, Star, Div, Mod, Name }

    /// <summary>
    /// A ref struct because it holds a span. It is mutable, so a copy would advance on its own;
    /// keep working on one variable.
    /// </summary>
    private ref struct Parser
    {
        private readonly ReadOnlySpan<char> _s;
        /// <summary>
        /// Index just past the current token.
        /// </summary>
        private int _pos;
        private Tok _tok;
        /// <summary>
        /// Value of the latest number token; the next one overwrites it.
        /// </summary>
        private double _num;
        /// <summary>
        /// Where the latest name token lies in _s; set only for names that are not operators.
        /// </summary>
        private int _nameStart, _nameLen;
        /// <summary>
        /// True after a number or ")". It decides whether "*" and names are read as operators.
        /// </summary>
        private bool _afterOperand;
        /// <summary>
        /// Open levels of ParseExpr and unary minus together, checked against MaxDepth.
        /// </summary>
        private int _depth;

        public Parser(string text)
        {
            _s = ("number(" + text + ")").AsSpan();
            _pos = 0;
            _tok = Tok.End;
            _num = 0;
            _nameStart = _nameLen = 0;
            _afterOperand = false;
            _depth = 0;
            Next();
        }

        public readonly bool AtEnd => _tok == Tok.End;

        /// <summary>
        /// Parses a full expression; the added number( call at its start is recognised in
        /// ParsePrimary.
        /// </summary>
        public Value ParseNumberCall() => Value.Num(ParseExpr().ToNumber());

        private Value ParseExpr()
        {
            // The added call uses two levels, so the text itself may nest 254 parentheses. An
            // exception skips the decrement below, which does not matter because the parser is
            // then dropped.
            if (++_depth > MaxDepth) throw new FormatException();
            var left = ParseRelational();
            while (_tok is Tok.Eq or Tok.Neq)
            {
                // Saved first, because Next overwrites _tok.
                var op = _tok;
                Next();
                var right = ParseRelational();
                // With a boolean operand both sides compare as booleans, otherwise as numbers (NaN equals nothing).
                bool result;
                // The last comparison flips the result for "!=". Example: "2 = 2 = 5" compares
                // true with 5, which counts as true, so the result is true.
                if (left.IsBool || right.IsBool) result = (left.ToBool() == right.ToBool()) == (op == Tok.Eq);
                else result = op == Tok.Eq ? left.ToNumber() == right.ToNumber() : left.ToNumber() != right.ToNumber();
                left = Value.Bool(result);
            }
            _depth--;
            return left;
        }

        private Value ParseRelational()
        {
            var left = ParseAdditive();
            while (_tok is Tok.Lt or Tok.Le or Tok.Gt or Tok.Ge)
            {
                var op = _tok;
                Next();
                var a = left.ToNumber();
                var b = ParseAdditive().ToNumber();
                // Compares as numbers, even for booleans: "3 > 2 > 1" becomes 1 > 1 and gives
                // false. A NaN operand makes each of these comparisons false.
                left = Value.Bool(op switch
                {
                    Tok.Lt => a < b,
                    Tok.Le => a <= b,
                    Tok.Gt => a > b,
                    _ => a >= b,
                });
            }
            return left;
        }

        private Value ParseAdditive()
        {
            var left = ParseMultiplicative();
            // The loop groups from the left: "7 - 2 - 1" is 5 - 1, or 4.
            while (_tok is Tok.Plus or Tok.Minus)
            {
                var op = _tok;
                Next();
                var b = ParseMultiplicative().ToNumber();
                left = Value.Num(op == Tok.Plus ? left.ToNumber() + b : left.ToNumber() - b);
            }
            return left;
        }

        private Value ParseMultiplicative()
        {
            var left = ParseUnary();
            while (_tok is Tok.Star or Tok.Div or Tok.Mod)
            {
                var op = _tok;
                Next();
                var a = left.ToNumber();
                var b = ParseUnary().ToNumber();
                // Division keeps its fraction until ToInt32, so "7 div 2 * 2" gives 7, not 6. A
                // zero divisor raises nothing; it gives an infinity or NaN.
                left = Value.Num(op switch
                {
                    Tok.Star => a * b,
                    Tok.Div => a / b,
                    // Truncated remainder: the sign of the dividend, NaN for a zero divisor.
                    _ => a % b,
                });
            }
            return left;
        }

        private Value ParseUnary()
        {
            if (_tok == Tok.Minus)
            {
                // Repeated minus signs recurse without passing through ParseExpr, so they are
                // counted here too.
                if (++_depth > MaxDepth) throw new FormatException();
                Next();
                var v = Value.Num(-ParseUnary().ToNumber());
                _depth--;
                return v;
            }
            return ParsePrimary();
        }

        private Value ParsePrimary()
        {
            switch (_tok)
            {
                case Tok.Number:
                {
                    // Copied before Next, which may load another number into _num.
                    var v = Value.Num(_num);
                    Next();
                    return v;
                }
                case Tok.LParen:
                {
                    Next();
                    var v = ParseExpr();
                    Expect(Tok.RParen);
                    return v;
                }
                // The only function known here; any other name falls to the default case and is an
                // error.
                case Tok.Name when _s.Slice(_nameStart, _nameLen).SequenceEqual("number"):
                {
                    Next();
                    Expect(Tok.LParen);
                    // number() of the (empty) context document is NaN.
                    if (_tok == Tok.RParen) { Next(); return Value.Num(double.NaN); }
                    var v = ParseExpr();
                    Expect(Tok.RParen);
                    // Drops the boolean mark: "number(1 = 1) = 5" compares 1 with 5 and is false,
                    // while "(1 = 1) = 5" is true.
                    return Value.Num(v.ToNumber());
                }
                default:
                    throw new FormatException();
            }
        }

        private void Expect(Tok t)
        {
            if (_tok != t) throw new FormatException();
            Next();
        }

        /// <summary>
        /// Skips blanks and reads the next token. At the end of the text it gives End however often
        /// it is called.
        /// </summary>
        private void Next()
        {
            while (_pos < _s.Length && _s[_pos] is ' ' or '\t' or '\r' or '\n') _pos++;
            if (_pos >= _s.Length) { Set(Tok.End, false); return; }
            var ch = _s[_pos];
            // A point starts a number only when a digit follows, so ".5" is a literal and a lone
            // "." is an error.
            if (IsDigit(ch) || ch == '.' && _pos + 1 < _s.Length && IsDigit(_s[_pos + 1]))
            {
                var start = _pos;
                while (_pos < _s.Length && IsDigit(_s[_pos])) _pos++;
                if (_pos < _s.Length && _s[_pos] == '.')
                {
                    _pos++;
                    while (_pos < _s.Length && IsDigit(_s[_pos])) _pos++;
                }
                var lit = _s[start.._pos];
                // A trailing "." (as in "1.") is a valid literal; double parsing wants a digit after it.
                if (lit[^1] == '.') lit = lit[..^1];
                // The literal holds no sign or exponent: "1e3" reads as 1 followed by the name e3,
                // which is an error after an operand.
                _num = lit.Length == 0 ? 0 : double.Parse(lit, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
                Set(Tok.Number, true);
                return;
            }
            // Moves past ch first, so the cases below find a possible second character at _pos.
            _pos++;
            switch (ch)
            {
                case '(': Set(Tok.LParen, false); return;
                case ')': Set(Tok.RParen, true); return;
                case '=': Set(Tok.Eq, false); return;
                case '+': Set(Tok.Plus, false); return;
                case '-': Set(Tok.Minus, false); return;
                // A "!" without "=" matches no case and reaches the throw at the end.
                case '!' when _pos < _s.Length && _s[_pos] == '=': _pos++; Set(Tok.Neq, false); return;
                case '<':
                    if (_pos < _s.Length && _s[_pos] == '=') { _pos++; Set(Tok.Le, false); } else Set(Tok.Lt, false);
                    return;
                case '>':
                    if (_pos < _s.Length && _s[_pos] == '=') { _pos++; Set(Tok.Ge, false); } else Set(Tok.Gt, false);
                    return;
                // After an operand "*" multiplies; elsewhere it would be a node test.
                case '*' when _afterOperand: Set(Tok.Star, false); return;
            }
            if (IsNameStart(ch))
            {
                var start = _pos - 1;
                while (_pos < _s.Length && IsNamePart(_s[_pos])) _pos++;
                // Names may contain "-", so "mod-2" would be one unknown name. Prepare puts spaces
                // around the minus, which keeps the two apart.
                var name = _s[start.._pos];
                if (_afterOperand)
                {
                    // After an operand a name must be an operator name.
                    if (name.SequenceEqual("div")) { Set(Tok.Div, false); return; }
                    if (name.SequenceEqual("mod")) { Set(Tok.Mod, false); return; }
                    throw new FormatException();
                }
                _nameStart = start;
                _nameLen = name.Length;
                Set(Tok.Name, false);
                return;
            }
            throw new FormatException();
        }

        /// <summary>
        /// Sets the token and the operand flag together, since the next call to Next depends on
        /// both agreeing.
        /// </summary>
        private void Set(Tok t, bool operand)
        {
            _tok = t;
            _afterOperand = operand;
        }

        private static bool IsDigit(char c) => c is >= '0' and <= '9';
        private static bool IsNameStart(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '_';
        private static bool IsNamePart(char c) => IsNameStart(c) || IsDigit(c) || c is '-' or '.';
    }
}
