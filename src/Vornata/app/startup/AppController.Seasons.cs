/*
 * Prepares what a chapter load needs: the resource provider of the story package, the save of an
 * episode and the chapter's downloaded assets. SetupResourcesProvider runs first and publishes the
 * provider; SetupSeasons then resumes an episode or shows the selection, and SelectEpisode or
 * LoadSaveData fetches its save. LoadResources is called later, by the chapter load. Results
 * travel through callbacks, and a failed request shows a message whose OK repeats the same method
 * with the same arguments.
 */
using Vornata.Player.Kestrin;
using Vornata.Player.Drama;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

public sealed partial class AppController
{
    /// <summary>
    /// Preference with the number of episodes at the last successful SelectEpisode; it reads as -1
    /// until one has been stored.
    /// </summary>
    public const string EpisodeCountKey = "ep_count";

    /// <summary>The story package's provider becomes the current one, after moving files of the old cache location.</summary>
    internal void SetupResourcesProvider(string? package, Action<PackageResourceProvider> onFinished)
    {
        loading.ShowLoadingScreen(true);
        // A name that cannot be one folder would let the cache clean-up and the legacy move delete elsewhere.
        if (PackageResourceProvider.PackageCachePath(package) is not { } cache)
        {
            ShowNetworkError("Refused story package name", () => SetupResourcesProvider(package, onFinished));
            return;
        }
        // Done before the provider is created and cleans the cache, so the moved files are already
        // in their new folder by then.
        MoveLegacyCache(Path.Combine(RuntimeContext.Current.Folders.CachePath, "app", "assets", package!), cache);
        serverApi.DownloadResourcesList(entries =>
        {
            var list = new List<ResourceInfo>();
            // A null list gives a provider without entries, and null text fields become empty
            // ones.
            foreach (var e in entries ?? [])
                list.Add(new ResourceInfo(e.name ?? "", e.hash ?? "", e.url ?? "", e.key ?? "", e.size));
            var provider = new PackageResourceProvider(list, true, cache, null, serverApi.PackageRequests) { Decoding = decoding };
            provider.CleanCache();
            // Published before onFinished, so the steps that follow find this package's provider
            // in place.
            ResourceProvider.provider = provider;
            onFinished(provider);
        }, error => ShowNetworkError(error, () => SetupResourcesProvider(package, onFinished)));
    }

