/*
 * Plays short chapters through a live engine and checks the text history that the backlog module
 * collects from them. Each test opens the module on one path, lets the fixture run a state up to
 * its `WaitInput`, then compares `GetText` with what `Save` put in the file. The order of jump,
 * save and read matters, because lines of the running state show in the history before they reach
 * the file.
 */
using Vornata.Player;
using Vornata.Player.Commands;
using Vornata.Player.Commands.UI;
using EngineApi = Vornata.Player.Engine;
using static Vornata.Tests.StoryModules.StoryFixture;

namespace Vornata.Tests.StoryModules;

public sealed class TextBacklogTests : IDisposable
{
    /// <summary>
    /// Hides `System.IO.Path` inside this class, so the framework type needs its full name here.
    /// </summary>
    private const string Path = "English/backlog2";
    private static readonly string NL = Environment.NewLine;

    private readonly StoryFixture _story = new();
    private readonly TextBacklogModule _backlog = new();

    public void Dispose() => _story.Dispose();

    /// <summary>
    /// Registers the module before any chapter plays, so that it sees the first text.
    /// </summary>
    private void Open(bool japanese = false)
    {
        _backlog.japaneseMode = japanese;
        EngineApi.RegisterModule(_backlog, replace: true, order: 0);
        _backlog.Open(Path);
    }

    private static Expression Set(string statement) => new() { expression = statement };

    private static Text Line(string? speaker, string? text, bool disableTyping = false) =>
        new() { speaker = speaker, text = text, disableTyping = disableTyping };

    /// <summary>
    /// A speaker that is empty, null or an unset variable leaves no "name: " prefix; tags stay in
    /// the text outside Japanese mode.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Hi", "Ann: Hi")]
    [InlineData("", "Hi", "Hi")]
    [InlineData(null, "Hi", "Hi")]
    [InlineData("<variable who/>", "Hi, <variable name/>!", "Bo: Hi, Ann!")]
    [InlineData("<variable nobody/>", "<b>Hi</b>", "<b>Hi</b>")]
    public void A_shown_text_becomes_one_line_with_its_speaker_and_variables(string? speaker, string text, string line)
    {
        Open();
        _story.Play(State("s", Set("who = \"Bo\""), Set("name = \"Ann\""), Line(speaker, text), new WaitInput()));
        Assert.Equal(line + NL, _backlog.GetText());
    }

    [Fact]
    public void A_line_repeated_without_typing_is_recorded_once()
    {
        Open();
        // The second A repeats the last line without typing and is skipped, the third types and
        // counts again, and B differs, so it is recorded despite `disableTyping`.
        _story.Play(State("s", Line("", "A"), Line("", "A", disableTyping: true), Line("", "A"), Line("", "B", disableTyping: true), new WaitInput()));
        Assert.Equal($"A{NL}A{NL}B{NL}", _backlog.GetText());
    }

    [Fact]
    public void Saving_writes_the_states_left_behind_and_reading_shows_the_running_one_after_them()
    {
        LocalFileStore.WriteText(Path, "Old" + NL);
        Open();
        _story.Play(State("s1", Line("", "One"), new WaitInput()), State("s2", Line("", "Two"), new WaitInput()));
        _backlog.Save();
        // State s1 is still running, so its line stays out of the file.
        Assert.Equal("Old" + NL, LocalFileStore.ReadText(Path));
        Assert.Equal($"Old{NL}One{NL}", _backlog.GetText());

        EngineApi.Jump("s2", true, null);
        _backlog.Save();
        Assert.Equal($"Old{NL}One{NL}", LocalFileStore.ReadText(Path));
        Assert.Equal($"Old{NL}One{NL}Two{NL}", _backlog.GetText());

        // A state entered again collects its lines anew.
        EngineApi.Jump("s2", true, null);
        Assert.Equal($"Old{NL}One{NL}Two{NL}Two{NL}", _backlog.GetText());

        // Clearing empties the history at once, but the file keeps its text until the next save.
        _backlog.Clear();
        Assert.Equal("", _backlog.GetText());
        Assert.Equal($"Old{NL}One{NL}", LocalFileStore.ReadText(Path));
        _backlog.Save();
        Assert.Equal("", LocalFileStore.ReadText(Path));
    }

    [Fact]
    public void A_missing_or_damaged_file_gives_an_empty_history()
    {
        Open();
        Assert.Equal("", _backlog.GetText());

        var file = LocalFileStore.MapPath(Path)!;
        // `WriteAllBytes` does not create folders, and nothing has been saved yet.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, [1, 2, 3, 4, 5]);
        _backlog.Open(Path);
        Assert.Equal("", _backlog.GetText());
    }

    [Fact]
    public void Japanese_mode_drops_the_tags_and_breaks_lines_of_eighteen()
    {
        Open(japanese: true);
        var kana = new string('あ', 20);
        _story.Play(State("s", Line("<i>話者</i>", "<b>" + kana + "</b>"), new WaitInput()));
        // The prefix takes 4 of the 18 characters, leaving 14 kana for the first line and 6 for
        // the second.
        Assert.Equal("話者: " + new string('あ', 14) + "\n" + new string('あ', 6) + NL, _backlog.GetText());
    }

    [Fact]
    public void Japanese_mode_without_a_line_length_keeps_the_line_as_shown()
    {
        // Zero turns off the tag removal as well as the line breaks.
        _backlog.charsPerLine = 0;
        Open(japanese: true);
        _story.Play(State("s", Line("", "<b>Hi</b>..."), new WaitInput()));
        Assert.Equal("<b>Hi</b>..." + NL, _backlog.GetText());
    }
}
