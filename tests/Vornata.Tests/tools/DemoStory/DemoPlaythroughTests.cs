using Vornata.Player;
using Vornata.Player.Commands.UI;
using Vornata.Runtime.Core;

namespace Vornata.Tests.Demo;

/// <summary>The demo story decoded from the built package and played chapter after chapter by the real engine.</summary>
public sealed class DemoPlaythroughTests(BuiltDemo demo) : IClassFixture<BuiltDemo>
{
    private Chapter Decode(string id) =>
        Assert.IsType<Chapter>(BinarySerializer.Deserialize<Chapter>(demo.Package.Files[DemoStory.DemoPackage.ChapterPath(id)]));

    [Fact]
    public void Every_chapter_plays_to_its_end_along_the_first_and_along_the_last_answers()
    {
        var chapters = demo.Package.Story.episodes!.SelectMany(e => e.chapters!).Select(c => Decode(c.id)).ToList();
        var reached = new HashSet<string>(StringComparer.Ordinal);
        foreach (var second in new[] { false, true })
        {
            var walk = second ? "last answers" : "first answers";
            using var stage = new DemoStage(demo);
            var variables = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var chapter in chapters)
            {
                var end = stage.PlayThrough(chapter, second, variables);
                var last = chapter.states!.SelectMany(s => s.commands!).Last(c => c is ChapterEnd or JumpToChapter);
                Assert.True(end == (last is JumpToChapter jump ? $"host.OnJumpToChapter(\"{jump.id}\", \"{jump.chapterId}\")" : $"host.OnChapterEnd(\"{last.id}\")"),
                    $"{walk}, {chapter.id} ended with {end}");
                variables = new Dictionary<string, string>(Player.Engine.GetVariables(), StringComparer.Ordinal);
            }
            Assert.True(stage.BareLines.Count == 0, walk + ", lines over an empty stage:\n" + string.Join("\n", stage.BareLines));
            var problems = stage.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
            Assert.True(problems.Count == 0, walk + ":\n" + string.Join("\n", problems));
            reached.UnionWith(stage.Watcher.Reached);
        }

        // Between the two walks every command's moment came: none was scheduled before its stretch began.
        var missed = chapters.SelectMany(c => c.states!).SelectMany(s => s.commands!).Select(c => c.id).Where(c => !reached.Contains(c)).ToList();
        Assert.True(missed.Count == 0, "never reached: " + string.Join(", ", missed));
    }
}
