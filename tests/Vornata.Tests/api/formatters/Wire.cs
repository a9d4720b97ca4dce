using System.Globalization;
using Vornata.Api.Formatters;

namespace Vornata.Tests.Formatters;

/// <summary>Hex text and codec shortcuts shared by the formatter tests.</summary>
internal static class Wire
{
    /// <summary>Bytes from hex text; spaces and commas between groups are ignored.</summary>
    public static byte[] Hex(string text)
    {
        string digits = new(text.Where(Uri.IsHexDigit).ToArray());
        return Convert.FromHexString(digits);
    }

    public static string HexOf(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>MessagePack string header and UTF-8 bytes, as hex, for building expected sequences.</summary>
    public static string Str(string value)
    {
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(value);
        string header = utf8.Length switch
        {
            <= 31 => (0xA0 + utf8.Length).ToString("X2", CultureInfo.InvariantCulture),
            <= 255 => "D9" + utf8.Length.ToString("X2", CultureInfo.InvariantCulture),
            _ => "DA" + utf8.Length.ToString("X4", CultureInfo.InvariantCulture),
        };
        return header + Convert.ToHexString(utf8);
    }

    public static T Decode<T>(string hex) where T : class
    {
        Assert.True(ApiCodec.TryDecode(Hex(hex), out T? record, out string? error), error);
        Assert.NotNull(record);
        return record;
    }

    public static string DecodeError<T>(string hex) => DecodeError<T>(Hex(hex));

    public static string DecodeError<T>(byte[] bytes)
    {
        bool ok = ApiCodec.TryDecode(bytes, out T? _, out string? error);
        Assert.False(ok, "decode was expected to fail");
        return error!;
    }

    /// <summary>The 19 bytes of a freshly built common request part.</summary>
    public const string CommonPart = "82, A2 69 64, A6 30 35 30 30 30 31, A6 30 31 31 30 30 32, C0";
}
