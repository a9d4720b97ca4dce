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

public class Api070001AppTypeIdParams
{
    public string id { get; } = "070001";
    /// <summary>Number of the client's wire <see cref="AppType"/> in decimal.</summary>
    public string? app_type_id { get; set; }
}

public class Api070001Payload
{
    public Api070001AppTypeIdParams? @params { get; set; } = new();

    public void SetAppTypeId(AppType appType) => (@params ??= new()).app_type_id = DecimalText.Of((int)appType);
}

public class Api070001Response
{
    public List<LanguageEntry>? languages { get; set; }
}

public class LanguageEntry
{
    /// <summary>Language id; an ordinary member, read from the wire.</summary>
    public int id { get; set; }
    /// <summary>Display name, also the name by which the application chooses a language.</summary>
    public string? title { get; set; }
    public string? version { get; set; }
    public string? iso { get; set; }
}

public class Api050007LanguageIdParams
{
    public string id { get; } = "050007";
    public string? language_id { get; set; }
}

public class Api050007Request
{
    public Api050007LanguageIdParams? @params { get; set; } = new();
    public RequestCommon? common { get; set; } = new();

    public void SetLanguageId(int languageId) => (@params ??= new()).language_id = DecimalText.Of(languageId);
}

public class Api050007Response
{
    public UserStatus? status { get; set; }
}

public class Api020002Params
{
    public string id { get; } = "020002";
    public int drama_id { get; set; }
    public string? package_name { get; set; }
    /// <summary>The asset hashes of the story catalogue, each once.</summary>
    public List<string>? hash_list { get; set; }
}

public class Api020002Payload
{
    public Api020002Params? @params { get; set; } = new();

    public void SetDramaId(int dramaId) => (@params ??= new()).drama_id = dramaId;
    public void SetPackageName(string? packageName) => (@params ??= new()).package_name = packageName;
    // Kept by reference: the caller's list is what goes out.
    public void SetHashList(List<string>? hashList) => (@params ??= new()).hash_list = hashList;
}

public class Api020002Response
{
    public List<ResourceFileEntry>? files { get; set; }
}

/// <summary>One downloadable file of the story package; travels as an array of 5 positions.</summary>
public class ResourceFileEntry
{
    public string? url { get; set; }
    /// <summary>The server's; carried, not read.</summary>
    public string? aux { get; set; }
    /// <summary>Content hash, as in the catalogue's asset map.</summary>
    public string? hash { get; set; }
    public string? key { get; set; }
    public int size_kb { get; set; }
}
