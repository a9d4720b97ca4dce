/*
 * Shows one story line at a time, either at once or letter by letter. SetText prepares the line
 * and, if it is to be typed, leaves a revealer that OnFrame advances until the line is complete; a
 * non-null revealer is the only sign that typing is under way. Which of the two labels is active
 * decides the language mode, and with it the wrapping and font size. The speaker's plate is fitted
 * separately whenever a name is set.
 */
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>
/// The story text box: the speaker's name plate, the line with its typewriter reveal, a second text
/// element for Japanese with its own wrapping and fitted font size, the auto-mode buttons, the close
/// button and the icon that tells the reader the line is finished.
/// </summary>
public sealed class GameTextUI : Behavior
{
    public required UiRect _speakerBox;
    public required UiImage _textBg;
    public required UiImage _speakerBg;
    public required UiLabel _speaker;
    public required UiLabel _text;
    public required UiLabel _textJp;
    /// <summary>
    /// Used both to wrap Japanese lines and to size the font so that this many characters fill the
    /// label's width.
    /// </summary>
    public int _jpCharsPerLine = 18;
    public required UiRect _autoOnBtn;
    public required UiRect _autoOffBtn;
    public required UiRect _readyIcon;
    public bool UseTypeAnimation = true;

    /// <summary>
    /// Repeated to make a sample line whose width at ReferenceFontSize gives the scale for the real
    /// font size.
    /// </summary>
    private const char ReferenceChar = '\u3042';
    private const int ReferenceFontSize = 16;

    private float _charsPerSecond = 100;
    /// <summary>
    /// Width of the sample line, measured at the first Japanese line and then kept; 0 means not
    /// measured yet.
    /// </summary>
    private float _jpReferenceWidth;
    private float _backgroundAlpha = 1;
    private float _elapsed;
    private RichTextRevealer? _revealer;
    private UiFitToContent? _speakerFitter;
    private UiRowLayout? _speakerLayout;
    /// <summary>
    /// A separate flag is needed because the fitter and the layout may both be absent, so null
    /// cannot mean that the lookup is still to come.
    /// </summary>
    private bool _speakerPartsLookedUp;
    // The narrowest name background: the scene width of the plate when a name is first fitted.
    private float _minSpeakerWidth;

    internal float MinSpeakerWidth => _minSpeakerWidth;
    internal float CharsPerSecond { get => _charsPerSecond; set => _charsPerSecond = value; }
    internal float BackgroundAlpha => _backgroundAlpha;

    /// <summary>
    /// The mode is kept in the labels' active state rather than in a field, so activating a label
    /// elsewhere changes it too.
    /// </summary>
    public bool IsJapaneseMode
    {
        get => _textJp is not null && _textJp.Actor.ActiveSelf;
        set
        {
            _textJp?.Actor.SetActive(value);
            _text?.Actor.SetActive(!value);
        }
    }

    /// <summary>The element the line goes to: the normal one while it is active.</summary>
    public UiLabel? CurrentText => _text is not null && _text.Actor.ActiveSelf ? _text : _textJp;

    public void SetText(string? text)
    {
        // Dropped first so that OnFrame cannot write the previous line over the new one, even when
        // the new one is empty.
        _revealer = null;
        var target = CurrentText;
        if (string.IsNullOrEmpty(text))
        {
            if (target is not null) target.Text = "";
            return;
        }
        var revealer = new RichTextRevealer(text);
        var shown = text;
        if (IsJapaneseMode && _textJp is not null)
        {
            // Wrapping works on the plain text, so markup is lost in this mode. The revealer is
            // rebuilt from the wrapped text so that typing shows the same line breaks.
            shown = TextLineBreaker.Wrap(revealer.GetPlainText(), _jpCharsPerLine) ?? "";
            revealer = new RichTextRevealer(shown);
            if (_jpReferenceWidth < 0.001f)
            {
                // The visible label itself is used for measuring; the sample is overwritten
                // further down, when the target gets its line or is emptied for typing.
                _textJp.Text = new string(ReferenceChar, Math.Max(0, _jpCharsPerLine));
                _textJp.FontSize = ReferenceFontSize;
                _jpReferenceWidth = _textJp.PreferredWidth;
            }
            // Brings the label's width up to date before the font size is derived from it.
            UiLayout.ForceRebuild(_textJp.Rect);
            // Scales the reference size by the width ratio: a sample 288 wide in a label 360 wide
            // gives 360 * 16 / 288 = 20. The cast rounds down, so the line does not outgrow the
            // label.
            if (_jpReferenceWidth >= 0.001f)
                _textJp.FontSize = (int)(_textJp.Rect.Width * ReferenceFontSize / _jpReferenceWidth);
        }
        // The negated comparison also catches NaN. A speed of zero or less would never finish the
        // line, so it is shown at once.
        if (!UseTypeAnimation || !(_charsPerSecond > 0))
        {
            if (target is not null) target.Text = shown;
            return;
        }
        if (target is not null) target.Text = "";
        _revealer = revealer;
        _elapsed = 0;
    }

