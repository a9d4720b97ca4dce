/*
 * Runs when the playing chapter ends: the position is saved, the end is reported to the server,
 * the bonus is shown, and one of three menus opens depending on where the saved position lies in
 * the drama. Menu buttons that restart or continue go through Process, which checks tickets and
 * asks for confirmation if it has a text, then through ConfirmedProcess, which sends the reading
 * progress to a server request. Success ends in AdoptServerSave, which replaces the save and plays
 * from it.
 */
using Vornata.Player.Kestrin;
using System.Globalization;
using Vornata.Runtime.Core;

namespace Vornata.Player.UI;

public sealed partial class GameMenuController
{
    private sealed partial class PlayContext
    {
        /// <summary>
        /// The shape shared by client.RestartChapter, client.NextChapter and RestartEpisode, so
        /// Process can run any of them. A null status is allowed, and AdoptServerSave then leaves
        /// the user status alone.
        /// </summary>
        private delegate void SaveRequest(SaveData? save, Action<SaveData, PlayerStatus?> onFinished, Action<string> onFailure);

        private void OnChapterEnd(string? commandId)
        {
            // This flag keeps the home and log buttons up even when the text box and the choices
            // are hidden; ConfirmedProcess lowers it again.
            chapterEndVisible = true;
            UpdateHomeButtonVisible();
            save.SetCommandId(commandId, false, backlog.Save);
            ProcessEndChapter();
        }

        /// <summary>Reports the end to the server (retried on OK as often as it fails), shows the bonus, then the end menu.</summary>
        private void ProcessEndChapter()
        {
            owner.loading.SetHudVisible(true);
            client.EndChapter(reading.Progress, (bonus, status) =>
            {
                owner.loading.SetHudVisible(false);
                // The ruby balance appears only if rubies were earned, while the ticket balance
                // always does.
                ui.ShowRubyBalance(bonus.rubies > 0);
                ui.ShowTicketBalance(true);
                updateUserStatus(status);
                // EndMenu is handed over as the callback, so the bonus display decides when the
                // menu opens.
                ui.ShowEpisodeBonus(bonus.tickets, bonus.rubies, EndMenu);
            }, error => showNetworkError(error, ProcessEndChapter));
        }

        private void EndMenu()
        {
            var current = reading.Progress;
            if (IsLastChapter(current))
            {
                ui.ShowReview(null);
                if (IsLastEpisode(current)) ShowGameEndMenu();
                else ShowEpisodeEndMenu();
                // Analytics gets the one-based position, so the episode at index 2 is sent as "3"
                // and an unknown chapter as "0".
                owner.analytics?.SendEpisodeCompleted(GetLegacyEpisodeID(current?.chapterId).ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                ShowChapterEndMenu(current);
                owner.analytics?.SendChapterCompleted(GetLegacyChapterID(current?.chapterId).ToString(CultureInfo.InvariantCulture));
            }
        }

        /// <summary>
        /// Finds the save's episode by id and compares the chapter with the last one in it; a
        /// matching episode without chapters gives false.
        /// </summary>
        internal bool IsLastChapter(SaveData? current)
        {
            foreach (var episode in drama.episodes ?? [])
            {
                if (episode.id != current?.episodeId) continue;
                var chapters = episode.chapters ?? [];
                return chapters.Length > 0 && chapters[^1].id == current?.chapterId;
            }
            // No episode matches the save. EndMenu then takes the episode-end branch, since
            // IsLastEpisode is false for the same save, and no next chapter is offered.
            return true;
        }

        internal bool IsLastEpisode(SaveData? current) =>
            drama.episodes is { Length: > 0 } episodes && episodes[^1].id == current?.episodeId;

        /// <summary>
        /// Zero-based position of the first chapter with this id. The chapter index starts over in
        /// each episode: the opening chapter of the second episode gives (1, 0), so its legacy ids
        /// are episode 2 and chapter 1.
        /// </summary>
        internal (int Episode, int Chapter) GetLegacyEpisodeChapterIdx(string? chapterId)
        {
            var episodes = drama.episodes ?? [];
            for (var i = 0; i < episodes.Length; i++)
            {
                var chapters = episodes[i].chapters ?? [];
                for (var j = 0; j < chapters.Length; j++)
                    if (chapters[j].id == chapterId) return (i, j);
            }
            return (-1, -1);
        }

        internal int GetLegacyEpisodeID(string? chapterId) => GetLegacyEpisodeChapterIdx(chapterId).Episode + 1;

        internal int GetLegacyChapterID(string? chapterId) => GetLegacyEpisodeChapterIdx(chapterId).Chapter + 1;

        private void ShowChapterEndMenu(SaveData? current)
        {
            // The chapter that opens an episode restarts for free.
            var free = (drama.episodes ?? []).Any(e => e.chapters is { Length: > 0 } c && c[0].id == current?.chapterId);
            // The flag is both told to the dialog and used for the price: 0 tickets when free,
            // otherwise 1. Continuing costs 1 ticket and skips the confirmation because its text
            // is null.
            owner.ShowChapterEnd(free,
                () => Process(free ? 0 : 1, "RESTART_EPISODE", "RESTART_CONFIRM_MESSAGE", client.RestartChapter),
                () => Process(1, null, null, client.NextChapter),
                ui.OpenMoreStories);
        }

        /// <summary>
        /// Having a season callback is what makes the dialog show its select-season button; the
        /// game-end menu passes null and so hides it.
        /// </summary>
        private void ShowEpisodeEndMenu() => ShowGameEnd(() => ui.ShowSeasonSelection(true));

        private void ShowGameEndMenu() => ShowGameEnd(null);

        private void ShowGameEnd(Action? onSelectSeason) =>
            owner.ShowGameEnd(
                () => Process(1, "RESTART_EPISODE", "RESTART_FINAL_CHAPTER", client.RestartChapter),
                () => Process(1, "RESTART_CHAPTER", "RESTART_FROM_FIRST", RestartEpisode),
                onSelectSeason,
                ui.OpenMoreStories);

        /// <summary>
        /// ResetGameProgress hands back only a save, so a null status is added to fit the
        /// SaveRequest shape.
        /// </summary>
        private void RestartEpisode(SaveData? current, Action<SaveData, PlayerStatus?> onFinished, Action<string> onFailure) =>
            client.ResetGameProgress(current, fresh => onFinished(fresh, null), onFailure);

        private void Process(int tickets, string? confirmTitle, string? confirmText, SaveRequest request)
        {
            // A failed asset check ends here, before any question or request, and the end menu's
            // state stays as it was.
            if (!ui.CheckRequiredAssets(0, tickets, 0, null)) return;
            if (confirmText is null)
            {
                ConfirmedProcess(request);
                return;
            }
            ui.ShowConfirm(owner.texts.GetText(new I18NText(confirmTitle)), owner.texts.GetText(new I18NText(confirmText)), yes =>
            {
                if (yes) ConfirmedProcess(request);
            });
        }

        private void ConfirmedProcess(SaveRequest request)
        {
            // The flag drops before the request starts, so the home button no longer counts the
            // chapter end while the server is working.
            chapterEndVisible = false;
            UpdateHomeButtonVisible();
            owner.loading.SetHudVisible(true);
            request(reading.Progress, AdoptServerSave, error =>
            {
                owner.loading.SetHudVisible(false);
                showNetworkError(error, null);
            });
        }
    }
}
