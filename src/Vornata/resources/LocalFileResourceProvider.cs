using System.Security.Cryptography;
using System.Text;

namespace Vornata.Player;

/// <summary>
/// A web provider that keeps every downloaded resource as a file named by its address;
/// later loads of the same address read the file and send nothing. Files never expire.
/// </summary>
public sealed class LocalFileResourceProvider : WebResProvider
{
    private const int MaxFileNameLength = 200;

    private readonly string cachePath;

    public LocalFileResourceProvider(string cachePath)
    {
        this.cachePath = cachePath;
        try { Directory.CreateDirectory(cachePath); }
        catch (Exception) { /* loads then fall back to the network */ }
    }

    public string CachePath => cachePath;

    /// <summary>
    /// File name of an address: its Base64 made safe for a file system ('+' and '/' as in base64url),
    /// or, when that is too long for one file name, the SHA-256 of the address in hex.
    /// </summary>
    public static string CacheFileName(string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        var text = Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_');
        // An address starts with "http", whose Base64 has upper-case letters, so a hex name cannot clash with it.
        return text.Length <= MaxFileNameLength ? text : Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    public string CacheFilePath(string name) => Path.Combine(cachePath, CacheFileName(name));

    protected override void LoadDataImplementation(string name, Action<byte[]?> onData)
    {
        if (string.IsNullOrEmpty(name))
        {
            onData(null);
            return;
        }
        var file = CacheFilePath(name);
        if (File.Exists(file))
        {
            byte[]? cached = null;
            try { cached = File.ReadAllBytes(file); }
            catch (Exception) { /* read again from the network */ }
            if (cached is not null)
            {
                onData(cached);
                return;
            }
        }
        base.LoadDataImplementation(name, bytes =>
        {
            if (bytes is not null) Store(file, bytes);
            onData(bytes);
        });
    }

    private static void Store(string file, byte[] bytes)
    {
        var temp = file + "_";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file);
        }
        catch (Exception)
        {
            // Storing is a convenience: the caller still gets the bytes.
        }
    }
}
