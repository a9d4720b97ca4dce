/*
 * Covers ExpressionEvaluator, a small script language over a dictionary of text variables. Compare
 * answers conditions, Execute runs assignments and increments and reports whether the text was a
 * statement, and GetValue and GetInt read single names. Arithmetic ends in the static Compute,
 * which is checked against the platform's XPath engine and by hand-worked values. Values are
 * stored as text, so many rows turn on whether a side is treated as text or as a number.
 */
using System.Xml;
using System.Xml.XPath;
using Vornata.Player;

namespace Vornata.Tests.Engine;

public class ExpressionEvaluatorTests
{
    /// <summary>
    /// Fills the variables directly instead of through Execute, so the stored text is exactly what
    /// the test gives.
    /// </summary>
    private static ExpressionEvaluator With(params (string Name, string Value)[] vars)
    {
        var e = new ExpressionEvaluator();
        foreach (var (n, v) in vars) e.variables[n] = v;
        return e;
    }

    /// <summary>
    /// In the rows with parentheses, "||" turns into a plus that binds tighter than the comparison.
    /// "a == 1 || (x &gt; 2)" is thus 0 = 1 + 1 and false although x is 5, while "x == 5 || (a &gt;
    /// 2)" is 5 = 5 + 0 and true. Without parentheses, equality compares text, so "5" and "05"
    /// differ.
    /// </summary>
    [Theory]
    // unset variable a
    [InlineData("a == 0", true)]
    [InlineData("a != 0", false)]
    [InlineData("a == \"\"", true)]
    [InlineData("a", false)]
    [InlineData("a > -1", true)]
    // x = 5
    [InlineData("x == 5", true)]
    [InlineData("x == 05", false)]
    [InlineData("x > 4", true)]
    [InlineData("x = 5", true)]
    [InlineData("x != 5", false)]
    [InlineData("x >= 5 && x <= 5", true)]
    [InlineData("x < 5 || x > 5", false)]
    [InlineData("x == 4 || x == 5", true)]
    [InlineData("x == 5 && a == 1", false)]
    // short-circuit from the left, "||" looser than "&&"
    [InlineData("x == 1 && a == 0 || x == 5", true)]
    [InlineData("x == 5 || a == 1 && a == 2", true)]
    // parentheses without quotes: the whole condition is arithmetic ("a = 1 + (b > 2)")
    [InlineData("(x > 1) && (x > 2)", true)]
    [InlineData("(x > 1) && (a > 2)", false)]
    [InlineData("a == 1 || (x > 2)", false)]
    [InlineData("x == 5 || (a > 2)", true)]
    // textual comparison of both sides
    [InlineData("s == \"x\" || t == \"y\"", true)]
    [InlineData("s == \"x\" && t == \"z\"", false)]
    [InlineData("s != \"q\"", true)]
    // true-words
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("tRue", false)]
    [InlineData("false", false)]
    [InlineData("x == true", false)]
    [InlineData("one == true", true)]
    // operators at position 0 are not operators
    [InlineData("||x", false)] // arithmetic "+5": XPath has no unary plus
    [InlineData("!=5", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ConditionTable(string? condition, bool expected)
    {
        var e = With(("x", "5"), ("s", "x"), ("t", "y"), ("one", "1"));
        Assert.Equal(expected, e.Compare(condition));
        Assert.False(e.variables.ContainsKey("a"), "reading must not create variables");
    }

    /// <summary>
    /// Arithmetic runs in floating point, then is cut toward zero and clamped to the int range: 7 /
    /// 2 is 3.5 and stores 3, and 5 / 0 is infinity and stores 2147483647. Undefined results and
    /// syntax errors give 0. A lone operand skips arithmetic, so 007 keeps its zeros, and 1.5
    /// becomes 1 only once "+ 0" is added.
    /// </summary>
    [Theory]
    [InlineData("n = 7 / 2", "3")]
    [InlineData("n = -7 / 2", "-3")]
    [InlineData("n = 7 % 3", "1")]
    [InlineData("n = -7 % 3", "-1")]
    [InlineData("n = 7 % -3", "1")]
    [InlineData("n = 5 / 0", "2147483647")]
    [InlineData("n = -5 / 0", "-2147483648")]
    [InlineData("n = 0 / 0", "0")]
    [InlineData("n = 5 % 0", "0")]
    [InlineData("n = 1.5", "")]
    [InlineData("n = 1.5 + 0", "1")]
    [InlineData("n = 2 + 3 * 4", "14")]
    [InlineData("n = (2 + 3) * 4", "20")]
    [InlineData("n = 10 - 4 - 3", "3")]
    [InlineData("n = 12 / 2 / 3", "2")]
    [InlineData("n = 2 * -3", "-6")]
    [InlineData("n = 5--3", "8")]
    [InlineData("n = -(-4)", "4")]
    [InlineData("n = 3000000000 + 0", "2147483647")]
    [InlineData("n = 0 - 3000000000", "-2147483648")]
    [InlineData("n = 1 / (0 * -1)", "-2147483648")]
    [InlineData("n = 1 / -0", "-2147483648")]
    [InlineData("n = 2.9 + 0", "2")]
    [InlineData("n = 0 - 2.9", "-2")]
    [InlineData("n = 1 < 2", "")]
    [InlineData("n = (1 < 2) + 0", "1")]
    [InlineData("n = (3 > 2 > 1) + 0", "0")]
    [InlineData("n = (1 = 1 = 1) + 0", "1")]
    [InlineData("n = (2 = (1 = 1)) + 0", "1")]
    [InlineData("n = (0 = (1 = 2)) + 0", "1")]
    [InlineData("n = x + 1", "6")]
    [InlineData("n = x * x - x / 2", "22")]
    [InlineData("n = 1 | 2", "0")]
    [InlineData("n = 1 & 2", "0")]
    [InlineData("n = (1", "0")]
    [InlineData("n = 1)+(2", "3")]
    [InlineData("n = 007", "007")]
    [InlineData("n = 42", "42")]
    [InlineData("n = x", "5")]
    [InlineData("n = flag", "true")]
    [InlineData("n = flag + 1", "1")]
    [InlineData("n = true", "1")]
    [InlineData("n = \"true\"", "true")]
    [InlineData("n = \"Ann\" .. \" \" .. last", "Ann Lee")]
    [InlineData("n = \"a..b\"", "a..b")]
    [InlineData("n = \"say \\\"hi\\\"\"", "say \"hi\"")]
    [InlineData("n = \"\\\"..\\\"\" .. x", "\"..\"5")]
    [InlineData("n = \"\"", "")]
    [InlineData("n = \"", "")]
    [InlineData("n =   x  ", "5")]
    [InlineData("n = x1 + 1", "1")]
    public void AssignmentTable(string statement, string stored)
    {
        // x1 is deliberately missing: "x1 + 1" must give 1, which shows that x is not replaced
        // inside a longer name.
        var e = With(("x", "5"), ("flag", "true"), ("last", "Lee"));
        Assert.True(e.Execute(statement));
        Assert.Equal(stored, e.variables["n"]);
    }

    /// <summary>
    /// These operators use int arithmetic that wraps, unlike assignments, which clamp: 2147483647
    /// plus one becomes -2147483648. Text that is no integer, and an unset variable, count as 0,
    /// while surrounding blanks and a plus sign are accepted.
    /// </summary>
    [Theory]
    [InlineData(null, "n++", "1")]
    [InlineData("4", "n++", "5")]
    [InlineData("4", "  n ++ ", "5")]
    [InlineData("4", "n --", "3")]
    [InlineData(null, "n--", "-1")]
    [InlineData("2147483647", "n++", "-2147483648")]
    [InlineData("-2147483648", "n--", "2147483647")]
    [InlineData("abc", "n++", "1")]
    [InlineData(" 7 ", "n++", "8")]
    [InlineData("+7", "n--", "6")]
    public void IncrementAndDecrementWrapAround(string? before, string statement, string after)
    {
        var e = new ExpressionEvaluator();
        // Null in a row means the variable does not exist at all, not that it holds null.
        if (before is not null) e.variables["n"] = before;
        Assert.True(e.Execute(statement));
        Assert.Equal(after, e.variables["n"]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("n")]
    [InlineData("++")]
    [InlineData(" = 5")]
    [InlineData("=5")]
    public void StatementsThatAreNoAssignmentWriteNothing(string? statement)
    {
        var e = new ExpressionEvaluator();
        // False tells the caller that the text was no statement, and nothing may be stored under
        // an empty or partial name.
        Assert.False(e.Execute(statement));
        Assert.Empty(e.variables);
    }

    [Fact]
    public void DoubleEqualsAsStatementStoresEmptyText()
    {
        var e = With(("x", "9"));
        // Execute still takes this as an assignment and overwrites the 9, so comparisons must go
        // through Compare.
        Assert.True(e.Execute("x == 1"));
        Assert.Equal("", e.variables["x"]);
    }

    [Fact]
    public void QuotedTrueIsNoLongerTrue()
    {
        var e = new ExpressionEvaluator();
        // The bare word resolves to "1" both when stored and when compared, so the two match. The
        // quoted form keeps the letters, and "true" against "1" is a comparison of different
        // texts.
        e.Execute("flag = true");
        Assert.Equal("1", e.variables["flag"]);
        Assert.True(e.Compare("flag == true"));
        e.Execute("flag = \"true\"");
        Assert.Equal("true", e.variables["flag"]);
        Assert.False(e.Compare("flag == true"));
    }

    /// <summary>
    /// GetInt does not round: "2.5" is no integer and gives 0, although arithmetic on 2.5 would cut
    /// it to 2. The word true gives 1 with no variable of that name.
    /// </summary>
    [Theory]
    [InlineData("x", "5", 5)]
    [InlineData("missing", "", 0)]
    [InlineData("true", "1", 1)]
    [InlineData("TRUE", "1", 1)]
    [InlineData("", "", 0)]
    [InlineData("dec", "2.5", 0)]
    public void GetValueAndGetInt(string name, string text, int number)
    {
        var e = With(("x", "5"), ("dec", "2.5"));
        Assert.Equal(text, e.GetValue(name));
        Assert.Equal(number, e.GetInt(name));
    }

    [Fact]
    public void VariableNamedLikeTrueWordWins()
    {
        // Variables are looked up before the true-words, so a stored name hides the built-in
        // meaning.
        var e = With(("true", "7"));
        Assert.Equal("7", e.GetValue("true"));
        Assert.Equal(7, e.GetInt("true"));
    }

    [Fact]
    public void AbsentValueCountsAsUnset()
    {
        var e = new ExpressionEvaluator();
        // The dictionary can hold null despite its declared type, and reading must treat that like
        // a missing name.
        e.variables["a"] = null!;
        Assert.Equal("", e.GetValue("a"));
        Assert.True(e.Compare("a == 0"));
    }

    // Arithmetic texts as they reach the XPath step, checked against the platform's XPath 1.0 engine.
    [Theory]
    [InlineData("1 + 2 * 3")]
    [InlineData("(1 + 2) * 3")]
    [InlineData("7 / 2")]
    [InlineData("-7 / 2")]
    [InlineData("-7 % 2")]
    [InlineData("7 % -2")]
    [InlineData("5 % 0")]
    [InlineData("0 / 0")]
    [InlineData("1 / 0")]
    [InlineData("-1 / 0")]
    [InlineData("1 / (0 * -1)")]
    [InlineData("1 / -0")]
    [InlineData("-0 % 5")]
    [InlineData("--5")]
    [InlineData("2 - -2")]
    [InlineData("1 < 2 < 3")]
    [InlineData("3 > 2 > 1")]
    [InlineData("1 = 1 = 1")]
    [InlineData("2 = (1 = 1)")]
    [InlineData("(0 div 0) = (0 div 0)")]
    [InlineData("(0 div 0) != (0 div 0)")]
    [InlineData("(0 div 0) != 1")]
    [InlineData("0 = -0")]
    [InlineData("1 <= 1")]
    [InlineData("2 >= 3")]
    [InlineData(".5 * 4")]
    [InlineData("1. + 1")]
    [InlineData("99999999999")]
    [InlineData("-99999999999")]
    [InlineData("0.1 * 3 * 10")]
    [InlineData("2.5 * 2")]
    [InlineData("")]
    [InlineData("1 2")]
    [InlineData("(1")]
    [InlineData("1)+(2")]
    [InlineData("1 | 2")]
    [InlineData("1 & 2")]
    [InlineData("1 ! 2")]
    [InlineData("1 + ")]
    [InlineData("* 2")]
    [InlineData("1.2.3")]
    [InlineData("(((2)))")]
    [InlineData("3 % 2 * 4 / 3")]
    [InlineData("1 - 2 - 3")]
    [InlineData("-2 * -2")]
    [InlineData("- (1 < 2)")]
    [InlineData("1\t+\n2")]
    public void ComputeAgreesWithXPath(string arithmetic)
    {
        var expected = ReferenceXPath(arithmetic);
        Assert.Equal(expected, ExpressionEvaluator.Compute(arithmetic));
    }

    /// <summary>
    /// Gives the expected int for a text by running it through the platform's XPath engine and
    /// applying the same limits Compute must keep. XPath 1.0 writes division and remainder as div
    /// and mod, so the text goes through Prepare first.
    /// </summary>
    private static int ReferenceXPath(string text)
    {
        var nav = new XmlDocument().CreateNavigator()!;
        double d;
        try
        {
            // The text is pasted between the brackets, so "1)+(2" becomes number(1)+(2) and yields
            // 3 instead of an error. The number function also turns a comparison into 1 or 0.
            d = Convert.ToDouble(nav.Evaluate("number(" + ExpressionEvaluator.Prepare(text) + ")"));
        }
        catch (XPathException)
        {
            return 0;
        }
        // Tested first because NaN fails both range checks below and would reach the cast, whose
        // result for it is not a meaningful number.
        if (double.IsNaN(d)) return 0;
        // Infinities are caught by these two checks as well, so 1 / 0 becomes int.MaxValue and -1
        // / 0 int.MinValue.
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)Math.Truncate(d);
    }

    /// <summary>
    /// Negative zero must survive: 0 * -1 is -0, and 1 divided by that is negative infinity,
    /// clamped to int.MinValue. NaN differs from itself, which gives 1. In "3 * -2 % 4" the
    /// operators run left to right, and -6 % 4 keeps the sign of -6, giving -2.
    /// </summary>
    [Theory]
    [InlineData("1 / (0 * -1)", int.MinValue)]
    [InlineData("-0 % 5 + 1 / (-0 % 5)", int.MinValue)]
    [InlineData("(0 div 0) != (0 div 0)", 1)]
    [InlineData("(1 = 1) + (1 = 1)", 2)]
    [InlineData("1)+(2", 3)]
    [InlineData("3 * -2 % 4", -2)]
    public void ComputeWorkedValues(string arithmetic, int expected) =>
        Assert.Equal(expected, ExpressionEvaluator.Compute(arithmetic));

    /// <summary>
    /// A stack overflow ends a .NET process and can't be caught, so Compute has to refuse such
    /// depth itself. Both texts would equal 1 if worked out, as 100,000 minus signs cancel in
    /// pairs, so a result of 0 shows they were treated as errors.
    /// </summary>
    [Fact]
    public void DeepNestingIsAnErrorNotACrash()
    {
        var deep = new string('(', 100_000) + "1" + new string(')', 100_000);
        Assert.Equal(0, ExpressionEvaluator.Compute(deep));
        Assert.Equal(0, ExpressionEvaluator.Compute(new string('-', 100_000) + "1"));
    }
}
