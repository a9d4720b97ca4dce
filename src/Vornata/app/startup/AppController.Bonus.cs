/*
 * Pays out points through adverts and minigame rounds: an offer wall, a rewarded video for the
 * login bonus, and a minigame whose winnings an advert can multiply. Each flow runs as a chain of
 * callbacks, from adsService to serverApi to SetUserStatus, so the HUD, the engine's enabled flag
 * and its pause are taken at the start and given back on the branches that end the flow.
 * MinigameRun keeps a round's status, multiplier and next opening time between the minigame's
 * separate callbacks. Its Wire must run before a round, since it resets that state and registers
 * the menu entry.
 */
using Vornata.Player.Kestrin;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player;

public sealed partial class AppController
{
    /// <summary>
    /// Seconds that must pass between asking for the multiplier's advert and its success callback.
    /// The comparison is strict: 2.9 seconds is refused, 3.0 is accepted.
    /// </summary>
    public const float MinimumAdSeconds = 3.0f;

    /// <summary>The shop's earn-points entry; points earned there show up from the refreshed status.</summary>
    private void OfferWall()
    {
        // The HUD outlasts the wall: it stays up until the status request answers or fails, while
        // the engine is enabled again as soon as the wall reports back.
        loading.SetHudVisible(true);
        Engine.SetEnabled(false);
        adsService.ShowOfferWall(() =>
        {
            Engine.SetEnabled(true);
            serverApi.GetUserStatus(status =>
            {
                loading.SetHudVisible(false);
                SetUserStatus(status, null);
            }, _ => loading.SetHudVisible(false));
        }, () =>
        {
            Engine.SetEnabled(true);
            loading.SetHudVisible(false);
        });
    }

    /// <summary>A rewarded video for the login bonus's points, after the user agreed.</summary>
    private void VideoBonus(BonusInfo bonus)
    {
        // Finish clears the pause unconditionally, so starting while something else holds the
        // engine paused would release that pause too.
        if (Engine.IsPaused()) return;
        var menu = mainMenu;
        var network = adsService.GetFirstReadyNetwork();
        if (network == AdsService.AdNetwork.None)
        {
            menu.ShowMessage(null, T("NO_AD_ERROR"), null);
            return;
        }
        static void Finish() => Engine.SetPaused(false);
        // The pause spans the whole flow, from the question to the last message, while
        // SetEnabled(false) covers only the advert itself. Each way out after this line therefore
        // has to reach Finish.
        Engine.SetPaused(true);
        menu.ShowConfirm(null, T("GET_ADBONUS_POINT").Replace("{0}", bonus.adBonusPoints.ToString(), StringComparison.Ordinal), yes =>
        {
            if (!yes)
            {
                Finish();
                return;
            }
            loading.SetHudVisible(true);
            Engine.SetEnabled(false);
            adsService.ShowAd(network, () =>
            {
                Engine.SetEnabled(true);
                serverApi.RequestVideoBonus((_, status) =>
                {
                    loading.SetHudVisible(false);
                    // With a status, resuming is left to SetUserStatus through its callback;
                    // without one there is nothing to show, so the engine resumes here.
                    if (status is null) Finish();
                    else SetUserStatus(status, Finish);
                }, error =>
                {
                    loading.SetHudVisible(false);
                    Log.Error(error);
                    Finish();
                });
            }, () =>
            {
                Engine.SetEnabled(true);
                loading.SetHudVisible(false);
                ShowNetworkError("Unable to request video reward", Finish);
            });
        });
    }

    /// <summary>The minigame entry of one menu wiring and the state its rounds share.</summary>
    private sealed class MinigameRun(AppController app, BonusInfo bonus)
    {
        /// <summary>
        /// The status returned with the round's start, held back until the result has been shown.
        /// It is also what Finish gets when the advert bonus is declined or fails.
        /// </summary>
        private PlayerStatus? newStatus;
        /// <summary>
        /// One more than the round's ad value: an ad of 2 offers triple points, while 0 gives 1,
        /// which OnResult treats as no offer.
        /// </summary>
        private int adBonusMultiplier;
        private bool setUnavailable;
        private int nextTimeAvailable;
        /// <summary>
        /// The pending wait for the minigame to open again, or null when none is pending.
        /// </summary>
        private StepHandle? waitForAvailable;
        private DateTime timeBeforeAd;

        public void Wire()
        {
            app.gameMenu.minigames.SetAvailable(bonus.isAvailable);
            if (!bonus.isAvailable) StartAvailableTimer(bonus.availableAt);
            newStatus = null;
            setUnavailable = false;
            nextTimeAvailable = 0;
            adBonusMultiplier = 0;
            app.mainMenu.SetMinigames(bonus.minigameBadge, PlayMinigame);
        }

