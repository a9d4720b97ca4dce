using Vornata.Player;
using Vornata.Player.UI;

namespace Vornata.Tests.App.Startup;

/// <summary>The server's maintenance status reaching a playing application: a blocking message that comes back after every OK.</summary>
public sealed class MaintenanceTests : IDisposable
{
    private const int Till = 1_700_000_000;

    private static readonly Dictionary<string, string> Texts = new()
    {
        ["MAINTENANCE_MESSAGE"] = "Down for maintenance.",
        ["MAINTENANCE_TITLE"] = "Maintenance",
        ["MAINTENANCE_MESSAGE2"] = "Back by {0}.",
    };

    private readonly StartupHarness _h = new(texts: Texts);

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(0, "https://fb.example/m", null, false)]
    [InlineData(Till, "https://fb.example/m", "https://fb.example/m", true)]
    [InlineData(Till, "", null, true)]
    public void MaintenanceBlocksWithItsMessageAndOkOpensTheLinkOfAnAnnouncedEnd(int till, string fb, string? opens, bool announced)
    {
        _h.GiveNickname("Mia");
        _h.Start();
        _h.WaitForText(TinyStory.FirstLine);

        _h.Server.Faults.FailWithStatus("100", headers: new()
        {
            ["X-MaintenanceTill"] = till.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["X-MaintenanceFb"] = fb,
            ["X-MaintenanceVk"] = "https://vk.example/m",
        });
        var failures = 0;
        _h.App.ServerApi.GetUserStatus(_ => { }, _ => failures++);
        var message = _h.LoadingMessage;
        _h.RunUntil(() => message.visible, "the maintenance message");

        var text = announced ? "Back by " + AppController.MaintenanceTimeText(Till) + "." : "Down for maintenance.";
        Assert.True(_h.LoadingShown);
        Assert.False(_h.Loading.hudVisible);
        Assert.Equal(text, message._message.Text);
        Assert.Equal(announced, message._caption.Actor.ActiveSelf);
        if (announced) Assert.Equal("Maintenance", message._caption.Text);

        _h.Answer(message);
        Assert.True(message.visible);
        Assert.Equal(text, message._message.Text);
        var opened = _h.Logs.Lines.Select(l => l.Message).Where(m => m.StartsWith("Open URL:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(opens is null ? [] : ["Open URL: " + opens], opened);
        Assert.Equal(0, failures);
    }
}