    /// <summary>
    /// Completes the line and returns true only if it was still being typed, so a caller can tell
    /// whether the call had an effect.
    /// </summary>
    public bool SkipTyping()
    {
        if (_revealer is not { } r) return false;
        if (CurrentText is { } t) t.Text = r.GetText(r.VisibleLength);
        _revealer = null;
        return true;
    }

    public bool IsTypingDone() => _revealer is null;

    public void SetSpeaker(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            _speakerBox?.Actor.SetActive(false);
            return;
        }
        if (_speaker is not null) _speaker.Text = StoryText.ToNoBreakSpaces(name);
        _speakerBox?.Actor.SetActive(true);
        // Comes last because the fitting measures the name just set.
        FitSpeakerBox();
    }

    private void FitSpeakerBox()
    {
        if (_speakerBg is null || _speaker is null || _speakerBox is null) return;
        if (!_speakerPartsLookedUp)
        {
            _speakerFitter = _speakerBg.Actor.GetBehavior<UiFitToContent>();
            _speakerLayout = _speakerBg.Actor.GetBehavior<UiRowLayout>();
            _speakerPartsLookedUp = true;
        }
        var bgRect = _speakerBg.Rect;
        // Taken from the plate before it is first resized, and retried while the width is still 0;
        // later names cannot shrink the plate below it.
        if (!(_minSpeakerWidth > 0)) _minSpeakerWidth = bgRect.Width;
        // Best fit is switched off and the largest size restored, so that the preferred width is
        // that of the full-size name and not of one shrunk earlier.
        _speaker.BestFit = false;
        _speaker.FontSize = _speaker.BestFitMaxSize;
        var padding = _speakerLayout?.Padding ?? default;
        var wanted = _speaker.PreferredWidth + padding.Left + padding.Right;
        var available = _speakerBox.Width;
        // With a minimum of 120 and 300 available, a name needing 350 gets 300, one needing 90
        // gets 120, and one needing 200 gets null, leaving the width to the fitter.
        float? fixedWidth = wanted > available ? available : wanted < _minSpeakerWidth ? _minSpeakerWidth : null;
        // The fitter is disabled before a fixed width is set, since both would otherwise control
        // the same width.
        if (_speakerFitter is not null) _speakerFitter.Enabled = fixedWidth is null;
        if (fixedWidth is { } w)
        {
            bgRect.SetSize(0, w);
            // Too long a name is drawn smaller rather than running out of the plate.
            _speaker.BestFit = true;
        }
    }

    public void SetBackgroundAlpha(float alpha)
    {
        // NaN is turned into 0 first because Math.Clamp would pass it through.
        _backgroundAlpha = Math.Clamp(float.IsNaN(alpha) ? 0 : alpha, 0, 1);
        if (_textBg is not null) _textBg.Alpha = _backgroundAlpha;
        if (_speakerBg is not null) _speakerBg.Alpha = _backgroundAlpha;
    }

    public void SetAutoIndicator(bool on)
    {
        _autoOnBtn?.Actor.SetActive(on);
        _autoOffBtn?.Actor.SetActive(!on);
    }

    public void SetReadyIcon(bool visible) => _readyIcon?.Actor.SetActive(visible);

    public void SetVisible(bool visible)
    {
        // Hiding completes the line, so that it is whole when the box returns and IsTypingDone
        // does not stay false meanwhile.
        if (!visible && Actor.ActiveSelf) SkipTyping();
        Actor.SetActive(visible);
    }

    /// <summary>The auto button turns auto mode on while it is off and off while it is on.</summary>
    public void OnAutoBtn()
    {
        // The off button being visible means auto mode is off. No separate flag is kept, so
        // SetAutoIndicator must follow the real mode.
        var turnOn = _autoOffBtn is not null && _autoOffBtn.Actor.ActiveSelf;
        Engine.SetContentOptions(turnOn, true, true);
    }

    /// <summary>The close button hides the story interface until the next tap.</summary>
    public void OnCloseBtn()
    {
        if (Engine.LiveInstance is null || !Engine.IsPlaying()) return;
        // Pauses the first Content found in the loaded scenes, inactive objects included, and
        // stops searching.
        foreach (var scene in RuntimeContext.Current.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                if (root.GetBehaviorInChildren<Content>(includeInactive: true) is { } content)
                {
                    content.Pause();
                    return;
                }
    }

    protected override void OnFrame()
    {
        if (_revealer is not { } r) return;
        _elapsed += RuntimeContext.Current.Time.DeltaTime;
        // Counted from the total time rather than added up per frame, so fractions are not lost:
        // 0.25 seconds at 100 characters per second gives 25.
        var count = (int)(_elapsed * _charsPerSecond);
        var target = _textJp is not null && _textJp.Actor.ActiveSelf ? _textJp : _text;
        if (target is not null) target.Text = r.GetText(count);
        // The count may jump past the end on a slow frame, so reaching or passing the visible
        // length ends the typing.
        if (count >= r.VisibleLength) _revealer = null;
    }
}
