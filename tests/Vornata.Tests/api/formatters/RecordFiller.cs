using System.Collections;
using System.Reflection;

namespace Vornata.Tests.Formatters;

/// <summary>
/// Builds instances of the wire types with a distinct non-default value in every settable member, and
/// compares two instances member by member.
/// </summary>
internal sealed class RecordFiller
{
    // Integers chosen to hit every MessagePack integer form.
    private static readonly int[] integers = [7, 200, 70000, -1, -33, -129, 40000, int.MinValue, int.MaxValue, 300, -40000];

    private int next;

    public object Fill(Type type, int depth = 0)
    {
        int n = next++;
        if (type == typeof(int))
            return integers[n % integers.Length] + (n / integers.Length);
        if (type == typeof(bool))
            return true;
        if (type == typeof(string))
            return (n % 3) switch { 0 => $"s{n}", 1 => $"é-{n}-" + new string('x', 40), _ => $"ключ{n}" };
        if (type.IsEnum)
            return Enum.ToObject(type, 2 + n % 5);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < 2; i++)
                list.Add(Fill(type.GetGenericArguments()[0], depth + 1));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            for (int i = 0; i < 2; i++)
                map[$"k{next++}"] = Fill(type.GetGenericArguments()[1], depth + 1);
            return map;
        }
        var record = Activator.CreateInstance(type)!;
        if (depth > 6)
            return record;
        foreach (var property in SettableProperties(type))
            property.SetValue(record, Fill(property.PropertyType, depth + 1));
        return record;
    }

    public static IEnumerable<PropertyInfo> SettableProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod is { IsPublic: true });

    /// <summary>Null when equal, else the path of the first difference.</summary>
    public static string? Difference(object? expected, object? actual, string path = "$")
    {
        if (expected is null || actual is null)
            return expected is null && actual is null ? null : $"{path}: {expected ?? "null"} vs {actual ?? "null"}";
        var type = expected.GetType();
        if (type != actual.GetType())
            return $"{path}: {type.Name} vs {actual.GetType().Name}";
        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
            return Equals(expected, actual) ? null : $"{path}: {expected} vs {actual}";
        if (expected is IDictionary expectedMap)
        {
            // Order counts: a dictionary goes out in its own order.
            var a = Entries(expectedMap);
            var b = Entries((IDictionary)actual);
            if (a.Count != b.Count)
                return $"{path}: {a.Count} vs {b.Count} entries";
            for (int i = 0; i < a.Count; i++)
            {
                if (!Equals(a[i].Key, b[i].Key))
                    return $"{path}[{i}]: key {a[i].Key} vs {b[i].Key}";
                if (Difference(a[i].Value, b[i].Value, $"{path}[{a[i].Key}]") is { } d)
                    return d;
            }
            return null;
        }
        if (expected is IList expectedList)
        {
            var actualList = (IList)actual;
            if (expectedList.Count != actualList.Count)
                return $"{path}: {expectedList.Count} vs {actualList.Count} elements";
            for (int i = 0; i < expectedList.Count; i++)
            {
                if (Difference(expectedList[i], actualList[i], $"{path}[{i}]") is { } d)
                    return d;
            }
            return null;
        }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Difference(property.GetValue(expected), property.GetValue(actual), $"{path}.{property.Name}") is { } d)
                return d;
        }
        return null;
    }

    private static List<DictionaryEntry> Entries(IDictionary map)
    {
        var entries = new List<DictionaryEntry>();
        var enumerator = map.GetEnumerator();
        while (enumerator.MoveNext())
            entries.Add(enumerator.Entry);
        return entries;
    }
}
