using Vornata.Runtime.Core;

namespace Vornata.Player.Kestrin;

/// <summary>The reader's device-local choices, kept in "cfg.dat".</summary>
public class LocalUserSettings : UserSettingsBase
{
    public string? language;
    public int lastAskedForReviewTime;
    public bool userReviewedAsPerfect;

    // Where the record was read from; kept in memory only, so it is no stored member.
    private string? _path;

    public string? FilePath => _path;

    /// <summary>The settings stored at the path, or the defaults; either way the path is remembered.</summary>
    public static LocalUserSettings Read(string path)
    {
        LocalUserSettings? settings = null;
        var bytes = LocalFileStore.ReadBytes(path);
        if (bytes is not null)
        {
            var messages = new List<string>();
            var options = new DeserializeOptions
            {
                typeResolver = _ => new LocalUserSettings(),
                onError = messages.Add,
            };
            try
            {
                settings = BinarySerializer.Deserialize<LocalUserSettings>(bytes, options);
                if (settings is null)
                    Log.Error($"Unable to read settings {path}: {string.Join("; ", messages).TrimEnd()}");
            }
            catch (Exception ex)
            {
                // The file passed its checksum but does not decode: start from the defaults.
                Log.Error($"Unable to read settings {path}: {ex.Message}");
                settings = null;
            }
        }
        settings ??= new LocalUserSettings();
        settings._path = path;
        return settings;
    }

    /// <summary>True when the record was written to its remembered path.</summary>
    public bool Save()
    {
        try
        {
            var bytes = BinarySerializer.Serialize(this, new SerializeOptions { compression = SerializerCompression.Deflate });
            return bytes is not null && LocalFileStore.WriteBytes(_path, bytes);
        }
        catch (Exception ex)
        {
            Log.Error($"Unable to save settings {_path}: {ex.Message}");
            return false;
        }
    }
}
