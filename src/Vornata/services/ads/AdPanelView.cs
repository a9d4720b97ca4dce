using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Services;

/// <summary>
/// The desktop's advert in the window: a screen of its own over everything else, a shade over the whole window
/// that takes every press, and a card that looks like an advert of the demo's world: a picture drawn by code,
/// a headline and a line of text, a countdown (with a progress bar for the video), the offers of the offer wall,
/// and a close button. Built on open, destroyed on close.
/// </summary>
public sealed class AdPanelView : IAdPanelView
{
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.85f);
    public static readonly Color PanelColor = UiKit.PanelColor;

    /// <summary>The simulated offers of the offer wall: text key and the points each grants.</summary>
    public static readonly (string Key, int Points)[] Offers = [("AD_PANEL_OFFER_1", 50), ("AD_PANEL_OFFER_2", 120), ("AD_PANEL_OFFER_3", 300)];

    private const float Margin = 20, CloseWidth = 128, CloseHeight = 44;

    private readonly Player.I18NTable _texts;
    private readonly int _layer;
    private readonly float _depth;
    private AdPanelKind _kind;
    private float _total;
    private Action? _onClose;
    private Actor? _root;
    private Actor? _cameraActor;
    private UiRect? _progressFill;

    /// <param name="layer">Render layer of the advert's own camera; nothing else should draw on it.</param>
    /// <param name="depth">Camera depth: above every other screen, so the advert is drawn and hit first.</param>
    /// <param name="texts">The interface texts the stand-in's words are taken from.</param>
    public AdPanelView(Player.I18NTable texts, int layer = 30, float depth = 1000f)
    {
        _texts = texts;
        _layer = layer;
        _depth = depth;
    }

    public UiCanvas? Canvas { get; private set; }
    public UiImage? Panel { get; private set; }
    public UiImage? Picture { get; private set; }
    public UiLabel? Countdown { get; private set; }
    public UiButton? CloseButton { get; private set; }

    public bool IsOpen => _root is { IsDestroyed: false };

    public void Open(AdPanelKind kind, float seconds, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(onClose);
        Close();
        _kind = kind;
        _total = seconds;
        _onClose = onClose;

        // Laid out for a 1280 × 720 window and scaled with the window, so a small one shows the same card.
        var canvas = UiKit.Screen("Advert", _layer, _depth, new Vector2(1280, 720));
        var root = canvas.Actor;
        root.AddBehavior<TornDownWatch>().View = this;

        UiKit.Panel(root, "Backdrop", BackdropColor).Rect.Stretch();
        var panel = UiKit.Card(root, "Panel");
        panel.Rect.Set(new Vector2(0.1f, 0.15f), new Vector2(0.9f, 0.85f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        var picture = UiKit.Panel(panel.Actor, "Picture", Color.White).Round(UiKit.ControlRadius);
        picture.Sprite = PictureSprite(kind);
        picture.RaycastTarget = false;
        picture.Rect.Set(Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Margin), new Vector2(-Margin / 2, -Margin));

        // The right half: a tag naming the kind of advert, the close button beside it, then the advert's words.
        var side = UiKit.Element("Side", panel.Actor);
        side.GetBehavior<UiRect>()!.Set(new Vector2(0.5f, 0), Vector2.One, new Vector2(0.5f), new Vector2(Margin / 2, Margin), new Vector2(-Margin, -Margin));

        var tag = UiKit.Label(side, "Title", Title(kind), 16, TextAnchor.MiddleLeft, UiKit.MutedTextColor);
        tag.Rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(0, -CloseHeight), new Vector2(-CloseWidth - 12, 0));

        var close = UiKit.Button(side, "Close", Words("AD_PANEL_CLOSE", "Close"), () => _onClose?.Invoke(), new Vector2(CloseWidth, CloseHeight), 18);
        close.Rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-CloseWidth, -CloseHeight), Vector2.Zero);

        var (headlineKey, headline, textKey, text) = Copy(kind);
        var head = UiKit.Label(side, "Headline", Words(headlineKey, headline), 28, TextAnchor.UpperLeft, Color.White);
        head.Rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(0, -140), new Vector2(0, -CloseHeight - 16));
        var body = UiKit.Label(side, "Text", Words(textKey, text), 18, TextAnchor.UpperLeft, UiKit.MutedTextColor);
        body.Rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(0, -210), new Vector2(0, -146));

        if (kind == AdPanelKind.OfferWall) BuildOffers(side);

        var countdown = UiKit.Label(side, "Countdown", "", 18, TextAnchor.MiddleRight, Color.White);
        countdown.Rect.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(0, 52));
        if (kind == AdPanelKind.RewardedVideo)
        {
            var track = UiKit.Panel(side, "Progress", UiKit.TrackColor).Round(5);
            track.RaycastTarget = false;
            track.Rect.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(0, 16));
            var fill = UiKit.Panel(track.Actor, "Fill", UiKit.AccentColor).Round(5);
            fill.RaycastTarget = false;
            _progressFill = fill.Rect;
        }

        _root = root;
        _cameraActor = canvas.Camera!.Actor;
        Canvas = canvas;
        Panel = panel;
        Picture = picture;
        Countdown = countdown;
        CloseButton = close;
        SetRemaining(seconds);
        canvas.Refresh();
    }

    private void BuildOffers(Actor side)
    {
        const float rowHeight = 52, gap = 10, top = 220;
        for (var i = 0; i < Offers.Length; i++)
        {
            var (key, points) = Offers[i];
            var y = -top - i * (rowHeight + gap);
            var row = UiKit.Panel(side, "Offer" + (i + 1), UiKit.TrackColor).Round(UiKit.ControlRadius);
            row.RaycastTarget = false;
            row.Rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, y - rowHeight), new Vector2(0, y));
            var coin = UiKit.Panel(row.Actor, "Coin", new Color(0.98f, 0.78f, 0.25f));
            coin.Sprite = UiShapes.Disc;
            coin.RaycastTarget = false;
            coin.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(12, -14), new Vector2(40, 14));
            var label = UiKit.Label(row.Actor, "Label", Words(key, DefaultOffer(i)), 18, TextAnchor.MiddleLeft, Color.White);
            label.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(52, 0), new Vector2(-150, 0));
            var badge = UiKit.Panel(row.Actor, "Points", UiKit.AccentColor).Round(UiKit.ControlRadius);
            badge.RaycastTarget = false;
            badge.Rect.Set(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(-140, 8), new Vector2(-8, -8));
            var grant = UiKit.Label(badge.Actor, "Text", Words("AD_PANEL_OFFER_POINTS", "+{0} points").Replace("{0}", points.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), 16, color: Color.White);
            grant.Rect.Stretch();
        }
    }

    private static string DefaultOffer(int index) => index switch
    {
        0 => "Read one chapter today",
        1 => "Watch a short video",
        _ => "Finish a whole season",
    };

    public void SetRemaining(float seconds)
    {
        if (Countdown is not { IsDestroyed: false } label) return;
        label.Text = CountdownText(_kind, seconds);
        if (_progressFill is { IsDestroyed: false } fill)
        {
            var done = _total > 0f ? Math.Clamp(1f - seconds / _total, 0f, 1f) : 1f;
            fill.Set(Vector2.Zero, new Vector2(done, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        }
    }

    public void Close()
    {
        var root = _root;
        var cameraActor = _cameraActor;
        _root = null;
        _cameraActor = null;
        Canvas = null;
        Panel = null;
        Picture = null;
        Countdown = null;
        _progressFill = null;
        CloseButton = null;
        _onClose = null;
        cameraActor?.Destroy();
        root?.Destroy();
    }

    private string Title(AdPanelKind kind) => kind switch
    {
        AdPanelKind.RewardedVideo => Words("AD_PANEL_REWARDED_VIDEO", "Rewarded video"),
        AdPanelKind.Interstitial => Words("AD_PANEL_ADVERT", "Advert"),
        _ => Words("AD_PANEL_OFFER_WALL", "Offer wall"),
    };

    private (string, string, string, string) Copy(AdPanelKind kind) => kind switch
    {
        AdPanelKind.RewardedVideo => ("AD_PANEL_VIDEO_HEADLINE", "Lighthouse Nights", "AD_PANEL_VIDEO_TEXT", "Watch to the end to earn your bonus points."),
        AdPanelKind.Interstitial => ("AD_PANEL_ADVERT_HEADLINE", "The ferry to Gull Point sails at dawn", "AD_PANEL_ADVERT_TEXT",
            "A new season is out now. Read its first chapter free."),
        _ => ("AD_PANEL_OFFER_WALL_HEADLINE", "Earn free points", "AD_PANEL_OFFER_WALL_TEXT", "Complete an offer and its points are added to your account."),
    };

    /// <summary>
    /// The colour of the advert's picture at a point of the unit square (0, 0 lower left): a harbour at dusk, with
    /// a lighthouse for the video, a ferry for the advert and a heap of coins for the offer wall.
    /// </summary>
    public static Color PictureColor(AdPanelKind kind, Vector2 p)
    {
        const float horizon = 0.42f;
        var sky = Mix(new Color(0.98f, 0.62f, 0.38f), new Color(0.22f, 0.24f, 0.52f), Math.Clamp((p.Y - horizon) / (1 - horizon), 0, 1));
        var sea = Mix(new Color(0.08f, 0.22f, 0.36f), new Color(0.16f, 0.38f, 0.52f), Math.Clamp(p.Y / horizon, 0, 1));
        var c = p.Y >= horizon ? sky : sea;
        // The sun sits on the horizon and its light lies on the water.
        var sun = new Vector2(0.72f, horizon + 0.04f);
        if (p.Y >= horizon && Vector2.Distance(p, sun) < 0.11f) c = new Color(1f, 0.86f, 0.55f);
        if (p.Y < horizon && MathF.Abs(p.X - sun.X) < 0.1f * p.Y / horizon && ((int)(p.Y * 40) & 1) == 0) c = Mix(c, new Color(1f, 0.8f, 0.5f), 0.6f);
        switch (kind)
        {
            case AdPanelKind.RewardedVideo:
                // A lighthouse on a rock, its lamp lit.
                if (p.Y < horizon + 0.04f && MathF.Abs(p.X - 0.26f) < 0.16f - (p.Y - horizon + 0.1f) * 0.6f && p.Y > horizon - 0.1f) c = new Color(0.18f, 0.16f, 0.2f);
                var half = 0.05f - (p.Y - horizon) * 0.04f;
                if (p.Y >= horizon && p.Y < 0.78f && MathF.Abs(p.X - 0.26f) < half)
                    c = ((int)((p.Y - horizon) * 12) & 1) == 0 ? new Color(0.95f, 0.95f, 0.92f) : new Color(0.85f, 0.2f, 0.2f);
                if (p.Y >= 0.78f && p.Y < 0.86f && MathF.Abs(p.X - 0.26f) < 0.045f) c = new Color(1f, 0.93f, 0.6f);
                if (p.Y >= 0.86f && p.Y < 0.9f && MathF.Abs(p.X - 0.26f) < 0.06f - (p.Y - 0.86f)) c = new Color(0.2f, 0.2f, 0.24f);
                break;
            case AdPanelKind.Interstitial:
                // A ferry on the water: hull, deck house and funnel.
                if (p.Y >= horizon - 0.12f && p.Y < horizon - 0.02f && MathF.Abs(p.X - 0.36f) < 0.2f - (horizon - 0.02f - p.Y) * 0.8f) c = new Color(0.12f, 0.14f, 0.2f);
                if (p.Y >= horizon - 0.02f && p.Y < horizon + 0.08f && MathF.Abs(p.X - 0.34f) < 0.12f) c = new Color(0.95f, 0.95f, 0.92f);
                if (p.Y >= horizon + 0.08f && p.Y < horizon + 0.18f && MathF.Abs(p.X - 0.38f) < 0.03f) c = new Color(0.85f, 0.2f, 0.2f);
                break;
            default:
                // Gold coins stacked on the quay.
                for (var i = 0; i < 3; i++)
                {
                    var centre = new Vector2(0.2f + i * 0.14f, 0.2f + (i == 1 ? 0.1f : 0f));
                    var d = Vector2.Distance(p, centre);
                    if (d < 0.1f) c = d < 0.07f ? new Color(0.98f, 0.78f, 0.25f) : new Color(0.8f, 0.55f, 0.12f);
                }
                break;
        }
        return c;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static Sprite PictureSprite(AdPanelKind kind) =>
        UiShapes.Get("advert " + kind, 384, (_, _) => 1f, p => PictureColor(kind, p));

    // The stand-in's words in the interface language when the texts have them, English otherwise.
    private string Words(string key, string english) =>
        _texts.HasKey(key) ? _texts.GetText(new Player.I18NText(key)) : english;

    private string CountdownText(AdPanelKind kind, float seconds)
    {
        if (kind == AdPanelKind.OfferWall) return "";
        if (seconds > 0f) return $"{MathF.Ceiling(seconds):0} s";
        return kind == AdPanelKind.RewardedVideo ? Words("AD_PANEL_REWARD_EARNED", "Reward earned") : "";
    }

    // Destroyed with its scene while open, the panel can no longer be closed by the user: that counts as a close,
    // or the advert's caller would wait for ever.
    private sealed class TornDownWatch : Behavior
    {
        public AdPanelView? View;

        protected override void OnDestroyed()
        {
            if (View is not { } view || !ReferenceEquals(view._root, Actor)) return;
            var onClose = view._onClose;
            view.Close();
            onClose?.Invoke();
        }
    }
}
