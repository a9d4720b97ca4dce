using System.Text;
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Bench.SideBySide;

/// <summary>
/// Opening the backlog with 1k, 10k and 100k recorded lines (marked up like spoken lines): the text
/// handed over, the list loaded and the next frame drawn. Growth factors show how the cost scales.
/// </summary>
internal static class BacklogFigure
{
    public static void Run()
    {
        using var ctx = RuntimeContext.Create(new RuntimeOptions
        {
            LogToStderr = false, LogToFile = false, ScreenWidth = 1280, ScreenHeight = 720,
            DataRoot = Path.Combine(Path.GetTempPath(), "vornata-bench-backlog"),
        });
        using var host = new HeadlessHost(ctx);
        var view = StoryScreenBuilder.Build(new Vornata.Player.Kestrin.MinigameRegistry(), new Vornata.Player.I18NTable());
        ctx.RunFrames(1);
        view.ShowBacklog("seed");
        ctx.RunFrames(2);

        double? previous = null;
        foreach (var lines in new[] { 1_000, 10_000, 100_000 })
        {
            // Every opening follows a few more lines read, as while playing.
            var runs = lines >= 10_000 ? 5 : 9;
            var texts = Enumerable.Range(0, runs + 1).Select(k => Text(lines + 3 * k)).ToArray();
            var next = 0;
            var ms = Figures.MedianMs(() =>
            {
                view.ShowBacklog(texts[next++]);
                ctx.RunFrames(1);
                view.CloseBacklog();
            }, runs, warmup: 1);
            Figures.Row($"backlog open, {lines} lines", ms, "ms", previous is { } p ? $"x{ms / p:0.00} for x10 lines" : null);
            previous = ms;
        }
    }

    private static string Text(int lines)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < lines; i++)
            sb.Append("<b>Mira</b>: <color=#ffcc00>Line ").Append(i).Append("</color>, I never thought <i>we</i> would meet here again.").Append(Environment.NewLine);
        return sb.ToString();
    }
}
