/*
 * Runs a round as a chain of phases. StartGame stores the host's callbacks; a tap in Idle asks for
 * a result, OnResult sets the reels spinning, three taps stop them, and OnFrame then waits out
 * Settling and starts the win or lose effects. One more tap returns to Idle and tells the host
 * that the round is over. The screen's timeline doubles as a lock: while it has time left, taps
 * and exit are ignored. OnCreated must run before StartGame, as it makes the reels and stores the
 * authored colours and scale.
 */
using System.Numerics;
using Vornata.Runtime.Audio;
using Vornata.Runtime.Core;
using Vornata.Runtime.Input;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.Player.Kestrin;

/// <summary>
/// The three-reel slot machine. The server decides every round; the screen only stages the outcome it is
/// handed: the reels spin, each tap stops the next one on its symbol, then the win or lose display runs.
/// The view's controls are set by <see cref="JackpotLayout"/> before the screen is first activated.
/// </summary>
public sealed partial class Jackpot : Behavior, IMinigame
{
    public const string Name = "slot";
    public const string MuteKey = "jackpot.mute";
    public const string CrashReportMark = "mg";

    /// <summary>
    /// StopReel1 to StopReel3 name the reel that the next tap will stop. WaitingForResult has no
    /// case in UpdatePhase, so taps do nothing until the host answers.
    /// </summary>
    public enum Phase { Idle, WaitingForResult, StopReel1, StopReel2, StopReel3, Settling, ShowingResult }

    public required MinigameRegistry _registry;
    public required I18NTable _texts;
    public required CrashReportMetadata _crash;
    public required Actor _canvas;
    public required Camera _camera;
    public required Actor _exitBtn;
    public required UiLabel _availableText;
    public required UiLabel _unavailableText;
    public required UiLabel _loseText;
    public required UiLabel _pointsText;
    public required UiImage _fade;
    internal Texture[] _slotImages = [];
    /// <summary>
    /// Runs parallel to _slotImages: a name's index is used as the index of its picture.
    /// </summary>
    internal string[]? _slotNames;
    internal UiRect[] _slotRects = [];
    public required UiImage _bkg;
    public required SpriteRenderer _glow0, _glow1, _glow2, _glow3;
    public required UiImage _chestClosed, _chestOpened;
    public required JackpotSparkles _coins, _stars;
    public required UiLabel _winPoints;
    public required SoundSource _bgmSource;
    public required SoundSource _sfxSource;
    internal SoundClip[] _sfx = [];
    public required UiImage _muteBtn;
    public required UiImage _unmuteBtn;
    /// <summary>Labels whose authored text is a text key.</summary>
    internal UiLabel[] _textKeys = [];

    internal Phase phase = Phase.Idle;
    internal Action<Action<int, string?>>? requestResult;
    internal Action? onRoundEnd;
    internal Action? onExit;
    /// <summary>
    /// The host's last word, kept so that ReturnToRest can show the right text after a round.
    /// </summary>
    internal bool available;
    internal Reel[] reels = [];
    internal Vector3 availableTextScale = Vector3.One;
    /// <summary>
    /// -1 while a result is awaited; 1 or more is a win, anything less a loss.
    /// </summary>
    internal int resultPoints;
    internal string? resultIcon;
    /// <summary>
    /// Carries the fades and the win and lose effects. Each reel has its own, so a rolling reel
    /// doesn't block the tap that stops the next one.
    /// </summary>
    internal readonly Timeline timeline = new();
    internal Color[] glowColors = new Color[4];
    internal Color muteButtonColor = Color.White;

    /// <summary>Draws for the reels: speeds and losing symbols.</summary>
    internal Random random = new();

    /// <summary>Every effect clip name asked for while sound is on (whether or not a clip of that name exists).</summary>
    internal event Action<string>? EffectPlayed;

    protected override void OnCreated()
    {
        // With one symbol no losing line can avoid equal neighbours; the screen still plays, but the view is faulty.
        if (_slotImages.Length < 2) Log.Error("Jackpot needs at least two symbols, the view has " + _slotImages.Length);
        Actor.SetActive(false);
        _canvas.SetActive(true);
        reels = new Reel[_slotRects.Length];
        for (var i = 0; i < reels.Length; i++) reels[i] = new Reel(_slotRects[i], _slotImages);
        // The authored scale and colours are taken before anything animates them; later changes
        // are computed from these copies and so don't build up.
        availableTextScale = _availableText.Transform.LocalScale;
        glowColors = [_glow0.Color, _glow1.Color, _glow2.Color, _glow3.Color];
        muteButtonColor = _muteBtn.Color;
        foreach (var label in _textKeys) _texts.Register(label);
        // Last, so availability and points held for a screen built late reach a complete one.
        _registry.Register(this);
    }

