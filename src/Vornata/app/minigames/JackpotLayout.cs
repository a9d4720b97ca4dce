/*
 * Build assembles the screen under an inactive root: back canvas with the machine, then win
 * display, texts, buttons, fade and sound sources. It hands these parts to a new Jackpot and
 * activates the root, which starts it. Click handlers are made before the Jackpot exists, so they
 * go through a Pending holder and read it only when clicked. RegisterUnbuilt puts the whole of
 * this off until the game is first asked for. The remaining methods paint pictures, either pixel
 * by pixel or from distances to simple shapes.
 */
using System.Numerics;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.Player.Kestrin;

/// <summary>
/// Builds the jackpot screen in code, as a layout would author it: its own camera and canvas, the machine
/// with three clipped reel windows (the play control), the win display, texts keyed for translation, the
/// sound buttons and the fade. Pictures are plain coloured shapes and the music and effects are tones made
/// here, so the screen needs no asset files.
/// </summary>
public static class JackpotLayout
{
    public const int Layer = 7;
    /// <summary>
    /// Positions and sizes below are in these units, measured from the centre: x runs from -320 to
    /// 320 and y from -240 to 240.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(640, 480);
    public static readonly Vector2 ReelSize = new(110, 150);
    /// <summary>
    /// One reel is built for each entry, left to right, and Jackpot has three stopping phases to
    /// match. Steps of 130 with windows 110 wide leave gaps of 20.
    /// </summary>
    public static readonly float[] ReelX = [-130, 0, 130];
    /// <summary>
    /// The machine's centre sits 20 lower, at y = 10; being 280 high, it reaches from -130 to 150.
    /// </summary>
    public const float MachineY = 30;
    /// <summary>Where the chest of the win display stands: under the machine, clear of its edge.</summary>
    public const float ChestY = -186;
    /// <summary>
    /// With a height of 96 around ChestY the chest spans -234 to -138: 8 below the machine's edge
    /// and 6 above the bottom of the screen.
    /// </summary>
    public static readonly Vector2 ChestSize = new(112, 96);