    /// <summary>
    /// Works once per old folder: after the folder is deleted, later calls return at the first
    /// check. I/O and access errors are swallowed, so a failed move does not stop the start.
    /// </summary>
    internal static void MoveLegacyCache(string legacy, string cache)
    {
        try
        {
            if (!Directory.Exists(legacy)) return;
            Directory.CreateDirectory(cache);
            foreach (var file in Directory.GetFiles(legacy))
            {
                // Caught for each file, so one that cannot be moved does not hold back the rest. A
                // file of the same name in the new cache is replaced.
                try { File.Move(file, Path.Combine(cache, Path.GetFileName(file)), overwrite: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            // GetFiles lists the top level only, so subfolders and files that were not moved go
            // with this delete.
            Directory.Delete(legacy, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Goes to the saved episode, or lets the user pick a season; <paramref name="onFinished"/> runs again each
    /// time a season is picked later in the run.
    /// </summary>
    internal void SetupSeasons(DramaData drama, Action<SaveData> onFinished)
    {
        var episodes = drama.episodes ?? [];
        var menu = mainMenu;
        // With a single episode there is nothing to pick: the menu gets no seasons and the save is
        // loaded directly, without touching the stored episode count.
        if (episodes.Length == 1)
        {
            menu.SetSeasons(null);
            LoadSaveData(episodes[0].id, onFinished);
            return;
        }
        var thumbnails = new ResourceSet();
        foreach (var e in episodes)
            if (!string.IsNullOrEmpty(e.thumbnail)) thumbnails.Add<TextureLoader>(e.thumbnail, null);
        // The list is built after the thumbnails have loaded, because each item takes its finished
        // texture from the set.
        thumbnails.Load(() =>
        {
            var list = new List<SeasonSelectionUI.SeasonInfo>();
            var n = 0;
            foreach (var e in episodes)
            {
                n++;
                var item = new SeasonSelectionUI.SeasonInfo { id = e.id, title = e.name };
                item.thumbnail = string.IsNullOrEmpty(e.thumbnail) ? null : thumbnails.Get<Texture>(e.thumbnail, null);
                // The number is used only when both picture and title are missing. Since n counts
                // every episode, the third one becomes "Season 3" even if the first two have
                // titles.
                if (item.thumbnail is null && string.IsNullOrEmpty(item.title)) item.title = "Season " + n;
                item.clickAction = () => PickSeason(item, drama, onFinished);
                list.Add(item);
            }
            menu.SetSeasons(list);
            menu.SetCurrentEpisode(null);
            // The saved episode is opened straight away while the catalogue has as many episodes as when it was picked.
            var resumed = RuntimeContext.Current.Prefs.GetInt(EpisodeCountKey, -1) == episodes.Length ? saveManager.GetSaveData()?.episodeId : null;
            // With a stored count of 3 and a catalogue of 4, resumed is null and the selection is
            // shown; SelectEpisode then stores 4, and the next start can resume.
            if (!string.IsNullOrEmpty(resumed))
            {
                SelectEpisode(resumed, episodes.Length, onFinished);
                return;
            }
            // The loading screen has to go so the user can choose; onFinished now waits for
            // PickSeason.
            loading.ShowLoadingScreen(false);
            menu.ShowSeasonSelection(false);
        });
    }

    private void LoadSaveData(string? firstEpisodeId, Action<SaveData> onFinished) =>
        serverApi.LoadGameProgress(firstEpisodeId, save =>
        {
            saveManager.ChangeChapter(save);
            onFinished(saveManager.GetSaveData()!);
        }, error => ShowNetworkError(error, () => LoadSaveData(firstEpisodeId, onFinished)));

    /// <summary>
    /// Uploads the progress of the season being left before SelectEpisode replaces the save. If the
    /// upload fails, the change of season goes on after the user's OK.
    /// </summary>
    private void PickSeason(SeasonSelectionUI.SeasonInfo item, DramaData drama, Action<SaveData> onFinished)
    {
        loading.SetHudVisible(true);
        UploadSave(() =>
        {
            loading.SetHudVisible(false);
            mainMenu.CloseAll();
            Engine.Reset();
            SelectEpisode(item.id, drama.episodes?.Length ?? 0, onFinished);
        }, true);
    }

    private void SelectEpisode(string? episodeId, int episodeCount, Action<SaveData> onFinished)
    {
        loading.ShowLoadingScreen(true);
        serverApi.LoadGameProgress(episodeId, save =>
        {
            saveManager.ChangeChapter(save);
            var prefs = RuntimeContext.Current.Prefs;
            // Written after the save has loaded, so a failed request leaves the old count, and
            // only when the number differs, which spares a needless write.
            if (prefs.GetInt(EpisodeCountKey, -1) != episodeCount)
            {
                prefs.SetInt(EpisodeCountKey, episodeCount);
                prefs.Save();
            }
            onFinished(saveManager.GetSaveData()!);
        }, error => ShowNetworkError(error, () => SelectEpisode(episodeId, episodeCount, onFinished)));
    }

    /// <summary>Downloads what the chapter needs, with progress on the loading screen; a failure retries the whole step on OK.</summary>
    internal void LoadResources(PackageResourceProvider provider, DramaData.Chapter? chapter, Action onDone)
    {
        loading.ShowLoadingScreen(true);
        var startTime = RuntimeContext.Current.Time.RealTimeSinceStart;
        var downloadedCount = 0;
        // Starts the whole method again with the same arguments, so the timer and the counter
        // begin afresh.
        void Retry() => LoadResources(provider, chapter, onDone);
        provider.Download(chapter?.assets ?? [], (done, total, isOutOfSpace, finished) =>
        {
            // Nothing to download: this avoids dividing by zero below and goes on once the
            // provider reports the end.
            if (total <= 0)
            {
                if (finished) onDone();
                return;
            }
            // Counts the progress calls with a positive total, the finishing one included.
            downloadedCount++;
            loading.SetDataSize(done, total);
            // The cast comes before the division, so 30 of 120 gives 0.25.
            loading.SetProgress((float)done / total);
            if (!finished) return;
            // Finished with less than the total means a failed download. Lack of space has its own
            // message, and both messages retry on OK.
            if (done != total)
            {
                if (isOutOfSpace) loading.ShowMessageModal(null, T("NOT_ENOUGH_AVAILABLE_SPACE"), Retry);
                else ShowNetworkError("resource download error", Retry);
                return;
            }
            // Seconds become whole milliseconds, rounded down: 2.3456 s gives 2345.
            var ms = (int)Math.Floor((RuntimeContext.Current.Time.RealTimeSinceStart - startTime) * 1000);
            analytics.AddAssetDownloadRecord(downloadedCount, ms);
            onDone();
        }, 0);
    }
}
