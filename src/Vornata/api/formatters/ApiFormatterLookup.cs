using MessagePack.Formatters;

namespace Vornata.Api.Formatters;

/// <summary>
/// Process-wide table from every record and collection type of the API to its formatter's constructor;
/// filled once, on first use, and never changed.
/// </summary>
public static partial class ApiFormatterLookup
{
    private static readonly Lazy<Dictionary<Type, Func<object>>> table = new(Build);

    /// <summary>The registered types, for tools and tests that walk them all.</summary>
    public static IReadOnlyCollection<Type> Types => table.Value.Keys;

    /// <summary>A new formatter for the type, or none when the type is not an API type.</summary>
    public static object? GetFormatter(Type type) => table.Value.TryGetValue(type, out var make) ? make() : null;

    private static Dictionary<Type, Func<object>> Build()
    {
        var map = new Dictionary<Type, Func<object>>();
        AddGenerated(map);
        return map;
    }

    /// <summary>
    /// Fills the table with the formatter of every wire record, the enumerations they carry as plain 32-bit
    /// integers, and the package's own list and dictionary formatters for the collections they carry.
    /// </summary>
    private static partial void AddGenerated(Dictionary<Type, Func<object>> map);

    private static void Add<T>(Dictionary<Type, Func<object>> map, Func<IMessagePackFormatter<T?>> make) => map.Add(typeof(T), make);
}
