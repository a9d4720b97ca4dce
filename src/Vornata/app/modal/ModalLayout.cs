using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// Builds the dialog layers and their panels in code, as a layout would author them: a dimmed layer over
/// the whole canvas that takes every press while a dialog is open, and centred panels of
/// <see cref="PanelSize"/> canvas units. Fixed labels carry text keys. Layers are built inactive (no
/// dialog open) with their panels active, so each view starts with the first dialog of its layer.
/// </summary>
public static class ModalLayout
{
    public static readonly Vector2 PanelSize = new(300, 200);
    public static readonly Color BackdropColor = new(0, 0, 0, 0.6f);
    public static readonly Color CaptionColor = Color.White;
    public static readonly Color MessageColor = new(0.93f, 0.93f, 0.95f);

    public const string OkKey = "BUTTON_OK";
    public const string CancelKey = "BUTTON_CANCEL";
    public const string ShopKey = "BUTTON_SHOP";
    public const string ReviewCaptionKey = "REVIEW_TITLE";
    public const string ReviewMessageKey = "REVIEW_MESSAGE";
    public const string ReviewSubmitKey = "REVIEW_SUBMIT";
    public const string NotEnoughRubyKey = "MS_NOT_ENOUGH_RUBY";
    public const string NotEnoughTicketKey = "GET_TICKET_NOW";

    /// <summary>The menu's layer with every kind of menu dialog.</summary>
    public static MenuModalUI BuildMenuHost(Actor parent, string name = "Menu Modals")
    {
        var host = Layer<MenuModalUI>(parent, name);
        var layer = host.Actor;
        host._list = BuildList(layer);
        host._input = BuildInput(layer);
        host._confirm = BuildConfirm(layer);
        host._prizeRuby = BuildPrize(layer);
        host._notEnoughRuby = BuildNotEnough<ModalNotEnoughRuby>(layer, "Not Enough Ruby", NotEnoughRubyKey);
        host._notEnoughTicket = BuildNotEnough<ModalNotEnoughTicket>(layer, "Not Enough Ticket", NotEnoughTicketKey);
        host._review = BuildReview(layer);
        host._ad = BuildAd(layer);
        return host;
    }

    /// <summary>The loading screen's layer: its message and its list.</summary>
    public static LoadingModalUI BuildLoadingHost(Actor parent, string name = "Loading Modals")
    {
        var host = Layer<LoadingModalUI>(parent, name);
        host._list = BuildList(host.Actor);
        return host;
    }

    /// <summary>
    /// An empty dialog layer stretched over <paramref name="parent"/>, inactive, with its host and the
    /// host's message view; other screens add the panels they need.
    /// </summary>
    public static T Layer<T>(Actor parent, string name) where T : ModalUI, new()
    {
        var layer = UiKit.Element(name, parent);
        layer.SetActive(false);
        layer.GetBehavior<UiRect>()!.Stretch();
        layer.AddBehavior<UiImage>().Color = BackdropColor;
        var host = layer.AddBehavior<T>();
        host.messageView = BuildMessage(layer);
        return host;
    }

    public static ModalMessage BuildMessage(Actor layer, string name = "Message") => BuildOk<ModalMessage>(layer, name);

    public static ModalPrize BuildPrize(Actor layer, string name = "Prize") => BuildOk<ModalPrize>(layer, name, messageFontSize: 16);

    private static T BuildOk<T>(Actor layer, string name, int? messageFontSize = null) where T : ModalOkView, new()
    {
        var (panel, view) = Panel<T>(layer, name);
        (view._caption, view._message) = CaptionAndMessage(panel);
        if (messageFontSize is { } size) view._message.FontSize = size;
        view._buttonText = ButtonText(BottomButton(panel, "BtnOK", OkKey, view.OnOK, 0.5f, accent: true));
        panel.SetActive(true);
        return view;
    }

