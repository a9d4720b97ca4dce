using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player;

/// <summary>
/// The run's interface texts: the string table that turns keys into the texts of the user's language, and
/// the labels bound to it. Labels bound with <see cref="Register"/> show the translation of the key they were
/// authored with and follow every later <see cref="SetI18N"/>. A key the table lacks is shown as it is.
/// The composition makes one and hands it to every view and controller that shows a text. Main thread only.
/// </summary>
public sealed class I18NTable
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

    private Dictionary<string, string?>? _table;
    private readonly List<Binding> _bindings = new();

    /// <summary>The bound labels in registration order.</summary>
    internal IReadOnlyList<Binding> Bindings => _bindings;

    public string GetText(I18NText? text)
    {
        if (text?.key is not { } k) return "";
        if (_table is { } table && table.TryGetValue(k, out var value) && value is not null) return value;
        return k;
    }

    /// <summary>Replaces the table by an unescaped copy of <paramref name="table"/> and rewrites every bound label.</summary>
    public void SetI18N(IReadOnlyDictionary<string, string> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var copy = new Dictionary<string, string?>(table.Count);
        foreach (var (k, v) in table)
            // Server texts carry line breaks as the two characters backslash and n; nothing else is unescaped.
            copy[k] = ((string?)v)?.Replace("\\n", "\n", StringComparison.Ordinal);
        _table = copy;
        // A label destroyed with its view can never show anything again.
        _bindings.RemoveAll(b => b.label.IsDestroyed);
        foreach (var b in _bindings.ToArray()) b.label.Text = GetText(b.key);
    }

    /// <summary>Binds a label: its current text is its key, shown translated now and after each language change.</summary>
    public void Register(UiLabel? label)
    {
        if (label is null || label.IsDestroyed) return;
        var binding = new Binding(label, new I18NText(label.Text));
        _bindings.Add(binding);
        label.Text = GetText(binding.key);
    }

    /// <summary>Drops the bindings of the labels on <paramref name="root"/> and on all its descendants.</summary>
    public void Unregister(Actor? root)
    {
        if (root is null) return;
        foreach (var label in root.GetBehaviors<UiLabel>())
            _bindings.RemoveAll(b => ReferenceEquals(b.label, label));
        foreach (var child in root.Children) Unregister(child);
    }

    /// <summary>True only when a table has been set and holds the key (also with a null text).</summary>
    public bool HasKey(string? key) => key is not null && _table is { } table && table.ContainsKey(key);
}
