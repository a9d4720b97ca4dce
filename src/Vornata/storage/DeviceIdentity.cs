using System.Security.Cryptography;
using System.Text;
using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// The installation's two random identifiers, kept in the key-value store under "uuid" and "guid".
/// They act as user name and password towards the server, so nothing here logs them.
/// </summary>
public static class DeviceIdentity
{
    public const string UuidKey = "uuid";
    public const string GuidKey = "guid";

    public static string GetOrCreateUuid() => GetOrCreate(UuidKey);

    public static string GetOrCreateGuid() => GetOrCreate(GuidKey);

    public static string GetUuid() => RuntimeContext.Current.Prefs.GetString(UuidKey, "");

    public static string GetGuid() => RuntimeContext.Current.Prefs.GetString(GuidKey, "");

    public static byte[] GetHash(string text) => MD5.HashData(Encoding.UTF8.GetBytes(text));

    public static string GetHashString(string text) => Convert.ToHexStringLower(GetHash(text));

    public static string GetOrCreateDebugUUID(string suffix) => GetHashString(GetOrCreateUuid() + suffix);

    private static string GetOrCreate(string key)
    {
        var prefs = RuntimeContext.Current.Prefs;
        var value = prefs.GetString(key, "");
        if (value.Length > 0) return value;
        value = Guid.NewGuid().ToString("D").Replace("-", "", StringComparison.Ordinal);
        prefs.SetString(key, value);
        prefs.Save();
        return value;
    }
}
