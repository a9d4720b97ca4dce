using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player;

/// <summary>
/// An interface text key, and the one string table of the process that turns keys into the texts of the
/// user's language. Labels bound with <see cref="Register"/> show the translation of the key they were
/// authored with and follow every later <see cref="SetI18N"/>. A key the table lacks is shown as it is.
/// Main thread only.
/// </summary>
public sealed class I18NText
{
    /// <summary>One label kept translated.</summary>
    public sealed class Binding
    {
        public readonly UiLabel label;
        public readonly I18NText key;

        public Binding(UiLabel label, I18NText key)
        {
            this.label = label;
            this.key = key;
        }
    }

    private static readonly ContextSlot<Dictionary<string, string?>?> s_tableSlot = new();
    private static readonly ContextSlot<List<Binding>> s_bindingsSlot = new(static () => new());

    private static Dictionary<string, string?>? Table { get => s_tableSlot.Value; set => s_tableSlot.Value = value; }
    private static List<Binding> BindingList => s_bindingsSlot.Value;

    public readonly string? key;

    public I18NText(string? str)
    {
        key = str;
    }

    /// <summary>The bound labels in registration order.</summary>
    internal static IReadOnlyList<Binding> Bindings => BindingList;

    public static string GetText(I18NText? text)
    {
        if (text?.key is not { } k) return "";
        if (Table is { } table && table.TryGetValue(k, out var value) && value is not null) return value;
        return k;
    }

    /// <summary>Replaces the table by an unescaped copy of <paramref name="table"/> and rewrites every bound label.</summary>
    public static void SetI18N(IReadOnlyDictionary<string, string> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var copy = new Dictionary<string, string?>(table.Count);
        foreach (var (k, v) in table)
            // Server texts carry line breaks as the two characters backslash and n; nothing else is unescaped.
            copy[k] = ((string?)v)?.Replace("\\n", "\n", StringComparison.Ordinal);
        Table = copy;
        // A label destroyed with its view can never show anything again.
        BindingList.RemoveAll(b => b.label.IsDestroyed);
        foreach (var b in BindingList.ToArray()) b.label.Text = GetText(b.key);
    }

    /// <summary>Binds a label: its current text is its key, shown translated now and after each language change.</summary>
    public static void Register(UiLabel? label)
    {
        if (label is null || label.IsDestroyed) return;
        var binding = new Binding(label, new I18NText(label.Text));
        BindingList.Add(binding);
        label.Text = GetText(binding.key);
    }

    /// <summary>Drops the bindings of the labels on <paramref name="root"/> and on all its descendants.</summary>
    public static void Unregister(Actor? root)
    {
        if (root is null) return;
        foreach (var label in root.GetBehaviors<UiLabel>())
            BindingList.RemoveAll(b => ReferenceEquals(b.label, label));
        foreach (var child in root.Children) Unregister(child);
    }

    /// <summary>True only when a table has been set and holds the key (also with a null text).</summary>
    public static bool HasKey(string? key) => key is not null && Table is { } table && table.ContainsKey(key);
}
