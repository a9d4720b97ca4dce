/*
 * Checks that the device information comes from the running system and the build: the country from
 * the current culture, the version from the build resource and the name from the host.
 */
using System.Globalization;
using Vornata.Player;
using Vornata.Services;

namespace Vornata.Tests.Services;

public class DeviceInfoTests
{
    /// <summary>
    /// A culture without a region, such as the invariant one or plain "fr", gives null.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "JP")]
    [InlineData("de-DE", "DE")]
    [InlineData("en-GB", "GB")]
    [InlineData("", null)]
    [InlineData("fr", null)]
    public void CountryFollowsTheCurrentRegionOnEveryCall(string culture, string? expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A first read under another region shows that the second result is not a remembered
            // one.
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            Assert.Equal("RU", AndroidDeviceInfo.GetCountryCode());
            CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
            Assert.Equal(expected, AndroidDeviceInfo.GetCountryCode());
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests do not run under the
            // changed culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void VersionComesFromTheBuildInformation()
    {
        var text = BuildInfo.LoadResourceText()!;
        var version = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("version").GetString();
        Assert.False(string.IsNullOrEmpty(version));
        Assert.Equal(version, AndroidDeviceInfo.GetVersionName());
    }

    [Fact]
    public void DeviceNameIsTheHostName() => Assert.Equal(Environment.MachineName, AndroidDeviceInfo.GetDeviceName());
}
