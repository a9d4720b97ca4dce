using Vornata.Api;

namespace Vornata.Player;

public sealed partial class GameServerApi
{
    /// <summary>The titles of the server's languages; asked for only while none are known.</summary>
    public void DownloadLanguageList(Action<List<string>> onFinished, Action<string> onFailure)
    {
        if (languages is { Count: > 0 })
        {
            onFinished(Titles(languages));
            return;
        }
        client.DownloadLanguageList(packageName, reply =>
        {
            languages = reply.languages;
            // A reply without a list leaves nothing to choose from.
            onFinished(languages is null ? [] : Titles(languages));
        }, onFailure);
    }

    private static List<string> Titles(List<LanguageEntry> list) => list.Select(l => l.title ?? "").ToList();

    /// <summary>Chooses the language by its title and tells the server.</summary>
    public void SetLanguage(string? title, Action onFinished, Action<string> onFailure)
    {
        var entry = title is null ? null : languages?.FirstOrDefault(l => l.title == title);
        if (entry is null)
        {
            onFailure("Language not found: " + title);
            return;
        }
        language = title;
        resourceList = null;
        client.SetLanguage(entry.id, _ => onFinished(), onFailure);
    }

    /// <summary>The interface texts of the chosen language, from "lang.dat" while its version is current.</summary>
    public void DownloadI18N(Action<Dictionary<string, string>> onFinished, Action<string> onFailure)
    {
        var entry = language is null ? null : languages?.FirstOrDefault(l => l.title == language);
        if (entry is not null)
        {
            LoadTexts(entry.id, entry, onFinished, onFailure);
            return;
        }
        client.SetLanguage(1, _ => LoadTexts(1, null, onFinished, onFailure), onFailure);
    }

    private void LoadTexts(int languageId, LanguageEntry? entry, Action<Dictionary<string, string>> onFinished,
        Action<string> onFailure)
    {
        i18n ??= ReadStored<Data.I18NData>(LangFile);
        if (i18n is { data: { } stored } && i18n.languageId == languageId && entry is not null && i18n.version == entry.version)
        {
            onFinished(stored);
            return;
        }
        client.DownloadI18N(languageId, reply =>
        {
            if (reply?.pack?.i18n is not { } list)
            {
                onFailure("invalid response data");
                return;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var item in list)
                if (item is not null) texts[item.key ?? ""] = item.text ?? "";
            i18n = new Data.I18NData { languageId = reply.pack.language_id, version = reply.pack.version, data = texts };
            WriteStored(LangFile, i18n);
            onFinished(texts);
        }, onFailure);
    }

    /// <summary>The texts on the device, or none when there are none.</summary>
    public Dictionary<string, string>? GetI18NData()
    {
        i18n ??= ReadStored<Data.I18NData>(LangFile);
        return i18n?.data;
    }
}
