using System.Net;
using System.Security.Cryptography;
using System.Text;
using Vornata.Runtime.Core;

namespace Vornata.Player;

public sealed partial class PackageResourceProvider
{
    public const string ChecksumHeader = "x-amz-meta-customhash";

    /// <summary>
    /// Fetches one resource from the storage, checks it against the storage's checksum and tries
    /// again up to <paramref name="retryCount"/> times. <paramref name="onLoaded"/> is called once,
    /// from a later frame, with the body or null.
    /// </summary>
    public static void Download(string url, int retryCount, string? encryptionKey, Action<byte[]?> onLoaded)
    {
        var runner = GetRequestRunner();
        if (!IsAllowedAddress(url))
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
                    Retry(url, retryCount, encryptionKey, onLoaded);
                else
                    onLoaded(body);
            },
            _ => Retry(url, retryCount, encryptionKey, onLoaded));
    }

    /// <summary>The one request runner of the process, with its limit refreshed.</summary>
    public static PackageRequestRunner GetRequestRunner() => PackageRequestRunner.Get();

    private static void Retry(string url, int retryCount, string? encryptionKey, Action<byte[]?> onLoaded)
    {
        retryCount--;
        if (retryCount < 0) onLoaded(null);
        else Download(url, retryCount, encryptionKey, onLoaded);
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

    /// <summary>https anywhere; plain http only to this machine.</summary>
    internal static bool IsAllowedAddress(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
    }

    // Signed addresses carry credentials in their query or user part, so only scheme, host and path are shown.
    private static string DescribeAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? $"{uri.Scheme}://{uri.Authority}{uri.AbsolutePath}" : "an address that does not parse";
}
