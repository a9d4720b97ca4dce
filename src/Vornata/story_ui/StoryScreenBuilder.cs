using System.Numerics;
using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// Builds the story screen in code: its canvas and camera, the text box, the choice panel with its two
/// item templates, the backlog and the dialog host, wired to the screen's behaviours.
/// </summary>
public static class StoryScreenBuilder
{
    public static readonly Color TextBoxColor = new(0.07f, 0.08f, 0.12f);
    public static readonly Color SpeakerColor = new(0.55f, 0.22f, 0.36f);
    public static readonly Color ChoiceColor = new(0.95f, 0.95f, 0.97f);
    public static readonly Color PremiumChoiceColor = new(0.98f, 0.82f, 0.35f);
    public static readonly Color BacklogColor = new(0.04f, 0.05f, 0.08f);

    public const int UiLayer = 5;
    /// <summary>Corner radius of the story screen's boxes and buttons, in units of its 1280 × 720 layout.</summary>
    public const float Radius = 18, ButtonRadius = 12;
    /// <summary>
    /// The log and auto captions read the same in every language, as in most story players, so a text pack
    /// without them never leaves a raw key on the story screen; the backlog's close button is translated.
    /// </summary>
    public const string BacklogCaption = "LOG", AutoCaption = "AUTO", CloseKey = "BUTTON_CLOSE";
    public const float DialogScale = 2f;

