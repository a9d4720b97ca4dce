using Vornata.Api;
using Vornata.Api.Formatters;
using static Vornata.Tests.Formatters.Wire;

namespace Vornata.Tests.Formatters;

/// <summary>What decoding accepts beyond the exact bytes the client writes, and what it makes of it.</summary>
public class ToleranceTests
{
    private static readonly Dictionary<string, (string Hex, Action<object> Check, Type Type)> cases = new()
    {
        // Extra keys and surplus elements are skipped whole.
        ["extra key with a nested map"] = Case<UserResponse>(
            "82" + Str("future") + "82 A1 61 91 92 01 02 A1 62 C0" + Str("050001") + "81" + Str("point") + "05",
            r => Assert.Equal(5, r.status!.point)),
        ["extra key in a language entry"] = Case<LanguageEntry>(
            "82" + Str("iso") + Str("en") + Str("rtl") + "C3", r => Assert.Equal("en", r.iso)),
        ["key outside the thirteen of the login reply"] = Case<LoginMessages.Response>(
            "82" + Str("099999") + "93 01 02 03" + Str("050001") + "81" + Str("ruby") + "09",
            r => Assert.Equal(9, r.status!.ruby)),
        ["save reply with keys decodes empty"] = Case<SaveProgressMessages.Response>(
            "81" + Str("050001") + "81" + Str("point") + "01", r => Assert.IsType<SaveProgressMessages.Response>(r)),
        ["surplus array elements"] = Case<ResourceFileEntry>(
            "97" + Str("u") + Str("a") + Str("h") + Str("k") + "CD 01 00" + "81 A1 78 90" + "C3",
            r => Assert.Equal(("u", "k", 256), (r.url, r.key, r.size_kb))),
        ["user request with a third element"] = Case<UserRequest>(
            "93" + CommonPart + "C0" + "A1 7A", r => Assert.Null(r.report)),
        ["shop product of ten positions"] = Case<ShopProduct>(
            "9A 01 02" + Str("t") + Str("d") + Str("sku") + Str("$1") + "0A 05 C3 C0", r => Assert.True(r.hot_deal)),
        ["i18n entry of three positions"] = Case<I18nEntry>(
            "93" + Str("OK") + Str("Okay") + Str("extra"), r => Assert.Equal(("OK", "Okay"), (r.key, r.text))),
        ["empty response skips any entries"] = Case<Api050006EmptyResponse>(
            "82 A1 61 01 A1 62 92 01 02", r => Assert.IsType<Api050006EmptyResponse>(r)),
        ["empty array record skips any elements"] = Case<Api020005EmptyRecord>(
            "93 81 A1 61 01 02 A1 62", r => Assert.Null(r.entries)),

        // Missing keys and positions give zero values, also over what the constructor set.
        ["user status without email and point"] = Case<UserStatus>(
            "81" + Str("ruby") + "03", r => Assert.Equal((0, 3, (string?)null), (r.point, r.ruby, r.email))),
        ["request common without its list"] = Case<RequestCommon>("80", r => Assert.Null(r.confirmedIds)),
        ["user request of one element loses the report"] = Case<UserRequest>(
            "91" + CommonPart, r => Assert.Null(r.report)),
        ["envelope of one element loses the constructor's common part"] = Case<Api050007Request>(
            "91 81" + Str("id") + Str("050007"), r => Assert.Null(r.common)),
        ["payload of no elements loses the constructor's parameters"] = Case<Api020002Payload>(
            "90", r => Assert.Null(r.@params)),
        ["decoded payload has no report"] = Case<Api011004Payload>("90", r => Assert.Null(r.report)),
        ["resource entry of three elements"] = Case<ResourceFileEntry>(
            "93" + Str("u") + Str("a") + Str("h"), r => Assert.Equal(((string?)null, 0), (r.key, r.size_kb))),
        ["shop product of eight positions"] = Case<ShopProduct>(
            "98 01 02" + Str("t") + Str("d") + Str("sku") + Str("$1") + "0A 05", r => Assert.False(r.hot_deal)),
        ["i18n entry of one position"] = Case<I18nEntry>("91" + Str("OK"), r => Assert.Null(r.text)),
        ["refill reply with only the flag"] = Case<Api050011Response>(
            "81" + Str("050011") + "C3", r => Assert.Equal((true, (UserStatus?)null), (r.refill, r.status))),
        ["refill reply without the flag"] = Case<Api050011Response>(
            "81" + Str("050001") + "80", r => Assert.False(r.refill)),
        ["end-chapter reply whose bonus holds nil"] = Case<Api050017Response>(
            "81" + Str("050017") + "81" + Str("bonus") + "C0", r => Assert.Null(r.bonus!.bonus)),
        ["minigame reply without its result"] = Case<Api013001Response>(
            "81" + Str("050001") + "80", r => Assert.Null(r.result)),
        ["ad reward without availability"] = Case<AdRewardStatus>(
            "81" + Str("point") + "01", r => Assert.Equal((false, 0), (r.is_available, r.available_at))),
        ["episode with only its id"] = Case<EpisodeInfo>(
            "81" + Str("episode_id") + "CC 96", r => Assert.Equal((150, 0), (r.episode_id, r.chapter_num))),
        ["story record without download list"] = Case<DramaInfo>(
            "81" + Str("drama_id") + "03", r => Assert.Null(r.manifest_list)),

        // Nil and empty are kept apart.
        ["login constants nil"] = Case<LoginMessages.Response>(
            "81" + Str("010006") + "C0", r => Assert.Null(r.constants)),
        ["banner places nil"] = Case<PromoBanner>("81" + Str("at") + "C0", r => Assert.Null(r.at)),
        ["confirmed ids nil"] = Case<PendingReportList>("81" + Str("011002") + "C0", r => Assert.Null(r.confirmedIds)),
        ["texts nil"] = Case<Api012004Response>("81" + Str("012004") + "C0", r => Assert.Null(r.values)),
        ["texts empty"] = Case<Api012004Response>("81" + Str("012004") + "90", r => Assert.Empty(r.values!)),
        ["nil record"] = Case<Api010003Response>("81" + Str("010003") + "C0", r => Assert.Null(r.result)),

        // Integer forms: any that fits, including a small value sent as 64 bits.
        ["small integer as int64"] = Case<UserStatus>(
            "81" + Str("ticket") + "D3 00 00 00 00 00 00 00 2A", r => Assert.Equal(42, r.ticket)),
        ["small integer as uint64"] = Case<UserStatus>(
            "81" + Str("ticket") + "CF 00 00 00 00 00 00 00 2A", r => Assert.Equal(42, r.ticket)),
        ["negative fixint"] = Case<AdRewardStatus>("81" + Str("point") + "FB", r => Assert.Equal(-5, r.point)),
        ["asset group outside its names"] = Case<ShopExchangeItem>(
            "81" + Str("asset_group_id") + "07", r => Assert.Equal((AssetGroup)7, r.asset_group_id)),

        // Order and repetition of keys.
        ["keys in another order"] = Case<Api050018Response>(
            "82" + Str("050001") + "81" + Str("ruby") + "02" + Str("050018") + "C3",
            r => Assert.Equal((true, 2), (r.has_bonus, r.status!.ruby))),
        ["repeated key, later value counts"] = Case<UserStatus>(
            "82" + Str("lang") + "01" + Str("lang") + "02", r => Assert.Equal(2, r.lang)),
        ["keys are case-sensitive"] = Case<UserStatus>("81" + Str("Point") + "05", r => Assert.Equal(0, r.point)),
        ["nil key is skipped"] = Case<UserStatus>("82 C0 05" + Str("ruby") + "06", r => Assert.Equal(6, r.ruby)),

        // The constructor's code stays; the three save sub-requests read theirs back.
        ["common part with another code"] = Case<RequestCommon>(
            "81" + Str("id") + Str("011004"), r => Assert.Equal("050001", r.id)),
        ["jump parameters with another code"] = Case<Api050019Params>(
            "81" + Str("id") + Str("050009"), r => Assert.Equal("050019", r.id)),
        ["language-list parameters with another code"] = Case<Api070001AppTypeIdParams>(
            "81" + Str("id") + Str("999999"), r => Assert.Equal("070001", r.id)),
        ["nil code keeps the constructor's"] = Case<LoadProgressMessages.Request050014>(
            "81" + Str("id") + "C0", r => Assert.Equal("050014", r.id)),
        ["save sub-request reads its code"] = Case<SaveProgressMessages.Request050004>(
            "81" + Str("id") + Str("777777"), r => Assert.Equal("777777", r.id)),
        ["save sub-request without code"] = Case<SaveProgressMessages.Request011006>("80", r => Assert.Null(r.id)),
        ["language entry id is read"] = Case<LanguageEntry>("81" + Str("id") + "04", r => Assert.Equal(4, r.id)),
    };

    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reply_decodes_as_tolerated(string name)
    {
        var (hex, check, type) = cases[name];
        var method = typeof(Wire).GetMethod(nameof(Wire.Decode))!.MakeGenericMethod(type);
        check(method.Invoke(null, [hex])!);
    }

    private static (string, Action<object>, Type) Case<T>(string hex, Action<T> check) where T : class =>
        (hex, o => check((T)o), typeof(T));
}
