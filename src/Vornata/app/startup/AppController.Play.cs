/*
 * Takes the player from a save to a running chapter and sends progress back to the server.
 * LoadChapter starts a ChapterLoad, whose steps fill its fields in order and call next to go on.
 * The nickname and advert steps can wait for the user, so the rest of the chain is held back until
 * the input or the advert is done. PlayFromSave begins a fresh load at the game menu's request.
 * UploadSave depends on playStarted, which the catalogue step sets and Login clears.
 */
using Vornata.Player.Kestrin;
using Vornata.Player.Drama;
using Vornata.Player.UI;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player;

public sealed partial class AppController
{
    public const string PlayerVariable = ReadingState.PlayerVariable;
    public const string SceneModuleKey = "Scene2D";

    /// <summary>Backlog file of the save's episode: "{language}/backlog", numbered from the second episode on.</summary>
    internal static string BacklogFileName(DramaData drama, string? language, string? episodeId)
    {
        // With episodes a, b and c and language "en", a gives "en/backlog" and b gives
        // "en/backlog2". The first episode returns early, so the number 1 does not occur. An id
        // that is not in the list has index -1 and gives "en/backlog0".
        var episodes = drama.episodes ?? [];
        if (episodes.Length > 0 && episodes[0].id == episodeId) return language + "/backlog";
        var index = Array.FindIndex(episodes, e => e.id == episodeId);
        return language + "/backlog" + (index + 1);
    }

    /// <summary>Downloads what the saved chapter needs, loads it into the engine and starts it from the saved command.</summary>
    public void LoadChapter(PackageResourceProvider provider, DramaData drama, string? language) =>
        new ChapterLoad(this, provider, drama, language).Start();

    /// <summary>
    /// Closes the windows and resets the engine first; the new ChapterLoad then reads the position
    /// from the save manager again.
    /// </summary>
    private void PlayFromSave(PackageResourceProvider provider, DramaData drama, string? language)
    {
        mainMenu.CloseAll();
        Engine.Reset();
        LoadChapter(provider, drama, language);
    }

    /// <summary>
    /// One load of the saved chapter, as a chain of steps: its resources, its place in the catalogue, the scene
    /// data, the commands, the engine, the saved variables, the nickname, the chapter-start advert, and the saved
    /// position played. A failed step shows the error and runs again on OK.
    /// </summary>
    private sealed class ChapterLoad(AppController app, PackageResourceProvider provider, DramaData drama, string? language)
    {
        /// <summary>
        /// Set by FindSavedChapter, possibly to a substitute for the saved chapter; the scene data
        /// and command steps rely on it not being null.
        /// </summary>
        private DramaData.Chapter? chapter;
        private TextBacklogModule? backlog;
        /// <summary>
        /// Filled by LoadCommands. The engine step reads it inside its lambda, so it sees the
        /// loaded value and not the null from when the chain was built.
        /// </summary>
        private Chapter? commands;

        /// <summary>
        /// The order carries the data: the catalogue step picks the chapter that the two loading
        /// steps read, and the engine needs the commands before a position can be restored. The
        /// last step ignores its next, so the chain ends there, and the loading screen goes when
        /// the engine calls back.
        /// </summary>
        public void Start() =>
            new StepChain { onStepStarting = app.onStepStarting }
                .Then("download", Download)
                .Then("catalogue", FindSavedChapter)
                .Then("scene data", LoadSceneData)
                .Then("commands", LoadCommands)
                .Then("engine", next => Engine.SetChapter(commands, next))
                .Then("restore", Restore)
                .Then("nickname", next => app.SetupNickname(drama, next))
                .Then("advert", app.ShowChapterStartAdvert)
                .Then("play", _ => Engine.LoadSaved(() => app.loading.ShowLoadingScreen(false)))
                .Start();

        private void Download(Action next)
        {
            // Without a save both ids are null, and FindChapter returns the first chapter of the
            // catalogue.
            var save = app.saveManager.GetSaveData();
            app.LoadResources(provider, FindChapter(drama, save?.episodeId, save?.chapterId), next);
        }

