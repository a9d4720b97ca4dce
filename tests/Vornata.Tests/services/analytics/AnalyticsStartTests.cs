/*
 * Checks how the analytics service starts its attribution, Firebase and app-events parts, and
 * where it takes the install referrer from. Most tests fill an AnalyticsRig with settings and
 * prepared answers, call Create with the crash marks of a ServiceTestContext, and then read the
 * calls the rig recorded. The Firebase start is asynchronous: the rig holds its callbacks, and a
 * test invokes them by hand in the order check, token, subscription. Progress is read from the
 * "firebase" crash value, which holds only the latest mark. The last two tests build the service
 * from settings alone and cover its desktop behaviour.
 */
using System.Text.Json;
using Vornata.Services;

namespace Vornata.Tests.Services;

public class AnalyticsStartTests
{
    /// <summary>
    /// The channel is the fourth dot-separated part of the identifier, and "googleplay" when there
    /// are fewer than four. So "a.b" and "app.vornata.player" give the default, while "a.b.c.d.e"
    /// gives "d", the fourth part and not the last one.
    /// </summary>
    [Theory]
    [InlineData("app.vornata.player", "googleplay")]
    [InlineData("a.b", "googleplay")]
    [InlineData("a.b.c.amazon", "amazon")]
    [InlineData("a.b.c.d.e", "d")]
    public void TheAttributionServiceStartsWithTheStoreChannelOfTheIdentifier(string appId, string channel)
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig { ApplicationId = appId, Settings = new PlatformServiceSettings { AttributionDevKey = "dk" } };
        rig.Create(t.Marks);
        // The whole call list is compared, so the order counts too: init with key and identifier,
        // then start, then the store channel.
        Assert.Equal(new[] { $"init dk {appId}", "start", "store " + channel }, rig.Attribution.Calls);
    }

    [Fact]
    public void AFailedAttributionStartIsLoggedAndTheRestStillStarts()
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig();
        rig.Attribution.FailInit = new InvalidOperationException("boom");
        var service = rig.Create(t.Marks);
        Assert.Contains(t.LogLines.Lines, l => l.Message == "Unable to init AppsFlyer boom");
        // The "in" mark shows that the Firebase start was still reached after the attribution
        // start threw.
        Assert.Equal("in", t.Crash.GetValue("firebase"));
        service.SendLogin();
        // Events are still handed to the attribution service although its initialisation failed.
        Assert.Single(rig.Attribution.Events);
    }

    [Fact]
    public void AttributionEventsCarryTheirNamesAndValues()
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig();
        var service = rig.Create(t.Marks);
        service.SendEpisodeCompleted("12");
        service.SendChapterCompleted("345");
        service.SendLogin();
        Assert.Equal(("g_episode_completed", "episodeid=12"), Flat(rig.Attribution.Events[0]));
        Assert.Equal(("g_chapter_completed", "chapterid=345"), Flat(rig.Attribution.Events[1]));
        // A login carries no values, so its dictionary flattens to an empty string.
        Assert.Equal(("af_login", ""), Flat(rig.Attribution.Events[2]));

        // From here sending throws. The call below must return normally and leave only the
        // exception's message in the log.
        rig.Attribution.FailEvents = new InvalidOperationException("event refused");
        service.SendLogin();
        Assert.Contains(t.LogLines.Lines, l => l.Message == "event refused");
    }

    /// <summary>
    /// Turns the value dictionary into "key=value" text joined by "&amp;", so that an event can be
    /// compared as a pair of strings.
    /// </summary>
    private static (string, string) Flat((string Name, Dictionary<string, string> Values) e) =>
        (e.Name, string.Join("&", e.Values.Select(p => p.Key + "=" + p.Value)));

    /// <summary>
    /// Walks the successful start one callback at a time. The mark goes from "in" (check pending)
    /// to "rd" (dependencies available), "tr" (token received) and "st" (subscription confirmed),
    /// so a crash report tells how far the start came.
    /// </summary>
    [Fact]
    public void TheFirebaseStartLeavesItsMarksUpToTheTopicSubscription()
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig { Settings = new PlatformServiceSettings { DevelopmentBuild = false } };
        rig.Create(t.Marks);
        Assert.Equal("in", t.Crash.GetValue("firebase"));

        rig.Firebase.PendingCheck!(AnalyticsDependencyStatus.Available);
        Assert.Equal("rd", t.Crash.GetValue("firebase"));
        Assert.True(rig.Firebase.CollectionEnabled);

        rig.Firebase.RaiseToken("token-not-kept");
        Assert.Equal("tr", t.Crash.GetValue("firebase"));
        // The subscription is requested only once a token has arrived, and the build kind picks
        // the prefix: "prod" here, "dev" for a development build.
        Assert.Equal(new[] { "prod.allDevices.any" }, rig.Firebase.Topics);
        rig.Firebase.PendingSubscription!(true);
        Assert.Equal("st", t.Crash.GetValue("firebase"));

        rig.Firebase.RaiseMessage("sender-9");
        Assert.Contains(t.LogLines.Lines, l => l.Message == "Received a new message from: sender-9");
    }

    /// <summary>
    /// A refused subscription leaves the previous mark in place: the value stays at "tr" and never
    /// becomes "st".
    /// </summary>
    [Fact]
    public void ADevelopmentBuildSubscribesToTheDevTopicAndAFailedSubscriptionLeavesNoMark()
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig { Settings = new PlatformServiceSettings { DevelopmentBuild = true } };
        rig.Create(t.Marks);
        rig.Firebase.PendingCheck!(AnalyticsDependencyStatus.Available);
        rig.Firebase.RaiseToken("t");
        rig.Firebase.PendingSubscription!(false);
        Assert.Equal(new[] { "dev.allDevices.any" }, rig.Firebase.Topics);
        Assert.Equal("tr", t.Crash.GetValue("firebase"));
    }

    [Fact]
    public void UnavailableDependenciesEndAtTheErrorMarkWithoutSubscribing()
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig();
        rig.Create(t.Marks);
        rig.Firebase.PendingCheck!(AnalyticsDependencyStatus.Missing);
        Assert.Equal("er Missing", t.Crash.GetValue("firebase"));
        Assert.Contains(t.LogLines.Lines, l => l.Message == "Could not resolve all Firebase dependencies: Missing");
        // With a missing dependency no token handler is attached, so no later token could lead to
        // a subscription. Collection stays null, meaning it was set neither on nor off.
        Assert.False(rig.Firebase.HasTokenHandler);
        Assert.Null(rig.Firebase.CollectionEnabled);
    }

    /// <summary>
    /// Here the check itself throws instead of reporting a status. The mark takes the exception's
    /// type name without its namespace, and the exception does not leave Create.
    /// </summary>
    [Fact]
    public void AFailingDependencyCheckMarksTheShortTypeName()
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig();
        rig.Firebase.FailCheck = new InvalidOperationException("no");
        rig.Create(t.Marks);
        Assert.Equal("ex InvalidOperationException", t.Crash.GetValue("firebase"));
    }

    /// <summary>
    /// A link counts only with the host "referrer" and a "referrer" key that has a value. The value
    /// is unescaped ("abc%20def" gives "abc def") and a doubled question mark is tolerated. In the
    /// other cases the native referrer is asked once.
    /// </summary>
    [Theory]
    [InlineData("vornata://referrer?referrer=abc%20def", "abc def", 0)]
    [InlineData("vornata://referrer??referrer=a&b=2", "a", 0)]
    [InlineData("vornata://other?referrer=abc", "native", 1)]
    [InlineData("vornata://referrer?referrer", "native", 1)]
    [InlineData("vornata://referrer?x=1&x=2", "native", 1)]
    [InlineData("not a link", "native", 1)]
    [InlineData("", "native", 1)]
    public void TheDeferredDeepLinkGivesTheReferrerOnlyFromItsOwnHost(string link, string expected, int nativeCalls)
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig { Settings = new PlatformServiceSettings { FacebookAppId = "fb-app" } };
        rig.Facebook.Link = link;
        rig.Referrer.Answer = "native";
        var service = rig.Create(t.Marks);
        Assert.Equal(new[] { "init", "activate", "fetch" }, rig.Facebook.Calls);
        Assert.Equal(expected, service.GetReferrer());
        Assert.Equal(nativeCalls, rig.Referrer.Calls);
        var logged = t.LogLines.Lines.Any(l => l.Message == "Error parsing deeplink: " + link);
        // Only the repeated key and the text that is no link are reported as parse errors. An
        // empty link, a foreign host and a key without a value fall back silently.
        Assert.Equal(link is "vornata://referrer?x=1&x=2" or "not a link", logged);
    }

    [Fact]
    public void AnInitialisedAppEventsServiceIsActivatedWithoutInitialisingAgain()
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig { Settings = new PlatformServiceSettings { FacebookAppId = "fb-app" } };
        rig.Facebook.IsInitialized = true;
        rig.Create(t.Marks);
        // Compared with the normal start only "init" is missing; activation and the link fetch
        // still follow.
        Assert.Equal(new[] { "activate", "fetch" }, rig.Facebook.Calls);
    }

    [Fact]
    public void AFailedAppEventsInitialisationIsLoggedAndFetchesNothing()
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig { Settings = new PlatformServiceSettings { FacebookAppId = "fb-app" } };
        rig.Facebook.InitSucceeds = false;
        rig.Create(t.Marks);
        // Activation and the link fetch depend on a successful initialisation, so the list ends
        // after "init".
        Assert.Equal(new[] { "init" }, rig.Facebook.Calls);
        Assert.True(t.LogLines.Contains("Failed to Initialize the Facebook SDK"));
    }

    /// <summary>
    /// The link set here must have no effect, because without a FacebookAppId the app-events
    /// service is not called at all.
    /// </summary>
    [Fact]
    public void WithoutAnAppEventsIdOnlyTheNativeReferrerIsAskedAndANullAnswerIsAskedAgain()
    {
        using var t = new ServiceTestContext();
        var rig = new AnalyticsRig();
        rig.Facebook.Link = "vornata://referrer?referrer=ignored";
        var service = rig.Create(t.Marks);
        Assert.Empty(rig.Facebook.Calls);
        Assert.Equal("", service.GetReferrer());
        Assert.Equal("", service.GetReferrer());
        // A null answer is returned as an empty string but not remembered, so both calls went to
        // the native source.
        Assert.Equal(2, rig.Referrer.Calls);
        rig.Referrer.Answer = "late";
        Assert.Equal("late", service.GetReferrer());
        Assert.Equal("late", service.GetReferrer());
        // The first real answer is kept: the third request fetched "late" and the fourth was
        // served without another native call.
        Assert.Equal(3, rig.Referrer.Calls);
    }

    /// <summary>
    /// Both a deep link and an install referrer are configured, and the link wins. The developer
    /// key is passed in the settings but must appear neither in the event file nor in the log.
    /// </summary>
    [Fact]
    public void TheDesktopServicesWriteTheEventLogWithoutTheDeveloperKey()
    {
        using var t = new ServiceTestContext();
        var settings = new PlatformServiceSettings
        {
            AttributionDevKey = "SECRET-DEV-KEY",
            FacebookAppId = "fb-app",
            DeferredDeepLink = "vornata://referrer?referrer=from-link",
            InstallReferrer = "from-install",
        };
        var service = new AnalyticsService(settings, t.Marks, t.Steps);
        service.SendChapterCompleted("77");
        Assert.Equal("from-link", service.GetReferrer());
        // Building the service already brings the desktop start to "rd", with no callback invoked
        // by the test.
        Assert.Equal("rd", t.Crash.GetValue("firebase"));

        var path = Path.Combine(t.DataFolder, DesktopEventLog.FileName);
        var text = File.ReadAllText(path);
        Assert.DoesNotContain("SECRET-DEV-KEY", text);
        Assert.DoesNotContain("SECRET-DEV-KEY", string.Join("\n", t.LogLines.Lines.Select(l => l.Message)));
        // The event file holds one JSON object per line, in the order the events happened.
        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(
            new[] { "init", "start", "out_of_store", "collection", "activate", "g_chapter_completed" },
            lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("77", lines[^1].GetProperty("values").GetProperty("chapterid").GetString());
    }

    /// <summary>
    /// A command-line argument wins over the environment variable, and with neither the referrer is
    /// an empty string.
    /// </summary>
    [Fact]
    public void TheDesktopInstallReferrerIsAConfigurationValue()
    {
        using var t = new ServiceTestContext();
        static string? Env(string n) => n == "VORNATA_INSTALL_REFERRER" ? "env-ref" : null;
        Assert.Equal("arg-ref", new AnalyticsService(PlatformServiceSettings.FromEnvironment(Env, ["--install-referrer=arg-ref"]), t.Marks, t.Steps).GetReferrer());
        Assert.Equal("env-ref", new AnalyticsService(PlatformServiceSettings.FromEnvironment(Env, []), t.Marks, t.Steps).GetReferrer());
        Assert.Equal("", new AnalyticsService(new PlatformServiceSettings(), t.Marks, t.Steps).GetReferrer());
    }
}