    public string GetName() => Name;

    /// <summary>
    /// Each call replaces all three callbacks. Without requestResult or onRoundEnd a tap starts no
    /// round, while a missing onExit is simply not called. A round that already has its result
    /// keeps its phase, so taps carry on from there.
    /// </summary>
    public void StartGame(Action<Action<int, string?>>? requestResult, Action? onRoundEnd, Action? onExit)
    {
        this.requestResult = requestResult;
        this.onRoundEnd = onRoundEnd;
        this.onExit = onExit;
        _crash.SetUi(CrashReportMark);
        // A round whose result never came would keep the machine locked with no way out but the back key.
        if (phase == Phase.WaitingForResult) ReturnToRest();
        // OnExit switches the camera's actor off, so it has to be switched on again at every
        // start.
        _camera.Actor.SetActive(true);
        _camera.Enabled = true;
        Actor.SetActive(true);
        _bgmSource.Play();
        SetActive(_loseText, false);
        SetWinGameObjecsVisible(false);
        SetActive(_fade, true);
        timeline.Clear();
        // Fades in from black over half a second, during which taps and exit are ignored.
        timeline.AddLerp(null, 0, 0.5f, k => _fade.Alpha = 1 - k, 0);
        timeline.AddEvent(null, 0.5f, _ => SetActive(_fade, false));
        foreach (var r in reels) r.Reset();
        // Any stored value but 1 means sound on. This comes after Play above, so a muted user's
        // music source ends up disabled.
        SetSoundEnabled(RuntimeContext.Current.Prefs.GetInt(MuteKey) != 1);
    }

    public void Exit() => OnExit();

    /// <summary>
    /// Gates only the start of the next round; one already under way runs to its end.
    /// </summary>
    public void SetAvailable(bool value)
    {
        available = value;
        SetActive(_availableText, value);
        SetActive(_unavailableText, !value);
    }

    public void SetPoints(int value) => _pointsText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnFrame()
    {
        var ctx = RuntimeContext.Current;
        var dt = ctx.Time.DeltaTime;
        // Breathes between 0.8 and 1 times the authored scale, about every 4.2 seconds (2 * pi /
        // 1.5).
        _availableText.Transform.LocalScale = availableTextScale * (0.9f + 0.1f * MathF.Sin(1.5f * (float)ctx.Time.Time));
        timeline.Advance(dt);
        // The only phase that moves on without a tap, so it is polled every frame.
        if (phase == Phase.Settling) UpdatePhase();
        Rotate(_glow0, _glow2, 13.3f);
        Rotate(_glow1, _glow3, -17.1f);
        foreach (var r in reels) r.Advance(dt);
        // Works in the middle of a round too, when the exit button is hidden.
        if (ctx.Input.IsKeyDown(Key.Escape)) OnExit();
    }

    /// <summary>A tap on the machine.</summary>
    public void OnInput() => UpdatePhase();

    public void OnMute() => SetSoundEnabled(false);

    public void OnUnmute() => SetSoundEnabled(true);

    internal void UpdatePhase()
    {
        if (timeline.GetRemainingTime() > 0) return;
        switch (phase)
        {
            case Phase.Idle:
                if (!available || requestResult is null || onRoundEnd is null) return;
                PlaySFX("click003");
                // Set before requestResult is called, because the host may answer within that
                // call: OnResult then moves on to StopReel1, which a later assignment would
                // overwrite.
                phase = Phase.WaitingForResult;
                resultPoints = -1;
                resultIcon = null;
                _exitBtn.SetActive(false);
                SetActive(_availableText, false);
                requestResult(OnResult);
                break;
            case Phase.StopReel1:
                RollSlot(0);
                phase = Phase.StopReel2;
                break;
            case Phase.StopReel2:
                RollSlot(1);
                phase = Phase.StopReel3;
                break;
            case Phase.StopReel3:
                RollSlot(2);
                phase = Phase.Settling;
                break;
            case Phase.Settling:
                // Rolls all take the same time and the last reel starts last, so when it is done
                // the others are too.
                if (reels.Length > 0 && reels[^1].IsRolling()) return;
                phase = Phase.ShowingResult;
                if (resultPoints >= 1) WinFX(); else LostFX();
                break;
            case Phase.ShowingResult:
                // The machine is back in Idle before the host hears of the end, so whatever the
                // callback sets isn't undone here.
                ReturnToRest();
                onRoundEnd?.Invoke();
                break;
        }
    }

