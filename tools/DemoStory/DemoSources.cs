using System.Reflection;

namespace Vornata.DemoStory;

/// <summary>The story's source files, embedded in this assembly under "demo/".</summary>
public static class DemoSources
{
    private const string Prefix = "demo/";
    private static readonly Assembly Assembly = typeof(DemoSources).Assembly;

    /// <summary>Source names (relative to demo/) in ordinal order.</summary>
    public static IReadOnlyList<string> Names { get; } = Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal))
        .Select(n => n[Prefix.Length..].Replace('\\', '/'))
        .Order(StringComparer.Ordinal)
        .ToList();

    public static byte[] Read(string name)
    {
        using var stream = Assembly.GetManifestResourceStream(Prefix + name)
            ?? Assembly.GetManifestResourceStream(Prefix + name.Replace('/', '\\'))
            ?? throw new FileNotFoundException("The demo story has no source " + name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public static string ReadText(string name) => System.Text.Encoding.UTF8.GetString(Read(name));
}
