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
    public static MenuModalUI BuildMenuHost(Actor parent, I18NTable texts, string name = "Menu Modals") =>
        Layer(parent, name, texts, (layer, message) => new MenuModalUI
        {
            messageView = message,
            _texts = texts,
            _list = BuildList(layer, texts),
            _input = BuildInput(layer, texts),
            _confirm = BuildConfirm(layer, texts),
            _prizeRuby = BuildPrize(layer, texts),
            _notEnoughRuby = BuildNotEnough(layer, "Not Enough Ruby", NotEnoughRubyKey,
                (m, b) => new ModalNotEnoughRuby { _message = m, _buttonText = b, _texts = texts }),
            _notEnoughTicket = BuildNotEnough(layer, "Not Enough Ticket", NotEnoughTicketKey,
                (m, b) => new ModalNotEnoughTicket { _message = m, _buttonText = b, _texts = texts }),
            _review = BuildReview(layer, texts),
            _ad = BuildAd(layer, texts),
        });

    /// <summary>The loading screen's layer: its message and its list.</summary>
    public static LoadingModalUI BuildLoadingHost(Actor parent, I18NTable texts, string name = "Loading Modals") =>
        Layer(parent, name, texts, (layer, message) => new LoadingModalUI { messageView = message, _list = BuildList(layer, texts) });

    /// <summary>
    /// A dialog layer stretched over <paramref name="parent"/>, inactive, with the host's message view;
    /// <paramref name="make"/> builds the panels the host needs on the layer and makes the host with them.
    /// </summary>
    public static T Layer<T>(Actor parent, string name, I18NTable texts, Func<Actor, ModalMessage, T> make) where T : ModalUI
    {
        var layer = UiKit.Element(name, parent);
        layer.SetActive(false);
        layer.GetBehavior<UiRect>()!.Stretch();
        layer.AddBehavior<UiImage>().Color = BackdropColor;
        return layer.AddBehavior(make(layer, BuildMessage(layer, texts)));
    }

    public static ModalMessage BuildMessage(Actor layer, I18NTable texts, string name = "Message") =>
        BuildOk(layer, name, null, (caption, message, button) => new ModalMessage { _caption = caption, _message = message, _buttonText = button, _texts = texts });

    public static ModalPrize BuildPrize(Actor layer, I18NTable texts, string name = "Prize") =>
        BuildOk(layer, name, 16, (caption, message, button) => new ModalPrize { _caption = caption, _message = message, _buttonText = button, _texts = texts });

    private static T BuildOk<T>(Actor layer, string name, int? messageFontSize, Func<UiLabel, UiLabel, UiLabel, T> make) where T : ModalOkView =>
        Panel<T>(layer, name, (panel, view) =>
        {
            var (caption, message) = CaptionAndMessage(panel);
            if (messageFontSize is { } size) message.FontSize = size;
            return make(caption, message, ButtonText(BottomButton(panel, "BtnOK", OkKey, () => view.Made.OnOK(), 0.5f, accent: true)));
        });

    public static ModalConfirm BuildConfirm(Actor layer, I18NTable texts, string name = "Confirm") =>
        Panel<ModalConfirm>(layer, name, (panel, view) =>
        {
            var (caption, message) = CaptionAndMessage(panel);
            return new ModalConfirm
            {
                _caption = caption, _message = message, _texts = texts,
                _cancelText = ButtonText(BottomButton(panel, "BtnCancel", CancelKey, () => view.Made.OnCancel(), 0.27f)),
                _confirmText = ButtonText(BottomButton(panel, "BtnOK", OkKey, () => view.Made.OnOK(), 0.73f, accent: true)),
            };
        });

    /// <summary>The list dialog is taller than the others, so its open list stays clear of the OK button.</summary>
    public static readonly Vector2 ListPanelSize = new(300, 236);
    /// <summary>The input dialog: its message, the field and OK, with no band to spare.</summary>
    public static readonly Vector2 InputPanelSize = new(300, 176);
    /// <summary>Where the list's and the input's control is centred, from the panel's top edge.</summary>
    private const float ControlFromTop = 104;

    public static ModalList BuildList(Actor layer, I18NTable texts, string name = "List") =>
        BuildClosable(layer, name, ListPanelSize, panel => UiKit.DropDown(panel, "DropDown", size: new Vector2(220, 30)), d => d.Rect,
            (parts, dropDown) => new ModalList
            {
                _message = parts.Message, _buttonText = parts.ButtonText, _closeBtn = parts.Close, _backBtn = parts.Back, _dropDown = dropDown, _texts = texts,
            });

    public static ModalInput BuildInput(Actor layer, I18NTable texts, string name = "Input") =>
        BuildClosable(layer, name, InputPanelSize, panel => UiKit.TextField(panel, "InputField", size: new Vector2(220, 30)), f => f.Rect,
            (parts, field) => new ModalInput
            {
                _message = parts.Message, _buttonText = parts.ButtonText, _closeBtn = parts.Close, _backBtn = parts.Back, _inputField = field, _texts = texts,
            });

    /// <summary>What every closable dialog has: its message, OK's caption, close and back.</summary>
    private readonly record struct ClosableParts(UiLabel Message, UiLabel ButtonText, UiRect Close, UiRect Back);

    /// <summary>A message, the control <paramref name="addControl"/> adds under it, OK, close and back.</summary>
    private static T BuildClosable<T, TControl>(Actor layer, string name, Vector2 size, Func<Actor, TControl> addControl,
        Func<TControl, UiRect> rectOf, Func<ClosableParts, TControl, T> make) where T : ModalClosableView =>
        Panel<T>(layer, name, (panel, view) =>
        {
            // The message fills the space between the corner buttons' row and the control.
            var message = Message(panel, 14, size.Y - (ControlFromTop - 21), 36);
            var control = addControl(panel);
            rectOf(control).AnchoredPosition = new Vector2(0, size.Y / 2 - ControlFromTop);
            var buttonText = ButtonText(BottomButton(panel, "BtnOK", OkKey, () => view.Made.OnOK(), 0.5f, accent: true));
            var (close, back) = CloseAndBack(panel, () => view.Made.OnClose());
            return make(new ClosableParts(message, buttonText, close, back), control);
        }, size);

    public static T BuildNotEnough<T>(Actor layer, string name, string messageKey, Func<UiLabel, UiLabel, T> make) where T : ModalNotEnoughRuby =>
        Panel<T>(layer, name, (panel, view) =>
        {
            var message = Message(panel, 14, 56, 16);
            message.Text = messageKey;
            return make(message, ButtonText(BottomButton(panel, "BtnShop", ShopKey, () => view.Made.OnOK(), 0.5f, accent: true)));
        });

    public static ModalReview BuildReview(Actor layer, I18NTable texts, string name = "Review", int stars = 5) =>
        Panel<ModalReview>(layer, name, (panel, view) =>
        {
            var (caption, message) = CaptionAndMessage(panel);
            caption.Text = ReviewCaptionKey;
            message.Text = ReviewMessageKey;
            message.Rect.Stretch(14, 96, 14, 42);
            var row = UiKit.Element("Stars", panel, new Vector2(stars * 36, 32));
            row.GetBehavior<UiRect>()!.AnchoredPosition = new Vector2(0, -24);
            var toggles = new UiToggle[stars];
            for (var i = 0; i < stars; i++)
            {
                var star = UiKit.Toggle(row, "Star" + (i + 1), "", size: new Vector2(32, 32));
                star.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * 36 + 2, -16), new Vector2(i * 36 + 34, 16));
                if (star.Mark is UiImage mark) mark.Color = new Color(1f, 0.78f, 0.2f);
                toggles[i] = star;
            }
            return new ModalReview
            {
                _caption = caption, _message = message, _stars = toggles, _texts = texts,
                _cancelText = ButtonText(BottomButton(panel, "BtnCancel", CancelKey, () => view.Made.OnClose(), 0.27f)),
                _submitText = ButtonText(BottomButton(panel, "BtnSubmit", ReviewSubmitKey, () => view.Made.OnOK(), 0.73f, accent: true)),
            };
        });

    public static ModalAd BuildAd(Actor layer, I18NTable texts, string name = "Ad") =>
        Panel<ModalAd>(layer, name, (panel, view) =>
        {
            var frame = UiKit.Element("Frame", panel);
            var rect = frame.GetBehavior<UiRect>()!;
            rect.Stretch(10, 52, 10, 10);
            frame.AddBehavior<UiClip>();
            var image = UiKit.Element("Image", frame).AddBehavior<UiPicture>();
            image.Texture = Texture.Black;
            // The fitted picture hangs from the top of the frame.
            image.Rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-50, -100), new Vector2(50, 0));
            image.RaycastTarget = false;
            var buttonText = ButtonText(BottomButton(panel, "BtnOK", OkKey, () => view.Made.OnOK(), 0.5f, accent: true));
            CornerButton(panel, "BtnClose", () => view.Made.OnClose(), right: true);
            return new ModalAd { _rect = rect, _image = image, _buttonText = buttonText, _texts = texts };
        });

    /// <summary>
    /// A dialog panel on the layer with its view: <paramref name="make"/> builds the panel's controls and makes
    /// the view with them; the controls reach the view, made after them, through the <see cref="Pending{T}"/>
    /// they are handed. The panel is inactive while it is filled, so the view starts with its controls in place.
    /// </summary>
    internal static T Panel<T>(Actor layer, string name, Func<Actor, Pending<T>, T> make, Vector2? size = null) where T : ModalView
    {
        var panel = UiKit.Element(name, layer, size ?? PanelSize);
        panel.SetActive(false);
        panel.AddBehavior<UiImage>().Round(UiKit.PanelRadius, UiKit.PanelRimColor).Color = UiKit.PanelColor;
        var pending = new Pending<T>();
        var view = panel.AddBehavior(pending.Made = make(panel, pending));
        panel.SetActive(true);
        return view;
    }

    /// <summary>A view that its own controls call, made after them: set once the view exists, before any tap can reach it.</summary>
    internal sealed class Pending<T> where T : class
    {
        private T? _made;

        public T Made
        {
            get => _made ?? throw new InvalidOperationException("The view is not made yet.");
            set => _made = value;
        }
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
