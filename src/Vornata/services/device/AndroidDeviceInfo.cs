using System.Globalization;
using System.Text.Json;
using Vornata.Player;

namespace Vornata.Services;

/// <summary>
/// The version, device name and country the server client sends with its requests. On the desktop they come
/// from the build information, the host and the current region; every call asks again and none throws.
/// </summary>
public static class AndroidDeviceInfo
{
    public static string? GetVersionName()
    {
        try
        {
            var text = BuildInfo.LoadResourceText();
            if (text is not null)
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("version", out var v)
                    && v.ValueKind == JsonValueKind.String
                    && !string.IsNullOrEmpty(v.GetString()))
                    return v.GetString();
            }
        }
        catch (Exception)
        {
            // A damaged resource falls back to the assembly's own version.
        }
        try
        {
            return typeof(AndroidDeviceInfo).Assembly.GetName().Version?.ToString(3);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static string? GetDeviceName()
    {
        try
        {
            var name = Environment.MachineName;
            return string.IsNullOrEmpty(name) ? null : name;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Two-letter country of the current culture's region; none when the culture names no country.</summary>
    public static string? GetCountryCode()
    {
        try
        {
            var culture = CultureInfo.CurrentCulture;
            if (culture.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(culture.Name)) return null;
            var region = culture.IsNeutralCulture ? null : new RegionInfo(culture.Name);
            var code = region?.TwoLetterISORegionName;
            return string.IsNullOrEmpty(code) || code == "IV" ? null : code;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
