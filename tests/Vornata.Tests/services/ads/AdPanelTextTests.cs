/*
 * Checks which words AdPanelView puts on its labels for a given I18NTable. Each test starts a
 * ServiceTestContext, fills a table, opens a view with it and reads the UiLabel behaviors below
 * the panel's actor before closing the panel. The first test uses a small hand-made table or an
 * empty one and expects exact words; the second uses the texts that TextKeysTests.ReadTexts
 * returns for a language and checks rules that hold for every label.
 */
using Vornata.Player;
using Vornata.Runtime.UI;
using Vornata.Services;

namespace Vornata.Tests.Services;

/// <summary>The simulated advert's own words follow the interface language when the texts name them.</summary>
public sealed class AdPanelTextTests
{
    /// <summary>
    /// The panel opens with 0 seconds, so the countdown label already shows its end text. For a
    /// rewarded video that is the reward line, for the other kinds it is empty. With an empty table
    /// the title falls back to the English "Advert".
    /// </summary>
    [Theory]
    [InlineData(AdPanelKind.Interstitial, false, "Advert", "")]
    [InlineData(AdPanelKind.Interstitial, true, "広告", "")]
    [InlineData(AdPanelKind.RewardedVideo, true, "動画広告", "報酬を獲得しました")]
    [InlineData(AdPanelKind.OfferWall, true, "オファー", "")]
    public void TheTitleAndTheEndOfTheCountdownAreTranslated(AdPanelKind kind, bool japanese, string title, string ended)
    {
        using var t = new ServiceTestContext();
        var texts = new I18NTable();
        texts.SetI18N(japanese
            ? new Dictionary<string, string>
            {
                ["AD_PANEL_ADVERT"] = "広告", ["AD_PANEL_REWARDED_VIDEO"] = "動画広告",
                ["AD_PANEL_OFFER_WALL"] = "オファー", ["AD_PANEL_REWARD_EARNED"] = "報酬を獲得しました",
            }
            : new Dictionary<string, string>());
        var view = new AdPanelView(texts);
        view.Open(kind, 0f, () => { });
        var label = view.Panel!.Actor.GetBehaviorsInChildren<UiLabel>().Single(l => l.Actor.Name == "Title");
        Assert.Equal(title, label.Text);
        Assert.Equal(ended, view.Countdown!.Text);
        view.Close();
    }

    [Theory]
    [InlineData("en", AdPanelKind.RewardedVideo)]
    [InlineData("en", AdPanelKind.OfferWall)]
    [InlineData("ja", AdPanelKind.RewardedVideo)]
    [InlineData("ja", AdPanelKind.Interstitial)]
    [InlineData("ja", AdPanelKind.OfferWall)]
    public void EveryWordOnThePanelComesFromTheDemoTextsAndNoKeyShows(string language, AdPanelKind kind)
    {
        using var t = new ServiceTestContext();
        var table = new I18NTable();
        table.SetI18N(Vornata.Tests.App.TextKeysTests.ReadTexts(language));
        var view = new AdPanelView(table);
        view.Open(kind, 3f, () => { });
        // The countdown is left out by comparing text, so another label with the same words would
        // drop out too and the count below would fail.
        var texts = view.Panel!.Actor.GetBehaviorsInChildren<UiLabel>().Select(l => l.Text)
            .Where(s => s.Length > 0 && s != view.Countdown!.Text).ToList();
        // Tag, close, headline and line; the wall adds each offer and its points.
        Assert.Equal(kind == AdPanelKind.OfferWall ? 4 + 2 * AdPanelView.Offers.Length : 4, texts.Count);
        // A key missing from the table would show up as its own name, and a pattern whose number
        // was not filled in would still hold "{0}".
        Assert.All(texts, s => Assert.DoesNotContain("AD_PANEL", s, StringComparison.Ordinal));
        Assert.All(texts, s => Assert.DoesNotContain("{0}", s, StringComparison.Ordinal));
        // One character from U+3000 upwards is enough, so a label may mix Japanese with digits or
        // Latin letters, but one wholly in Latin letters fails.
        if (language == "ja") Assert.All(texts, s => Assert.Contains(s, c => c >= '\u3000'));
        view.Close();
    }
}
