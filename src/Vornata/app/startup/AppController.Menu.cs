/*
 * Connects the main menu to the rest of the application once login has delivered its data, then
 * fills the shop. InitUI runs first and gives the menu callbacks that pause the engine, store
 * settings and restart the start-up chain after a language change. InitShop follows and turns
 * exchange offers into clickable rows. Both finish by calling onDone, which moves the chain on. A
 * click on a row ends in Exchange, whose new status goes back through SetUserStatus to the menu's
 * balances.
 */
using Vornata.Player.Kestrin;
using System.Globalization;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player;

public sealed partial class AppController
{
    /// <summary>
    /// Handle of the delayed write that is still waiting; null means there is nothing for
    /// OnSettingsChanged to stop.
    /// </summary>
    private StepHandle? settingsWrite;

    /// <summary>Creates the main menu on the first run and wires it to the status, the server's links, the settings and the bonuses.</summary>
    internal void InitUI(BonusInfo bonus, PlayerStatus? status, GameConstants constants, LocalUserSettings settings,
        List<string> languages, Action onDone)
    {
        var menu = mainMenu;
        SetUserStatus(status, null);
        menu.menuSettings = settings;
        menu.menuLanguages = languages;
        serverApi.GetSocialUrls(menu.SetSocialUrls, error => Log.Error(error));
        serverApi.GetAdBanners(list => menu.adBanners = list, error => Log.Error(error));
        menu.ShowLoginBonus(bonus.tickets, bonus.rubies, null);
        menu.openAppWait = constants.appOpenTimeout;
        Engine.ApplySettings(settings);
        // A new run starts without the settings write of an earlier one.
        settingsWrite = null;
        menu.onSettingsChanged = changed => OnSettingsChanged(settings, changed);
        menu.onLanguageChanged = language => OnLanguageChanged(settings, language);
        menu.onMenuOpened = () => Engine.SetPaused(true);
        // After a close by the user the engine stays paused until the banner's callback; any other
        // close resumes it at once.
        menu.OnMenuClosed = isUser =>
        {
            if (isUser) menu.ShowAd(BannerPlacement.Menu, _ => Engine.SetPaused(false));
            else Engine.SetPaused(false);
        };
        menu.onExit = () => RuntimeContext.Current.App.Quit();
        menu.onOfferWall = OfferWall;
        if (bonus.adBonusPoints >= 1) menu.SetVideoBonusAction(() => VideoBonus(bonus));
        // The minigame is wired only when gameMenu knows its name; a null or unknown name is
        // passed over.
        if (bonus.minigameName is { } name && gameMenu.minigames.GetNames().Contains(name)) new MinigameRun(this, bonus).Wire();
        onDone();
    }

    /// <summary>Applies a change at once and writes the settings 1 s after the last of a burst of changes.</summary>
    private void OnSettingsChanged(LocalUserSettings settings, LocalUserSettings changed)
    {
        if (settingsWrite is not null) steps.Stop(settingsWrite);
        // The delayed write saves the object InitUI also gave the menu, while the engine gets the
        // one passed with the change.
        settingsWrite = steps.Start(WriteSettingsAfter1s(settings));
        Engine.ApplySettings(changed);
    }

    private IEnumerable<StepWait?> WriteSettingsAfter1s(LocalUserSettings settings)
    {
        yield return StepWait.Seconds(1);
        if (!settings.Save()) Log.Error("Unable to write " + SettingsFile);
        settingsWrite = null;
    }

    private void OnLanguageChanged(LocalUserSettings settings, string? language)
    {
        if (language is null || language == settings.language) return;
        // Set and saved before StartSequence, because the new start reads its settings from the
        // file again.
        settings.language = language;
        if (!settings.Save()) Log.Error("Unable to write " + SettingsFile);
        mainMenu.CloseAll();
        Engine.Reset();
        StartSequence();
    }

    /// <summary>Fills the shop with the server's exchange offers; the chain does not wait for a failed list.</summary>
    internal void InitShop(Action onDone) =>
        serverApi.GetShopProducts((_, exchanges) =>
        {
            var rows = new List<ShopUI.ProductRow>();
            // A null list counts as an empty one, so the shop is still set, just without rows.
            foreach (var offer in exchanges ?? [])
            {
                var o = offer;
                rows.Add(new ShopUI.ProductRow
                {
                    rowKind = ShopUI.Tab.Exchange,
                    rowCurrency = o.currency == CurrencyKind.Ruby ? ShopUI.Currency.Ruby : ShopUI.Currency.Ticket,
                    priceText = o.payAmount.ToString(CultureInfo.InvariantCulture) + " " + ConvertCurrency((int)o.payCurrency),
                    amount = o.amount,
                    clickAction = () => Exchange(o),
                });
            }
            mainMenu.SetShopItems(rows, null);
            onDone();
        }, error =>
        {
            Log.Error(error);
            TryAgainLater();
            onDone();
        });

    /// <summary>
    /// Takes the currency as a number. With an amount of 50 the price reads "50 pt" for 2, while a
    /// number outside 0 to 2 adds no name.
    /// </summary>
    internal static string ConvertCurrency(int currency) => currency switch
    {
        0 => "ruby",
        1 => "ticket",
        2 => "pt",
        _ => "",
    };

    /// <summary>
    /// Gives the shop a retry function in place of rows. InitShop calls its onDone after success
    /// and failure alike, so the HUD is hidden and onFinish runs either way; another failure
    /// installs a fresh retry.
    /// </summary>
    private void TryAgainLater() =>
        mainMenu.SetShopItems(null, onFinish =>
        {
            loading.SetHudVisible(true);
            InitShop(() =>
            {
                loading.SetHudVisible(false);
                onFinish();
            });
        });

    private void Exchange(ExchangeProductInfo offer)
    {
        var menu = mainMenu;
        // Point prices are checked before the request, and a failed check sends nothing; for other
        // currencies the server's answer decides.
        if (offer.payCurrency == CurrencyKind.Point && !menu.CheckRequiredAssets(0, 0, offer.payAmount, null)) return;
        loading.SetHudVisible(true);
        serverApi.RequestExchange(offer.id, status =>
        {
            loading.SetHudVisible(false);
            SetUserStatus(status, null);
            menu.ShowMessage(null, T("EXCHANGE_COMPLETE"), null);
        }, _ =>
        {
            loading.SetHudVisible(false);
            menu.ShowMessage(null, T("EXCHANGE_FAILED"), null);
        });
    }
}
