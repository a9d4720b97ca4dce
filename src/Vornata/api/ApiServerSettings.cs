using Vornata.Api;
namespace Vornata.Player;

/// <summary>
/// Where the game server and its token service live, the OAuth client secret, the Play Games setting and the
/// addresses of the social links. All are configuration values of the deployment, read at run time; none is
/// built in and none is logged.
/// </summary>
public sealed class ApiServerSettings
{
    /// <summary>Full URL every API request is posted to.</summary>
    public string ServerUrl { get; init; } = "";

    /// <summary>Full URL of the token service.</summary>
    public string OAuthUrl { get; init; } = "";

    public string OAuthClientSecret { get; init; } = "";

    /// <summary>Non-empty when the Play Games sign-in is to be used.</summary>
    public string PlayGames { get; init; } = "";

    /// <summary>Store details page; the application's package name goes under the query key "id".</summary>
    public string StoreDetailsUrl { get; init; } = "";

    /// <summary>Link scheme that opens a page in the Facebook app; the page id follows it.</summary>
    public string FacebookAppScheme { get; init; } = "";

    public SocialPages MalePages { get; init; } = new();
    public SocialPages FemalePages { get; init; } = new();

    /// <summary>The maker's pages for one audience of stories.</summary>
    public sealed class SocialPages
    {
        public string FacebookUrl { get; init; } = "";
        public string FacebookPageId { get; init; } = "";
        public string InstagramUrl { get; init; } = "";
        public string InstagramAppUrl { get; init; } = "";
        public string TwitterUrl { get; init; } = "";
        public string TwitterAppUrl { get; init; } = "";
        public string VkUrl { get; init; } = "";

        public override string ToString() => nameof(SocialPages);
    }

    public static ApiServerSettings FromEnvironment(Func<string, string?> env)
    {
        string Env(string name) => env(name) ?? "";
        SocialPages Pages(string audience) => new()
        {
            FacebookUrl = Env($"VORNATA_SOCIAL_{audience}_FACEBOOK_URL"),
            FacebookPageId = Env($"VORNATA_SOCIAL_{audience}_FACEBOOK_PAGE_ID"),
            InstagramUrl = Env($"VORNATA_SOCIAL_{audience}_INSTAGRAM_URL"),
            InstagramAppUrl = Env($"VORNATA_SOCIAL_{audience}_INSTAGRAM_APP_URL"),
            TwitterUrl = Env($"VORNATA_SOCIAL_{audience}_TWITTER_URL"),
            TwitterAppUrl = Env($"VORNATA_SOCIAL_{audience}_TWITTER_APP_URL"),
            VkUrl = Env($"VORNATA_SOCIAL_{audience}_VK_URL"),
        };
        return new ApiServerSettings
        {
            ServerUrl = Env("VORNATA_API_URL"),
            OAuthUrl = Env("VORNATA_OAUTH_URL"),
            OAuthClientSecret = Env("VORNATA_OAUTH_CLIENT_SECRET"),
            PlayGames = Env("VORNATA_PLAY_GAMES"),
            StoreDetailsUrl = Env("VORNATA_STORE_DETAILS_URL"),
            FacebookAppScheme = Env("VORNATA_FACEBOOK_APP_SCHEME"),
            MalePages = Pages("MALE"),
            FemalePages = Pages("FEMALE"),
        };
    }

    // The secret must not reach a log line through an accidental interpolation.
    public override string ToString() => nameof(ApiServerSettings);
}