    public static ModalConfirm BuildConfirm(Actor layer, string name = "Confirm")
    {
        var (panel, view) = Panel<ModalConfirm>(layer, name);
        (view._caption, view._message) = CaptionAndMessage(panel);
        view._cancelText = ButtonText(BottomButton(panel, "BtnCancel", CancelKey, view.OnCancel, 0.27f));
        view._confirmText = ButtonText(BottomButton(panel, "BtnOK", OkKey, view.OnOK, 0.73f, accent: true));
        panel.SetActive(true);
        return view;
    }

    /// <summary>The list dialog is taller than the others, so its open list stays clear of the OK button.</summary>
    public static readonly Vector2 ListPanelSize = new(300, 236);
    /// <summary>The input dialog: its message, the field and OK, with no band to spare.</summary>
    public static readonly Vector2 InputPanelSize = new(300, 176);
    /// <summary>Where the list's and the input's control is centred, from the panel's top edge.</summary>
    private const float ControlFromTop = 104;

    public static ModalList BuildList(Actor layer, string name = "List") =>
        BuildClosable<ModalList>(layer, name, ListPanelSize, (panel, view) =>
        {
            view._dropDown = UiKit.DropDown(panel, "DropDown", size: new Vector2(220, 30));
            return view._dropDown.Rect;
        });

    public static ModalInput BuildInput(Actor layer, string name = "Input") =>
        BuildClosable<ModalInput>(layer, name, InputPanelSize, (panel, view) =>
        {
            view._inputField = UiKit.TextField(panel, "InputField", size: new Vector2(220, 30));
            return view._inputField.Rect;
        });

    /// <summary>A message, the control <paramref name="addControl"/> adds under it, OK, close and back.</summary>
    private static T BuildClosable<T>(Actor layer, string name, Vector2 size, Func<Actor, T, UiRect> addControl)
        where T : ModalClosableView, new()
    {
        var (panel, view) = Panel<T>(layer, name, size);
        // The message fills the space between the corner buttons' row and the control.
        view._message = Message(panel, 14, size.Y - (ControlFromTop - 21), 36);
        addControl(panel, view).AnchoredPosition = new Vector2(0, size.Y / 2 - ControlFromTop);
        view._buttonText = ButtonText(BottomButton(panel, "BtnOK", OkKey, view.OnOK, 0.5f, accent: true));
        (view._closeBtn, view._backBtn) = CloseAndBack(panel, view.OnClose);
        panel.SetActive(true);
        return view;
    }

    public static T BuildNotEnough<T>(Actor layer, string name, string messageKey) where T : ModalNotEnoughRuby, new()
    {
        var (panel, view) = Panel<T>(layer, name);
        view._message = Message(panel, 14, 56, 16);
        view._message.Text = messageKey;
        view._buttonText = ButtonText(BottomButton(panel, "BtnShop", ShopKey, view.OnOK, 0.5f, accent: true));
        panel.SetActive(true);
        return view;
    }

