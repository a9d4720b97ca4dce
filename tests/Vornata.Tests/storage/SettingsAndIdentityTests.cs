using Vornata.Player;
using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Storage;

public sealed class SettingsAndIdentityTests : IDisposable
{
    private readonly StorageTestContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    private static void AssertDefaults(LocalUserSettings s)
    {
        Assert.Equal(1f, s.masterVolume);
        Assert.Equal(0.6f, s.textBackgroundAlpha);
        Assert.Equal(0.5f, s.autoSpeed);
        Assert.True(s.typingAnimation);
        Assert.Null(s.language);
        Assert.Equal(0, s.lastAskedForReviewTime);
        Assert.False(s.userReviewedAsPerfect);
    }

    [Fact]
    public void First_start_gives_the_defaults_and_remembers_the_path()
    {
        var s = LocalUserSettings.Read("cfg.dat");
        AssertDefaults(s);
        Assert.Equal("cfg.dat", s.FilePath);
        Assert.Empty(_ctx.Log.Lines);
    }

    [Fact]
    public void Saved_settings_read_back_with_every_field_and_deflate_inside()
    {
        var s = LocalUserSettings.Read("cfg.dat");
        s.masterVolume = 0.25f;
        s.textBackgroundAlpha = 0.1f;
        s.autoSpeed = 0.9f;
        s.typingAnimation = false;
        s.language = "Русский";
        s.lastAskedForReviewTime = 12345;
        s.userReviewedAsPerfect = true;
        Assert.True(s.Save());

        Assert.Equal(2, LocalFileStore.ReadBytes("cfg.dat")![5]);
        var read = LocalUserSettings.Read("cfg.dat");
        RecordFiller.AssertSame(s, read);
        Assert.DoesNotContain("cfg.dat", System.Text.Encoding.UTF8.GetString(BinarySerializer.Serialize(s, new SerializeOptions { compression = SerializerCompression.None })!));
    }

    [Fact]
    public void Damaged_settings_file_reads_its_backup()
    {
        var s = LocalUserSettings.Read("cfg.dat");
        s.language = "ja";
        s.Save();
        s.language = "en";
        s.Save();
        var main = _ctx.StorePath("cfg.dat");
        var bytes = File.ReadAllBytes(main);
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(main, bytes);
        Assert.Equal("ja", LocalUserSettings.Read("cfg.dat").language);
    }

    [Fact]
    public void Settings_that_pass_the_checksum_but_do_not_decode_give_defaults_and_an_error()
    {
        // A valid container whose body stops before the root value.
        LocalFileStore.WriteBytes("cfg.dat", [0x54, 0x42, 0x53, 0x44, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        AssertDefaults(LocalUserSettings.Read("cfg.dat"));
        Assert.Contains(_ctx.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cfg.dat"));
    }

    [Theory]
    [InlineData("Vornata.Player.Kestrin.LocalUserSettings")]
    [InlineData("Vornata.Player.Kestrin.SomeOlderSettings")]
    public void Older_settings_file_fills_what_it_has_and_keeps_defaults_for_the_rest(string storedName)
    {
        var old = new Fixtures.OlderSettings { language = "ko", masterVolume = 0.3f };
        var bytes = BinarySerializer.Serialize(old, new SerializeOptions { compression = SerializerCompression.None })!;
        bytes = StoryDataTests.RenameTypes(bytes, new() { ["Vornata.Tests.Storage.Fixtures.OlderSettings"] = storedName });
        LocalFileStore.WriteBytes("cfg.dat", bytes);

        var s = LocalUserSettings.Read("cfg.dat");
        Assert.Equal("ko", s.language);
        Assert.Equal(0.3f, s.masterVolume);
        Assert.Equal(0.6f, s.textBackgroundAlpha);
        Assert.True(s.typingAnimation);
        Assert.Empty(_ctx.Log.Lines);
    }

    [Fact]
    public void Foreign_record_at_the_root_gives_defaults_and_an_error()
    {
        LocalFileStore.WriteBytes("cfg.dat", BinarySerializer.Serialize(new Data.UG { u = "x" }));
        AssertDefaults(LocalUserSettings.Read("cfg.dat"));
        Assert.Contains(_ctx.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Invalid cast: UG to LocalUserSettings"));
    }

    [Fact]
    public void Save_to_a_refused_path_is_false() =>
        Assert.False(LocalUserSettings.Read("../cfg.dat").Save());

    [Fact]
    public void Identifiers_are_made_once_kept_apart_and_never_logged()
    {
        Assert.Equal("", DeviceIdentity.GetUuid());
        Assert.Equal("", DeviceIdentity.GetGuid());
        var uuid = DeviceIdentity.GetOrCreateUuid();
        var guid = DeviceIdentity.GetOrCreateGuid();
        Assert.Matches("^[0-9a-f]{32}$", uuid);
        Assert.Matches("^[0-9a-f]{32}$", guid);
        Assert.NotEqual(uuid, guid);
        Assert.Equal(uuid, DeviceIdentity.GetOrCreateUuid());
        Assert.Equal(guid, DeviceIdentity.GetGuid());
        Assert.False(_ctx.Context.Prefs.HasUnsavedChanges);
        Assert.DoesNotContain(_ctx.Log.Lines, l => l.Message.Contains(uuid) || l.Message.Contains(guid));

        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_ctx.Context.Prefs.FilePath));
    }

    [Fact]
    public void Empty_stored_identifier_counts_as_missing()
    {
        _ctx.Context.Prefs.SetString("uuid", "");
        Assert.Matches("^[0-9a-f]{32}$", DeviceIdentity.GetOrCreateUuid());
    }

    [Fact]
    public void Hashes_are_md5_in_lower_case_hex()
    {
        Assert.Equal(Convert.FromHexString("d41d8cd98f00b204e9800998ecf8427e"), DeviceIdentity.GetHash(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", DeviceIdentity.GetHashString("abc"));
        var debug = DeviceIdentity.GetOrCreateDebugUUID("-dev");
        Assert.Equal(DeviceIdentity.GetHashString(DeviceIdentity.GetUuid() + "-dev"), debug);
        Assert.Equal(debug, DeviceIdentity.GetOrCreateDebugUUID("-dev"));
    }
}
