/*
 * Builds test records by reflection and compares them the same way, so a newly added public member
 * is covered without changing the tests. Fill and ValueFor call each other to descend into nested
 * records, and AssertSame walks the same writable fields and properties. A member whose type has
 * no rule makes ValueFor throw instead of being skipped.
 */
using System.Collections;
using System.Reflection;

namespace Vornata.Tests.Storage;

/// <summary>Fills every stored member of a record with a value other than its default, and compares records member by member.</summary>
internal static class RecordFiller
{
    /// <summary>
    /// Fills the record in place and returns it. Readonly fields, indexers and properties lacking a
    /// getter or setter are left alone.
    /// </summary>
    public static T Fill<T>(T record, int seed) where T : notnull
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly) f.SetValue(record, ValueFor(f.FieldType, f.Name, seed));
        foreach (var p in record.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0) p.SetValue(record, ValueFor(p.PropertyType, p.Name, seed));
        return record;
    }

    /// <summary>
    /// Values derive from the member name and the seed, so swapped members differ where the name is
    /// used. With seed 0 a string Foo becomes "Foo-0", while ints become 10 whatever their name.
    /// </summary>
    private static object? ValueFor(Type t, string name, int seed)
    {
        if (t == typeof(string)) return $"{name}-{seed}";
        if (t == typeof(int)) return 10 + seed;
        if (t == typeof(float)) return 0.25f + seed;
        if (t == typeof(bool)) return true;
        if (t.IsEnum)
        {
            // Enum.GetValues sorts by unsigned value, so the last entry is the largest: for
            // members 0, 1 and 2 it is 2.
            var values = Enum.GetValues(t);
            return values.GetValue(values.Length - 1);
        }
        if (t == typeof(List<string>)) return new List<string> { name, "x" };
        if (t == typeof(string[])) return new[] { name, "y" };
        if (t == typeof(Dictionary<string, string>)) return new Dictionary<string, string> { [name] = "v" + seed, ["player"] = "kept" };
        // Nested records get seed + 1, so an int is 10 outside and 11 inside at seed 0. The
        // descent ends only at types handled above, so a record type must not contain itself.
        if (t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(t))
            return Fill(Activator.CreateInstance(t)!, seed + 1);
        throw new InvalidOperationException($"no test value for {t} {name}");
    }

    /// <summary>
    /// The where path grows with each step, for example root.data.variables[love], and names the
    /// differing value in the failure message.
    /// </summary>
    public static void AssertSame(object? expected, object? actual, string where = "root")
    {
        if (expected is null) { Assert.Null(actual); return; }
        Assert.NotNull(actual);
        Assert.Equal(expected.GetType(), actual!.GetType());
        var t = expected.GetType();
        if (t.IsPrimitive || t.IsEnum || t == typeof(string)) { Assert.True(Equals(expected, actual), $"{where}: {expected} != {actual}"); return; }
        // Dictionaries are matched by key, not by order. Equal counts plus a match for each
        // expected key rule out extra entries. This test and the list test must precede the member
        // walk, which would not look at the elements.
        if (expected is IDictionary ed)
        {
            var ad = (IDictionary)actual;
            Assert.Equal(ed.Count, ad.Count);
            foreach (DictionaryEntry e in ed) AssertSame(e.Value, ad[e.Key], $"{where}[{e.Key}]");
            return;
        }
        if (expected is IList el)
        {
            var al = (IList)actual;
            Assert.Equal(el.Count, al.Count);
            for (var i = 0; i < el.Count; i++) AssertSame(el[i], al[i], $"{where}[{i}]");
            return;
        }
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            AssertSame(f.GetValue(expected), f.GetValue(actual), $"{where}.{f.Name}");
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
                AssertSame(p.GetValue(expected), p.GetValue(actual), $"{where}.{p.Name}");
    }
}
