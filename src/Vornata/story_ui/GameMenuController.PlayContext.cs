/*
 * Serves one play session by turning the story's callbacks into saves, server calls and changes to
 * the shell. BuildHost wires the callbacks, and Init hands the result to the content module and
 * the presenter. Requests that return a new save meet in AdoptServerSave, while four visibility
 * flags meet in UpdateHomeButtonVisible. Premium choices are priced and bought against
 * localProducts, which Init requests from the server and a successful purchase replaces.
 */
using Vornata.Player.Kestrin;
using Vornata.Player.Drama;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player.UI;

public sealed partial class GameMenuController
{
    /// <summary>
    /// What one <see cref="Init"/> was given, and the flags of the story screen it serves. Where the reader is it
    /// reads from the save manager's reading state and moves through the save manager; it keeps no copy.
    /// </summary>
    private sealed partial class PlayContext(GameMenuController owner, DramaData drama, Action uploadSave, Action playFromSave,
        GameServerApi client, MainMenuController ui, SaveManager save, TextBacklogModule backlog, Action<PlayerStatus?> updateUserStatus,
        Action<string?, Action?> showNetworkError)
    {
        /// <summary>
        /// Null until the product request of Init has answered; replaced as a whole, not edited,
        /// after a purchase.
        /// </summary>
        public List<LocalProductInfo>? localProducts;
        /// <summary>
        /// Inputs of UpdateHomeButtonVisible, which must be called after a change to one of them
        /// for the buttons to follow.
        /// </summary>
        private bool textboxVisible, choicesVisible, chapterEndVisible, backlogVisible;
        /// <summary>
        /// Only the state object is held; its Progress is read at the moment of each request.
        /// </summary>
        private readonly ReadingState reading = save.State;

        public HostCallbacks BuildHost() => new()
        {
            onInput = next => save.SetCommandId(next, true, backlog.Save),
            onChoice = OnChoice,
            onChapterEnd = OnChapterEnd,
            onJumpToChapter = OnJumpToChapter,
            onEpisodeEnd = _ => { },
            pause = paused => ui.SetMenuVisible(!paused),
            getChoicePrice = GetChoicePrice,
            purchaseChoice = PurchaseChoice,
            getBacklogText = backlog.GetText,
            setTextBoxShown = v => { textboxVisible = v; UpdateHomeButtonVisible(); },
            setChoicesShown = v => { choicesVisible = v; UpdateHomeButtonVisible(); },
            onBacklogVisible = v =>
            {
                // The flag is set before the update because an open backlog hides the buttons; the
                // engine stays paused for as long as it is open.
                backlogVisible = v;
                UpdateHomeButtonVisible();
                Engine.SetPaused(v);
            },
        };

        /// <summary>The shell's home button and the story's log button show together, while the story has something up.</summary>
        public void UpdateHomeButtonVisible()
        {
            // The backlog overrides the rest: with the text box shown and the backlog open, the
            // result is false.
            var visible = (textboxVisible || choicesVisible || chapterEndVisible) && !backlogVisible;
            ui.SetMenuButtonsVisible(visible);
            owner.presenter.View.SetBacklogButtonVisible(visible);
        }

        private bool OnChoice(string? commandId, string nextCommandId, string? purchaseId)
        {
            // Refuses an unpaid choice before anything is saved: price 5 with none owned returns
            // false, while an owned, zero-priced or unknown product passes.
            if (FindProduct(purchaseId) is { price: >= 1, ownedCount: < 1 }) return false;
            ui.ShowRubyBalance(false);
            // The position moves to the next command before uploadSave runs, so the choice is
            // already in the save by then.
            save.SetCommandId(nextCommandId, false, backlog.Save);
            uploadSave();
            owner.analytics?.AddMetricsRecord(MetricKeys.Choice, [commandId ?? ""]);
            return true;
        }

        private void OnJumpToChapter(string? commandId, string? nextChapterId)
        {
            // The loading HUD raised here is lowered by AdoptServerSave on success and by the
            // error callback on failure.
            owner.loading.SetHudVisible(true);
            client.JumpToChapter(nextChapterId, reading.Progress, AdoptServerSave, error =>
            {
                owner.loading.SetHudVisible(false);
                showNetworkError(error, null);
            });
        }

        /// <summary>The common end of every call that returns a new save: adopt it, empty the backlog, play from it.</summary>
        private void AdoptServerSave(SaveData newSave, PlayerStatus? status)
        {
            owner.loading.SetHudVisible(false);
            if (status is not null) updateUserStatus(status);
            // The new save and the emptied backlog must be in place before playFromSave. The
            // backlog is saved after clearing so the old lines do not outlive the save they
            // belonged to, and open dialogs are closed because the chapter-end buttons do not
            // close them.
            save.SetSaveData(newSave);
            backlog.Clear();
            backlog.Save();
            owner.presenter.HideModal();
            playFromSave();
        }

        public void RestartGame()
        {
            owner.loading.SetHudVisible(true);
            client.ResetGameProgress(reading.Progress, fresh => AdoptServerSave(fresh, null), error =>
            {
                owner.loading.SetHudVisible(false);
                showNetworkError(error, null);
            });
        }

        /// <summary>
        /// Handles one thing per press, in the order minigame, backlog, topmost dialog, and returns
        /// true if one of them took the key.
        /// </summary>
        public bool HandleBackKey()
        {
            if (owner.minigames.IsPlaying())
            {
                owner.minigames.StopGame();
                return true;
            }
            if (backlogVisible)
            {
                owner.presenter.CloseBacklog();
                return true;
            }
            if (owner.presenter.CancelTopmost()) return true;
            // Nothing was open, so auto mode is switched off and false tells the caller that the
            // key is still unhandled.
            Engine.SetContentOptions(false, true, true);
            return false;
        }

        // ---- premium choices ----

        private LocalProductInfo? FindProduct(string? purchaseId)
        {
            // A choice without a purchase id, or a list not yet received, yields no product, which
            // GetChoicePrice turns into 0.
            if (purchaseId is null || localProducts is null) return null;
            return localProducts.FirstOrDefault(p => string.Equals(p.id, purchaseId, StringComparison.Ordinal));
        }

        /// <summary>
        /// Price of a product not yet owned, else 0: a price of 30 gives 30 with none owned and 0
        /// with one owned. It also adjusts the balance displays, and the presenter calls it both
        /// when a choice is added and when it is clicked.
        /// </summary>
        private int GetChoicePrice(string? purchaseId)
        {
            if (FindProduct(purchaseId) is not { ownedCount: < 1 } product) return 0;
            if (product.price >= 1) ui.ShowRubyBalance(true);
            ui.ShowTicketBalance(false);
            return product.price;
        }

        private void PurchaseChoice(string? purchaseId, Action onSuccess)
        {
            // Leaving here or at the asset check does not call onSuccess, so the choice is not
            // taken.
            if (FindProduct(purchaseId) is not { ownedCount: < 1 } product) return;
            if (!ui.CheckRequiredAssets(product.price, product.tickets, 0, "NOT_ENOUGH_RUBY_TO_CHOICE")) return;
            owner.loading.SetHudVisible(true);
            client.RequestLocalPurchase(purchaseId, 1, (products, status) =>
            {
                // The list must be replaced before onSuccess, because the presenter asks for the
                // price again there. With the new ownership it gets 0 and runs the choice; with
                // the old list it would start another purchase.
                localProducts = products;
                updateUserStatus(status);
                owner.loading.SetHudVisible(false);
                onSuccess();
            }, error =>
            {
                owner.loading.SetHudVisible(false);
                showNetworkError(error, null);
            });
        }
    }
}
