using Vornata.Api;
using Vornata.Api.Formatters;
using static Vornata.Tests.Formatters.Wire;

namespace Vornata.Tests.Formatters;

/// <summary>Malformed or mismatched bytes fail the whole decode with a message; nothing throws, nothing partial.</summary>
public class BadInputTests
{
    private static readonly Dictionary<string, (Func<byte[], string> Decode, string Hex, string Message)> rejects = new()
    {
        ["nil for an integer"] = (DecodeError<UserStatus>, "81" + Str("point") + "C0", "(at point)"),
        ["nil for a boolean"] = (DecodeError<Api050011Response>, "81" + Str("050011") + "C0", "nil"),
        ["nil for an integer deep inside"] = (DecodeError<LoginMessages.Response>,
            "81" + Str("050001") + "81" + Str("lang") + "C0", "(at 050001.lang)"),
        ["string for an integer"] = (DecodeError<UserStatus>, "81" + Str("ruby") + Str("5"), "fixstr"),
        ["integer for a string"] = (DecodeError<UserStatus>, "81" + Str("email") + "05", "positive fixint"),
        ["integer for a boolean"] = (DecodeError<MinigameStatus>, "81" + Str("badge") + "01", "positive fixint"),
        ["float for an integer"] = (DecodeError<SaveRecord>, "81" + Str("point") + "CA 3F 80 00 00", "float 32"),
        ["bytes for a string"] = (DecodeError<PromoBanner>, "81" + Str("url") + "C4 01 41", "bin 8"),
        ["integer too large for 32 bits"] = (DecodeError<UserStatus>, "81" + Str("ticket") + "CE FF FF FF FF", "(at ticket)"),
        ["negative 64-bit value too small"] = (DecodeError<UserStatus>,
            "81" + Str("ticket") + "D3 80 00 00 00 00 00 00 00", "(at ticket)"),
        ["array where a map record is expected"] = (DecodeError<UserStatus>, "91 01", "fixarray"),
        ["map where an array record is expected"] = (DecodeError<Api020005EmptyRecord>, "80", "fixmap"),
        ["map where a list is expected"] = (DecodeError<Api012004Response>, "81" + Str("012004") + "80", "(at 012004)"),
        ["integer for a fixed code"] = (DecodeError<RequestCommon>, "81" + Str("id") + "05", "(at id)"),
        ["integer key in a map record"] = (DecodeError<UserStatus>, "81 01 02", "positive fixint"),
        ["string element where a record is expected"] = (DecodeError<Api020002Response>,
            "81" + Str("020002") + "91" + Str("x"), "(at 020002)"),
        ["empty input"] = (DecodeError<UserStatus>, "", "end of the stream"),
        ["truncated integer"] = (DecodeError<UserStatus>, "81" + Str("point") + "CD 01", "end of the stream"),
        ["truncated map"] = (DecodeError<UserStatus>, "82" + Str("point") + "01", "end of the stream"),
        ["huge declared list"] = (DecodeError<Api012004Response>, "81" + Str("012004") + "DD FF FF FF FF C0", "end of the stream"),
        ["huge declared string"] = (DecodeError<PromoBanner>, "81" + Str("url") + "DB FF FF FF FF 41", "(at url)"),
        ["huge declared map"] = (DecodeError<UserStatus>, "DF FF FF FF FF" + Str("point") + "01", "end of the stream"),
        ["huge declared dictionary"] = (DecodeError<StartupNotice>,
            "81" + Str("referrer") + "DF 7F FF FF FF A1 61 A1 62", "(at referrer)"),
        ["huge declared value under an unknown key"] = (DecodeError<UserStatus>,
            "81" + Str("junk") + "DD 7F FF FF FF 01", "end of the stream"),
        ["duplicate dictionary key"] = (DecodeError<StartupNotice>,
            "81" + Str("referrer") + "82 A1 61 A1 62 A1 61 A1 63", "(at referrer)"),
        ["unregistered type"] = (DecodeError<NotARecord>, "C0", "not registered"),
    };

    public static TheoryData<string> Rejects => new(rejects.Keys);

    [Theory]
    [MemberData(nameof(Rejects))]
    public void Bad_reply_fails_with_a_clear_message(string name)
    {
        var (decode, hex, message) = rejects[name];
        string error = decode(Hex(hex));
        Assert.Contains(message, error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Huge_declared_lengths_allocate_nothing_large()
    {
        byte[][] inputs =
        [
            Hex("81" + Str("012004") + "DD 7F FF FF FF" + Str("a")),
            Hex("81" + Str("referrer") + "DF 7F FF FF FF" + Str("a") + Str("b")),
            Hex("81" + Str("url") + "DB 7F FF FF FF 41 42"),
            Hex("DD 7F FF FF FF 01 02"),
        ];
        long before = GC.GetAllocatedBytesForCurrentThread();
        DecodeError<Api012004Response>(inputs[0]);
        DecodeError<StartupNotice>(inputs[1]);
        DecodeError<PromoBanner>(inputs[2]);
        DecodeError<ResourceFileEntry>(inputs[3]);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "a declared length was trusted");
    }

    [Fact]
    public void Deep_nesting_under_an_unknown_key_is_skipped_without_recursion()
    {
        const int depth = 1_000_000;
        var bytes = new List<byte>(Hex("82" + Str("junk")));
        bytes.AddRange(Enumerable.Repeat((byte)0x91, depth));
        bytes.Add(0xC0);
        bytes.AddRange(Hex(Str("ruby") + "07"));

        Assert.Equal(7, ApiCodec.Decode<UserStatus>(bytes.ToArray())!.ruby);
    }

    [Fact]
    public void Deep_nesting_where_a_value_is_expected_fails()
    {
        var bytes = new List<byte>(Hex("81" + Str("referrer") + "81 A1 61"));
        bytes.AddRange(Enumerable.Repeat((byte)0x91, 100_000));
        bytes.Add(0xC0);

        Assert.Contains("(at referrer)", DecodeError<StartupNotice>(bytes.ToArray()));
    }

    [Fact]
    public void Every_truncation_of_a_full_login_reply_fails_cleanly()
    {
        byte[] full = ApiCodec.Encode((LoginMessages.Response)new RecordFiller().Fill(typeof(LoginMessages.Response)));
        for (int length = 0; length < full.Length; length++)
            DecodeError<LoginMessages.Response>(full.AsSpan(0, length).ToArray());
    }

    [Fact]
    public void Corrupted_bytes_never_escape_as_an_exception()
    {
        byte[] full = ApiCodec.Encode((LoginMessages.Response)new RecordFiller().Fill(typeof(LoginMessages.Response)));
        var random = new Random(1234);
        for (int round = 0; round < 3000; round++)
        {
            byte[] bytes = (byte[])full.Clone();
            for (int flips = random.Next(1, 6); flips > 0; flips--)
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // Either outcome is fine; an escaping exception fails the test.
            ApiCodec.TryDecode(bytes, out LoginMessages.Response? _, out string? _);
        }
    }

    [Fact]
    public void Throwing_decode_carries_the_readers_message()
    {
        var ex = Assert.Throws<ApiDecodeException>(() => ApiCodec.Decode<UserStatus>(Hex("81" + Str("point") + "C0")));
        Assert.Equal("Unexpected msgpack code 192 (nil) encountered. (at point)", ex.Message);
    }
}

public sealed class NotARecord
{
}
