using MessagePack.Formatters;

namespace Vornata.Api.Formatters;

/// <summary>
/// Process-wide table from every record and collection type of the API to its formatter's constructor;
/// filled once, on first use, and never changed.
/// </summary>
public static class ApiFormatterLookup
{
    private static readonly Lazy<Dictionary<Type, Func<object>>> table = new(Build);

    /// <summary>The registered types, for tools and tests that walk them all.</summary>
    public static IReadOnlyCollection<Type> Types => table.Value.Keys;

    /// <summary>A new formatter for the type, or none when the type is not an API type.</summary>
    public static object? GetFormatter(Type type) => table.Value.TryGetValue(type, out var make) ? make() : null;

    private static Dictionary<Type, Func<object>> Build()
    {
        var map = new Dictionary<Type, Func<object>>();

        void Add<T>(Func<IMessagePackFormatter<T?>> make) => map.Add(typeof(T), make);

        // Collections: the package's own list and dictionary formatters.
        Add<List<string>>(() => new ListFormatter<string>());
        Add<List<LocalProduct>>(() => new ListFormatter<LocalProduct>());
        Add<List<PromoBanner>>(() => new ListFormatter<PromoBanner>());
        Add<Dictionary<string, int>>(() => new DictionaryFormatter<string, int>());
        Add<List<Dictionary<string, int>>>(() => new ListFormatter<Dictionary<string, int>>());
        Add<List<DramaGroup>>(() => new ListFormatter<DramaGroup>());
        Add<List<EpisodeInfo>>(() => new ListFormatter<EpisodeInfo>());
        Add<List<DramaDownloadInfo>>(() => new ListFormatter<DramaDownloadInfo>());
        Add<List<DramaInfo>>(() => new ListFormatter<DramaInfo>());
        Add<Dictionary<string, string>>(() => new DictionaryFormatter<string, string>());
        Add<List<LanguageEntry>>(() => new ListFormatter<LanguageEntry>());
        Add<List<ShopProduct>>(() => new ListFormatter<ShopProduct>());
        Add<List<ShopExchangeItem>>(() => new ListFormatter<ShopExchangeItem>());
        Add<List<SaveRecord>>(() => new ListFormatter<SaveRecord>());
        Add<List<ResourceFileEntry>>(() => new ListFormatter<ResourceFileEntry>());
        Add<List<DramaNicknameEntry>>(() => new ListFormatter<DramaNicknameEntry>());
        Add<List<I18nEntry>>(() => new ListFormatter<I18nEntry>());

        // Enumerations, as plain 32-bit integers.
        Add<DramaSex>(() => new DramaSexFormatter());
        Add<AssetGroup>(() => new AssetGroupFormatter());

        // Common
        Add<PendingReportList>(() => new PendingReportListFormatter());
        Add<RequestCommon>(() => new RequestCommonFormatter());
        Add<ReportEvent>(() => new ReportEventFormatter());
        Add<UserStatus>(() => new UserStatusFormatter());
        Add<UserRequest>(() => new UserRequestFormatter());
        Add<UserResponse>(() => new UserResponseFormatter());
        Add<RequestReport>(() => new RequestReportFormatter());
        Add<Api011004Payload>(() => new Api011004PayloadFormatter());
        Add<Api011004EmptyResponse>(() => new Api011004EmptyResponseFormatter());
        Add<ErrorReport>(() => new ErrorReportFormatter());
        Add<Api011005Payload>(() => new Api011005PayloadFormatter());
        Add<Api011005EmptyResponse>(() => new Api011005EmptyResponseFormatter());

        // Login
        Add<LoginMessages.Request010001>(() => new LoginMessagesRequest010001Formatter());
        Add<LoginMessages.Request020001>(() => new LoginMessagesRequest020001Formatter());
        Add<LoginMessages.Request010004>(() => new LoginMessagesRequest010004Formatter());
        Add<LoginMessages.Request010006>(() => new LoginMessagesRequest010006Formatter());
        Add<LoginMessages.Request013003>(() => new LoginMessagesRequest013003Formatter());
        Add<LoginMessages.Request010005>(() => new LoginMessagesRequest010005Formatter());
        Add<LoginMessages.Request010007>(() => new LoginMessagesRequest010007Formatter());
        Add<LoginMessages.Request020004>(() => new LoginMessagesRequest020004Formatter());
        Add<LoginMessages.Envelope>(() => new LoginMessagesEnvelopeFormatter());
        Add<LoginMessages.Response>(() => new LoginMessagesResponseFormatter());
        Add<CurrencyAmount>(() => new CurrencyAmountFormatter());
        Add<LoginBonus>(() => new LoginBonusFormatter());
        Add<PromoBannerList>(() => new PromoBannerListFormatter());
        Add<PromoBanner>(() => new PromoBannerFormatter());
        Add<DramaGroupList>(() => new DramaGroupListFormatter());
        Add<DramaGroup>(() => new DramaGroupFormatter());
        Add<StartupNotice>(() => new StartupNoticeFormatter());
        Add<MinigameStatus>(() => new MinigameStatusFormatter());
        Add<AdBonusOffer>(() => new AdBonusOfferFormatter());
        Add<StartupEmptyRecord>(() => new StartupEmptyRecordFormatter());

        // Progress
        Add<SaveProgressMessages.Request050004>(() => new SaveProgressMessagesRequest050004Formatter());
        Add<SaveProgressMessages.Request050015>(() => new SaveProgressMessagesRequest050015Formatter());
        Add<SaveProgressMessages.Request011006>(() => new SaveProgressMessagesRequest011006Formatter());
        Add<SaveProgressMessages.Envelope>(() => new SaveProgressMessagesEnvelopeFormatter());
        Add<SaveProgressMessages.Response>(() => new SaveProgressMessagesResponseFormatter());
        Add<SaveRecord>(() => new SaveRecordFormatter());
        Add<Api050008Messages.Request>(() => new Api050008MessagesRequestFormatter());
        Add<LoadProgressMessages.Request050005>(() => new LoadProgressMessagesRequest050005Formatter());
        Add<LoadProgressMessages.Request050014>(() => new LoadProgressMessagesRequest050014Formatter());
        Add<Api050008Messages.Envelope>(() => new Api050008MessagesEnvelopeFormatter());
        Add<Api050008Messages.Response>(() => new Api050008MessagesResponseFormatter());
        Add<LoadProgressMessages.Envelope>(() => new LoadProgressMessagesEnvelopeFormatter());
        Add<DramaNicknameEntry>(() => new DramaNicknameEntryFormatter());
        Add<DailyBonusStatus>(() => new DailyBonusStatusFormatter());
        Add<LoadProgressMessages.Response>(() => new LoadProgressMessagesResponseFormatter());

        // ChapterProgress
        Add<Api050017Params>(() => new Api050017ParamsFormatter());
        Add<Api050017Request>(() => new Api050017RequestFormatter());
        Add<Api050005Params>(() => new Api050005ParamsFormatter());
        Add<ChapterBonusAmount>(() => new ChapterBonusAmountFormatter());
        Add<Api050017BonusParams>(() => new Api050017BonusParamsFormatter());
        Add<Api050017Response>(() => new Api050017ResponseFormatter());
        Add<Api050019Params>(() => new Api050019ParamsFormatter());
        Add<Api050019Request>(() => new Api050019RequestFormatter());
        Add<Api050019Response>(() => new Api050019ResponseFormatter());
        Add<Api050009Params>(() => new Api050009ParamsFormatter());
        Add<Api050009Request>(() => new Api050009RequestFormatter());
        Add<Api050009Response>(() => new Api050009ResponseFormatter());

        // StoryData
        Add<Api020001Params>(() => new Api020001ParamsFormatter());
        Add<Api020001Payload>(() => new Api020001PayloadFormatter());
        Add<Api020001Response>(() => new Api020001ResponseFormatter());
        Add<DramaInfo>(() => new DramaInfoFormatter());
        Add<EpisodeInfo>(() => new EpisodeInfoFormatter());
        Add<Api020007Params>(() => new Api020007ParamsFormatter());
        Add<Api020007Payload>(() => new Api020007PayloadFormatter());
        Add<Api020007Response>(() => new Api020007ResponseFormatter());
        Add<DramaDownloadInfo>(() => new DramaDownloadInfoFormatter());
        Add<Api070002LanguageIdParams>(() => new Api070002LanguageIdParamsFormatter());
        Add<Api070002Payload>(() => new Api070002PayloadFormatter());
        Add<I18nEntry>(() => new I18nEntryFormatter());
        Add<LanguagePack>(() => new LanguagePackFormatter());
        Add<Api070002Response>(() => new Api070002ResponseFormatter());

        // Shop
        Add<LocalProductsProductKeyParams>(() => new LocalProductsProductKeyParamsFormatter());
        Add<LocalProductsParams>(() => new LocalProductsParamsFormatter());
        Add<LocalProductsRequest>(() => new LocalProductsRequestFormatter());
        Add<LocalProduct>(() => new LocalProductFormatter());
        Add<LocalProductsResponse>(() => new LocalProductsResponseFormatter());
        Add<Api060001Params2>(() => new Api060001Params2Formatter());
        Add<Api060002Params>(() => new Api060002ParamsFormatter());
        Add<ShopProduct>(() => new ShopProductFormatter());
        Add<ShopExchangeItem>(() => new ShopExchangeItemFormatter());
        Add<Api060001Payload>(() => new Api060001PayloadFormatter());
        Add<Api060001Response>(() => new Api060001ResponseFormatter());

        // LanguageAndResource
        Add<Api070001AppTypeIdParams>(() => new Api070001AppTypeIdParamsFormatter());
        Add<Api070001Payload>(() => new Api070001PayloadFormatter());
        Add<Api070001Response>(() => new Api070001ResponseFormatter());
        Add<LanguageEntry>(() => new LanguageEntryFormatter());
        Add<Api050007LanguageIdParams>(() => new Api050007LanguageIdParamsFormatter());
        Add<Api050007Request>(() => new Api050007RequestFormatter());
        Add<Api050007Response>(() => new Api050007ResponseFormatter());
        Add<Api020002Params>(() => new Api020002ParamsFormatter());
        Add<Api020002Payload>(() => new Api020002PayloadFormatter());
        Add<Api020002Response>(() => new Api020002ResponseFormatter());
        Add<ResourceFileEntry>(() => new ResourceFileEntryFormatter());

        // CurrencyAndReset
        Add<Api050011Params>(() => new Api050011ParamsFormatter());
        Add<Api050011Request>(() => new Api050011RequestFormatter());
        Add<Api050011Response>(() => new Api050011ResponseFormatter());
        Add<Api050018Params>(() => new Api050018ParamsFormatter());
        Add<Api050018Request>(() => new Api050018RequestFormatter());
        Add<Api050018Response>(() => new Api050018ResponseFormatter());
        Add<ExchangeRequestParams>(() => new ExchangeRequestParamsFormatter());
        Add<Api060004Request>(() => new Api060004RequestFormatter());
        Add<Api060004Response>(() => new Api060004ResponseFormatter());
        Add<Api050006Params>(() => new Api050006ParamsFormatter());
        Add<Api050006Payload>(() => new Api050006PayloadFormatter());
        Add<Api050006EmptyResponse>(() => new Api050006EmptyResponseFormatter());

        // Minigame
        Add<Api013001Params>(() => new Api013001ParamsFormatter());
        Add<Api013001Request>(() => new Api013001RequestFormatter());
        Add<Api013001Response>(() => new Api013001ResponseFormatter());
        Add<AdRewardStatus>(() => new AdRewardStatusFormatter());
        Add<Api013002Params>(() => new Api013002ParamsFormatter());
        Add<Api013002Request>(() => new Api013002RequestFormatter());
        Add<Api013002Response>(() => new Api013002ResponseFormatter());
        Add<Api013002PointParams>(() => new Api013002PointParamsFormatter());

        // FurtherEndpoint
        Add<Api010003PackageNameParams>(() => new Api010003PackageNameParamsFormatter());
        Add<Api010003Payload>(() => new Api010003PayloadFormatter());
        Add<Api010003Response>(() => new Api010003ResponseFormatter());
        Add<Api010003UrlParams>(() => new Api010003UrlParamsFormatter());
        Add<Api011003Payload>(() => new Api011003PayloadFormatter());
        Add<Api011003EmptyResponse>(() => new Api011003EmptyResponseFormatter());
        Add<Api012001Params>(() => new Api012001ParamsFormatter());
        Add<Api012001Payload>(() => new Api012001PayloadFormatter());
        Add<Api012001EmptyResponse>(() => new Api012001EmptyResponseFormatter());
        Add<IdCallParams>(() => new IdCallParamsFormatter());
        Add<IdCallRequest>(() => new IdCallRequestFormatter());
        Add<IdCallResponse>(() => new IdCallResponseFormatter());
        Add<Api012003AssetIdParams>(() => new Api012003AssetIdParamsFormatter());
        Add<Api012003Request>(() => new Api012003RequestFormatter());
        Add<Api012003Response>(() => new Api012003ResponseFormatter());
        Add<Api012004Params>(() => new Api012004ParamsFormatter());
        Add<Api012004Payload>(() => new Api012004PayloadFormatter());
        Add<Api012004Response>(() => new Api012004ResponseFormatter());
        Add<Api020005KeywordParams>(() => new Api020005KeywordParamsFormatter());
        Add<Api020005Payload>(() => new Api020005PayloadFormatter());
        Add<Api020005EmptyRecord>(() => new Api020005EmptyRecordFormatter());
        Add<AppListEntry>(() => new AppListEntryFormatter());
        Add<Api060003ShopProductIdParams>(() => new Api060003ShopProductIdParamsFormatter());
        Add<Api060003Request>(() => new Api060003RequestFormatter());
        Add<Api060003Response>(() => new Api060003ResponseFormatter());

        return map;
    }
}