    public static ModalReview BuildReview(Actor layer, string name = "Review", int stars = 5)
    {
        var (panel, view) = Panel<ModalReview>(layer, name);
        (view._caption, view._message) = CaptionAndMessage(panel);
        view._caption.Text = ReviewCaptionKey;
        view._message.Text = ReviewMessageKey;
        view._message.Rect.Stretch(14, 96, 14, 42);
        var row = UiKit.Element("Stars", panel, new Vector2(stars * 36, 32));
        row.GetBehavior<UiRect>()!.AnchoredPosition = new Vector2(0, -24);
        view._stars = new UiToggle[stars];
        for (var i = 0; i < stars; i++)
        {
            var star = UiKit.Toggle(row, "Star" + (i + 1), "", size: new Vector2(32, 32));
            star.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * 36 + 2, -16), new Vector2(i * 36 + 34, 16));
            if (star.Mark is UiImage mark) mark.Color = new Color(1f, 0.78f, 0.2f);
            view._stars[i] = star;
        }
        view._cancelText = ButtonText(BottomButton(panel, "BtnCancel", CancelKey, view.OnClose, 0.27f));
        view._submitText = ButtonText(BottomButton(panel, "BtnSubmit", ReviewSubmitKey, view.OnOK, 0.73f, accent: true));
        panel.SetActive(true);
        return view;
    }

    public static ModalAd BuildAd(Actor layer, string name = "Ad")
    {
        var (panel, view) = Panel<ModalAd>(layer, name);
        var frame = UiKit.Element("Frame", panel);
        view._rect = frame.GetBehavior<UiRect>()!;
        view._rect.Stretch(10, 52, 10, 10);
        frame.AddBehavior<UiClip>();
        var image = UiKit.Element("Image", frame);
        view._image = image.AddBehavior<UiPicture>();
        view._image.Texture = Texture.Black;
        // The fitted picture hangs from the top of the frame.
        view._image.Rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-50, -100), new Vector2(50, 0));
        view._image.RaycastTarget = false;
        view._buttonText = ButtonText(BottomButton(panel, "BtnOK", OkKey, view.OnOK, 0.5f, accent: true));
        CornerButton(panel, "BtnClose", view.OnClose, right: true);
        panel.SetActive(true);
        return view;
    }

    internal static (Actor Panel, T View) Panel<T>(Actor layer, string name, Vector2? size = null) where T : ModalView, new()
    {
        var panel = UiKit.Element(name, layer, size ?? PanelSize);
        // Inactive while it is filled, so the view starts only once its controls are in place.
        panel.SetActive(false);
        panel.AddBehavior<UiImage>().Round(UiKit.PanelRadius, UiKit.PanelRimColor).Color = UiKit.PanelColor;
        return (panel, panel.AddBehavior<T>());
    }

    private static (UiLabel Caption, UiLabel Message) CaptionAndMessage(Actor panel)
    {
        var caption = UiKit.Label(panel, "Caption", "", 16, TextAnchor.MiddleCenter, CaptionColor);
        caption.FontStyle = FontStyle.Bold;
        caption.Rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(12, -40), new Vector2(-12, -8));
        return (caption, Message(panel, 14, 56, 44));
    }

    private static UiLabel Message(Actor panel, int fontSize, float bottom, float top)
    {
        var message = UiKit.Label(panel, "Message", "", fontSize, TextAnchor.MiddleCenter, MessageColor);
        message.Rect.Stretch(14, bottom, 14, top);
        message.BestFit = true;
        message.BestFitMinSize = 9;
        message.BestFitMaxSize = fontSize;
        return message;
    }

    /// <summary>A button on the panel's bottom edge, centred at a fraction of its width.</summary>
    private static UiButton BottomButton(Actor panel, string name, string key, Action onClick, float x, bool accent = false)
    {
        var b = UiKit.Button(panel, name, key, onClick, new Vector2(120, 32));
        b.Rect.Set(new Vector2(x, 0), new Vector2(x, 0), new Vector2(0.5f, 0), new Vector2(-60, 12), new Vector2(60, 44));
        if (accent)
        {
            b.Actor.GetBehavior<UiImage>()!.Color = UiKit.AccentColor;
            ButtonText(b).Color = Color.White;
        }
        return b;
    }

    private static UiRect CornerButton(Actor panel, string name, Action onClick, bool right)
    {
        var b = Icons.Button(panel, name, right ? Icons.Close : Icons.Back, onClick, new Vector2(26, 26), 14);
        var x = right ? 1f : 0f;
        var off = right ? new Vector2(-32, -32) : new Vector2(6, -32);
        b.Rect.Set(new Vector2(x, 1), new Vector2(x, 1), new Vector2(0.5f), off, off + new Vector2(26, 26));
        return b.Rect;
    }

    private static (UiRect Close, UiRect Back) CloseAndBack(Actor panel, Action onClose) =>
        (CornerButton(panel, "BtnClose", onClose, right: true), CornerButton(panel, "BtnBack", onClose, right: false));

    /// <summary>A button's caption: the label of its child "Text".</summary>
    public static UiLabel ButtonText(UiButton button) =>
        button.Actor.FindChild("Text")?.GetBehavior<UiLabel>() ?? throw new InvalidOperationException($"Button '{button.Actor.Name}' has no caption.");
}
