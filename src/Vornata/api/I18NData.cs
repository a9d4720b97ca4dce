namespace Data;

/// <summary>The interface texts of one language, as downloaded and as kept in "lang.dat".</summary>
public class I18NData
{
    public int languageId;

    /// <summary>Version text of the language pack; compared with the language list to skip a download.</summary>
    public string? version;

    public Dictionary<string, string>? data;
}
