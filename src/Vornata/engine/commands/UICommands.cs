namespace Vornata.Player.Commands.UI;

public class Text : Command
{
    public string? speaker;
    public string? text;
    public bool disableTyping;
}

public class HideText : Command
{
}

public class WaitInput : UICommand
{
    public string? nextID;
}

public class Choice : UICommand
{
    private string? _text;
    private string? _purchaseID;

    public string? condition;
    public string? nextID;

    /// <summary>Label shown to the reader, with story variables substituted when shown.</summary>
    public string? text { get => _text; set => _text = value; }

    /// <summary>Names the choice when it is shown and picked; the engine fills empty ones.</summary>
    public string? purchaseID { get => _purchaseID; set => _purchaseID = value; }
}

public class PremiumChoice : Choice
{
}

public class Popup : UICommand
{
    public string? title;
    public string? text;
}

public class PopupYesNo : UICommand
{
    public string? title;
    public string? text;
    public string? nextYesID;
    public string? nextNoID;
}

public class ChapterEnd : UICommand
{
}

public class JumpToChapter : UICommand
{
    public string? chapterId;
}

public class EpisodeEnd : UICommand
{
}
