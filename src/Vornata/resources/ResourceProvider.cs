using System.Text;

namespace Vornata.Player;

/// <summary>
/// Base of every resource source. Callers go through the static operations, which act on the
/// current provider (or one passed in), so they never need to know where a resource comes from.
/// </summary>
/// <remarks>
/// Sized callback: (data, size, dispose). The first <c>size</c> bytes of <c>data</c> are the resource.
/// A provider may lend a shared buffer longer than <c>size</c>; it is valid only until the callback
/// returns or <c>dispose</c> is called. A failed load is (null, 0, null).
/// </remarks>
public abstract class ResourceProvider
{
    /// <summary>The current provider; assigning replaces it without notice. A new run starts with none.</summary>
    public static ResourceProvider? provider { get => s_provider.Value; set => s_provider.Value = value; }

    private static readonly Vornata.Runtime.Core.ContextSlot<ResourceProvider?> s_provider = new();

    protected ResourceProvider()
    {
    }

    /// <summary>Where this provider's pictures, sounds and chapter data decode off the main thread; none decodes them in the caller's frame.</summary>
    public BackgroundDecoding? Decoding { get; set; }

    protected abstract void LoadDataImplementation(string name, Action<byte[]?> onData);

    protected virtual void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onData) =>
        LoadDataImplementation(name, data => onData(data, data?.Length ?? 0, null));

    protected virtual bool ListImplementation(string? subPath, Action<string[]?> onList)
    {
        onList(null);
        return false;
    }

    protected virtual bool TryGetFilePathImplementation(string name, out string? filePath)
    {
        filePath = null;
        return false;
    }

    public static void LoadData(string? name, Action<byte[]?> onData) => LoadData(provider, name, onData);

    /// <summary>Hands over exactly the array the provider passed, which may be a lent buffer valid only during the callback.</summary>
    public static void LoadData(ResourceProvider? source, string? name, Action<byte[]?> onData) =>
        LoadData(source, name, (data, _, _) => onData(data));

    public static void LoadData(string? name, Action<byte[]?, int, Action?> onData) => LoadData(provider, name, onData);

    public static void LoadData(ResourceProvider? source, string? name, Action<byte[]?, int, Action?> onData)
    {
        if (source is null || string.IsNullOrEmpty(name))
        {
            onData(null, 0, null);
            return;
        }
        source.LoadDataImplementation(name, onData);
    }

    public static void LoadText(string? name, Action<string?> onText) => LoadText(provider, name, onText);

    public static void LoadText(ResourceProvider? source, string? name, Action<string?> onText) =>
        LoadData(source, name, (data, size, dispose) =>
        {
            var text = DecodeText(data, size);
            dispose?.Invoke();
            onText(text);
        });

    public static bool List(string? subPath, Action<string[]?> onList, bool prependSubPath)
    {
        var current = provider;
        if (current is null)
        {
            onList(null);
            return false;
        }
        if (!prependSubPath || string.IsNullOrEmpty(subPath))
            return current.ListImplementation(subPath, onList);

        return current.ListImplementation(subPath, names =>
        {
            if (names is null)
            {
                onList(null);
                return;
            }
            for (var i = 0; i < names.Length; i++)
                names[i] = Path.Combine(subPath, names[i]);
            onList(names);
        });
    }

    /// <summary>
    /// The local file that holds exactly the bytes of name, when loading it would do nothing but read that
    /// file, so the read can run off the main thread. True with a null path when there is no such resource.
    /// </summary>
    internal virtual bool TryGetPlainFile(string name, out string? filePath)
    {
        filePath = null;
        return false;
    }

    /// <summary>The file this provider would read for name, when it has one.</summary>
    internal bool TryGetFilePathOf(string name, out string? filePath) => TryGetFilePathImplementation(name, out filePath);

    public static bool TryGetFilePath(string? name, out string? filePath)
    {
        var current = provider;
        if (current is not null && !string.IsNullOrEmpty(name))
            return current.TryGetFilePathImplementation(name, out filePath);
        filePath = null;
        return false;
    }

    /// <summary>Decodes the first <paramref name="size"/> bytes by their byte-order mark, dropping trailing zero bytes first.</summary>
    public static string? DecodeText(byte[]? bytes, int size)
    {
        if (bytes is null) return null;
        var n = Math.Min(bytes.Length, size);
        while (n > 0 && bytes[n - 1] == 0) n--;
        if (n <= 0) return string.Empty;

        var first = bytes[0];
        if (first != 0xEF && first != 0xFE && first != 0xFF)
            return Encoding.UTF8.GetString(bytes, 0, n);
        if (n >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF)
            return Encoding.BigEndianUnicode.GetString(bytes, 2, n - 2);
        if (n >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            return Encoding.UTF8.GetString(bytes, 3, n - 3);

        using var reader = new StreamReader(new MemoryStream(bytes, 0, n, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
