using System.Reflection;

namespace Vornata.Player;

/// <summary>
/// Maps a stored type name to one of the system's own record types. Names from a file never reach
/// types outside the system's assemblies, so a file cannot make the reader build arbitrary objects.
/// </summary>
internal static class RecordTypeRegistry
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Type?> s_byName = new(StringComparer.Ordinal);

    // Records that moved keep being read from files written under their former names.
    private static readonly Dictionary<string, string> s_formerNames = new(StringComparer.Ordinal)
    {
        ["Vornata.Player.I18NData"] = "Data.I18NData",
    };

    static RecordTypeRegistry()
    {
        // An assembly loaded later may hold a name that missed before.
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (s_lock) s_byName.Clear(); };
    }

    public static Type? Find(string name)
    {
        // The runtime refuses an empty name outright; to a file it is just a name nobody knows.
        if (name.Length == 0) return null;
        lock (s_lock)
        {
            if (s_byName.TryGetValue(name, out var known)) return known;
        }
        Type? found = null;
        var current = s_formerNames.GetValueOrDefault(name, name);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !IsSystemAssembly(asm)) continue;
            var t = asm.GetType(current, throwOnError: false);
            if (t is not null && IsRecordType(t)) { found = t; break; }
        }
        lock (s_lock) s_byName[name] = found;
        return found;
    }

    private static bool IsSystemAssembly(Assembly asm)
    {
        var n = asm.GetName().Name;
        return n is not null && (n == "Vornata" || n.StartsWith("Vornata.", StringComparison.Ordinal));
    }

    private static bool IsRecordType(Type t) =>
        (t.IsClass || (t.IsValueType && !t.IsPrimitive && !t.IsEnum))
        && !t.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(t);
}
