/*
 * Defines the login request, sent as one array of sub-requests, and its reply, a map keyed by call
 * codes. Each sub-request class fixes its own code in a read-only id, and the envelope places it
 * at a numbered position. Before sending, the caller sets the account, package name, constants
 * version and application type through the envelope's setters; sub-requests without parameters
 * need no setup. The reply brings the data that later screens work from, such as shop products,
 * languages and constants.
 */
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

    [WireMap]
    public class Request010001
    {
        /// <summary>
        /// Has no setter, so the code that selects the call cannot be changed by a caller; the
        /// other sub-requests do the same.
        /// </summary>
        [WireKey("id")] public string id { get; } = "010001";
        /// <summary>User identifier obtained at sign-in.</summary>
        [WireKey("account_id")] public string? account_id { get; set; }
    }

    [WireMap]
    public class Request020001
    {
        [WireKey("id")] public string id { get; } = "020001";
        [WireKey("package_name")] public string? package_name { get; set; }
    }

    /// <summary>
    /// Carries nothing but its code, since this call takes no parameters.
    /// </summary>
    [WireMap]
    public class Request010004
    {
        [WireKey("id")] public string id { get; } = "010004";
    }

    [WireMap]
    public class Request010006
    {
        [WireKey("id")] public string id { get; } = "010006";
        /// <summary>"constants_version" of the constants held on the device, "0" when none.</summary>
        [WireKey("version")] public string? version { get; set; }
    }

    [WireMap]
    public class Request013003
    {
        [WireKey("id")] public string id { get; } = "013003";
    }

    [WireMap]
    public class Request010005
    {
        [WireKey("id")] public string id { get; } = "010005";
        [WireKey("package_name")] public string? package_name { get; set; }
    }

    [WireMap]
    public class Request010007
    {
        [WireKey("id")] public string id { get; } = "010007";
    }

    [WireMap]
    public class Request020004
    {
        [WireKey("id")] public string id { get; } = "020004";
    }

    /// <summary>The login request; position 11 stays empty until an analytics upload is attached.</summary>
    [WireArray]
    public class Envelope : AnalyticsCarrier
    {
        /// <summary>
        /// Positions 0 to 10 hold the sub-requests, with the common block among them at 4. Each is
        /// created with the envelope, so a call without parameters goes out even when no setter is
        /// used.
        /// </summary>
        [WireIndex(0)] public Request010001? request010001 { get; set; } = new();
        [WireIndex(1)] public Request020001? request020001 { get; set; } = new();
        [WireIndex(2)] public Request010004? request010004 { get; set; } = new();
        [WireIndex(3)] public Request010006? request010006 { get; set; } = new();
        [WireIndex(4)] public RequestCommon? common { get; set; } = new();
        [WireIndex(5)] public Request013003? request013003 { get; set; } = new();
        /// <summary>
        /// Reuses the parameter class of the separate language-list call, so a change there alters
        /// the login request as well.
        /// </summary>
        [WireIndex(6)] public Api070001AppTypeIdParams? request070001 { get; set; } = new();
        [WireIndex(7)] public Api060001Params2? request060001 { get; set; } = new();
        [WireIndex(8)] public Api060002Params? request060002 { get; set; } = new();
        [WireIndex(9)] public Request010005? request010005 { get; set; } = new();
        [WireIndex(10)] public Request010007? request010007 { get; set; } = new();
        [WireIndex(11)] public ReportEvent? report { get; set; }

        public void SetAccountId(string? accountId) => (request010001 ??= new()).account_id = accountId;

        /// <summary>
        /// Two sub-requests, 020001 and 010005, depend on the package name, and setting both here
        /// keeps them equal.
        /// </summary>
        public void SetPackageName(string? packageName)
        {
            (request020001 ??= new()).package_name = packageName;
            (request010005 ??= new()).package_name = packageName;
        }

        /// <summary>
        /// Stores the text as given, so passing "0" when no constants are held is up to the caller.
        /// </summary>
        public void SetConstantsVersion(string? version) => (request010006 ??= new()).version = version;

        /// <summary>
        /// The cast makes the enum's number travel rather than its name.
        /// </summary>
        public void SetAppType(AppType appType) => (request070001 ??= new()).app_type_id = DecimalText.Of((int)appType);

        /// <summary>
        /// Creates a new report each time, so a second call replaces the earlier payload instead of
        /// adding to it.
        /// </summary>
        public void SetAnalytics(string payload) => report = new ReportEvent { json = payload };
    }

    /// <summary>The login reply; every member sits under the code of the sub-call it answers.</summary>
    [WireMap]
    public class Response : PendingReportList
    {
        [WireKey("010001")] public LoginBonus? login_bonus { get; set; }
        [WireKey("010004")] public PromoBannerList? banners { get; set; }
        [WireKey("020004")] public DramaGroupList? drama_groups { get; set; }
        [WireKey("020001")] public DramaInfo? drama { get; set; }
        [WireKey("010005")] public StartupNotice? startup_notice { get; set; }
        /// <summary>Game constants by name, among them "constants_version"; none when the server sent none.</summary>
        [WireKey("010006")] public Dictionary<string, string>? constants { get; set; }
        [WireKey("013003")] public MinigameStatus? minigame { get; set; }
        [WireKey("010007")] public AdBonusOffer? ad_bonus { get; set; }
        /// <summary>
        /// ConvertUserStatus looks a status's language id up in a list of these entries to find the
        /// title to display.
        /// </summary>
        [WireKey("070001")] public List<LanguageEntry>? languages { get; set; }
        /// <summary>
        /// GetShopProducts accepts null elements in this list and in the exchange items.
        /// </summary>
        [WireKey("060001")] public List<ShopProduct>? shop_products { get; set; }
        /// <summary>
        /// Order matters: GetShopProducts uses an item's position as the id of its exchange offer.
        /// </summary>
        [WireKey("060002")] public List<ShopExchangeItem>? exchange_items { get; set; }
        [WireKey("050001")] public UserStatus? status { get; set; }
    }
}
