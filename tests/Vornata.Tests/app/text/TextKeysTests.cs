using System.Reflection;
using System.Reflection.Emit;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vornata.Player;
using Vornata.Runtime.Render;

namespace Vornata.Tests.App;

/// <summary>
/// Every interface text key the program's code and views use is translated in both languages of the demo
/// story. The keys are read from the compiled program (every upper-case literal its methods load and every
/// such constant it declares), so a key added anywhere later is checked without touching this test.
/// </summary>
public sealed partial class TextKeysTests
{
    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$")]
    private static partial Regex KeyPattern();

    // Environment variables (the program's own and the desktop's) share the look of keys but are never shown.
    private static readonly string[] EnvironmentPrefixes = ["VORNATA_", "XDG_", "DBUS_"];

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vornata.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Repository root not found from " + AppContext.BaseDirectory);
    }

    public static Dictionary<string, string> ReadTexts(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(RepositoryRoot(), "demo", "texts", language + ".json")))!;

    /// <summary>The text keys of the program: upper-case literals and constants of its assembly that are not names of something else.</summary>
    public static SortedSet<string> UsedKeys()
    {
        var assembly = typeof(I18NText).Assembly;
        var literals = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all))
                if (f.IsLiteral && f.GetRawConstantValue() is string s) literals.Add(s);
            var bodies = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
            if (type.TypeInitializer is { } init) bodies = bodies.Append(init);
            foreach (var m in bodies.Distinct())
                foreach (var s in LoadedStrings(m)) literals.Add(s);
        }
        var shaderText = ShaderSources();
        return new SortedSet<string>(literals.Where(s => KeyPattern().IsMatch(s)
            && !EnvironmentPrefixes.Any(p => s.StartsWith(p, StringComparison.Ordinal))
            // Shader keywords are switched on by name, not shown.
            && !shaderText.Contains(s, StringComparison.Ordinal)
            // Addresses of other stories and pages come with a pack but are opened, not read.
            && !s.EndsWith("_URL", StringComparison.Ordinal)), StringComparer.Ordinal);
    }

    private static string ShaderSources()
    {
        var runtime = typeof(Shader).Assembly;
        var all = new System.Text.StringBuilder();
        foreach (var name in runtime.GetManifestResourceNames().Where(n => n.EndsWith(".shader", StringComparison.Ordinal)))
        {
            using var r = new StreamReader(runtime.GetManifestResourceStream(name)!);
            all.Append(r.ReadToEnd());
        }
        return all.ToString();
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The operands of every ldstr in a method body, found by walking its instructions.</summary>
    private static IEnumerable<string> LoadedStrings(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            if (op == OpCodes.Ldstr) yield return method.Module.ResolveString(BitConverter.ToInt32(il, i));
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
    }

    [Fact]
    public void TheCollectorFindsKeysOfViewsCodeAndConstants()
    {
        var keys = UsedKeys();
        // A caption authored in a view, a key looked up in code and a key held in a constant.
        Assert.Contains("SHOP_TAB_RUBIES", keys);
        Assert.Contains("NETWORK_DEFAULT_ERROR", keys);
        Assert.Contains(Vornata.Player.UI.ModalLayout.ReviewSubmitKey, keys);
        Assert.DoesNotContain("VORNATA_API_URL", keys);
        Assert.DoesNotContain("BLEND_MULTIPLY", keys);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void EveryKeyTheProgramUsesIsTranslatedInTheDemoTexts(string language)
    {
        var texts = ReadTexts(language);
        var missing = UsedKeys().Where(k => !texts.TryGetValue(k, out var t) || string.IsNullOrWhiteSpace(t)).ToList();
        Assert.True(missing.Count == 0, $"{language}.json lacks: {string.Join(", ", missing)}");
    }

    [Fact]
    public void BothLanguagesHoldTheSameKeysAndKeepTheirPlaceholders()
    {
        var en = ReadTexts("en");
        var ja = ReadTexts("ja");
        Assert.Equal(en.Keys.Order(StringComparer.Ordinal), ja.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in en)
        {
            static string Holes(string t) => string.Join(",", Regex.Matches(t, @"\{\d+\}").Select(m => m.Value).Order());
            Assert.True(Holes(text) == Holes(ja[key]), $"{key}: placeholders differ between '{text}' and '{ja[key]}'");
            // Line breaks come as the two characters backslash and n, as the server sends them.
            Assert.DoesNotContain('\n', text);
            Assert.DoesNotContain('\n', ja[key]);
        }
    }
}
