/*
 * Stages the end of a round on the screen's shared timeline. WinFX and LostFX clear it and then
 * append steps at End(), so the order of the Add calls is the order of play. OnFrame advances that
 * timeline, and UpdatePhase ignores taps until it has run out. SetWinGameObjecsVisible(false)
 * later puts the screen back, and Rotate turns the glows frame by frame.
 */
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.Kestrin;

public sealed partial class Jackpot
{
    /// <summary>
    /// Alpha is kept, so a shaded picture gets darker without turning see-through.
    /// </summary>
    private static Color Shade(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    /// <summary>
    /// Alpha is scaled too, so a factor of 0 makes the colour fully transparent.
    /// </summary>
    private static Color Scale(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);

    /// <summary>Prepares (true) or clears (false) the win display: dimmed screen, glows, coins at rest.</summary>
    internal void SetWinGameObjecsVisible(bool enabled)
    {
        _bkg.Color = enabled ? Shade(Color.White) : Color.White;
        // Worked out from the colour stored in OnCreated, not from the button's present one, so
        // repeated calls don't darken it further.
        var mute = enabled ? Shade(muteButtonColor) : muteButtonColor;
        _muteBtn.Color = mute;
        _unmuteBtn.Color = mute;
        foreach (var g in Glows) SetActive(g, enabled);
        // Hidden in both cases: WinFX reveals the chests, points and stars one by one.
        SetActive(_chestClosed, false);
        SetActive(_chestOpened, false);
        SetActive(_winPoints, false);
        SetActive(_coins, enabled);
        if (enabled) _coins.StopEmission();
        SetActive(_stars, false);
    }

    private SpriteRenderer[] Glows => [_glow0, _glow1, _glow2, _glow3];

    /// <summary>The chest, the coins, the counted points and the stars; each step follows the one before.</summary>
    internal void WinFX()
    {
        timeline.Clear();
        var glows = Glows;
        timeline.AddEvent(null, End(), _ => { PlaySFX("charge001"); SetWinGameObjecsVisible(true); });
        timeline.AddLerp(null, End(), 3, Timeline.Easing.OutBack, e =>
        {
            for (var i = 0; i < glows.Length; i++) glows[i].Color = Scale(glowColors[i], e);
        }, 0);
        timeline.AddEvent(null, End(), _ => { PlaySFX("win001"); SetActive(_chestClosed, true); });
        timeline.AddLerp(null, End(), 2, Timeline.Easing.OutElastic, e => SetYScale(_chestClosed, e), 0);
        timeline.AddEvent(null, End(), _ => { SetActive(_coins, true); _coins.StartEmission(); });
        timeline.AddEvent(null, End() + 1, _ => PlaySFX("coins001"));
        // |sin| over 16 half waves gives 16 bumps in 4 seconds, between 1 and 1.1. It ends back at
        // 1, where the squash below begins.
        timeline.AddLerp(null, End(), 4, k => SetYScale(_chestClosed, 1 + 0.1f * MathF.Abs(MathF.Sin(16 * MathF.PI * k))), 0);
        timeline.AddLerp(null, End(), 1, Timeline.Easing.InBack, e => SetYScale(_chestClosed, 1 - 0.5f * e), 0);
        timeline.AddEvent(null, End(), _ =>
        {
            PlaySFX("chest001");
            SetActive(_chestClosed, false);
            SetActive(_chestOpened, true);
            _winPoints.Text = "0 pts";
            SetActive(_winPoints, true);
        });
        // Starts at 0.5, the height at which the closed chest was swapped out, so the change of
        // picture doesn't jump.
        timeline.AddLerp(null, End(), 1, Timeline.Easing.OutBack, e => SetYScale(_chestOpened, 0.5f + 0.5f * e), 0);
        timeline.AddEvent(null, End(), _ => PlaySFX("coins001"));
        timeline.AddLerp(null, End(), 1.3f, k =>
        {
            var shown = MathF.Round(resultPoints * k, MidpointRounding.ToEven);
            _winPoints.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} pts", (int)shown);
            // One bump for each point: with 5 points the scale peaks at k = 0.1, 0.3 and so on,
            // and is back at 1 on each whole point.
            SetYScale(_winPoints, 1 + 0.1f * MathF.Abs(MathF.Sin(MathF.PI * resultPoints * k)));
        }, 0);
        timeline.AddLerp(null, End(), 1, Timeline.Easing.InExpo, e => SetYScale(_winPoints, 1 + 0.5f * e), 0);
        timeline.AddEvent(null, End(), _ => PlaySFX("click002"));
        timeline.AddLerp(null, End(), 1, Timeline.Easing.OutExpo, e => SetYScale(_winPoints, 1.5f - 0.5f * e), 0);
        timeline.AddEvent(null, End(), _ => { PlaySFX("win003"); SetActive(_stars, true); });
    }

    /// <summary>The lose text turns into view about its vertical axis.</summary>
    internal void LostFX()
    {
        timeline.Clear();
        timeline.AddEvent(null, End(), _ => SetActive(_loseText, true));
        // At e = 0 the text stands at 90 degrees, edge-on and unseen; at e = 1 it faces the
        // viewer.
        timeline.AddLerp(null, End(), 3, Timeline.Easing.OutBack, e =>
            _loseText.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90 * (1 - e), 0), 0);
    }

    private float End() => timeline.GetEndTime();

    /// <summary>Turns two images together about z, and only while the first is shown.</summary>
    internal static void Rotate(Vornata.Runtime.Core.Behavior a, Vornata.Runtime.Core.Behavior b, float speed)
    {
        // The second image copies the first one's angles, so the pair stays aligned; its own
        // visibility isn't checked.
        if (!a.Actor.ActiveInHierarchy) return;
        var r = a.Transform.LocalEulerAngles;
        var z = r.Z + Vornata.Runtime.Core.RuntimeContext.Current.Time.DeltaTime * speed;
        var turned = r with { Z = z };
        a.Transform.LocalEulerAngles = turned;
        b.Transform.LocalEulerAngles = turned;
    }
}
