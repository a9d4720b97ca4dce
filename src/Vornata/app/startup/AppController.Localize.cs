/*
 * Settles the interface language and loads its texts. Localize starts a LocalizeRun, which
 * installs starting texts, registers the server's update and maintenance handlers, then goes by
 * callbacks from language list to chosen language to downloaded table, and only then calls
 * onFinished. A failed step shows a network error whose retry repeats that step, or the whole run
 * if the list was the problem. The update and maintenance handlers end in ServerNotAvailable, a
 * message the user can't leave.
 */
using Vornata.Player.Kestrin;
using System.Globalization;
using Vornata.Player.UI;
using Vornata.Runtime.Core;

namespace Vornata.Player;

public sealed partial class AppController
{
    /// <summary>
    /// Compared with the stored language to pick the maintenance link, so it must match the name in
    /// the language list character for character.
    /// </summary>
    public const string RussianLanguage = "Русский";

    /// <summary>The texts used before any have been downloaded.</summary>
    public static readonly IReadOnlyDictionary<string, string> BuiltInTexts = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["NETWORK_DEFAULT_ERROR"] = "Something went wrong. Please try again later.",
        ["CHOOSE_LANGUAGE"] = "Choose your language.",
        ["MAINTENANCE_MESSAGE"] = "Sorry, We are under maintenance.",
        ["MAINTENANCE_MESSAGE2"] = "We\u2019re currently performing maintenance to improve the performance of our games! We\u2019ll be back online by {0}. We deeply apologize for the trouble and appreciate your patience.",
        ["MAINTENANCE_TITLE"] = "Maintenance Underway!",
        ["FORCE_UPDATE_MESSAGE"] = "Seems like you are using an older app version. Update now for an improved new version!",
        ["BUTTON_OK"] = "OK",
        ["BUTTON_CANCEL"] = "Cancel",
    };

    /// <summary>Installs the texts and the server handlers, settles the language and downloads its texts.</summary>
    internal void Localize(string packageName, LocalUserSettings settings, Action<List<string>> onFinished) =>
        new LocalizeRun(this, packageName, settings, onFinished).Start();

    private string T(string key) => texts.GetText(new I18NText(key));

    /// <summary>One run of the localisation step; a retry of a part runs again with the same values.</summary>
    private sealed class LocalizeRun(AppController app, string packageName, LocalUserSettings settings, Action<List<string>> onFinished)
    {
        /// <summary>
        /// Empty until the list arrives; the chooser shows it and onFinished receives it.
        /// </summary>
        private List<string> languages = new();

        public void Start()
        {
            // Texts go in before anything else because the handlers and the chooser look up their
            // messages through T. The built-in ones serve only when the server client has no table
            // to give.
            app.texts.SetI18N(app.serverApi.GetI18NData() ?? (IReadOnlyDictionary<string, string>)BuiltInTexts);
            app.serverApi.SetOnForceUpdate(() => app.ServerNotAvailable(null, app.T("FORCE_UPDATE_MESSAGE"), OpenStoreURL));
            app.serverApi.SetOnMaintenance(OnMaintenance);
            app.serverApi.DownloadLanguageList(list =>
            {
                languages = list;
                // A stored language wins only while the server still lists it. Otherwise two or
                // more languages bring up the chooser, a single one is taken without asking, and
                // an empty list counts as an error.
                if (!string.IsNullOrEmpty(settings.language) && list.Contains(settings.language)) SetLanguage(settings.language);
                else if (list.Count >= 2) ShowLanguageSelect();
                else if (list.Count == 1) SetLanguage(list[0]);
                else app.ShowNetworkError("Language list is empty", Retry);
            }, error => app.ShowNetworkError(error, Retry));
        }

        /// <summary>
        /// Starts a fresh run, so the texts and handlers are installed again and the list is
        /// downloaded anew.
        /// </summary>
        private void Retry() => app.Localize(packageName, settings, onFinished);

        private void ShowLanguageSelect() =>
            app.loading.ShowListModal(app.T("CHOOSE_LANGUAGE"), languages, selected =>
            {
                // Closing the chooser without a choice opens it again, since the steps after it
                // need a language.
                if (selected is null) ShowLanguageSelect();
                else SetLanguage(selected);
            });

        private void SetLanguage(string language)
        {
            app.gameMenu.SetLanguage(language);
            app.serverApi.SetLanguage(language, () =>
            {
                // The choice is saved only after the server accepted it, and only if it changed. A
                // failed write is logged and doesn't stop the run, which goes on with the language
                // in memory.
                if (language != settings.language)
                {
                    settings.language = language;
                    if (!settings.Save()) Log.Error("Unable to write " + SettingsFile);
                }
                DownloadI18N();
            }, error => app.ShowNetworkError(error, () => SetLanguage(language)));
        }

        /// <summary>
        /// The last step. Its retry fetches only the table, as the server already has the language.
        /// </summary>
        private void DownloadI18N() =>
            app.serverApi.DownloadI18N(table =>
            {
                app.texts.SetI18N(table);
                onFinished(languages);
            }, error => app.ShowNetworkError(error, DownloadI18N));

        private void OpenStoreURL()
        {
            if (StoreDetailsUrl(app.serverSettings, packageName) is { } url) RuntimeContext.Current.App.OpenUrl(url);
            else Log.Warning("No store page is configured");
        }

        private void OnMaintenance(int timeTill, string? linkEn, string? linkRu)
        {
            // timeTill is the end of the maintenance in Unix seconds; below 1 there is no time to
            // show, so the plain message appears without a title or link.
            if (timeTill < 1)
            {
                app.ServerNotAvailable(null, app.T("MAINTENANCE_MESSAGE"), null);
                return;
            }
            var time = MaintenanceTimeText(timeTill);
            // The Russian link needs both the Russian setting and a non-empty address; every other
            // case uses linkEn. If the chosen link is empty, OK only brings the message back.
            var link = settings.language == RussianLanguage && !string.IsNullOrEmpty(linkRu) ? linkRu : linkEn;
            Action? action = string.IsNullOrEmpty(link) ? null : () => RuntimeContext.Current.App.OpenUrl(link);
            app.ServerNotAvailable(app.T("MAINTENANCE_TITLE"), app.T("MAINTENANCE_MESSAGE2").Replace("{0}", time, StringComparison.Ordinal), action);
        }
    }

    /// <summary>The end of a maintenance in local short time, with no-break spaces so it stays on one line.</summary>
    internal static string MaintenanceTimeText(int unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToLocalTime().ToString("t", CultureInfo.CurrentCulture)
            .Replace(' ', '\u00A0');

    /// <summary>The store's page of this application under the query key "id"; none when the deployment names no store.</summary>
    internal static string? StoreDetailsUrl(ApiServerSettings settings, string packageName)
    {
        var page = settings.StoreDetailsUrl;
        // The id joins an existing query with "&" and otherwise opens one with "?": "page?hl=en"
        // becomes "page?hl=en&id=com.example.app".
        if (string.IsNullOrEmpty(page)) return null;
        return page + (page.Contains('?') ? "&" : "?") + "id=" + Uri.EscapeDataString(packageName);
    }

    /// <summary>A message that comes back after every OK; the application stays on it for the run.</summary>
    internal void ServerNotAvailable(string? title, string message, Action? action)
    {
        loading.ShowLoadingScreen(true);
        loading.SetHudVisible(false);
        // The OK handler runs the action, if there is one, and then calls this function again, so
        // the user returns from the store or link to the same message.
        void ShowModal() => loading.ShowMessageModal(title, message, () =>
        {
            action?.Invoke();
            ShowModal();
        });
        ShowModal();
    }
}
