using System.Security.Cryptography;
using System.Text;
using Vornata.Runtime.Core;
using Vornata.Runtime.Net;

namespace Vornata.Player;

public sealed partial class PackageResourceProvider
{
    public const string ChecksumHeader = "x-amz-meta-customhash";

    /// <summary>
    /// Fetches one resource from the storage, checks it against the storage's checksum and tries
    /// again up to <paramref name="retryCount"/> times. <paramref name="onLoaded"/> is called once,
    /// from a later frame, with the body or null.
    /// </summary>
    public void Download(string url, int retryCount, string? encryptionKey, Action<byte[]?> onLoaded) =>
        Download(url, retryCount, encryptionKey, DownloadLimits(0), onLoaded);

    /// <summary>As above, each attempt bounded by <paramref name="limits"/>.</summary>
    public void Download(string url, int retryCount, string? encryptionKey, WebLimits limits, Action<byte[]?> onLoaded)
    {
        var runner = GetRequestRunner();
        if (!WebAddress.IsAllowed(url))
        {
            // Keys and package content never travel in clear text beyond this machine.
            Log.Error("Refused to download from " + DescribeAddress(url) + ": only https is allowed beyond loopback");
            runner.StartStep(FailNextFrame(onLoaded));
            return;
        }

        var headers = EncryptionHeaders(encryptionKey);
        runner.Request(url, headers,
            (body, responseHeaders) =>
            {
                if (responseHeaders.TryGetValue(ChecksumHeader, out var expected) && expected != Md5Hex(body))
                    Retry(url, retryCount, encryptionKey, limits, onLoaded);
                else
                    onLoaded(body);
            },
            error =>
            {
                Log.Warning("Download of " + DescribeAddress(url) + " failed: " + error);
                Retry(url, retryCount, encryptionKey, limits, onLoaded);
            },
            limits);
    }

    /// <summary>Slowest transfer waited for, in bytes a second, beyond the base total time-out.</summary>
    public const int MinDownloadRate = 64 * 1024;

    /// <summary>Size assumed for the time-out of a file the list gives no size for.</summary>
    public const long UnknownSizeBytes = 16L * 1024 * 1024;

    /// <summary>Pause between bytes, base total time-out, and the cap of a file the list gives no size for.</summary>
    public static readonly WebLimits DefaultDownloadLimits = new(Idle: TimeSpan.FromSeconds(20), Total: TimeSpan.FromSeconds(30), MaxBodyBytes: 256L * 1024 * 1024);

    /// <summary>
    /// Limits of one package file from its size in the resource list: the body may exceed the listed
    /// kilobytes only by a rounding margin, and the time allowed grows with the size.
    /// </summary>
    public static WebLimits DownloadLimits(int sizeKb) => DownloadLimits(sizeKb, DefaultDownloadLimits);

    /// <summary>As above, from other base limits (tests shorten them).</summary>
    internal static WebLimits DownloadLimits(int sizeKb, WebLimits b)
    {
        var listed = sizeKb > 0 ? sizeKb * 1024L : 0;
        var cap = listed > 0 ? listed + Math.Max(64 * 1024, listed / 8) : b.MaxBodyBytes;
        var total = b.Total + TimeSpan.FromSeconds((listed > 0 ? listed : UnknownSizeBytes) / (double)MinDownloadRate);
        return new WebLimits(b.Idle, total, cap);
    }

    /// <summary>The request runner this provider shares with the run's other package providers, with its limit refreshed.</summary>
    public PackageRequestRunner GetRequestRunner() => requests.GetRunner();

    private void Retry(string url, int retryCount, string? encryptionKey, WebLimits limits, Action<byte[]?> onLoaded)
    {
        retryCount--;
        if (retryCount < 0) onLoaded(null);
        else Download(url, retryCount, encryptionKey, limits, onLoaded);
    }

    private static IEnumerable<StepWait?> FailNextFrame(Action<byte[]?> onLoaded)
    {
        yield return StepWait.NextFrame;
        onLoaded(null);
    }

    /// <summary>The storage's customer-key headers, in the order they are sent; none without a key.</summary>
    internal static List<KeyValuePair<string, string?>> EncryptionHeaders(string? encryptionKey)
    {
        var headers = new List<KeyValuePair<string, string?>>();
        if (string.IsNullOrEmpty(encryptionKey)) return headers;
        headers.Add(new("x-amz-server-side-encryption-customer-algorithm", "AES256"));
        headers.Add(new("x-amz-server-side-encryption-customer-key", Convert.ToBase64String(Encoding.UTF8.GetBytes(encryptionKey))));
        headers.Add(new("x-amz-server-side-encryption-customer-key-MD5", Convert.ToBase64String(GetHash(encryptionKey))));
        return headers;
    }

    public static byte[] GetHash(string text) => MD5.HashData(Encoding.UTF8.GetBytes(text));

    public static string Md5Hex(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    // Signed addresses carry credentials in their query or user part, so only scheme, host and path are shown.
    private static string DescribeAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? $"{uri.Scheme}://{uri.Authority}{uri.AbsolutePath}" : "an address that does not parse";
}
