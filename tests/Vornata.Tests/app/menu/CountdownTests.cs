/*
 * Checks the countdown label of the shop header and the video button, both of which measure
 * remaining time against the stage's clock. Wait moves that clock and runs frames together,
 * whereas adding to Now moves the clock alone. The tests use the difference to tell what depends
 * on the clock from what needs frames to be redrawn.
 */
using Vornata.Player.UI;

namespace Vornata.Tests.App.Menus;

/// <summary>The countdown label of the header and the video-advert button with its two looks.</summary>
public sealed class CountdownTests : IDisposable
{
    private readonly MenuStage _m = new();

    public CountdownTests()
    {
        // The label counts only while its header is shown, so the header must be up before a test
        // sets a time.
        _m.Menu._shopHeader.SetVisible(true);
    }

    public void Dispose() => _m.Dispose();

    private CountdownLabelUI Counter => _m.Menu._shopHeader._counter;
    private VideoAdsBtnUI Video => _m.Menu._videoBtn;

    [Fact]
    public void TheLabelShowsHoursMinutesSecondsAndFollowsTheClock()
    {
        _m.Menu.SetTicketRefillTime(3661);
        Assert.True(Counter._text.Actor.ActiveSelf);
        Assert.Equal("01:01:01", Counter._text.Text);
        _m.Wait(1.05f);
        Assert.Equal("01:01:00", Counter._text.Text);
    }

    /// <summary>
    /// 90000 seconds are one day of 86400 plus 3600, and only the hour is shown. For -3 the sign
    /// stays with the seconds part.
    /// </summary>
    [Theory]
    [InlineData(90000, "01:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(-3, "00:00:-03")]
    public void WholeDaysAreDroppedAndALateValueKeepsItsSign(int seconds, string text)
    {
        Assert.Equal(text, CountdownLabelUI.Format(seconds));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void NoTimeLeftHidesTheLabelAtOnceWithoutTheEndAction(int seconds)
    {
        var ended = 0;
        Counter.onTimerEnd = () => ended++;
        Counter.Timer = 5;
        // Zero or less cancels the countdown of 5 just begun. The wait of 6 seconds would reveal
        // its end action if it were still running.
        Counter.Timer = seconds;
        Assert.False(Counter._text.Actor.ActiveSelf);
        _m.Wait(6);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void TheEndActionRunsOnceHalfASecondToASecondAfterTheEnd()
    {
        var ended = 0;
        Counter.onTimerEnd = () => ended++;
        Counter.Timer = 2;
        // At 2.4 seconds the time is up, but the label still shows zeros and the action is
        // pending. At 3.1 seconds, more than a second past the end, it must have run.
        _m.Wait(2.4f);
        Assert.Equal("00:00:00", Counter._text.Text);
        Assert.Equal(0, ended);
        _m.Wait(0.7f);
        Assert.Equal(1, ended);
        Assert.False(Counter._text.Actor.ActiveSelf);
        _m.Wait(2);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void ATimeSetWhileHiddenStartsCountingWhenShownAndCountsTheHiddenTime()
    {
        _m.Menu._shopHeader.SetVisible(false);
        Counter.Timer = 100;
        // No frames run here. 100 - 40 leaves 60 seconds, which the label must show at once on
        // becoming visible.
        _m.Now += TimeSpan.FromSeconds(40);
        _m.Menu._shopHeader.SetVisible(true);
        Assert.Equal("00:01:00", Counter._text.Text);

        var ended = 0;
        Counter.onTimerEnd = () => ended++;
        _m.Menu._shopHeader.SetVisible(false);
        // 120 seconds outlast the 60 remaining, so the countdown ends while hidden: the label
        // stays away and the end action is not run.
        _m.Now += TimeSpan.FromSeconds(120);
        _m.Menu._shopHeader.SetVisible(true);
        Assert.False(Counter._text.Actor.ActiveSelf);
        _m.Wait(1);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void SettingTheTimeAgainReplacesTheRunningCountdown()
    {
        Counter.Timer = 10;
        Counter.Timer = 3600;
        _m.Wait(1.05f);
        Assert.Equal("00:59:59", Counter._text.Text);
    }

    [Fact]
    public void TheVideoButtonWaitsThenBecomesAvailableAndHonoursPressesByTheClock()
    {
        var presses = 0;
        _m.Menu.SetVideoButtonAction(() => presses++);
        Assert.True(Video.Actor.ActiveSelf);
        _m.Menu.SetVideoBonusTime(2);
        Assert.True(Video._off.ActiveSelf);
        Assert.False(Video._on.ActiveSelf);
        _m.Wait(1);
        _m.User.TapControl(Video.Actor);
        Assert.Equal(0, presses);
        // The clock reaches the end without a frame, so the button's look is not refreshed yet.
        // The press counts all the same, because it is judged by the clock.
        _m.Now += TimeSpan.FromSeconds(1);
        Video.OnPressed();
        Assert.Equal(1, presses);
        _m.Wait(1);
        Assert.True(Video._on.ActiveSelf);

        _m.Menu.SetVideoBonusTime(0);
        Assert.True(Video._on.ActiveSelf);
        Assert.False(Video._off.ActiveSelf);
        _m.User.TapControl(Video.Actor);
        Assert.Equal(2, presses);
    }
}