        private void FindSavedChapter(Action next)
        {
            SetOrientation(drama.orientation);
            var saves = app.saveManager;
            var save = saves.GetSaveData()!;
            app.mainMenu.SetCurrentEpisode(save.episodeId);
            chapter = FindChapter(drama, save.episodeId, save.chapterId);
            if (chapter is null)
            {
                // A save that points outside the catalogue starts its episode (or the story) again rather than stopping here.
                var fallback = FindChapter(drama, save.episodeId, null) is { } first ? (save.episodeId, first)
                    : (drama.episodes?.FirstOrDefault()?.id, FindChapter(drama, null, null));
                // Null here means that no episode of the catalogue has a chapter, so there is
                // nothing to start from.
                if (fallback.Item2 is null)
                {
                    app.ShowNetworkError("chapter data load error", () => FindSavedChapter(next));
                    return;
                }
                Log.Warning("Saved chapter " + save.chapterId + " is not in the catalogue; starting " + fallback.Item2.id);
                // Written into the save before the lines below use it, so the backlog opens for
                // the right episode. If ep2 is saved with a missing chapter c9, ep2 stays and its
                // first chapter is taken; if ep2 is missing too, the catalogue's start is used.
                // The command id is dropped because it belonged to the missing chapter.
                save.episodeId = fallback.Item1;
                save.chapterId = fallback.Item2.id;
                save.commandId = null;
                saves.SetSaveData(save);
                chapter = fallback.Item2;
            }
            if (backlog is null)
            {
                // Japanese lines reach the backlog already broken: as many full-width characters as one of its rows holds.
                backlog = new TextBacklogModule { japaneseMode = app.gameMenu.IsJapaneseMode() };
                // A capacity of zero or less is not used, and the module keeps the line length it
                // was created with.
                if (app.gameMenu.Presenter.View.Backlog._scrollView.RowCapacity('\u3042') is > 0 and var perRow) backlog.charsPerLine = perRow;
                Engine.RegisterModule(backlog, true, 0);
            }
            backlog.Open(BacklogFileName(drama, language, save.episodeId));
            // UploadSave skips the request until this is set, so nothing is sent between a login
            // and the first chapter found.
            app.playStarted = true;
            next();
        }

        private void LoadSceneData(Action next)
        {
            // Starts as null because a chapter without modules skips the TryGetValue call; the
            // loader is then asked with a null name.
            string? sceneName = null;
            chapter!.modules?.TryGetValue(SceneModuleKey, out sceneName);
            DramaDataLoader.LoadScene2DData(sceneName, data =>
            {
                if (data is null)
                {
                    app.ShowNetworkError("scene data load error", () => LoadSceneData(next));
                    return;
                }
                Scene2D.SetScreenSize(data.width, data.height);
                Scene2D.SetSceneLayers(data.layers);
                Scene2D.SetDescriptions(data.descriptions);
                next();
            });
        }

        /// <summary>
        /// A null result repeats this step alone; the chosen chapter and the scene data stay in
        /// place.
        /// </summary>
        private void LoadCommands(Action next) =>
            DramaDataLoader.LoadChapter(chapter!.path, loaded =>
            {
                if (loaded is null)
                {
                    app.ShowNetworkError("chapter data load error", () => LoadCommands(next));
                    return;
                }
                commands = loaded;
                next();
            });

        private void Restore(Action next)
        {
            var saves = app.saveManager;
            var save = saves.GetSaveData()!;
            saves.State.TakeSavedVariables();
            // Comes after the saved variables are taken, so this step writes the player name last.
            // Only a null nickname gives way to the default here; SetupNickname treats an empty
            // one as missing as well.
            app.UpdatePlayerName(save.nickName ?? drama.defaultPlayerName);
            var log = backlog!;
            // The engine already holds the chapter, so it can tell whether the saved position
            // exists in it. If not, the command id is cleared, and the backlog is emptied and
            // saved along with it.
            if (!Engine.HasStateOrCommand(save.commandId))
                saves.SetCommandId(null, false, () =>
                {
                    log.Clear();
                    log.Save();
                });
            // The callbacks hold this load's provider, drama and language, so the game menu has to
            // be set up again by each load.
            app.gameMenu.Init(drama, () => app.UploadSave(null, true), () => app.PlayFromSave(provider, drama, language), app.serverApi,
                app.mainMenu, saves, log, status => app.SetUserStatus(status, null), app.ShowNetworkError);
            next();
        }
    }

    /// <summary>
    /// A null name becomes an empty text in the engine's variable, while the menu receives the null
    /// itself.
    /// </summary>
    private void UpdatePlayerName(string? name)
    {
        Engine.GetVariables()[PlayerVariable] = name ?? "";
        mainMenu.playerName = name;
    }

    /// <summary>
    /// The rest of the chapter load while the name input is open. When it is null, an entered name
    /// is stored and nothing else follows.
    /// </summary>
    private Action? pendingSetupFinished;

