using Data;
using Vornata.Player;
using Vornata.Services;

namespace Vornata.Tests.Api;

public sealed class ApiIdentityTests
{
    private sealed class FakeUser : IPlayGamesLocalUser
    {
        public bool IsAuthenticated { get; set; }
        public string? Id { get; set; }
        public bool? Answer { get; set; }
        public bool Throws { get; set; }
        public int Attempts { get; private set; }

        public void Authenticate(Action<bool> onDone)
        {
            Attempts++;
            if (Throws) throw new InvalidOperationException("no services");
            if (Answer is { } answer) onDone(answer);
        }
    }

    private sealed class FakeService(FakeUser? user) : IPlayGamesService
    {
        public int Activations { get; private set; }
        public void Activate() => Activations++;
        public IPlayGamesLocalUser? LocalUser => user;
    }

    private static UG? StoredBackup() =>
        BinarySerializer.Deserialize<UG>(LocalFileStore.ReadBytes(ApiIdentity.BackupFile));

    private static void WriteBackup(string u, string g) =>
        LocalFileStore.WriteBytes(ApiIdentity.BackupFile,
            BinarySerializer.Serialize(new UG { u = u, g = g }, new SerializeOptions { compression = SerializerCompression.Deflate }));

    private static readonly ApiServerSettings NoPlayGames = new();
    private static readonly ApiServerSettings WithPlayGames = new() { PlayGames = "configured" };

    [Fact]
    public void AFreshInstallationCreatesBothIdentifiersAndBacksThemUp()
    {
        using var t = new ApiTestContext(startServer: false);

        var identity = new ApiIdentity(NoPlayGames, null, t.Crash);

        Assert.Matches("^[0-9a-f]{32}$", identity.uuid);
        Assert.Matches("^[0-9a-f]{32}$", identity.guid);
        Assert.NotEqual(identity.uuid, identity.guid);
        var backup = StoredBackup()!;
        Assert.Equal((identity.uuid, identity.guid), (backup.u, backup.g));
    }

    [Fact]
    public void WipedPreferencesAreRestoredFromTheBackup()
    {
        using var t = new ApiTestContext(startServer: false);
        WriteBackup("u-from-file", "g-from-file");

        var identity = new ApiIdentity(NoPlayGames, null, t.Crash);

        Assert.Equal(("u-from-file", "g-from-file"), (identity.uuid, identity.guid));
        Assert.Equal("g-from-file", DeviceIdentity.GetGuid());
    }

    [Fact]
    public void ABackupWithAnEmptyGuidRestoresNothingAndStaysAsItIs()
    {
        using var t = new ApiTestContext(startServer: false);
        WriteBackup("u-from-file", "");

        var identity = new ApiIdentity(NoPlayGames, null, t.Crash);

        Assert.NotEqual("u-from-file", identity.uuid);
        Assert.Equal(("u-from-file", ""), (StoredBackup()!.u, StoredBackup()!.g));
    }

    [Fact]
    public void PreferencesWithoutABackupAreBackedUp()
    {
        using var t = new ApiTestContext(startServer: false);
        var uuid = DeviceIdentity.GetOrCreateUuid();
        var guid = DeviceIdentity.GetOrCreateGuid();

        var identity = new ApiIdentity(NoPlayGames, null, t.Crash);

        Assert.Equal((uuid, guid), (identity.uuid, identity.guid));
        Assert.Equal((uuid, guid), (StoredBackup()!.u, StoredBackup()!.g));
    }

    [Fact]
    public void WithoutThePlayGamesSettingNothingIsAskedAndTheAnswerIsNone()
    {
        using var t = new ApiTestContext(startServer: false);
        var service = new FakeService(new FakeUser { IsAuthenticated = true, Id = "player" });
        var identity = new ApiIdentity(NoPlayGames, service, t.Crash);
        var answered = 0;
        string? id = "x";

        identity.AuthGPG(p => { answered++; id = p; });

        Assert.Equal((1, (string?)null), (answered, id));
        Assert.Equal(0, service.Activations);
        Assert.Null(t.Crash.Reporter!.GetValue("gpg"));
    }

    [Theory]
    [InlineData("abcdef", true, null, false, "abcdef", "abcd")]
    [InlineData("ab", true, null, false, "ab", "ab")]
    [InlineData("player9", false, true, false, "player9", "play")]
    [InlineData("player9", false, false, false, null, "an")]
    [InlineData("", false, true, false, null, "an")]
    [InlineData("player9", false, null, true, null, "ex")]
    public void ThePlayGamesSignInGivesThePlayerIdAndMarksItsProgress(string id, bool signedIn, bool? answer, bool throws,
        string? expected, string mark)
    {
        using var t = new ApiTestContext(startServer: false);
        var user = new FakeUser { IsAuthenticated = signedIn, Id = id, Answer = answer, Throws = throws };
        var service = new FakeService(user);
        var identity = new ApiIdentity(WithPlayGames, service, t.Crash);
        Assert.Equal("pr", t.Crash.Reporter!.GetValue("gpg"));
        var answers = new List<string?>();

        identity.AuthGPG(answers.Add);

        Assert.Equal([expected], answers);
        Assert.Equal(mark, t.Crash.Reporter!.GetValue("gpg"));
        Assert.Equal(1, service.Activations);
    }

    [Fact]
    public void NoLocalPlayerAnswersNone()
    {
        using var t = new ApiTestContext(startServer: false);
        var answers = new List<string?>();

        new ApiIdentity(WithPlayGames, new FakeService(null), t.Crash).AuthGPG(answers.Add);

        Assert.Equal([(string?)null], answers);
        Assert.Equal("ln", t.Crash.Reporter!.GetValue("gpg"));
    }

    [Theory]
    [InlineData(null, 4, null)]
    [InlineData("", 4, "")]
    [InlineData("abc", 4, "abc")]
    [InlineData("abcdef", 4, "abcd")]
    public void ClampStrCutsOnlyLongerTexts(string? s, int length, string? expected) =>
        Assert.Equal(expected, ApiIdentity.ClampStr(s, length));
}
