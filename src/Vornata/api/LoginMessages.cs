namespace Vornata.Api;

/// <summary>The login call: eleven sub-calls in one request, each answered under its code in one reply.</summary>
public static class LoginMessages
{
    public static readonly IReadOnlyList<string> HeaderList =
    [
        ApiHeaderNames.VersionCheck, ApiHeaderNames.AppVersion, ApiHeaderNames.OsType, ApiHeaderNames.CountryCode,
        ApiHeaderNames.DeviceName, ApiHeaderNames.Referrer, ApiHeaderNames.AppType, ApiHeaderNames.PackageName,
        ApiHeaderNames.Adid, ApiHeaderNames.Analytics,
    ];

    public class Request010001
    {
        public string id { get; } = "010001";
        /// <summary>User identifier obtained at sign-in.</summary>
        public string? account_id { get; set; }
    }

    public class Request020001
    {
        public string id { get; } = "020001";
        public string? package_name { get; set; }
    }

    public class Request010004
    {
        public string id { get; } = "010004";
    }

    public class Request010006
    {
        public string id { get; } = "010006";
        /// <summary>"constants_version" of the constants held on the device, "0" when none.</summary>
        public string? version { get; set; }
    }

    public class Request013003
    {
        public string id { get; } = "013003";
    }

    public class Request010005
    {
        public string id { get; } = "010005";
        public string? package_name { get; set; }
    }

    public class Request010007
    {
        public string id { get; } = "010007";
    }

    public class Request020004
    {
        public string id { get; } = "020004";
    }

    /// <summary>The login request; position 11 stays empty until an analytics upload is attached.</summary>
    public class Envelope : AnalyticsCarrier
    {
        public Request010001? request010001 { get; set; } = new();
        public Request020001? request020001 { get; set; } = new();
        public Request010004? request010004 { get; set; } = new();
        public Request010006? request010006 { get; set; } = new();
        public RequestCommon? common { get; set; } = new();
        public Request013003? request013003 { get; set; } = new();
        public Api070001AppTypeIdParams? request070001 { get; set; } = new();
        public Api060001Params2? request060001 { get; set; } = new();
        public Api060002Params? request060002 { get; set; } = new();
        public Request010005? request010005 { get; set; } = new();
        public Request010007? request010007 { get; set; } = new();
        public ReportEvent? report { get; set; }

        public void SetAccountId(string? accountId) => (request010001 ??= new()).account_id = accountId;

        public void SetPackageName(string? packageName)
        {
            (request020001 ??= new()).package_name = packageName;
            (request010005 ??= new()).package_name = packageName;
        }

        public void SetConstantsVersion(string? version) => (request010006 ??= new()).version = version;

        public void SetAppType(AppType appType) => (request070001 ??= new()).app_type_id = DecimalText.Of((int)appType);

        public void SetAnalytics(string payload) => report = new ReportEvent { json = payload };
    }

    /// <summary>The login reply; every member sits under the code of the sub-call it answers.</summary>
    public class Response : PendingReportList
    {
        public LoginBonus? login_bonus { get; set; }
        public PromoBannerList? banners { get; set; }
        public DramaGroupList? drama_groups { get; set; }
        public DramaInfo? drama { get; set; }
        public StartupNotice? startup_notice { get; set; }
        /// <summary>Game constants by name, among them "constants_version"; none when the server sent none.</summary>
        public Dictionary<string, string>? constants { get; set; }
        public MinigameStatus? minigame { get; set; }
        public AdBonusOffer? ad_bonus { get; set; }
        public List<LanguageEntry>? languages { get; set; }
        public List<ShopProduct>? shop_products { get; set; }
        public List<ShopExchangeItem>? exchange_items { get; set; }
        public UserStatus? status { get; set; }
    }
}
