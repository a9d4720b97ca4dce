using System.Text;
using Vornata.Player.Commands.UI;
using Vornata.Player.UI;

namespace Vornata.Player;

/// <summary>
/// Records every text the reader was shown, one line each, for the backlog screen, and keeps the
/// history of the episode in a file so it survives a restart. It watches texts without taking them:
/// the content module still shows each one.
/// </summary>
public sealed class TextBacklogModule : IModule
{
    /// <summary>Set by the creator before registration: lines lose their tags and are broken by hand.</summary>
    public bool japaneseMode;

    /// <summary>Line length for wrapping in Japanese mode; set by the creator from the backlog view's row width.</summary>
    public int charsPerLine = 18;

    // Earlier states (the file plus everything committed since), and the state being played.
    private readonly StringBuilder savedText = new();
    private readonly StringBuilder stateText = new();
    private string? path;
    private string? lastText;

    public void Open(string? path)
    {
        this.path = path;
        savedText.Clear();
        var text = LocalFileStore.ReadText(path);
        if (!string.IsNullOrEmpty(text)) savedText.Append(text);
    }

    /// <summary>Writes the history; the lines of the state being played are not part of it yet.</summary>
    public void Save() => LocalFileStore.WriteText(path, savedText.ToString());

    public string GetText() => savedText.ToString() + stateText.ToString();

    /// <summary>Empties both buffers; the file keeps its text until the next <see cref="Save"/>.</summary>
    public void Clear()
    {
        savedText.Clear();
        stateText.Clear();
    }

    public void SetActive(bool active)
    {
    }

    // The engine collects before every new state: the lines of the state just left are final then.
    public void CollectResources(Command[] commands, IResourceCollector collector)
    {
        savedText.Append(stateText);
        stateText.Clear();
    }

    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        if (command is Text text) timeline.AddEvent(null, text.startTime, _ => Record(text));
        return false;
    }

    // A state entered again collects its lines anew.
    public void Start(Timeline timeline, Command[] commands, IResourceSource source) => stateText.Clear();

    public void UpdateModule(Timeline timeline, float dt)
    {
    }

    private void Record(Text command)
    {
        // A line repeated without typing restates what is on screen; it is not read twice.
        if (command.disableTyping && string.Equals(command.text, lastText, StringComparison.Ordinal)) return;
        lastText = command.text;
        var speaker = Content.LimitStoryText(Engine.SubstituteVariables(command.speaker), command, log: false);
        var text = Content.LimitStoryText(Engine.SubstituteVariables(command.text), command, log: false);
        var line = string.IsNullOrEmpty(speaker) ? text : speaker + ": " + text;
        if (japaneseMode && charsPerLine > 0) line = TextLineBreaker.Wrap(new RichTextRevealer(line).GetPlainText(), charsPerLine);
        stateText.Append(line).Append(Environment.NewLine);
    }
}
