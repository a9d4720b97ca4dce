using Vornata.Player;
using Vornata.Player.Commands.QTE;
using Vornata.Player.Commands.UI;
using Vornata.Runtime.Input;
using static Vornata.Tests.StoryModules.StoryFixture;

namespace Vornata.Tests.StoryModules;

public sealed class QteTests : IDisposable
{
    private readonly StoryFixture _story = new();

    public void Dispose() => _story.Dispose();

    private static Text Line(string id, string text) => new() { id = id, text = text };

    private void PlayCount(int count, float time, string? next = "won", string? fail = "lost") =>
        _story.Play(
            State("q", new Count { id = "qte", count = count, time = time, nextID = next, failID = fail }, Line("never", "Never")),
            State("won", Line("w", "Won")),
            State("lost", Line("l", "Lost")));

    private string? Outcome() =>
        _story.Calls.Where(c => c.StartsWith("view.ShowText", StringComparison.Ordinal)).Select(c => c[19..^2]).SingleOrDefault();

    [Theory]
    [InlineData(3, 3, "Won")]
    [InlineData(3, 2, "Lost")]
    [InlineData(0, 0, "Won")]
    [InlineData(0, 2, "Won")]
    public void A_count_event_is_judged_when_its_time_is_up(int count, int presses, string outcome)
    {
        PlayCount(count, 2f);
        // The engine's step is zero for two frames after the load, so the two seconds start after them.
        for (var i = 0; i < presses; i++) _story.User.Press(Key.Space);
        _story.Frames(2 + 18 - presses);
        Assert.Null(Outcome());
        _story.Frames(3);
        Assert.Equal(outcome, Outcome());
        Assert.True(_story.Log.Contains($"finished! {outcome == "Won"}"));
    }

    [Fact]
    public void A_count_event_without_time_ends_at_the_first_update()
    {
        PlayCount(1, 0f);
        _story.Frame();
        Assert.Equal("Lost", Outcome());
    }

    [Fact]
    public void Presses_within_one_frame_count_once_and_taps_off_screen_not_at_all()
    {
        PlayCount(2, 0.5f);
        _story.Input.Tap(10, 10).KeyPress(Key.Space);
        _story.Frame();
        _story.User.TapScreen(-1, 10);
        _story.User.TapScreen(10, 700);
        _story.Frames(9);
        Assert.Equal("Lost", Outcome());
    }

    [Fact]
    public void Taps_on_the_story_count_even_when_the_text_module_takes_them()
    {
        PlayCount(2, 0.5f);
        _story.Tap();
        _story.Tap();
        _story.Frames(10);
        Assert.Equal("Won", Outcome());
    }

    [Fact]
    public void A_finished_event_asks_for_its_jump_once()
    {
        PlayCount(0, 0f, next: "nowhere");
        _story.Frames(10);
        Assert.Single(_story.Log.Lines, l => l.Message.Contains("Jump(nowhere)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finished_event_without_target_leaves_the_story_where_it_is()
    {
        PlayCount(0, 0f, next: null);
        _story.Frames(5);
        Assert.Null(Outcome());
    }

    [Fact]
    public void A_rhythm_event_never_ends_by_itself()
    {
        _story.Play(State("q", new Rythm { id = "r", nextID = "won", failID = "lost" }), State("won", Line("w", "Won")), State("lost", Line("l", "Lost")));
        for (var i = 0; i < 30; i++) _story.User.Press(Key.Space);
        Assert.Null(Outcome());
    }

    private sealed class Collector : IResourceCollector
    {
        public readonly List<string> Requests = new();
        public void Add<TLoader>(string[]? paths) where TLoader : AssetLoaderBase, new() => Requests.Add($"{typeof(TLoader).Name}:{string.Join("@", paths ?? [])}");
        public void Add<TLoader>(string name, string[]? paths) where TLoader : AssetLoaderBase, new() =>
            Requests.Add($"{typeof(TLoader).Name}:{name}[{paths?.Length}]");
        public void Add<TLoader>(string name, string[]? paths, Func<TLoader> make) where TLoader : AssetLoaderBase =>
            Requests.Add($"{typeof(TLoader).Name}:{name}[{paths?.Length}]");
        public void SetKeepCount<TLoader>(int count) where TLoader : AssetLoaderBase { }
    }

    [Fact]
    public void Rhythm_frames_are_requested_as_textures_in_list_order()
    {
        var collector = new Collector();
        _story.Qte.CollectResources(
            [new Rythm { frames = ["b.png", "a.png"] }, new Count(), new Rythm(), new Rythm { frames = ["c.png"] }],
            collector);
        Assert.Equal(["TextureLoader:b.png[0]", "TextureLoader:a.png[0]", "TextureLoader:c.png[0]"], collector.Requests);
    }

    [Fact]
    public void Only_quick_time_commands_are_taken()
    {
        Assert.True(_story.Qte.Apply(new Timeline(), new Count(), null!));
        Assert.True(_story.Qte.Apply(new Timeline(), new Rythm(), null!));
        Assert.False(_story.Qte.Apply(new Timeline(), new Text(), null!));
    }
}
