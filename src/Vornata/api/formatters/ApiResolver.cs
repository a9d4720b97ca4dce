using MessagePack;
using MessagePack.Formatters;

namespace Vornata.Api.Formatters;

/// <summary>
/// Answers which formatter serves a type: asks <see cref="ApiFormatterLookup"/> once per type and keeps the
/// answer, a formatter or none, for the rest of the run.
/// </summary>
public sealed class ApiResolver : IFormatterResolver
{
    public static readonly ApiResolver Instance = new();

    private ApiResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

    private static class Cache<T>
    {
        public static readonly IMessagePackFormatter<T>? Formatter =
            (IMessagePackFormatter<T>?)ApiFormatterLookup.GetFormatter(typeof(T));
    }
}