    public static readonly Color ScreenColor = new(0.12f, 0.06f, 0.2f);
    public static readonly Color BackgroundTop = new(0.3f, 0.12f, 0.45f);
    public static readonly Color BackgroundBottom = new(0.1f, 0.05f, 0.25f);
    public static readonly Color MachineColor = new(0.7f, 0.1f, 0.15f);
    public static readonly Color ReelColor = new(0.97f, 0.95f, 0.9f);
    public static readonly Color GlowColor = new(1f, 0.85f, 0.3f, 0.55f);
    public static readonly Color MuteButtonColor = new(0.9f, 0.9f, 0.95f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color PointsColor = new(1f, 0.85f, 0.25f);

    public const string AvailableKey = "SLOT_AVAILABLE";
    public const string UnavailableKey = "SLOT_UNAVAILABLE";
    public const string LoseKey = "SLOT_LOSE";
    public const string ExitKey = "BUTTON_CLOSE";
    public const string SoundOnKey = "SLOT_SOUND_ON";
    public const string SoundOffKey = "SLOT_SOUND_OFF";

    /// <summary>The symbols a round can name, in reel order, and the colour each is drawn in.</summary>
    public static readonly (string Name, Color Color)[] Symbols =
    [
        ("cherry", new Color(0.85f, 0.1f, 0.15f)),
        ("heart", new Color(1f, 0.45f, 0.65f)),
        ("lemon", new Color(1f, 0.9f, 0.15f)),
        ("rabbit", new Color(0.6f, 0.6f, 0.65f)),
        ("Corvane", new Color(0.55f, 0.3f, 0.9f)),
        ("kun", new Color(0.15f, 0.45f, 1f)),
        ("chan", new Color(1f, 0.55f, 0.1f)),
        ("seven", new Color(0.1f, 0.7f, 0.3f)),
    ];

    /// <summary>
    /// Side of the square symbol textures. The radii in SymbolTexture are tuned to it: a ring at 20
    /// and dots of radius 6 don't grow with this value.
    /// </summary>
    public const int SymbolPixels = 96;

    /// <summary>
    /// Names the jackpot in the minigame registry and builds its screen into <paramref name="scene"/> only when
    /// it is first started: a reader who never opens it never pays for its pictures and tones.
    /// </summary>
    public static void RegisterUnbuilt(MinigameRegistry registry, I18NTable texts, CrashReportMetadata crash, Scene scene)
    {
        // Checked here because Build takes a null scene to mean the active one, which may be a
        // different scene by the time the game is first started.
        ArgumentNullException.ThrowIfNull(scene);
        registry.Register(Jackpot.Name, () => Build(registry, texts, crash, scene: scene));
    }

    /// <summary>
    /// The screen under a new root actor, in <paramref name="scene"/> or else the active scene. The jackpot
    /// starts (hides and registers itself) when the root is activated, which this does last unless
    /// <paramref name="activate"/> is false.
    /// </summary>
    public static Jackpot Build(MinigameRegistry registry, I18NTable texts, CrashReportMetadata crash, string name = "Jackpot",
        bool activate = true, Scene? scene = null)
    {
        var root = new Actor(name, scene: scene) { Layer = Layer };
        // Keeps the jackpot from starting while its parts are still being made.
        root.SetActive(false);
        // The controls call the jackpot, which is made from them once they stand.
        var pending = new Vornata.Player.UI.ModalLayout.Pending<Jackpot>();

        var canvas = UiKit.Screen(name + " Screen", Layer, depth: 30, referenceResolution: ReferenceResolution,
            matchWidthOrHeight: 1f, background: ScreenColor);
        // Camera and canvas go under the root, so that hiding the root hides the whole screen.
        canvas.Camera!.Actor.SetParent(root);
        canvas.Actor.SetParent(root);
        var c = canvas.Actor;

        // The glows are sprites, which turn as whole quads; the back canvas sits behind them and the rest in front.
        var back = UiKit.Element("Back", c);
        back.GetBehavior<UiRect>()!.Stretch();
        // Depth order by z: this canvas at 2, the glows at 1, the front canvas at 0.
        back.Transform.LocalPosition = back.Transform.LocalPosition with { Z = 2 };
        back.AddBehavior<UiCanvas>().Camera = canvas.Camera;
        // The machine's button lives on this canvas rather than the front one, so it needs a
        // raycaster of its own.
        back.AddBehavior<UiRaycaster>();

        // White leaves the gradient untinted; the win display dims the picture through this
        // colour.
        var bkg = UiKit.Panel(back, "Background", Color.White);
        bkg.Rect.Stretch();
        bkg.Sprite = Sprite.Create(Gradient(BackgroundTop, BackgroundBottom), 100f);
        // Taps beside the machine shouldn't land on the background.
        bkg.RaycastTarget = false;

        var machine = BuildMachine(pending, back);
        var win = BuildWinDisplay(c);

        var loseText = Text(c, "LoseText", LoseKey, 44, new Vector2(0, MachineY), new Vector2(420, 80));
        var pointsText = Text(c, "PointsText", "0", 26, new Vector2(230, 205), new Vector2(140, 40), PointsColor);
        // The box ends at x = 300 and the coin icon starts at 305, so a growing number extends to
        // the left, away from the icon.
        pointsText.Alignment = TextAnchor.MiddleRight;
        pointsText.FontStyle = FontStyle.Bold;
        Vornata.Player.UI.Icons.Add(c, "PointsIcon", Vornata.Player.UI.Icons.Coin, Color.White, 34, new Vector2(322, 205));

        var exit = UiKit.Button(c, "BtnExit", ExitKey, () => pending.Made.OnExit(), new Vector2(110, 40), 18);
        exit.Actor.GetBehavior<UiImage>()!.Round(12);
        exit.Rect.AnchoredPosition = new Vector2(-250, 205);

        // Both buttons share one place; SetSoundEnabled shows one and hides the other.
        var muteBtn = SoundButton(c, "BtnMute", SoundOnKey, () => pending.Made.OnMute(), new Vector2(250, -205));
        var unmuteBtn = SoundButton(c, "BtnUnmute", SoundOffKey, () => pending.Made.OnUnmute(), new Vector2(250, -205));

        var fade = UiKit.Panel(c, "Fade", Color.Black);
        fade.Rect.Stretch();
        // The fade doesn't catch taps itself; the jackpot ignores them while its timeline runs.
        fade.RaycastTarget = false;
        fade.Actor.SetActive(false);

        var bgm = new Actor("Music", root).AddBehavior<SoundSource>();
        bgm.Loop = true;
        bgm.Volume = 0.4f;
        bgm.Clip = JackpotTones.Music();
        // Has no clip of its own: PlaySFX passes one with each call.
        var sfx = new Actor("Effects", root).AddBehavior<SoundSource>();

        // The holder is filled while the argument is evaluated, before the behaviour is added, so
        // handlers find the jackpot from then on. Pictures and names both come from Symbols in the
        // same order, which keeps their indexes matched.
        var jackpot = root.AddBehavior(pending.Made = new Jackpot
        {
            _registry = registry, _texts = texts, _crash = crash, _camera = canvas.Camera!, _canvas = canvas.Actor, _bkg = bkg,
            _slotRects = machine.Reels, _slotImages = Symbols.Select((s, i) => SymbolTexture(s.Name, s.Color, i)).ToArray(),
            _slotNames = Symbols.Select(s => s.Name).ToArray(), _availableText = machine.Available, _unavailableText = machine.Unavailable,
            _glow0 = win.Glows[0], _glow1 = win.Glows[1], _glow2 = win.Glows[2], _glow3 = win.Glows[3], _coins = win.Coins,
            _chestClosed = win.ChestClosed, _chestOpened = win.ChestOpened, _winPoints = win.Points, _stars = win.Stars,
            _loseText = loseText, _pointsText = pointsText, _exitBtn = exit.Actor, _muteBtn = muteBtn, _unmuteBtn = unmuteBtn, _fade = fade,
            _bgmSource = bgm, _sfxSource = sfx, _sfx = JackpotTones.Effects(),
            _textKeys = [machine.Available, machine.Unavailable, loseText, Caption(exit.Actor), Caption(muteBtn.Actor), Caption(unmuteBtn.Actor)],
        });

        // Has to come after everything above, since starting reads the reels, colours and labels.
        if (activate) root.SetActive(true);
        return jackpot;
    }

    private readonly record struct MachineParts(UiRect[] Reels, UiLabel Available, UiLabel Unavailable);

    private static MachineParts BuildMachine(Vornata.Player.UI.ModalLayout.Pending<Jackpot> jackpot, Actor c)
    {
        // The machine face is the play control: a tap anywhere on it starts a round or stops the next reel.
        var machine = UiKit.Panel(c, "Machine", MachineColor, new Vector2(440, 280)).Round(26, new Color(1f, 0.78f, 0.3f));
        machine.OutlineWidth = 5;
        // Reel windows and texts are children of the machine, so their positions are relative to
        // this point.
        machine.Rect.AnchoredPosition = new Vector2(0, MachineY - 20);
        var play = machine.Actor.AddBehavior<UiButton>();
        // Made is read at the tap, not here, where it is still unset.
        play.OnClick.AddListener(() => jackpot.Made.OnInput());

        var rects = new UiRect[ReelX.Length];
        for (var i = 0; i < ReelX.Length; i++)
        {
            var window = UiKit.Panel(machine.Actor, "Reel" + (i + 1), ReelColor, ReelSize).Round(10, new Color(0.45f, 0.05f, 0.08f));
            window.OutlineWidth = 3;
            window.Rect.AnchoredPosition = new Vector2(ReelX[i], 20);
            // Lets a tap on a reel reach the machine face behind it.
            window.RaycastTarget = false;
            // Cuts the pictures off at the window's edge. Neighbours sit 88 from the centre and
            // are about 77 high, so roughly 25 units of each show inside the half height of 75.
            window.Actor.AddBehavior<UiClip>();
            rects[i] = window.Rect;
        }
        var available = Text(machine.Actor, "AvailableText", AvailableKey, 24, new Vector2(0, -108), new Vector2(400, 40));
        var unavailable = Text(machine.Actor, "UnavailableText", UnavailableKey, 20, new Vector2(0, -108), new Vector2(400, 40),
            new Color(0.85f, 0.8f, 0.85f));
        // Shares its place with the available text, so only one of them may show; SetAvailable
        // swaps them.
        unavailable.Actor.SetActive(false);
        return new MachineParts(rects, available, unavailable);
    }

    private readonly record struct WinParts(SpriteRenderer[] Glows, JackpotSparkles Coins, UiImage ChestClosed, UiImage ChestOpened,
        UiLabel Points, JackpotSparkles Stars);

    private static WinParts BuildWinDisplay(Actor c)
    {
        // One white picture serves all four glows; size and colour tell them apart.
        var glowTexture = GlowTexture();
        SpriteRenderer Glow(int i, Color color, float size)
        {
            var a = new Actor("Glow" + i, c);
            a.Transform.LocalPosition = new Vector3(0, ChestY, 1);
            // At one pixel per unit the sprite is 128 units wide, so a size of 460 needs a scale
            // of about 3.6.
            a.Transform.LocalScale = new Vector3(size / glowTexture.Width, size / glowTexture.Height, 1);
            var g = a.AddBehavior<SpriteRenderer>();
            g.Sprite = CentredSprite(glowTexture, 1f);
            g.Color = color;
            return g;
        }
        // The order matters to the jackpot: 0 and 2 turn together one way, 1 and 3 the other.
        SpriteRenderer[] glows =
        [
            Glow(0, GlowColor, 460), Glow(1, new Color(1f, 0.6f, 0.2f, 0.45f), 400), Glow(2, new Color(1f, 1f, 0.6f, 0.4f), 330),
            Glow(3, new Color(1f, 0.95f, 0.8f, 0.5f), 240),
        ];

        var coins = Sparkles(c, "Coins", PointsColor, 12, prewarm: false);

        // Both chests stand in the same place, so WinFX can open the chest by swapping one picture
        // for the other.
        var chestClosed = Chest(c, "ChestClosed", ChestSprite(open: false));
        var chestOpened = Chest(c, "ChestOpened", ChestSprite(open: true));

        // At y = 190 with a height of 70, the text starts at 155, just above the machine's top
        // edge at 150.
        var points = Text(c, "WinPoints", "0 pts", 48, new Vector2(0, 190), new Vector2(400, 70), PointsColor);
        var stars = Sparkles(c, "Stars", Color.White, 8, prewarm: true);
        stars.Speed = new Vector2(200, 380);
        return new WinParts(glows, coins, chestClosed, chestOpened, points, stars);
    }

    private static JackpotSparkles Sparkles(Actor c, string name, Color color, float size, bool prewarm)
    {
        var a = UiKit.Element(name, c, new Vector2(10, 10));
        a.GetBehavior<UiRect>()!.AnchoredPosition = new Vector2(0, ChestY);
        var s = a.AddBehavior<JackpotSparkles>();
        s.FlakeColor = color;
        s.FlakeSize = size;
        s.Prewarm = prewarm;
        return s;
    }

    private static UiImage Chest(Actor c, string name, Sprite sprite)
    {
        var chest = UiKit.Panel(c, name, Color.White, ChestSize);
        chest.Sprite = sprite;
        chest.Rect.AnchoredPosition = new Vector2(0, ChestY);
        chest.RaycastTarget = false;
        return chest;
    }

    private static readonly Color Wood = new(0.62f, 0.36f, 0.14f), LidWood = new(0.7f, 0.42f, 0.17f),
        DarkWood = new(0.34f, 0.18f, 0.07f), Inside = new(0.25f, 0.12f, 0.05f), DarkGold = new(0.72f, 0.5f, 0.1f);

    /// <summary>
    /// The chest, painted once: a rounded wooden body under a domed lid, gold bands and a lock; opened, the lid
    /// stands back and a heap of coins shows over the rim.
    /// </summary>
    internal static Sprite ChestSprite(bool open)
    {
        (float Distance, Color Color) Paint(Vector2 p)
        {
            // Coordinates run from 0 to 1 with y upwards, and distances are negative inside a
            // shape. The body covers y from 0.04 to 0.54, so it overlaps the closed lid, which
            // begins at 0.52.
            var body = UiShapes.RoundedBox(p, new Vector2(0.5f, 0.29f), new Vector2(0.46f, 0.25f), 0.07f);
            // The distance to the nearer of two upright straps at x = 0.2 and 0.8, each 0.07 wide.
            var straps = Math.Min(Math.Abs(p.X - 0.2f), Math.Abs(p.X - 0.8f)) - 0.035f;
            var band = Math.Abs(p.Y - (open ? 0.5f : 0.55f)) - 0.035f;
            // Infinity stands for no coins: the test below then fails and the minimum at the end
            // is unaffected.
            float lid, coins = float.PositiveInfinity;
            Vector2 lockAt;
            if (open)
            {
                lid = UiShapes.RoundedBox(p, new Vector2(0.5f, 0.8f), new Vector2(0.42f, 0.13f), 0.1f);
                foreach (var (x, y) in new[] { (0.26f, 0.56f), (0.4f, 0.62f), (0.55f, 0.64f), (0.7f, 0.59f), (0.48f, 0.55f), (0.78f, 0.54f) })
                    coins = Math.Min(coins, Vector2.Distance(p, new Vector2(x, y)) - 0.085f);
                lockAt = new Vector2(0.5f, 0.38f);
            }
            else
            {
                lid = UiShapes.RoundedBox(p, new Vector2(0.5f, 0.7f), new Vector2(0.46f, 0.18f), 0.16f);
                lockAt = new Vector2(0.5f, 0.5f);
            }
            var lockPlate = UiShapes.RoundedBox(p, lockAt, new Vector2(0.065f, 0.08f), 0.03f);
            var keyhole = UiShapes.RoundedBox(p, lockAt - new Vector2(0, 0.01f), new Vector2(0.012f, 0.035f), 0.012f);

            // The first match wins, so the tests run from front to back: coins, body, lid. On the
            // body the keyhole comes before its plate, and the plate before edge, bands and wood.
            // At (0.5, 0.5) on the closed chest the point lies in all of these and gets the
            // keyhole's dark colour.
            if (coins < 0) return (coins, coins > -0.02f ? DarkGold : PointsColor);
            if (body < 0)
            {
                if (keyhole < 0) return (body, DarkWood);
                if (lockPlate < 0) return (body, lockPlate > -0.015f ? DarkGold : PointsColor);
                if (body > -0.03f) return (body, DarkWood);
                if (band < 0 || straps < 0) return (body, PointsColor);
                // Planks.
                return (body, MathF.Abs(p.Y - 0.2f) < 0.008f || MathF.Abs(p.Y - 0.36f) < 0.008f ? DarkWood : Wood);
            }
            if (lid < 0)
            {
                if (lid > -0.03f) return (lid, DarkWood);
                // The raised lid shows its inner side, so it has no straps or band.
                if (open) return (lid, Inside);
                return (lid, straps < 0 || band < 0 ? PointsColor : LidWood);
            }
            // Outside every part, the distance to the nearest one lets Fill shape the outline, and
            // the colour matches the dark edge.
            return (Math.Min(Math.Min(body, lid), coins), DarkWood);
        }
        // Paint is run once for the coverage and once for the colour. The two names keep the open
        // and closed pictures apart.
        return UiShapes.Get(open ? "jackpot chest open" : "jackpot chest", 128, (p, t) => UiShapes.Fill(Paint(p).Distance, t), p => Paint(p).Color);
    }

    private static UiLabel Text(Actor parent, string name, string text, int size, Vector2 at, Vector2 box, Color? color = null)
    {
        var l = UiKit.Label(parent, name, text, size, TextAnchor.MiddleCenter, color ?? TextColor, box);
        l.Rect.AnchoredPosition = at;
        // A long translation stays on one line and may run past its box.
        l.Wrap = false;
        return l;
    }

    /// <summary>The whole texture with its pivot at the centre.</summary>
    internal static Sprite CentredSprite(Texture texture, float pixelsPerUnit) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit);

