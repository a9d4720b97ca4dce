using Vornata.Player;
using Vornata.Player.UI;

namespace Vornata.Tests.StoryUi;

public class TextBoxTests
{
    private const string Line50 = "The lanterns of the harbour went out one by one...";

    [Fact]
    public void ALineTypesAtAHundredCharactersASecondAndIsCompleteOnceHalfASecondHasPassed()
    {
        using var s = new StoryScreenStage();
        Assert.Equal(50, Line50.Length);
        s.StoryView.ShowText("Mira", Line50);
        s.StoryView.SetTextBoxVisible(true);
        var revealer = new RichTextRevealer(Line50);
        Assert.False(s.StoryView.IsTypingDone());
        Assert.Equal("", s.TextBox._text!.Text);

        s.Frame(1, 0.016f);
        Assert.Equal(revealer.GetText(1), s.TextBox._text.Text);
        // A long frame shows everything it covers at once.
        s.Frame(1, 0.3f);
        Assert.Equal(revealer.GetText(31), s.TextBox._text.Text);
        s.Frame(1, 0.18f);
        Assert.False(s.StoryView.IsTypingDone());
        s.Frame(1, 0.01f);
        Assert.True(s.StoryView.IsTypingDone());
        Assert.Equal(Line50, s.TextBox._text.Text);
    }

    [Fact]
    public void SkippingCompletesTheLineAndHidingATypingBoxLeavesTheWholeLineForItsReturn()
    {
        using var s = new StoryScreenStage();
        s.StoryView.ShowText(null, "<b>Bold</b> and plain");
        s.StoryView.SetTextBoxVisible(true);
        s.Frame();
        s.StoryView.SkipTyping();
        Assert.True(s.StoryView.IsTypingDone());
        Assert.Equal("<b>Bold</b> and plain", s.TextBox._text!.Text);
        Assert.False(s.TextBox.SkipTyping());

        s.StoryView.ShowText(null, "Second line, still typing");
        s.Frame();
        s.StoryView.SetTextBoxVisible(false);
        Assert.False(s.TextBox.Actor.ActiveSelf);
        Assert.True(s.StoryView.IsTypingDone());
        Assert.Equal("Second line, still typing", s.TextBox._text.Text);
        Assert.Equal(["TextBox True", "TextBox False"], s.QuestionHost.Calls);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("<b></b>", false)]
    public void EmptyAndMarkupOnlyLinesAreDoneAtOnceOrOnTheFirstFrame(string? text, bool doneAtOnce)
    {
        using var s = new StoryScreenStage();
        s.StoryView.SetTextBoxVisible(true);
        s.StoryView.ShowText(null, text);
        Assert.Equal(doneAtOnce, s.StoryView.IsTypingDone());
        s.Frame();
        Assert.True(s.StoryView.IsTypingDone());
        Assert.Equal(text ?? "", s.TextBox._text!.Text);
    }

    [Fact]
    public void WithoutTheTypeAnimationALineIsCompleteAtOnce()
    {
        using var s = new StoryScreenStage();
        s.TextBox.UseTypeAnimation = false;
        s.StoryView.ShowText("A", "Shown whole");
        Assert.True(s.StoryView.IsTypingDone());
        Assert.Equal("Shown whole", s.TextBox._text!.Text);
    }

    [Fact]
    public void JapaneseModeDropsMarkupWrapsTheLineAndFitsTheFontToTheWidth()
    {
        using var s = new StoryScreenStage();
        s.Presenter.IsJapaneseMode = true;
        s.StoryView.SetTextBoxVisible(true);
        Assert.True(s.Presenter.IsJapaneseMode);
        Assert.True(s.Questions.IsJapaneseMode);
        var line = "<color=#ff0000>あいうえおかきくけこさしすせそたちつてとなにぬねの</color>";
        s.StoryView.ShowText(null, line);
        s.StoryView.SkipTyping();
        var jp = s.TextBox._textJp!;
        Assert.Equal("あいうえおかきくけこさしすせそたちつ\nてとなにぬねの", jp.Text);
        Assert.Equal("", s.TextBox._text!.Text);
        // One line of 18 full-width characters fills the element's width.
        var reference = jp.Rect.Width;
        var probe = new string('\u3042', 18);
        jp.Text = probe;
        Assert.InRange(jp.PreferredWidth, reference * 0.9f, reference * 1.02f);
    }

