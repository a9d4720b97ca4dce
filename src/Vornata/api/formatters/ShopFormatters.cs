namespace Vornata.Api.Formatters;

public sealed class LocalProductsProductKeyParamsFormatter() : MapRecordFormatter<LocalProductsProductKeyParams>(() => new(),
    FixedId(r => r.id),
    Str("product_key", r => r.product_key, (r, v) => r.product_key = v),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Str("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v),
    Str("product_num", r => r.product_num, (r, v) => r.product_num = v));

public sealed class LocalProductsParamsFormatter() : MapRecordFormatter<LocalProductsParams>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v));

public sealed class LocalProductsRequestFormatter() : ArrayRecordFormatter<LocalProductsRequest>(() => new(),
    Of<LocalProductsProductKeyParams>(r => r.request080002, (r, v) => r.request080002 = v),
    Of<LocalProductsParams>(r => r.request080001, (r, v) => r.request080001 = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class LocalProductFormatter() : ArrayRecordFormatter<LocalProduct>(() => new(),
    Int(r => r.product_id, (r, v) => r.product_id = v),
    Str(r => r.product_key, (r, v) => r.product_key = v),
    Int(r => r.extra, (r, v) => r.extra = v),
    Int(r => r.drama_id, (r, v) => r.drama_id = v),
    Int(r => r.episode_id, (r, v) => r.episode_id = v),
    Int(r => r.chapter_id, (r, v) => r.chapter_id = v),
    Int(r => r.ruby_price, (r, v) => r.ruby_price = v),
    Int(r => r.ticket_price, (r, v) => r.ticket_price = v),
    Int(r => r.owned_count, (r, v) => r.owned_count = v));

public sealed class LocalProductsResponseFormatter() : MapRecordFormatter<LocalProductsResponse>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v),
    Of<List<LocalProduct>>("080001", r => r.products, (r, v) => r.products = v));

public sealed class Api060001Params2Formatter() : MapRecordFormatter<Api060001Params2>(() => new(),
    FixedId(r => r.id));

public sealed class Api060002ParamsFormatter() : MapRecordFormatter<Api060002Params>(() => new(),
    FixedId(r => r.id));

public sealed class ShopProductFormatter() : ArrayRecordFormatter<ShopProduct>(() => new(),
    Int(r => r.shop_product_id, (r, v) => r.shop_product_id = v),
    Of<AssetGroup>(r => r.asset_group, (r, v) => r.asset_group = v),
    Str(r => r.title, (r, v) => r.title = v),
    Str(r => r.desc, (r, v) => r.desc = v),
    Str(r => r.store_product_id, (r, v) => r.store_product_id = v),
    Str(r => r.price, (r, v) => r.price = v),
    Int(r => r.amount, (r, v) => r.amount = v),
    Int(r => r.bonus_amount, (r, v) => r.bonus_amount = v),
    Bool(r => r.hot_deal, (r, v) => r.hot_deal = v));

public sealed class ShopExchangeItemFormatter() : MapRecordFormatter<ShopExchangeItem>(() => new(),
    Int("asset_id", r => r.asset_id, (r, v) => r.asset_id = v),
    Of<AssetGroup>("asset_group_id", r => r.asset_group_id, (r, v) => r.asset_group_id = v),
    Int("asset_num", r => r.asset_num, (r, v) => r.asset_num = v),
    Of<AssetGroup>("ex_asset_group_id", r => r.ex_asset_group_id, (r, v) => r.ex_asset_group_id = v),
    Int("ex_asset_num", r => r.ex_asset_num, (r, v) => r.ex_asset_num = v),
    Str("title", r => r.title, (r, v) => r.title = v),
    Str("desc", r => r.desc, (r, v) => r.desc = v));

public sealed class Api060001PayloadFormatter() : ArrayRecordFormatter<Api060001Payload>(() => new(),
    Of<Api060001Params2>(r => r.request060001, (r, v) => r.request060001 = v),
    Of<Api060002Params>(r => r.request060002, (r, v) => r.request060002 = v));

public sealed class Api060001ResponseFormatter() : MapRecordFormatter<Api060001Response>(() => new(),
    Of<List<ShopProduct>>("060001", r => r.products, (r, v) => r.products = v),
    Of<List<ShopExchangeItem>>("060002", r => r.exchanges, (r, v) => r.exchanges = v));
