namespace Vornata.Api.Formatters;

public sealed class LoginMessagesRequest010001Formatter() : MapRecordFormatter<LoginMessages.Request010001>(() => new(),
    FixedId(r => r.id),
    Str("account_id", r => r.account_id, (r, v) => r.account_id = v));

public sealed class LoginMessagesRequest020001Formatter() : MapRecordFormatter<LoginMessages.Request020001>(() => new(),
    FixedId(r => r.id),
    Str("package_name", r => r.package_name, (r, v) => r.package_name = v));

public sealed class LoginMessagesRequest010004Formatter() : MapRecordFormatter<LoginMessages.Request010004>(() => new(),
    FixedId(r => r.id));

public sealed class LoginMessagesRequest010006Formatter() : MapRecordFormatter<LoginMessages.Request010006>(() => new(),
    FixedId(r => r.id),
    Str("version", r => r.version, (r, v) => r.version = v));

public sealed class LoginMessagesRequest013003Formatter() : MapRecordFormatter<LoginMessages.Request013003>(() => new(),
    FixedId(r => r.id));

public sealed class LoginMessagesRequest010005Formatter() : MapRecordFormatter<LoginMessages.Request010005>(() => new(),
    FixedId(r => r.id),
    Str("package_name", r => r.package_name, (r, v) => r.package_name = v));

public sealed class LoginMessagesRequest010007Formatter() : MapRecordFormatter<LoginMessages.Request010007>(() => new(),
    FixedId(r => r.id));

public sealed class LoginMessagesRequest020004Formatter() : MapRecordFormatter<LoginMessages.Request020004>(() => new(),
    FixedId(r => r.id));

public sealed class LoginMessagesEnvelopeFormatter() : ArrayRecordFormatter<LoginMessages.Envelope>(() => new(),
    Of<LoginMessages.Request010001>(r => r.request010001, (r, v) => r.request010001 = v),
    Of<LoginMessages.Request020001>(r => r.request020001, (r, v) => r.request020001 = v),
    Of<LoginMessages.Request010004>(r => r.request010004, (r, v) => r.request010004 = v),
    Of<LoginMessages.Request010006>(r => r.request010006, (r, v) => r.request010006 = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v),
    Of<LoginMessages.Request013003>(r => r.request013003, (r, v) => r.request013003 = v),
    Of<Api070001AppTypeIdParams>(r => r.request070001, (r, v) => r.request070001 = v),
    Of<Api060001Params2>(r => r.request060001, (r, v) => r.request060001 = v),
    Of<Api060002Params>(r => r.request060002, (r, v) => r.request060002 = v),
    Of<LoginMessages.Request010005>(r => r.request010005, (r, v) => r.request010005 = v),
    Of<LoginMessages.Request010007>(r => r.request010007, (r, v) => r.request010007 = v),
    Of<ReportEvent>(r => r.report, (r, v) => r.report = v));

public sealed class LoginMessagesResponseFormatter() : MapRecordFormatter<LoginMessages.Response>(() => new(),
    Of<LoginBonus>("010001", r => r.login_bonus, (r, v) => r.login_bonus = v),
    Of<PromoBannerList>("010004", r => r.banners, (r, v) => r.banners = v),
    Of<DramaGroupList>("020004", r => r.drama_groups, (r, v) => r.drama_groups = v),
    Of<DramaInfo>("020001", r => r.drama, (r, v) => r.drama = v),
    Of<StartupNotice>("010005", r => r.startup_notice, (r, v) => r.startup_notice = v),
    Of<Dictionary<string, string>>("010006", r => r.constants, (r, v) => r.constants = v),
    Of<MinigameStatus>("013003", r => r.minigame, (r, v) => r.minigame = v),
    Of<AdBonusOffer>("010007", r => r.ad_bonus, (r, v) => r.ad_bonus = v),
    Of<List<LanguageEntry>>("070001", r => r.languages, (r, v) => r.languages = v),
    Of<List<ShopProduct>>("060001", r => r.shop_products, (r, v) => r.shop_products = v),
    Of<List<ShopExchangeItem>>("060002", r => r.exchange_items, (r, v) => r.exchange_items = v),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v),
    Of<List<string>>("011002", r => r.confirmedIds, (r, v) => r.confirmedIds = v));

public sealed class CurrencyAmountFormatter() : MapRecordFormatter<CurrencyAmount>(() => new(),
    Int("ticket", r => r.ticket, (r, v) => r.ticket = v),
    Int("ruby", r => r.ruby, (r, v) => r.ruby = v));

public sealed class LoginBonusFormatter() : MapRecordFormatter<LoginBonus>(() => new(),
    Of<CurrencyAmount>("bonus", r => r.bonus, (r, v) => r.bonus = v));

public sealed class PromoBannerListFormatter() : MapRecordFormatter<PromoBannerList>(() => new(),
    Of<List<PromoBanner>>("dramas", r => r.dramas, (r, v) => r.dramas = v));

public sealed class PromoBannerFormatter() : MapRecordFormatter<PromoBanner>(() => new(),
    Str("url", r => r.url, (r, v) => r.url = v),
    Str("image", r => r.image, (r, v) => r.image = v),
    Str("package_name", r => r.package_name, (r, v) => r.package_name = v),
    Int("weight", r => r.weight, (r, v) => r.weight = v),
    Of<List<string>>("at", r => r.at, (r, v) => r.at = v));

public sealed class DramaGroupListFormatter() : MapRecordFormatter<DramaGroupList>(() => new(),
    Of<List<DramaGroup>>("drama_group", r => r.drama_group, (r, v) => r.drama_group = v),
    Of<List<DramaInfo>>("dmd_list", r => r.dmd_list, (r, v) => r.dmd_list = v));

public sealed class DramaGroupFormatter() : MapRecordFormatter<DramaGroup>(() => new(),
    Str("name", r => r.name, (r, v) => r.name = v),
    Int("type", r => r.type, (r, v) => r.type = v),
    Of<List<Dictionary<string, int>>>("banner_list", r => r.banner_list, (r, v) => r.banner_list = v));

public sealed class StartupNoticeFormatter() : MapRecordFormatter<StartupNotice>(() => new(),
    Str("title", r => r.title, (r, v) => r.title = v),
    Str("message", r => r.message, (r, v) => r.message = v),
    Str("action_text", r => r.action_text, (r, v) => r.action_text = v),
    Str("deeplink", r => r.deeplink, (r, v) => r.deeplink = v),
    Of<Dictionary<string, string>>("referrer", r => r.referrer, (r, v) => r.referrer = v));

public sealed class MinigameStatusFormatter() : MapRecordFormatter<MinigameStatus>(() => new(),
    Str("game", r => r.game, (r, v) => r.game = v),
    Bool("badge", r => r.badge, (r, v) => r.badge = v),
    Bool("is_available", r => r.is_available, (r, v) => r.is_available = v),
    Int("available_at", r => r.available_at, (r, v) => r.available_at = v));

public sealed class AdBonusOfferFormatter() : MapRecordFormatter<AdBonusOffer>(() => new(),
    Int("bonus", r => r.bonus, (r, v) => r.bonus = v),
    Str("deeplink", r => r.deeplink, (r, v) => r.deeplink = v));

public sealed class StartupEmptyRecordFormatter() : ArrayRecordFormatter<StartupEmptyRecord>(() => new());
