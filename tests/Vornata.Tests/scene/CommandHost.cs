using Vornata.Player;
using Vornata.Player.Commands.Scene2D;

namespace Vornata.Tests.Scene.Commands;

/// <summary>A stage of probe objects "hero" and "friend" on the given layers, and timeline helpers.</summary>
internal static class CommandHost
{
    public static (StageHost Host, ProbeNodeType Probe) Create(string[]? layers = null, int width = 1080, int height = 1920,
        float orthographicSize = 9.6f, params Scene2D.NodeDescription[] more)
    {
        var host = new StageHost(orthographicSize: orthographicSize);
        var probe = new ProbeNodeType();
        host.Stage.RegisterNodeType<ProbeDescription>(probe);
        Scene2D.NodeDescription[] all = [new ProbeDescription { id = "hero" }, new ProbeDescription { id = "friend" }, .. more];
        host.SetUp(width, height, layers ?? ["bg"], all);
        return (host, probe);
    }

    public static AddObject Add(string obj, string? desc = null, float at = 0) => new() { objectID = obj, descriptionID = desc ?? obj, startTime = at };

    /// <summary>Advances to an absolute position in whole milliseconds.</summary>
    public static void To(this Timeline t, int ms) => t.Advance((ms - t.PositionMs + 0.5f) / Timeline.MsPerSecond);

    /// <summary>Advances to the millisecond at which a command time in seconds lands.</summary>
    public static void ToSeconds(this Timeline t, float seconds) => t.To(Timeline.ToMs(seconds));
}