    [Fact]
    public void TheJapaneseTextStartsBelowTheSpeakersPlateAndHasRoomForThreeLines()
    {
        using var s = new StoryScreenStage();
        s.Presenter.IsJapaneseMode = true;
        s.StoryView.SetTextBoxVisible(true);
        s.StoryView.ShowText("トマス", "あいうえおかきくけこさしすせそたちつてとなにぬねの");
        s.Frame();
        // World y grows upwards: corner 0 is the bottom left, corner 1 the top left.
        var text = s.TextBox._textJp!.Rect.GetWorldCorners();
        var plate = s.TextBox._speakerBox!.GetWorldCorners();
        Assert.True(text[1].Y <= plate[0].Y, $"the text's top {text[1].Y} lies above the plate's bottom {plate[0].Y}");
        Assert.True(s.TextBox._textJp.Rect.Height >= 196 - 0.5f, $"the text has {s.TextBox._textJp.Rect.Height} of height");
    }

    [Fact]
    public void ANameWiderThanThePlateShrinksInAFullWidthBackgroundAndAShortNameKeepsTheSceneWidth()
    {
        using var s = new StoryScreenStage();
        var tb = s.TextBox;
        var sceneWidth = tb._speakerBg!.Rect.Width;
        var fitter = tb._speakerBg.Actor.GetBehavior<Vornata.Runtime.UI.UiFitToContent>()!;
        s.StoryView.SetTextBoxVisible(true);

        s.StoryView.ShowText("A", "x");
        s.Frame();
        Assert.True(tb._speakerBox!.Actor.ActiveSelf);
        Assert.False(fitter.Enabled);
        Assert.Equal(sceneWidth, tb._speakerBg.Rect.Width, 2);
        Assert.Equal(sceneWidth, tb.MinSpeakerWidth, 2);

        s.StoryView.ShowText("The Very Honourable Lady Evangeline of the Northern Isles", "x");
        s.Frame();
        Assert.False(fitter.Enabled);
        Assert.True(tb._speaker!.BestFit);
        Assert.Equal(tb._speakerBox.Width, tb._speakerBg.Rect.Width, 2);
        Assert.DoesNotContain(' ', tb._speaker.Text);

        s.StoryView.ShowText("Captain Rowan", "x");
        s.Frame();
        Assert.True(fitter.Enabled);
        Assert.False(tb._speaker.BestFit);
        Assert.InRange(tb._speakerBg.Rect.Width, sceneWidth, tb._speakerBox.Width);

        s.StoryView.ShowText("", "x");
        Assert.False(tb._speakerBox.Actor.ActiveSelf);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void TheBackgroundAlphaIsClampedAndReachesBothBackgrounds(float alpha, float expected)
    {
        using var s = new StoryScreenStage();
        s.StoryView.SetTextBackgroundAlpha(alpha);
        Assert.Equal(expected, s.TextBox._textBg!.Alpha, 4);
        Assert.Equal(expected, s.TextBox._speakerBg!.Alpha, 4);
    }

    [Fact]
    public void TheAutoButtonsAndTheReadyIconFollowTheirSwitches()
    {
        using var s = new StoryScreenStage();
        var tb = s.TextBox;
        s.StoryView.SetAutoIndicator(true);
        Assert.True(tb._autoOnBtn!.Actor.ActiveSelf);
        Assert.False(tb._autoOffBtn!.Actor.ActiveSelf);
        s.StoryView.SetAutoIndicator(false);
        Assert.False(tb._autoOnBtn.Actor.ActiveSelf);
        Assert.True(tb._autoOffBtn.Actor.ActiveSelf);
        s.StoryView.SetReadyIcon(true);
        Assert.True(tb._readyIcon!.Actor.ActiveSelf);
        s.StoryView.SetReadyIcon(false);
        Assert.False(tb._readyIcon.Actor.ActiveSelf);
        // With no story playing the close button has nothing to pause.
        tb.OnCloseBtn();
        Assert.DoesNotContain(s.Log.Lines, l => l.Level >= Vornata.Runtime.Core.LogLevel.Error);
    }
}
