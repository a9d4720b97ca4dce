namespace Vornata.Api.Formatters;

public sealed class Api050011ParamsFormatter() : MapRecordFormatter<Api050011Params>(() => new(),
    FixedId(r => r.id));

public sealed class Api050011RequestFormatter() : ArrayRecordFormatter<Api050011Request>(() => new(),
    Of<Api050011Params>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class Api050011ResponseFormatter() : MapRecordFormatter<Api050011Response>(() => new(),
    Bool("050011", r => r.refill, (r, v) => r.refill = v),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));

public sealed class Api050018ParamsFormatter() : MapRecordFormatter<Api050018Params>(() => new(),
    FixedId(r => r.id));

public sealed class Api050018RequestFormatter() : ArrayRecordFormatter<Api050018Request>(() => new(),
    Of<Api050018Params>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class Api050018ResponseFormatter() : MapRecordFormatter<Api050018Response>(() => new(),
    Bool("050018", r => r.has_bonus, (r, v) => r.has_bonus = v),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));

public sealed class ExchangeRequestParamsFormatter() : MapRecordFormatter<ExchangeRequestParams>(() => new(),
    FixedId(r => r.id),
    Str("asset_id", r => r.asset_id, (r, v) => r.asset_id = v),
    Str("asset_num", r => r.asset_num, (r, v) => r.asset_num = v),
    Str("exchange_asset_group_id", r => r.exchange_asset_group_id, (r, v) => r.exchange_asset_group_id = v),
    Str("exchange_asset_num", r => r.exchange_asset_num, (r, v) => r.exchange_asset_num = v));

public sealed class Api060004RequestFormatter() : ArrayRecordFormatter<Api060004Request>(() => new(),
    Of<ExchangeRequestParams>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class Api060004ResponseFormatter() : MapRecordFormatter<Api060004Response>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));

public sealed class Api050006ParamsFormatter() : MapRecordFormatter<Api050006Params>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Str("save_slot", r => r.save_slot, (r, v) => r.save_slot = v));

public sealed class Api050006PayloadFormatter() : ArrayRecordFormatter<Api050006Payload>(() => new(),
    Of<Api050006Params>(r => r.@params, (r, v) => r.@params = v));

public sealed class Api050006EmptyResponseFormatter() : MapRecordFormatter<Api050006EmptyResponse>(() => new());
