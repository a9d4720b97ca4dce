/*
 * Works the settings screens' sliders, toggle, labels and user id and checks what reaches the
 * handlers given by the caller. The game settings exist twice, as a screen of their own and inside
 * the general settings, and SetSettingsSlider on the menu has to feed both. Handlers write to a
 * shared log, so a call too many or from a replaced handler shows up as an extra entry.
 */
using Vornata.Player;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Tests.App.Menus;

/// <summary>The settings screens' controls and their handlers.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly MenuStage _m = new();
    private readonly List<string> _log = new();

    public void Dispose() => _m.Dispose();

    private GameSettingsUI Game => _m.Menu._gameSettings;

    /// <summary>
    /// Takes the view as a parameter because both copies of the game settings contain a slider of
    /// the same name; AutoModeSpeed, for example, is found as "SliderAutoModeSpeed".
    /// </summary>
    private UiSlider Slider(GameSettingsUI view, string id) => view.Actor.FindDeep("Slider" + id)!.GetBehavior<UiSlider>()!;

    [Fact]
    public void ANewSliderValueReachesThePreviousHandlerOnceThenOnlyTheNewOne()
    {
        _m.Menu.ShowGameSettings();
        Game.SetSlider(GameSettingsUI.SliderID.AutoModeSpeed, 0.5f, v => _log.Add("old " + v));
        // The value is unchanged, so nothing is reported, but the handler is still replaced.
        Game.SetSlider(GameSettingsUI.SliderID.AutoModeSpeed, 0.5f, v => _log.Add("same " + v));
        Assert.Empty(_log);
        // The value is applied before the handlers are swapped, so the move from 0.5 to 0.8 goes
        // to "same" and "new" hears only of later moves.
        Game.SetSlider(GameSettingsUI.SliderID.AutoModeSpeed, 0.8f, v => _log.Add("new " + v));
        Assert.Equal(["same 0.8"], _log);
        Slider(Game, "AutoModeSpeed").Value = 0.2f;
        Assert.Equal(["same 0.8", "new 0.2"], _log);
    }

    [Fact]
    public void SettingTheToggleCallsNoHandlerAndAHiddenScreenReportsNothing()
    {
        _m.Menu.ShowGameSettings();
        Game.SetTextAnimation(false, v => _log.Add("old " + v));
        // Unlike a slider, the toggle changes from false to true here without telling either
        // handler; only the tap below reports.
        Game.SetTextAnimation(true, v => _log.Add("new " + v));
        Assert.Empty(_log);
        Assert.True(Game._textAnimation!.IsOn);
        _m.Tap(Game._textAnimation.Actor, "Background");
        Assert.Equal(["new False"], _log);
        _m.Menu.Hide();
        // The value still changes on a hidden screen, but the handler is not called.
        Game._textAnimation.IsOn = true;
        Assert.Equal(["new False"], _log);
    }

    [Fact]
    public void WithoutAToggleTheHandlerIsOnlyKept()
    {
        Game._textAnimation = null;
        Game.SetTextAnimation(true, v => _log.Add("h " + v));
        _m.Menu.ShowGameSettings();
        // Called directly, since no toggle is left to tap; it shows that the handler was stored
        // even so.
        Game.OnAnimationToggle(false);
        Assert.Equal(["h False"], _log);
    }

    [Fact]
    public void TheGeneralSettingsPassTheirSlidersToTheGameSettingsInside()
    {
        _m.Menu.SetSettingsSlider(GameSettingsUI.SliderID.MainVolume, 0.3f, v => _log.Add("v " + v));
        Assert.Equal(0.3f, Slider(Game, "MainVolume").Value);
        Assert.Equal(0.3f, Slider(_m.Menu._generalSettings._gameSettings, "MainVolume").Value);
        _m.Menu.ShowGeneralSettings();
        // Moving the copy inside the general settings must reach the handler once, not once per
        // copy.
        Slider(_m.Menu._generalSettings._gameSettings, "MainVolume").Value = 0.9f;
        Assert.Equal(["v 0.9"], _log);
    }

    [Fact]
    public void TappingTheUserIdCopiesItAndTheNoticeFadesOutAfterOneAndAHalfSeconds()
    {
        var view = _m.Menu._userSettings;
        // An empty id still leaves the prefix in the label.
        _m.Menu.SetUserId("");
        Assert.Equal("UserID: ", view._userID.Text);
        _m.Menu.SetUserId("abc-42");
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["USER_ID_COPIED"] = "User ID copied" });
        _m.Menu.ShowUserSettings();
        _m.Tap(view.Actor, "UserID");
        Assert.Equal("abc-42", RuntimeContext.Current.App.Clipboard.Text);
        Assert.True(view._popup.ActiveSelf);
        var notice = view._popup.GetBehaviorInChildren<UiLabel>()!;
        Assert.Equal("User ID copied", notice.Text);
        // The texts change while the notice is on screen, and it has to follow.
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["USER_ID_COPIED"] = "コピーしました" });
        Assert.Equal("コピーしました", notice.Text);
        _m.Wait(1.0f);
        var image = view._popup.GetBehavior<UiImage>()!;
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
        // Asking again midway restarts the notice: full opacity and a new 1.5 seconds. It is
        // therefore still there after 1.2 s, which is 2.2 s after the first tap, and gone after
        // 1.6 s.
        view.OnProfile();
        Assert.Equal(1f, image.Color.A);
        _m.Wait(1.2f);
        Assert.True(view._popup.ActiveSelf);
        _m.Wait(0.4f);
        Assert.False(view._popup.ActiveSelf);
    }

    [Fact]
    public void TitlesAndRowLabelsAreTranslatedAndFollowTheLanguage()
    {
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["SETTING_VOLUME"] = "Volume", ["SETTING_GAME_TITLE"] = "Options" });
        _m.Menu.ShowGameSettings();
        var label = Game._content.Find("RowMainVolume/Label")!.GetBehavior<UiLabel>()!;
        Assert.Equal(("Options", "Volume"), (Game._title.Text, label.Text));
        _m.S.Texts.SetI18N(new Dictionary<string, string> { ["SETTING_VOLUME"] = "Lautstärke", ["SETTING_LANGUAGE"] = "Sprache" });
        Assert.Equal("Lautstärke", label.Text);
        // This key was missing from the first set of texts, so the row must take its label from
        // the set in force.
        _m.Menu.ShowUserSettings();
        Assert.Equal("Sprache", _m.Menu._userSettings._content.Find("BtnLanguage/Label")!.GetBehavior<UiLabel>()!.Text);
    }
}