    private void ReturnToRest()
    {
        phase = Phase.Idle;
        _exitBtn.SetActive(true);
        SetActive(_availableText, available);
        SetActive(_loseText, false);
        SetWinGameObjecsVisible(false);
    }

    /// <summary>The host's answer to <c>requestResult</c>; taken in any phase, also while the screen is hidden.</summary>
    private void OnResult(int points, string? icon)
    {
        phase = Phase.StopReel1;
        resultPoints = points;
        resultIcon = icon;
        // Speeds of 0.9 to 1.1 turns a second, drawn for each reel, let the reels drift apart.
        foreach (var r in reels) r.Spin(0.9f + 0.2f * (float)random.NextDouble());
    }

    /// <summary>
    /// Picks the symbol for one reel and starts its roll. It relies on reels being stopped from
    /// first to last, since the choice looks at the reel before.
    /// </summary>
    private void RollSlot(int idx)
    {
        // With fewer than three reels the tap still moves the phase on; it just has nothing to
        // roll.
        if (idx >= reels.Length) return;
        PlaySFX("click001");
        var count = _slotImages.Length;
        var prev = idx == 0 ? -1 : reels[idx - 1].symbol;
        int index;
        if (resultPoints < 1)
        {
            // Differs from the reel before, so three equal symbols can't come up on a loss.
            // Symbols 2, 5, 2 are possible.
            index = Draw(count, prev);
        }
        else
        {
            // The first reel draws freely and the others copy the one before it, which gives a
            // line of equal symbols even when the host names none.
            index = idx == 0 || prev < 0 ? Draw(count, -1) : prev;
            if (!string.IsNullOrEmpty(resultIcon) && _slotNames is not null)
            {
                // A known name overrides the draw on every reel; an unknown one gives -1 and
                // leaves the draw as it is.
                var named = Array.IndexOf(_slotNames, resultIcon);
                if (named >= 0) index = named;
            }
        }
        reels[idx].RollTo(index, () => PlaySFX("click002"));
    }

    /// <summary>
    /// Passing -1 as unlike excludes nothing, since Next returns no negative number. With a single
    /// symbol the loop ends after one draw, even on a match, instead of running forever.
    /// </summary>
    private int Draw(int count, int unlike)
    {
        int index;
        do index = random.Next(count);
        while (index == unlike && count > 1);
        return index;
    }

    public void OnExit()
    {
        // Also swallows a second press while the fade-out runs, so onExit isn't called twice for
        // one closing.
        if (timeline.GetRemainingTime() > 0) return;
        SetActive(_fade, true);
        timeline.Clear();
        timeline.AddLerp(null, 0, 0.5f, k => _fade.Alpha = k, 0);
        // The screen is hidden before the host is told, and only once it is fully black. The phase
        // is left alone.
        timeline.AddEvent(null, 0.5f, _ =>
        {
            Actor.SetActive(false);
            _camera.Actor.SetActive(false);
            _crash.SetUi("");
            onExit?.Invoke();
        });
    }

    internal void SetSoundEnabled(bool on)
    {
        SetActive(_muteBtn, on);
        SetActive(_unmuteBtn, !on);
        _sfxSource.Enabled = on;
        _bgmSource.Enabled = on;
        if (on) _bgmSource.Play();
        var prefs = RuntimeContext.Current.Prefs;
        // 1 stands for muted, matching the test in StartGame, and is saved at once.
        prefs.SetInt(MuteKey, on ? 0 : 1);
        prefs.Save();
    }

    internal void PlaySFX(string name)
    {
        if (!_sfxSource.Enabled) return;
        // Raised before the clip is looked up, so listeners also hear names that no clip carries.
        EffectPlayed?.Invoke(name);
        foreach (var clip in _sfx)
        {
            if (clip.Name != name) continue;
            _sfxSource.PlayOnce(clip);
            return;
        }
    }

    private static void SetActive(Behavior b, bool on) => b.Actor.SetActive(on);

    private static void SetYScale(Behavior b, float y)
    {
        var s = b.Transform.LocalScale;
        // Only the height changes; width and depth keep their values.
        b.Transform.LocalScale = s with { Y = y };
    }
}