    /// <summary>
    /// Relies on UiKit.Button naming its label's actor "Text"; if that name changed, building the
    /// screen would fail here.
    /// </summary>
    private static UiLabel Caption(Actor button) => button.FindChild("Text")!.GetBehavior<UiLabel>()!;

    /// <summary>
    /// Returns the image rather than the button, because the jackpot dims the control and switches
    /// it on and off through its image.
    /// </summary>
    private static UiImage SoundButton(Actor c, string name, string caption, Action onClick, Vector2 at)
    {
        var b = UiKit.Button(c, name, caption, onClick, new Vector2(110, 40), 15);
        b.Rect.AnchoredPosition = at;
        var img = b.Actor.GetBehavior<UiImage>()!;
        img.Color = MuteButtonColor;
        img.Round(12);
        return img;
    }

    /// <summary>A disc of the symbol's colour with a lighter centre and a number of white marks telling the symbols apart.</summary>
    internal static Texture SymbolTexture(string name, Color color, int index)
    {
        const int n = SymbolPixels;
        // Starts zeroed, so pixels that are skipped stay fully transparent.
        var px = new byte[n * n * 4];
        var (r, g, b, _) = color.ToBytes();
        var marks = index + 1;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Measured from pixel centres: x = 0 gives -47.5 and x = 95 gives 47.5, which
                // keeps the disc symmetric.
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var o = (y * n + x) * 4;
                // The disc has a radius of 46, and its outer 6 pixels form a rim at 60% of the
                // colour.
                if (d > n / 2f - 2) continue;
                byte cr = r, cg = g, cb = b;
                if (d > n / 2f - 8) { cr = (byte)(r * 0.6f); cg = (byte)(g * 0.6f); cb = (byte)(b * 0.6f); }
                else
                {
                    // White dots on a ring, one per place of the symbol in the strip.
                    for (var m = 0; m < marks; m++)
                    {
                        var a = 2 * MathF.PI * m / marks;
                        float mx = MathF.Cos(a) * 20, my = MathF.Sin(a) * 20;
                        // A single mark goes to the centre instead of the ring.
                        if (marks == 1) { mx = 0; my = 0; }
                        // 36 is the square of the dot's radius, 6. With 8 marks, neighbours on the
                        // ring are about 15.3 apart, more than the 12 at which dots would touch;
                        // that holds up to 10 marks.
                        if ((dx - mx) * (dx - mx) + (dy - my) * (dy - my) < 36) { cr = cg = cb = 255; break; }
                    }
                }
                px[o] = cr; px[o + 1] = cg; px[o + 2] = cb; px[o + 3] = 255;
            }
        }
        var tex = Texture.Create(TextureFormat.RGBA32, n, n);
        tex.UploadRaw(px, keepReadable: true);
        // Reel names each picture's actor after its texture.
        tex.Name = name;
        return tex;
    }

    private static Texture Gradient(Color top, Color bottom)
    {
        // One pixel wide: the background stretches it across the screen.
        const int h = 64;
        var px = new byte[h * 4];
        for (var y = 0; y < h; y++)
        {
            // Rows run from the bottom of the picture up.
            var k = y / (h - 1f);
            var c = new Color(bottom.R + (top.R - bottom.R) * k, bottom.G + (top.G - bottom.G) * k, bottom.B + (top.B - bottom.B) * k);
            var (r, g, b, _) = c.ToBytes();
            px[y * 4] = r; px[y * 4 + 1] = g; px[y * 4 + 2] = b; px[y * 4 + 3] = 255;
        }
        var tex = Texture.Create(TextureFormat.RGBA32, 1, h);
        tex.UploadRaw(px);
        tex.Name = "jackpot-background";
        return tex;
    }

    /// <summary>Soft rays from the centre: a glow whose turning shows.</summary>
    private static Texture GlowTexture()
    {
        const int n = 128;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                // Scaled so that 1 is the circle touching the texture's edges; beyond it the
                // pixels stay transparent.
                var d = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                if (d >= 1) continue;
                // Twelve rays around the circle, varying between 0.2 and 1. A whole number of rays
                // leaves no seam where Atan2 jumps from pi to -pi.
                var rays = 0.6f + 0.4f * MathF.Cos(12 * MathF.Atan2(dy, dx));
                var a = (1 - d) * rays;
                var o = (y * n + x) * 4;
                // White, so that each glow's own colour sets the tint; the shape is in the alpha
                // alone.
                px[o] = px[o + 1] = px[o + 2] = 255;
                // Halfway out on the crest of a ray, 0.5 * 1 * 255 gives 127.
                px[o + 3] = (byte)Math.Clamp(a * 255, 0, 255);
            }
        }
        var tex = Texture.Create(TextureFormat.RGBA32, n, n);
        tex.UploadRaw(px);
        tex.Name = "jackpot-glow";
        return tex;
    }
}