    /// <summary>The screen, landscape unless a portrait reference resolution is given.</summary>
    public static GameUIView Build(Kestrin.MinigameRegistry minigames, I18NTable texts, Vector2? referenceResolution = null, float depth = 10)
    {
        var reference = referenceResolution ?? new Vector2(1280, 720);
        var canvas = UiKit.Screen("GameUI", UiLayer, depth, reference, 0.5f);
        var root = canvas.Actor;
        // Our raycaster plays the tap effect; it stands in for the toolkit's plain one.
        if (root.GetBehavior<UiRaycaster>() is { } plain) root.DestroyBehavior(plain);
        root.AddBehavior<TapEffectRaycaster>();

        var textBox = BuildTextBox(root);
        var questions = BuildQuestions(root);
        var backlogBtn = StoryButton(root, "BacklogBtn", BacklogCaption, null, 26);
        backlogBtn.Rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-150, -76), new Vector2(-20, -20));
        // Shown with the shell's home button once the story shows its text, never over the first-start dialogs.
        backlogBtn.Actor.SetActive(false);
        var backlog = BuildBacklog(root, texts);
        var modal = BuildModal(root, texts);

        var view = root.AddBehavior(new GameUIView(minigames)
        {
            _camera = canvas.Camera, _canvas = canvas, _textBox = textBox, _questions = questions, _backlog = backlog,
            _backlogBtn = backlogBtn.Actor, _modal = modal,
        });
        backlogBtn.OnClick.AddListener(view.OnBacklogBtn);
        return view;
    }

    private static UiRect Rect(Actor a) => a.GetBehavior<UiRect>()!;

    /// <summary>A rounded button with a bold caption, kept translated by <paramref name="translated"/> when given (the caption is a text key).</summary>
    private static UiButton StoryButton(Actor parent, string name, string caption, Action? onClick, int fontSize, I18NTable? translated = null)
    {
        var b = UiKit.Button(parent, name, caption, onClick, new Vector2(110, 44), fontSize);
        b.Actor.GetBehavior<UiImage>()!.Round(ButtonRadius);
        var label = b.Actor.FindChild("Text")!.GetBehavior<UiLabel>()!;
        label.FontStyle = FontStyle.Bold;
        translated?.Register(label);
        return b;
    }

    private static GameTextUI BuildTextBox(Actor root)
    {
        var box = UiKit.Element("TextBox", root);
        Rect(box).Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(40, 24), new Vector2(-40, 254));

        var bg = UiKit.Panel(box, "TextBg", TextBoxColor).Round(Radius, new Color(0.36f, 0.38f, 0.52f));
        bg.OutlineWidth = 2;
        bg.Rect.Stretch();
        // Taps on the box go on in the story: the engine only takes taps outside the interface.
        bg.RaycastTarget = false;

        var text = UiKit.Label(box, "Text", "", 34, TextAnchor.UpperLeft, Color.White);
        text.Rect.Stretch(36, 30, 150, 40);
        var textJp = UiKit.Label(box, "TextJp", "", 34, TextAnchor.UpperLeft, Color.White);
        // Three lines at the fitted Japanese size need 196 units: the box keeps its size, the margin below gives
        // way; the top margin is the English one, which keeps the first line clear of the speaker's plate.
        textJp.Rect.Stretch(36, 4, 150, 30);
        textJp.Actor.SetActive(false);

        var speakerBox = UiKit.Element("SpeakerBox", box);
        Rect(speakerBox).Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(20, -26), new Vector2(480, 34));
        var speakerBg = UiKit.Panel(speakerBox, "SpeakerBg", SpeakerColor).Round(ButtonRadius);
        speakerBg.Rect.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(180, 0));
        speakerBg.RaycastTarget = false;
        var row = speakerBg.Actor.AddBehavior<UiRowLayout>();
        row.Padding = new UiPadding(24, 24, 0, 0);
        row.ChildForceExpandHeight = true;
        row.ChildForceExpandWidth = true;
        speakerBg.Actor.AddBehavior<UiFitToContent>().HorizontalFit = UiFit.PreferredSize;
        var speaker = UiKit.Label(speakerBg.Actor, "Speaker", "", 30, TextAnchor.MiddleCenter, Color.White);
        speaker.Wrap = false;
        speaker.BestFitMinSize = 14;
        speaker.BestFitMaxSize = 30;
        speaker.FontStyle = FontStyle.Bold;
        speakerBox.SetActive(false);

        var autoOn = StoryButton(box, "AutoOn", AutoCaption, null, 22);
        autoOn.Actor.GetBehavior<UiImage>()!.Color = UiKit.AccentColor;
        autoOn.Rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-130, -64), new Vector2(-20, -20));
        autoOn.Actor.SetActive(false);
        var autoOff = StoryButton(box, "AutoOff", AutoCaption, null, 22);
        autoOff.Rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-130, -64), new Vector2(-20, -20));
        // Hides the box to show the picture behind it.
        var close = Icons.Button(box, "Close", Icons.Close, null, new Vector2(110, 44), 24, 26);
        close.Actor.GetBehavior<UiImage>()!.Round(ButtonRadius);
        close.Rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-130, -118), new Vector2(-20, -74));

        var ready = UiKit.Panel(box, "ReadyIcon", new Color(1f, 0.85f, 0.4f), new Vector2(28, 28));
        ready.Sprite = UiShapes.Chevron;
        ready.Rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-58, 20), new Vector2(-30, 48));
        ready.RaycastTarget = false;
        ready.Actor.SetActive(false);

        var ui = box.AddBehavior(new GameTextUI
        {
            _textBg = bg, _text = text, _textJp = textJp, _speakerBox = Rect(speakerBox), _speakerBg = speakerBg, _speaker = speaker,
            _autoOnBtn = autoOn.Rect, _autoOffBtn = autoOff.Rect, _readyIcon = ready.Rect,
        });
        autoOn.OnClick.AddListener(ui.OnAutoBtn);
        autoOff.OnClick.AddListener(ui.OnAutoBtn);
        close.OnClick.AddListener(ui.OnCloseBtn);
        return ui;
    }

    private static QuestionUI BuildQuestions(Actor root)
    {
        var panel = UiKit.Element("Questions", root);
        Rect(panel).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(-420, -120), new Vector2(420, 300));
        var content = UiKit.Element("Content", panel);
        Rect(content).Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, -10), new Vector2(0, 10));
        var column = content.AddBehavior<UiColumnLayout>();
        column.Spacing = 18;
        column.ChildForceExpandWidth = true;
        content.AddBehavior<UiFitToContent>().VerticalFit = UiFit.PreferredSize;
        var ui = panel.AddBehavior(new QuestionUI
        {
            _content = Rect(content),
            _choiceTemplate = ChoiceTemplate(panel, "ChoiceTemplate", ChoiceColor, premium: false),
            _premiumChoiceTemplate = ChoiceTemplate(panel, "PremiumChoiceTemplate", PremiumChoiceColor, premium: true),
        });
        panel.SetActive(false);
        return ui;
    }

    private static QuestionChoiceUI ChoiceTemplate(Actor panel, string name, Color color, bool premium)
    {
        var item = UiKit.Element(name, panel, new Vector2(840, 84));
        item.AddBehavior<UiImage>().Round(Radius, premium ? new Color(0.8f, 0.55f, 0.1f) : null).Color = color;
        item.GetBehavior<UiImage>()!.OutlineWidth = 3;
        var button = item.AddBehavior<UiButton>();
        button.Colors = UiKit.StateColors;
        item.AddBehavior<UiLayoutHints>().PreferredHeight = 84;
        var text = UiKit.Label(item, "Text", "", 30, TextAnchor.MiddleCenter, UiKit.TextColor);
        text.Rect.Stretch(24, 6, premium ? 170 : 24, 6);
        UiLabel? price = null;
        if (premium)
        {
            Icons.Add(item, "Currency", Icons.Ruby, Color.White, 40, new Vector2(-133, 0), new Vector2(1, 0.5f));
            price = UiKit.Label(item, "Price", "", 30, TextAnchor.MiddleLeft, UiKit.TextColor);
            price.FontStyle = FontStyle.Bold;
            price.Rect.Set(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(-106, 0), new Vector2(-16, 0));
        }
        var choice = item.AddBehavior(new QuestionChoiceUI { _choiceText = text, _priceText = price });
        button.OnClick.AddListener(choice.OnClick);
        item.SetActive(false);
        return choice;
    }

    private static BacklogUI BuildBacklog(Actor root, I18NTable texts)
    {
        var panel = UiKit.Panel(root, "Backlog", BacklogColor);
        panel.Rect.Stretch();

        var scroll = UiKit.ScrollArea(panel.Actor, "ScrollView", barWidth: 24);
        scroll.Actor.GetBehavior<UiRect>()!.Stretch(80, 40, 80, 110);
        scroll.Actor.GetBehavior<UiImage>()!.Round(Radius, new Color(0.26f, 0.28f, 0.38f)).Color = new Color(0.1f, 0.11f, 0.15f);
        // The bar sits inside the box's rounded rim, not over it.
        scroll.VerticalScrollBar!.Rect.Set(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(-30, 14), new Vector2(-8, -14));
        scroll.Viewport!.Stretch(0, 8, 36, 8);
        // Rows place themselves; the content's automatic column would fight them.
        var content = scroll.Content!;
        content.Actor.GetBehavior<UiColumnLayout>()!.Enabled = false;
        content.Actor.GetBehavior<UiFitToContent>()!.Enabled = false;
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero);

        var row = UiKit.Element("RowTemplate", scroll.Actor);
        Rect(row).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -52), Vector2.Zero);
        // The row length is measured at the template's size; best fit may draw the rows larger.
        var label = UiKit.Label(row, "Text", "", 20, TextAnchor.MiddleLeft, Color.White);
        label.Rect.Stretch(20, 0, 20, 0);
        label.BestFit = true;
        label.BestFitMinSize = 16;
        label.BestFitMaxSize = 30;
        label.Wrap = false;
        row.AddBehavior<DynamicScrollTextItem>().label = label;

        var list = scroll.Actor.AddBehavior(new DynamicVScrollText { itemTemplate = Rect(row) });
        var ui = panel.Actor.AddBehavior(new BacklogUI { _scrollView = list, _scrollbar = scroll.VerticalScrollBar });

        var close = StoryButton(panel.Actor, "Close", CloseKey, ui.OnClose, 26, translated: texts);
        close.Rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-260, -90), new Vector2(-80, -34));
        panel.Actor.SetActive(false);
        return ui;
    }

    private static GameModalUI BuildModal(Actor root, I18NTable texts)
    {
        var ui = ModalLayout.Layer(root, "Modal", texts, (layer, message) => new GameModalUI
        {
            messageView = message,
            _confirm = ModalLayout.BuildConfirm(layer, texts),
            _chapterEnd = EndDialogLayout.BuildChapterEnd(layer, texts),
            _gameEnd = EndDialogLayout.BuildGameEnd(layer, texts),
        });
        var layer = ui.Actor;
        // The dialog panels are laid out for a smaller canvas than the story screen's.
        foreach (var panel in layer.Children)
            panel.Transform.LocalScale = new Vector3(DialogScale, DialogScale, 1);
        return ui;
    }
}
