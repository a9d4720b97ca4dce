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

[WireMap]
public class Api020001Params
{
    [WireKey("id")] public string id { get; } = "020001";
    [WireKey("drama_id")] public string? drama_id { get; set; }
}

[WireArray]
public class Api020001Payload
{
    [WireIndex(0)] public Api020001Params? @params { get; set; } = new();

    public void SetDramaId(int dramaId) => (@params ??= new()).drama_id = DecimalText.Of(dramaId);
}

[WireMap]
public class Api020001Response
{
    [WireKey("020001")] public DramaInfo? drama { get; set; }
}

[WireMap]
public class Api020007Params
{
    [WireKey("id")] public string id { get; } = "020007";
    [WireKey("drama_id")] public string? drama_id { get; set; }
    [WireKey("serial")] public string? serial { get; set; }
}

[WireArray]
public class Api020007Payload
{
    [WireIndex(0)] public Api020007Params? @params { get; set; } = new();

    public void SetDramaId(int dramaId) => (@params ??= new()).drama_id = DecimalText.Of(dramaId);
    public void SetSerial(int serial) => (@params ??= new()).serial = DecimalText.Of(serial);
}

[WireMap]
public class Api020007Response
{
    [WireKey("020007")] public List<DramaDownloadInfo>? downloads { get; set; }
}

[WireMap]
public class Api070002LanguageIdParams
{
    [WireKey("id")] public string id { get; } = "070002";
    [WireKey("language_id")] public string? language_id { get; set; }
}

[WireArray]
public class Api070002Payload
{
    [WireIndex(0)] public Api070002LanguageIdParams? @params { get; set; } = new();

    public void SetLanguageId(int languageId) => (@params ??= new()).language_id = DecimalText.Of(languageId);
}

[WireMap]
public class Api070002Response
{
    [WireKey("070002")] public LanguagePack? pack { get; set; }
}

/// <summary>The interface texts of one language.</summary>
[WireMap]
public class LanguagePack
{
    [WireKey("language_id")] public int language_id { get; set; }
    /// <summary>Compared with the language list's version to tell whether stored texts are current.</summary>
    [WireKey("version")] public string? version { get; set; }
    [WireKey("i18n")] public List<I18nEntry>? i18n { get; set; }
}

/// <summary>One interface text: its upper-case key and the text in the pack's language.</summary>
[WireArray]
public class I18nEntry
{
    [WireIndex(0)] public string? key { get; set; }
    [WireIndex(1)] public string? text { get; set; }
}
