namespace Vornata.Api;

/// <summary>The language-list call "070001".</summary>
public static class LanguageListMessages
{
    public static readonly IReadOnlyList<string> HeaderList =
    [
        ApiHeaderNames.VersionCheck, ApiHeaderNames.AppType, ApiHeaderNames.PackageName, ApiHeaderNames.Adid,
        ApiHeaderNames.Analytics,
    ];
}

/// <summary>The set-language call "050007".</summary>
public static class SetLanguageMessages
{
    public static readonly IReadOnlyList<string> HeaderList =
        [ApiHeaderNames.AppType, ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>The resources-list call "020002".</summary>
public static class ResourcesListMessages
{
    public static readonly IReadOnlyList<string> HeaderList =
        [ApiHeaderNames.IgnoreError, ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

[WireMap]
public class Api070001AppTypeIdParams
{
    [WireKey("id")] public string id { get; } = "070001";
    /// <summary>Number of the client's wire <see cref="AppType"/> in decimal.</summary>
    [WireKey("app_type_id")] public string? app_type_id { get; set; }
}

[WireArray]
public class Api070001Payload
{
    [WireIndex(0)] public Api070001AppTypeIdParams? @params { get; set; } = new();

    public void SetAppTypeId(AppType appType) => (@params ??= new()).app_type_id = DecimalText.Of((int)appType);
}

[WireMap]
public class Api070001Response
{
    [WireKey("070001")] public List<LanguageEntry>? languages { get; set; }
}

[WireMap]
public class LanguageEntry
{
    /// <summary>Language id; an ordinary member, read from the wire.</summary>
    [WireKey("id")] public int id { get; set; }
    /// <summary>Display name, also the name by which the application chooses a language.</summary>
    [WireKey("title")] public string? title { get; set; }
    [WireKey("version")] public string? version { get; set; }
    [WireKey("iso")] public string? iso { get; set; }
}

[WireMap]
public class Api050007LanguageIdParams
{
    [WireKey("id")] public string id { get; } = "050007";
    [WireKey("language_id")] public string? language_id { get; set; }
}

[WireArray]
public class Api050007Request
{
    [WireIndex(0)] public Api050007LanguageIdParams? @params { get; set; } = new();
    [WireIndex(1)] public RequestCommon? common { get; set; } = new();

    public void SetLanguageId(int languageId) => (@params ??= new()).language_id = DecimalText.Of(languageId);
}

[WireMap]
public class Api050007Response
{
    [WireKey("050001")] public UserStatus? status { get; set; }
}

[WireMap]
public class Api020002Params
{
    [WireKey("id")] public string id { get; } = "020002";
    [WireKey("drama_id")] public int drama_id { get; set; }
    [WireKey("package_name")] public string? package_name { get; set; }
    /// <summary>The asset hashes of the story catalogue, each once.</summary>
    [WireKey("hash_list")] public List<string>? hash_list { get; set; }
}

[WireArray]
public class Api020002Payload
{
    [WireIndex(0)] public Api020002Params? @params { get; set; } = new();

    public void SetDramaId(int dramaId) => (@params ??= new()).drama_id = dramaId;
    public void SetPackageName(string? packageName) => (@params ??= new()).package_name = packageName;
    // Kept by reference: the caller's list is what goes out.
    public void SetHashList(List<string>? hashList) => (@params ??= new()).hash_list = hashList;
}

[WireMap]
public class Api020002Response
{
    [WireKey("020002")] public List<ResourceFileEntry>? files { get; set; }
}

/// <summary>One downloadable file of the story package; travels as an array of 5 positions.</summary>
[WireArray]
public class ResourceFileEntry
{
    [WireIndex(0)] public string? url { get; set; }
    /// <summary>The server's; carried, not read.</summary>
    [WireIndex(1)] public string? aux { get; set; }
    /// <summary>Content hash, as in the catalogue's asset map.</summary>
    [WireIndex(2)] public string? hash { get; set; }
    [WireIndex(3)] public string? key { get; set; }
    [WireIndex(4)] public int size_kb { get; set; }
}
