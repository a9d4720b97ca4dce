namespace Vornata.Api;

/// <summary>Header list of the story-record call "020001".</summary>
public static class DramaInfoMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>Header list of the download-record call "020007".</summary>
public static class Api020007Messages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>Header list of the interface-texts call "070002".</summary>
public static class I18NMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

public class Api020001Params
{
    public string id { get; } = "020001";
    public string? drama_id { get; set; }
}

public class Api020001Payload
{
    public Api020001Params? @params { get; set; } = new();

    public void SetDramaId(int dramaId) => (@params ??= new()).drama_id = DecimalText.Of(dramaId);
}

public class Api020001Response
{
    public DramaInfo? drama { get; set; }
}

public class Api020007Params
{
    public string id { get; } = "020007";
    public string? drama_id { get; set; }
    public string? serial { get; set; }
}

public class Api020007Payload
{
    public Api020007Params? @params { get; set; } = new();

    public void SetDramaId(int dramaId) => (@params ??= new()).drama_id = DecimalText.Of(dramaId);
    public void SetSerial(int serial) => (@params ??= new()).serial = DecimalText.Of(serial);
}

public class Api020007Response
{
    public List<DramaDownloadInfo>? downloads { get; set; }
}

public class Api070002LanguageIdParams
{
    public string id { get; } = "070002";
    public string? language_id { get; set; }
}

public class Api070002Payload
{
    public Api070002LanguageIdParams? @params { get; set; } = new();

    public void SetLanguageId(int languageId) => (@params ??= new()).language_id = DecimalText.Of(languageId);
}

public class Api070002Response
{
    public LanguagePack? pack { get; set; }
}

/// <summary>The interface texts of one language.</summary>
public class LanguagePack
{
    public int language_id { get; set; }
    /// <summary>Compared with the language list's version to tell whether stored texts are current.</summary>
    public string? version { get; set; }
    public List<I18nEntry>? i18n { get; set; }
}

/// <summary>One interface text: its upper-case key and the text in the pack's language.</summary>
public class I18nEntry
{
    public string? key { get; set; }
    public string? text { get; set; }
}
