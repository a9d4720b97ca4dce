using Vornata.Api;
using Vornata.Api.Formatters;
using static Vornata.Tests.Formatters.Wire;

namespace Vornata.Tests.Formatters;

public class WorkedBytesTests
{
    private static readonly Dictionary<string, (Func<byte[]> Encode, string Hex, int Length)> cases = new()
    {
        ["RequestCommon as constructed"] = (() => ApiCodec.Encode(new RequestCommon()), CommonPart, 19),
        ["UserRequest without upload"] = (() => ApiCodec.Encode(new UserRequest()), "92," + CommonPart + ", C0", 21),
        ["Api011004EmptyResponse"] = (() => ApiCodec.Encode(new Api011004EmptyResponse()), "80", 1),
        ["Api011005EmptyResponse"] = (() => ApiCodec.Encode(new Api011005EmptyResponse()), "80", 1),
        ["SaveProgressMessages.Response"] = (() => ApiCodec.Encode(new SaveProgressMessages.Response()), "80", 1),
        ["Api050006EmptyResponse"] = (() => ApiCodec.Encode(new Api050006EmptyResponse()), "80", 1),
        ["StartupEmptyRecord"] = (() => ApiCodec.Encode(new StartupEmptyRecord()), "90", 1),
        ["Api020005EmptyRecord with entries"] = (
            () => ApiCodec.Encode(new Api020005EmptyRecord { entries = [new AppListEntry { drama_id = 3 }] }), "90", 1),
        ["none record"] = (() => ApiCodec.Encode<UserStatus>(null), "C0", 1),
        ["UserStatus with email none"] = (
            () => ApiCodec.Encode(new UserStatus { point = 200, ticket = -1, ruby = 70000, identifier = "a" }),
            "88," + Str("point") + "CC C8," + Str("ticket") + "FF," + Str("ruby") + "CE 00 01 11 70," + Str("lang") + "00,"
            + Str("free_ticket_time_stamp") + "00," + Str("video_bonus_time_stamp") + "00," + Str("email") + "C0,"
            + Str("identifier") + Str("a"), 101),
        ["ChapterBonusAmount ticket 0 ruby 5"] = (
            () => ApiCodec.Encode(new ChapterBonusAmount { ticket = 0, ruby = 5 }),
            "82, A6 74 69 63 6B 65 74, 00, A4 72 75 62 79, 05", 15),
        ["Api060001Payload"] = (
            () => ApiCodec.Encode(new Api060001Payload()),
            "92, 81, A2 69 64, A6 30 36 30 30 30 31, 81, A2 69 64, A6 30 36 30 30 30 32", 23),
        ["Api070001Payload for AppType 1"] = (
            () =>
            {
                var payload = new Api070001Payload();
                payload.SetAppTypeId(AppType.First);
                return ApiCodec.Encode(payload);
            },
            "91, 82, A2 69 64, A6 30 37 30 30 30 31, AB 61 70 70 5F 74 79 70 65 5F 69 64, A1 31", 26),
        ["Api050007Request for language 1"] = (
            () =>
            {
                var request = new Api050007Request();
                request.SetLanguageId(1);
                return ApiCodec.Encode(request);
            },
            "92, 82, A2 69 64, A6 30 35 30 30 30 37, AB 6C 61 6E 67 75 61 67 65 5F 69 64, A1 31," + CommonPart, 45),
        ["Api020002Payload for drama 7, package a, empty hash list"] = (
            () =>
            {
                var payload = new Api020002Payload();
                payload.SetDramaId(7);
                payload.SetPackageName("a");
                payload.SetHashList([]);
                return ApiCodec.Encode(payload);
            },
            "91, 84, A2 69 64, A6 30 32 30 30 30 32, A8 64 72 61 6D 61 5F 69 64, 07, AC 70 61 63 6B 61 67 65 5F 6E 61 6D 65,"
            + "A1 61, A9 68 61 73 68 5F 6C 69 73 74, 90", 48),
        ["Api050011Request"] = (
            () => ApiCodec.Encode(new Api050011Request()), "92, 81, A2 69 64, A6 30 35 30 30 31 31," + CommonPart, 31),
        ["Api050018Request"] = (
            () => ApiCodec.Encode(new Api050018Request()), "92, 81, A2 69 64, A6 30 35 30 30 31 38," + CommonPart, 31),
        ["Api050006Payload for drama 12, episode 3, slot 1"] = (
            () =>
            {
                var payload = new Api050006Payload();
                payload.SetDramaId(12);
                payload.SetEpisodeId(3);
                payload.SetSaveSlot(1);
                return ApiCodec.Encode(payload);
            },
            "91, 84, A2 69 64, A6 30 35 30 30 30 36, A8 64 72 61 6D 61 5F 69 64, A2 31 32, AA 65 70 69 73 6F 64 65 5F 69 64,"
            + "A1 33, A9 73 61 76 65 5F 73 6C 6F 74, A1 31", 49),
        ["Api060004Request for asset 5, number 100, group 2, exchange 10"] = (
            () =>
            {
                var request = new Api060004Request();
                request.SetAssetId(5);
                request.SetAssetNum(100);
                request.SetExchangeAssetGroupId(AssetGroup.Ruby);
                request.SetExchangeAssetNum(10);
                return ApiCodec.Encode(request);
            },
            "92, 85, A2 69 64, A6 30 36 30 30 30 34, A8 61 73 73 65 74 5F 69 64, A1 35, A9 61 73 73 65 74 5F 6E 75 6D,"
            + "A3 31 30 30, B7 65 78 63 68 61 6E 67 65 5F 61 73 73 65 74 5F 67 72 6F 75 70 5F 69 64, A1 32,"
            + "B2 65 78 63 68 61 6E 67 65 5F 61 73 73 65 74 5F 6E 75 6D, A2 31 30," + CommonPart, 104),
        ["Api013001Request"] = (
            () => ApiCodec.Encode(new Api013001Request()), "92, 81, A2 69 64, A6 30 31 33 30 30 31," + CommonPart, 31),
        ["Api013002Request"] = (
            () => ApiCodec.Encode(new Api013002Request()), "92, 81, A2 69 64, A6 30 31 33 30 30 32," + CommonPart, 31),
        ["AdRewardStatus point 30, prize 3, ad 1, no network, available, time 0"] = (
            () => ApiCodec.Encode(new AdRewardStatus { point = 30, prize = 3, ad = 1, is_available = true }),
            "86, A5 70 6F 69 6E 74, 1E, A5 70 72 69 7A 65, 03, A2 61 64, 01, A9 61 64 6E 65 74 77 6F 72 6B, C0,"
            + "AC 69 73 5F 61 76 61 69 6C 61 62 6C 65, C3, AC 61 76 61 69 6C 61 62 6C 65 5F 61 74, 00", 58),
        ["Api012004Payload"] = (
            () => ApiCodec.Encode(new Api012004Payload()), "91, 81, A2 69 64, A6 30 31 32 30 30 34", 12),
        ["Api011003Payload for drama 1, episode 2, chapter 3, description x"] = (
            () =>
            {
                var payload = new Api011003Payload();
                payload.SetDramaId(1);
                payload.SetEpisodeId(2);
                payload.SetChapterId(3);
                payload.SetDesc("x");
                payload.AddValues(null);
                return ApiCodec.Encode(payload);
            },
            "91, 85, A2 69 64, A6 30 31 31 30 30 33, A8 64 72 61 6D 61 5F 69 64, A1 31, AA 65 70 69 73 6F 64 65 5F 69 64,"
            + "A1 32, AA 63 68 61 70 74 65 72 5F 69 64, A1 33, A4 64 65 73 63, A1 78", 56),
        ["LoginMessages.Envelope without upload keeps 12 positions, the last nil"] = (
            () => ApiCodec.Encode(new LoginMessages.Envelope()),
            "9C, 82 A2 69 64 A6 30 31 30 30 30 31 AA 61 63 63 6F 75 6E 74 5F 69 64 C0,"
            + "82 A2 69 64 A6 30 32 30 30 30 31 AC 70 61 63 6B 61 67 65 5F 6E 61 6D 65 C0,"
            + "81 A2 69 64 A6 30 31 30 30 30 34,"
            + "82 A2 69 64 A6 30 31 30 30 30 36 A7 76 65 72 73 69 6F 6E C0,"
            + CommonPart + ","
            + "81 A2 69 64 A6 30 31 33 30 30 33,"
            + "82 A2 69 64 A6 30 37 30 30 30 31 AB 61 70 70 5F 74 79 70 65 5F 69 64 C0,"
            + "81 A2 69 64 A6 30 36 30 30 30 31,"
            + "81 A2 69 64 A6 30 36 30 30 30 32,"
            + "82 A2 69 64 A6 30 31 30 30 30 35 AC 70 61 63 6B 61 67 65 5F 6E 61 6D 65 C0,"
            + "81 A2 69 64 A6 30 31 30 30 30 37,"
            + "C0", 193),
        ["Api050017Request carries the common part last"] = (
            () => ApiCodec.Encode(new Api050017Request()),
            "93, 84 A2 69 64 A6 30 35 30 30 31 37 A8 64 72 61 6D 61 5F 69 64 C0 AA 65 70 69 73 6F 64 65 5F 69 64 C0"
            + " AA 63 68 61 70 74 65 72 5F 69 64 C0,"
            + "89 A2 69 64 A6 30 35 30 30 30 34" + Str("drama_id") + "C0" + Str("episode_id") + "C0" + Str("story_id") + "C0"
            + Str("chapter_id") + "C0" + Str("command_id") + "C0" + Str("point") + "C0" + Str("save_slot") + "C0"
            + Str("data") + "C0," + CommonPart, 156),
    };

    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Record_encodes_to_its_worked_bytes(string name)
    {
        var (encode, hex, length) = cases[name];
        byte[] bytes = encode();
        Assert.Equal(HexOf(Hex(hex)), HexOf(bytes));
        Assert.Equal(length, bytes.Length);
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "CC 80")]
    [InlineData(200, "CC C8")]
    [InlineData(255, "CC FF")]
    [InlineData(256, "CD 01 00")]
    [InlineData(65535, "CD FF FF")]
    [InlineData(70000, "CE 00 01 11 70")]
    [InlineData(int.MaxValue, "CE 7F FF FF FF")]
    [InlineData(-1, "FF")]
    [InlineData(-32, "E0")]
    [InlineData(-33, "D0 DF")]
    [InlineData(-128, "D0 80")]
    [InlineData(-129, "D1 FF 7F")]
    [InlineData(-32768, "D1 80 00")]
    [InlineData(-32769, "D2 FF FF 7F FF")]
    [InlineData(int.MinValue, "D2 80 00 00 00")]
    public void Integer_member_takes_the_shortest_form(int value, string hex)
    {
        byte[] bytes = ApiCodec.Encode(new Api013002PointParams { point = value });
        Assert.Equal("81" + Str("point") + HexOf(Hex(hex)), HexOf(bytes));
        Assert.Equal(value, ApiCodec.Decode<Api013002PointParams>(bytes)!.point);
    }

    [Theory]
    [InlineData(0, "A0")]
    [InlineData(31, "BF")]
    [InlineData(32, "D9 20")]
    [InlineData(255, "D9 FF")]
    [InlineData(256, "DA 01 00")]
    [InlineData(65535, "DA FF FF")]
    [InlineData(65536, "DB 00 01 00 00")]
    public void String_member_takes_the_shortest_header(int byteCount, string header)
    {
        var url = new Api010003UrlParams { url = new string('u', byteCount) };
        byte[] bytes = ApiCodec.Encode(url);
        string prefix = "81" + Str("url") + HexOf(Hex(header));
        Assert.StartsWith(prefix, HexOf(bytes));
        Assert.Equal(prefix.Length / 2 + byteCount, bytes.Length);
        Assert.Equal(url.url, ApiCodec.Decode<Api010003UrlParams>(bytes)!.url);
    }

    [Fact]
    public void String_header_counts_utf8_bytes_not_characters()
    {
        // 16 characters of two bytes each: 32 bytes, past the one-byte header.
        byte[] bytes = ApiCodec.Encode(new Api010003UrlParams { url = new string('é', 16) });
        Assert.StartsWith("81" + Str("url") + "D920", HexOf(bytes));
    }

    [Theory]
    [InlineData(0, "90")]
    [InlineData(15, "9F")]
    [InlineData(16, "DC 00 10")]
    [InlineData(65536, "DD 00 01 00 00")]
    public void List_member_takes_the_shortest_array_header(int count, string header)
    {
        var response = new Api012004Response { values = Enumerable.Repeat("", count).ToList() };
        Assert.StartsWith("81" + Str("012004") + HexOf(Hex(header)), HexOf(ApiCodec.Encode(response)));
    }

    [Theory]
    [InlineData(0, "80")]
    [InlineData(15, "8F")]
    [InlineData(16, "DE 00 10")]
    public void Dictionary_member_takes_the_shortest_map_header_in_its_own_order(int count, string header)
    {
        var notice = new StartupNotice { referrer = [] };
        string entries = "";
        for (int i = count; i > 0; i--)
        {
            notice.referrer[$"k{i}"] = "v";
            entries += Str($"k{i}") + Str("v");
        }
        Assert.EndsWith(Str("referrer") + HexOf(Hex(header)) + entries, HexOf(ApiCodec.Encode(notice)));
    }

    [Fact]
    public void Booleans_are_C3_and_C2()
    {
        Assert.Equal("82" + Str("050011") + "C3" + Str("050001") + "C0",
            HexOf(ApiCodec.Encode(new Api050011Response { refill = true })));
        Assert.Equal("82" + Str("050018") + "C2" + Str("050001") + "C0",
            HexOf(ApiCodec.Encode(new Api050018Response())));
    }

    [Fact]
    public void Drama_sex_is_written_as_a_plain_integer()
    {
        string hex = HexOf(ApiCodec.Encode(new DramaInfo { sex = DramaSex.Male }));
        Assert.Contains(Str("sex") + "02" + Str("episode_list"), hex);
    }
}
