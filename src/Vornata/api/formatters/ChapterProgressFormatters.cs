namespace Vornata.Api.Formatters;

public sealed class Api050017ParamsFormatter() : MapRecordFormatter<Api050017Params>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Str("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v));

public sealed class Api050017RequestFormatter() : ArrayRecordFormatter<Api050017Request>(() => new(),
    Of<Api050017Params>(r => r.@params, (r, v) => r.@params = v),
    Of<SaveProgressMessages.Request050004>(r => r.request050004, (r, v) => r.request050004 = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class Api050005ParamsFormatter() : MapRecordFormatter<Api050005Params>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v));

public sealed class ChapterBonusAmountFormatter() : MapRecordFormatter<ChapterBonusAmount>(() => new(),
    Int("ticket", r => r.ticket, (r, v) => r.ticket = v),
    Int("ruby", r => r.ruby, (r, v) => r.ruby = v));

public sealed class Api050017BonusParamsFormatter() : MapRecordFormatter<Api050017BonusParams>(() => new(),
    Of<ChapterBonusAmount>("bonus", r => r.bonus, (r, v) => r.bonus = v));

public sealed class Api050017ResponseFormatter() : MapRecordFormatter<Api050017Response>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v),
    Of<Api050017BonusParams>("050017", r => r.bonus, (r, v) => r.bonus = v));

public sealed class Api050019ParamsFormatter() : MapRecordFormatter<Api050019Params>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Str("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v),
    Str("save_slot", r => r.save_slot, (r, v) => r.save_slot = v));

public sealed class Api050019RequestFormatter() : ArrayRecordFormatter<Api050019Request>(() => new(),
    Of<Api050019Params>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v),
    Of<Api050005Params>(r => r.request050005, (r, v) => r.request050005 = v),
    Of<LoadProgressMessages.Request050014>(r => r.request050014, (r, v) => r.request050014 = v));

public sealed class Api050019ResponseFormatter() : MapRecordFormatter<Api050019Response>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v),
    Of<List<SaveRecord>>("050005", r => r.saves, (r, v) => r.saves = v));

public sealed class Api050009ParamsFormatter() : MapRecordFormatter<Api050009Params>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Str("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v),
    Str("save_slot", r => r.save_slot, (r, v) => r.save_slot = v));

public sealed class Api050009RequestFormatter() : ArrayRecordFormatter<Api050009Request>(() => new(),
    Of<Api050009Params>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v),
    Of<LoadProgressMessages.Request050005>(r => r.request050005, (r, v) => r.request050005 = v),
    Of<LoadProgressMessages.Request050014>(r => r.request050014, (r, v) => r.request050014 = v));

public sealed class Api050009ResponseFormatter() : MapRecordFormatter<Api050009Response>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v),
    Of<List<SaveRecord>>("050005", r => r.saves, (r, v) => r.saves = v));
