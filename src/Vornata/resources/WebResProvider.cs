using Vornata.Runtime.Core;

namespace Vornata.Player;

/// <summary>
/// Fetches every resource with one HTTP GET. A name is an absolute URL or, with a base URL, a path
/// below it. No retries, no logging: an absent result is the caller's to judge.
/// </summary>
public class WebResProvider : ResourceProvider
{
    private const int ConnectionLimit = 8;

    private readonly string baseUrl = string.Empty;
    private readonly bool allowCrossPath;
    private readonly int connectionLimit = ConnectionLimit;
    private WebDownloadHost? host;

    public WebResProvider()
    {
    }

    public WebResProvider(string? path, bool allowCrossPath)
    {
        if (Uri.TryCreate(path, UriKind.Absolute, out _)) baseUrl = path!;
        this.allowCrossPath = allowCrossPath;
    }

    public string BaseUrl => baseUrl;

    /// <summary>The host that runs this provider's downloads, made anew when there is none or its scene object is gone.</summary>
    public WebDownloadHost DownloadHost
    {
        get
        {
            if (host is { IsDestroyed: false } h && !h.Actor.IsDestroyed) return h;
            return host = new Actor(WebDownloadHost.ActorName).AddBehavior(new WebDownloadHost());
        }
    }

    /// <summary>Always true; the URL is null for an absolute address outside the base URL without cross-path access.</summary>
    protected override bool TryGetFilePathImplementation(string name, out string? filePath)
    {
        if (baseUrl.Length == 0)
        {
            filePath = name;
            return true;
        }
        if (Uri.TryCreate(name, UriKind.Absolute, out _))
        {
            filePath = allowCrossPath || name.StartsWith(baseUrl, StringComparison.Ordinal) ? name : null;
            return true;
        }
        filePath = baseUrl.EndsWith('/') ? baseUrl + name : baseUrl + "/" + name;
        return true;
    }

    protected override void LoadDataImplementation(string name, Action<byte[]?> onData)
    {
        if (string.IsNullOrEmpty(name))
        {
            onData(null);
            return;
        }
        TryGetFilePathImplementation(name, out var url);
        if (string.IsNullOrEmpty(url))
        {
            onData(null);
            return;
        }
        DownloadHost.Download(url, connectionLimit, onData);
    }
}