        /// <summary>
        /// Takes a Unix time in seconds, where 0 means no timer. With nextTime 1000 and the clock
        /// at 940 it waits 60 seconds; at 1000 or later the minigame opens at once. The earlier
        /// wait is stopped first, even for 0, so an outdated one can't open the minigame too soon.
        /// </summary>
        private void StartAvailableTimer(int nextTime)
        {
            if (waitForAvailable is not null)
            {
                app.steps.Stop(waitForAvailable);
                waitForAvailable = null;
            }
            if (nextTime == 0) return;
            var timeUntil = nextTime - app.NowUnixSeconds;
            if (timeUntil < 1)
            {
                app.gameMenu.minigames.SetAvailable(true);
                return;
            }
            waitForAvailable = app.steps.Start(WaitFor(timeUntil));
        }

        private IEnumerable<StepWait?> WaitFor(int seconds)
        {
            yield return StepWait.Seconds(seconds);
            app.gameMenu.minigames.SetAvailable(true);
            // Forgets the finished wait, so the next StartAvailableTimer doesn't try to stop it.
            waitForAvailable = null;
        }

        private void PlayMinigame()
        {
            app.mainMenu.HideMenu();
            app.crash.SetUi("mg");
            // The engine stays disabled for the whole minigame; OnExit enables it again and clears
            // the "mg" mark.
            Engine.SetEnabled(false);
            app.gameMenu.minigames.StartGame(bonus.minigameName, OnRequestResult, OnResult, OnExit);
        }

        private void OnRequestResult(Action<int, string?> postResult) =>
            app.serverApi.RequestMinigameStart((round, status) =>
            {
                newStatus = status;
                if (round is null) return;
                // The round's values are stored before postResult hands the points and symbol to
                // the minigame, so OnResult finds them whenever the minigame calls it.
                adBonusMultiplier = round.ad + 1;
                if (!round.isAvailable)
                {
                    setUnavailable = true;
                    nextTimeAvailable = round.availableAt;
                }
                postResult(round.points, round.symbol);
            }, error => app.ShowNetworkError(error, null));

        private void OnResult()
        {
            // The entry is closed only now, after the result, although the server already said so
            // when the round started.
            if (setUnavailable)
            {
                app.gameMenu.minigames.SetAvailable(false);
                StartAvailableTimer(nextTimeAvailable);
            }
            var network = app.adsService.GetFirstReadyNetwork();
            // The offer needs both a ready network and a multiplier of at least 2; otherwise the
            // round's own status is shown straight away.
            if (network == AdsService.AdNetwork.None || adBonusMultiplier < 2)
            {
                Finish(newStatus);
                return;
            }
            var menu = app.mainMenu;
            menu.ShowConfirm(null, app.T("GET_ADBONUS_MULTIPLE_POINT").Replace("{0}", adBonusMultiplier.ToString(), StringComparison.Ordinal), yes =>
            {
                if (!yes)
                {
                    Finish(newStatus);
                    return;
                }
                app.loading.SetHudVisible(true);
                timeBeforeAd = DateTime.Now;
                app.adsService.ShowAd(network, () =>
                {
                    // An advert reported as done too early earns no multiplier: the reward request
                    // is skipped, and the round's own status is applied once the message is
                    // closed.
                    if ((DateTime.Now - timeBeforeAd).TotalSeconds < MinimumAdSeconds)
                    {
                        app.analytics.Flush();
                        app.loading.SetHudVisible(false);
                        menu.ShowMessage(null, app.T("NO_AD_ERROR_2"), () => Finish(newStatus));
                        return;
                    }
                    app.serverApi.RequestMinigameAdBonus(status =>
                    {
                        app.loading.SetHudVisible(false);
                        Finish(status);
                    }, error =>
                    {
                        app.loading.SetHudVisible(false);
                        app.ShowNetworkError(error, () => Finish(newStatus));
                    });
                }, () =>
                {
                    app.loading.SetHudVisible(false);
                    menu.ShowMessage(null, app.T("NO_AD_ERROR"), () => Finish(newStatus));
                });
            });
        }

        private void Finish(PlayerStatus? status)
        {
            // A null status leaves the shown points as they are. The callback is empty because no
            // pause or HUD is waiting on it here.
            if (status is not null) app.SetUserStatus(status, () => { });
        }

        private void OnExit()
        {
            app.crash.SetUi("");
            Engine.SetEnabled(true);
            // Enabled but paused, so the story holds still behind the slot advert; the advert's
            // callback resumes it whatever result it reports.
            Engine.SetPaused(true);
            app.mainMenu.ShowAd(BannerPlacement.Slot, _ => Engine.SetPaused(false));
        }
    }
}
