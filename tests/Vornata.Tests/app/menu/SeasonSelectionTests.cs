/*
 * Feeds season lists of different lengths to the season screen and checks where the entries land,
 * which one is framed and what a tap does. SetSeasons may come before or after the screen is
 * shown; what needs a visible screen, such as scrolling, is kept until it is enabled. Entries
 * exposes the built items in list order, and the click actions write to a shared log that shows
 * which seasons were tapped.
 */
using Vornata.Player.UI;
using Vornata.Runtime.Render;

namespace Vornata.Tests.App.Menus;

/// <summary>The season list: containers by count, the current season, taps, titles and pictures.</summary>
public sealed class SeasonSelectionTests : IDisposable
{
    private readonly MenuStage _m = new();
    private readonly List<string> _log = new();

    public void Dispose() => _m.Dispose();

    private SeasonSelectionUI View => _m.Menu._seasonSelection;

    /// <summary>
    /// Builds seasons "ep1" to "ep" plus n. The id is a local of the lambda, so each click action
    /// logs its own season.
    /// </summary>
    private SeasonSelectionUI.SeasonInfo[] Seasons(int n) => Enumerable.Range(1, n).Select(i =>
    {
        var id = "ep" + i;
        return new SeasonSelectionUI.SeasonInfo { id = id, title = "Season " + i, clickAction = () => _log.Add(id) };
    }).ToArray();

    [Fact]
    public void ThreeSeasonsSitInTheContainerAndFourInTheScrollViewScrolledToTheTop()
    {
        _m.Menu.ShowSeasonSelection(true);
        View.SetSeasons(Seasons(3));
        Assert.Equal(3, View._content.Children.Count);
        Assert.False(View._scroll.Actor.ActiveSelf);

        // Four is one more than the plain container takes; the items move to the scroll view and
        // the container must be left empty.
        View.SetSeasons(Seasons(4));
        Assert.Empty(View._content.Children);
        Assert.Equal(4, View._scroll.Content!.Actor.Children.Count);
        Assert.True(View._scroll.Actor.ActiveSelf);
        // Position 0 is the bottom of the list and 1 the top. Starting at the bottom proves that
        // ScrollTo moves it, and the frame lets the move take effect.
        View._scroll.VerticalNormalizedPosition = 0;
        View.ScrollTo();
        _m.Frame();
        Assert.Equal(1f, View._scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void AScrollAskedForWhileHiddenWaitsForTheNextEnable()
    {
        // The screen has not been opened yet, so the scroll to the top is noted as pending and
        // done when the screen is enabled.
        View.SetSeasons(Seasons(5));
        Assert.True(View.ScrollPending);
        _m.Menu.ShowSeasonSelection(true);
        Assert.False(View.ScrollPending);
    }

    [Fact]
    public void NoListOrAnEmptyOneClearsTheScreenAndTheTemplateSurvives()
    {
        View.SetSeasons(Seasons(4));
        View.SetSeasons([]);
        Assert.Empty(View._content.Children);
        Assert.Empty(View._scroll.Content!.Actor.Children);
        Assert.False(View._scroll.Actor.ActiveSelf);
        View.SetSeasons(null);
        Assert.Empty(View.Entries);
        View.SetSeasons(Seasons(2));
        Assert.Equal(2, View._content.Children.Count);
        Assert.False(View._item.IsDestroyed);
        // The template hangs under a parent of its own, so emptying the two containers cannot
        // destroy it and later lists can still be built.
        Assert.Equal("prototype root", View._item.Actor.Parent!.Name);
    }

    [Fact]
    public void TheCurrentSeasonIsFramedAndCannotBeTappedOthersRunTheirActionPerTap()
    {
        // The current episode is set before the list exists, so it must be remembered and applied
        // when the items are built.
        View.SetCurrentEpisode("ep2");
        View.SetSeasons(Seasons(3));
        _m.Menu.ShowSeasonSelection(true);
        _m.Frame();
        var items = View.Entries.Select(e => e.item).ToArray();
        Assert.Equal([false, true, false], items.Select(i => i.Selected));
        Assert.True(items[1]._selectionRect.ActiveSelf);
        // The tap on the framed season must log nothing, while two taps on the first one log it
        // twice.
        _m.User.TapControl(items[1].Actor);
        _m.User.TapControl(items[0].Actor);
        _m.User.TapControl(items[0].Actor);
        Assert.Equal(["ep1", "ep1"], _log);
    }

    [Fact]
    public void TitlesKeepTheirWordsTogetherAndAMissingPictureIsADrawnCardWithTheTitle()
    {
        var picture = MenuStage.Picture(40, 20);
        View.SetSeasons(
        [
            new SeasonSelectionUI.SeasonInfo { id = "a", title = "The long way", thumbnail = picture },
            new SeasonSelectionUI.SeasonInfo { id = "b", title = "" },
            new SeasonSelectionUI.SeasonInfo { id = "c", title = "Winter tides" },
        ]);
        var (a, b, c) = (View.Entries[0].item, View.Entries[1].item, View.Entries[2].item);
        Assert.Equal("The\u00A0long\u00A0way", a._title.Text);
        Assert.Same(picture, a._image.Sprite!.Texture);
        Assert.True(a._image.PreserveAspect);
        // The sprite covers the whole 40 by 20 texture, so nothing is cropped.
        Assert.Equal(new Rect(0, 0, 40, 20), a._image.Sprite.Rect);
        Assert.Equal(Color.White, a._image.Color);
        Assert.False(a._cardTitle!.Actor.ActiveSelf);
        Assert.False(b._titleRect.ActiveSelf);
        // No picture: a coloured face (never the black square) with the title written on it.
        foreach (var card in new[] { b, c })
        {
            Assert.Null(card._image.Sprite);
            Assert.False(card._image.PreserveAspect);
            Assert.Contains(card._image.Color, SeasonItemUI.CardColors);
        }
        // An empty title leaves nothing to write, so the card's text is hidden as well as the
        // title strip.
        Assert.False(b._cardTitle!.Actor.ActiveSelf);
        Assert.True(c._cardTitle!.Actor.ActiveSelf);
        // The text on the card keeps ordinary spaces, unlike the title of the entry with a
        // picture.
        Assert.Equal("Winter tides", c._cardTitle.Text);
    }
}
