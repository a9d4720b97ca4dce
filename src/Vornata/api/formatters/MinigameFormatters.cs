namespace Vornata.Api.Formatters;

public sealed class Api013001ParamsFormatter() : MapRecordFormatter<Api013001Params>(() => new(),
    FixedId(r => r.id));

public sealed class Api013001RequestFormatter() : ArrayRecordFormatter<Api013001Request>(() => new(),
    Of<Api013001Params>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class Api013001ResponseFormatter() : MapRecordFormatter<Api013001Response>(() => new(),
    Of<AdRewardStatus>("013001", r => r.result, (r, v) => r.result = v),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));

public sealed class AdRewardStatusFormatter() : MapRecordFormatter<AdRewardStatus>(() => new(),
    Int("point", r => r.point, (r, v) => r.point = v),
    Int("prize", r => r.prize, (r, v) => r.prize = v),
    Int("ad", r => r.ad, (r, v) => r.ad = v),
    Str("adnetwork", r => r.adnetwork, (r, v) => r.adnetwork = v),
    Bool("is_available", r => r.is_available, (r, v) => r.is_available = v),
    Int("available_at", r => r.available_at, (r, v) => r.available_at = v));

public sealed class Api013002ParamsFormatter() : MapRecordFormatter<Api013002Params>(() => new(),
    FixedId(r => r.id));

public sealed class Api013002RequestFormatter() : ArrayRecordFormatter<Api013002Request>(() => new(),
    Of<Api013002Params>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class Api013002ResponseFormatter() : MapRecordFormatter<Api013002Response>(() => new(),
    Of<Api013002PointParams>("013002", r => r.bonus, (r, v) => r.bonus = v),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));

public sealed class Api013002PointParamsFormatter() : MapRecordFormatter<Api013002PointParams>(() => new(),
    Int("point", r => r.point, (r, v) => r.point = v));