    private void SetupNickname(DramaData drama, Action onSetupFinished)
    {
        var menu = mainMenu;
        // Set even when the save already has a name, so that a name entered later is handled too.
        menu.onNicknameEntered = name => NicknameEntered(drama, name);
        if (string.IsNullOrEmpty(saveManager.GetSaveData()?.nickName))
        {
            pendingSetupFinished = onSetupFinished;
            menu.playerName = drama.defaultPlayerName;
            loading.ShowLoadingScreen(false);
            menu.ShowNameInput(false);
            return;
        }
        // Drops a continuation left by an earlier load, which a later rename would otherwise run.
        pendingSetupFinished = null;
        onSetupFinished();
    }

    private void NicknameEntered(DramaData drama, string? name)
    {
        var save = saveManager.GetSaveData();
        if (save is not null)
        {
            // An empty entry keeps an existing nickname and takes the default only when there is
            // none. An unchanged name writes nothing.
            if (string.IsNullOrEmpty(name))
            {
                if (string.IsNullOrEmpty(save.nickName))
                {
                    save.nickName = drama.defaultPlayerName;
                    saveManager.SetSaveData(save);
                    UpdatePlayerName(save.nickName);
                }
            }
            else if (name != save.nickName)
            {
                save.nickName = name;
                saveManager.SetSaveData(save);
                UpdatePlayerName(name);
            }
        }
        // Cleared before the call, so it runs once and a continuation set during the call is not
        // wiped.
        var pending = pendingSetupFinished;
        pendingSetupFinished = null;
        pending?.Invoke();
    }

    /// <summary>The advert before a chapter starts: the launch banner the first time, then a segmented advert or the start banner.</summary>
    private void ShowChapterStartAdvert(Action next)
    {
        // Read before it is set, so only the first call sees false. That call uses up the launch
        // banner even if the user has no nickname and sees no advert.
        var offered = startAdOffered;
        startAdOffered = true;
        if (!saveManager.HasNickName())
        {
            next();
            return;
        }
        loading.ShowLoadingScreen(false);
        // Each branch passes next to the advert, the segmented one for both of its callbacks, so
        // the chain goes on whichever is called.
        if (!offered) mainMenu.ShowAd(BannerPlacement.Launch, _ => next());
        else if (adsService.IsReady(AdsService.AdNetwork.AdMobSegmented))
            adsService.ShowAd(AdsService.AdNetwork.AdMobSegmented, next, next);
        else mainMenu.ShowAd(BannerPlacement.Start, _ => next());
    }

    /// <summary>Sends the save when it changed since the server last accepted one; <paramref name="onFinished"/> runs once in every outcome.</summary>
    public void UploadSave(Action? onFinished, bool showNetworkError)
    {
        var save = saveManager.GetSaveData();
        // No request is made without a nickname, a started chapter or a save, or when the save
        // matches the last one accepted.
        if (!saveManager.HasNickName() || !playStarted || save is null || save.Compare(lastUploadedSave))
        {
            onFinished?.Invoke();
            return;
        }
        // Copied now: the live save can move on while the request is on its way, and only what is sent counts as uploaded.
        var sent = ReadingState.Copy(save);
        // The server's answer replaces the live save. On failure neither lastUploadedSave nor
        // lastUploadTime changes, so the next call sends again.
        serverApi.SaveGameProgress(save, newSave =>
        {
            saveManager.SetSaveData(newSave);
            lastUploadTime = DateTime.Now;
            if (sent is not null) lastUploadedSave = sent;
            onFinished?.Invoke();
        }, error =>
        {
            // With the message shown, onFinished waits for the user's OK; otherwise it runs at
            // once.
            if (showNetworkError) ShowNetworkError(error, onFinished);
            else onFinished?.Invoke();
        });
    }

    public static void SetOrientation(Orientation orientation)
    {
        var screen = RuntimeContext.Current.Screen;
        // Any value other than Landscape gives portrait. Both cases turn the screen first and then
        // allow the same orientation upside down as well.
        if (orientation == Orientation.Landscape)
        {
            screen.Orientation = ScreenOrientation.LandscapeLeft;
            screen.AllowedRotations = ScreenRotations.LandscapeLeft | ScreenRotations.LandscapeRight;
        }
        else
        {
            screen.Orientation = ScreenOrientation.Portrait;
            screen.AllowedRotations = ScreenRotations.Portrait | ScreenRotations.PortraitUpsideDown;
        }
    }
}
