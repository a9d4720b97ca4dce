namespace Vornata.Api.Formatters;

public sealed class Api010003PackageNameParamsFormatter() : MapRecordFormatter<Api010003PackageNameParams>(() => new(),
    FixedId(r => r.id),
    Str("package_name", r => r.package_name, (r, v) => r.package_name = v));

public sealed class Api010003PayloadFormatter() : ArrayRecordFormatter<Api010003Payload>(() => new(),
    Of<Api010003PackageNameParams>(r => r.@params, (r, v) => r.@params = v));

public sealed class Api010003ResponseFormatter() : MapRecordFormatter<Api010003Response>(() => new(),
    Of<Api010003UrlParams>("010003", r => r.result, (r, v) => r.result = v));

public sealed class Api010003UrlParamsFormatter() : MapRecordFormatter<Api010003UrlParams>(() => new(),
    Str("url", r => r.url, (r, v) => r.url = v));

public sealed class Api011003PayloadFormatter() : ArrayRecordFormatter<Api011003Payload>(() => new(),
    Of<Dictionary<string, string>>(r => r.values, (r, v) => r.values = v));

public sealed class Api011003EmptyResponseFormatter() : MapRecordFormatter<Api011003EmptyResponse>(() => new());

public sealed class Api012001ParamsFormatter() : MapRecordFormatter<Api012001Params>(() => new(),
    FixedId(r => r.id));

public sealed class Api012001PayloadFormatter() : ArrayRecordFormatter<Api012001Payload>(() => new(),
    Of<Api012001Params>(r => r.@params, (r, v) => r.@params = v));

public sealed class Api012001EmptyResponseFormatter() : MapRecordFormatter<Api012001EmptyResponse>(() => new());

public sealed class IdCallParamsFormatter() : MapRecordFormatter<IdCallParams>(() => new(),
    FixedId(r => r.id));

public sealed class IdCallRequestFormatter() : ArrayRecordFormatter<IdCallRequest>(() => new(),
    Of<IdCallParams>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class IdCallResponseFormatter() : MapRecordFormatter<IdCallResponse>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));

public sealed class Api012003AssetIdParamsFormatter() : MapRecordFormatter<Api012003AssetIdParams>(() => new(),
    FixedId(r => r.id),
    Str("asset_id", r => r.asset_id, (r, v) => r.asset_id = v),
    Str("asset_num", r => r.asset_num, (r, v) => r.asset_num = v));

public sealed class Api012003RequestFormatter() : ArrayRecordFormatter<Api012003Request>(() => new(),
    Of<Api012003AssetIdParams>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class Api012003ResponseFormatter() : MapRecordFormatter<Api012003Response>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));

public sealed class Api012004ParamsFormatter() : MapRecordFormatter<Api012004Params>(() => new(),
    FixedId(r => r.id));

public sealed class Api012004PayloadFormatter() : ArrayRecordFormatter<Api012004Payload>(() => new(),
    Of<Api012004Params>(r => r.@params, (r, v) => r.@params = v));

public sealed class Api012004ResponseFormatter() : MapRecordFormatter<Api012004Response>(() => new(),
    Of<List<string>>("012004", r => r.values, (r, v) => r.values = v));

public sealed class Api020005KeywordParamsFormatter() : MapRecordFormatter<Api020005KeywordParams>(() => new(),
    FixedId(r => r.id),
    Str("keyword", r => r.keyword, (r, v) => r.keyword = v));

public sealed class Api020005PayloadFormatter() : ArrayRecordFormatter<Api020005Payload>(() => new(),
    Of<Api020005KeywordParams>(r => r.@params, (r, v) => r.@params = v));

// The entries have no wire form: always an empty array, and a decoded record never has them.
public sealed class Api020005EmptyRecordFormatter() : ArrayRecordFormatter<Api020005EmptyRecord>(() => new());

public sealed class AppListEntryFormatter() : MapRecordFormatter<AppListEntry>(() => new(),
    Int("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("title", r => r.title, (r, v) => r.title = v),
    Str("comment", r => r.comment, (r, v) => r.comment = v),
    Int("new_flg", r => r.new_flg, (r, v) => r.new_flg = v),
    Str("package_name", r => r.package_name, (r, v) => r.package_name = v));

public sealed class Api060003ShopProductIdParamsFormatter() : MapRecordFormatter<Api060003ShopProductIdParams>(() => new(),
    FixedId(r => r.id),
    Str("shop_product_id", r => r.shop_product_id, (r, v) => r.shop_product_id = v));

public sealed class Api060003RequestFormatter() : ArrayRecordFormatter<Api060003Request>(() => new(),
    Of<Api060003ShopProductIdParams>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class Api060003ResponseFormatter() : MapRecordFormatter<Api060003Response>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));
