namespace Vornata.Api.Formatters;

// The three save sub-requests read their "id" back, so it is an ordinary string member here.
public sealed class SaveProgressMessagesRequest050004Formatter() : MapRecordFormatter<SaveProgressMessages.Request050004>(() => new(),
    Str("id", r => r.id, (r, v) => r.id = v),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Str("story_id", r => r.story_id, (r, v) => r.story_id = v),
    Str("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v),
    Str("command_id", r => r.command_id, (r, v) => r.command_id = v),
    Str("point", r => r.point, (r, v) => r.point = v),
    Str("save_slot", r => r.save_slot, (r, v) => r.save_slot = v),
    Str("data", r => r.data, (r, v) => r.data = v));

public sealed class SaveProgressMessagesRequest050015Formatter() : MapRecordFormatter<SaveProgressMessages.Request050015>(() => new(),
    Str("id", r => r.id, (r, v) => r.id = v),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("nickname", r => r.nickname, (r, v) => r.nickname = v));

public sealed class SaveProgressMessagesRequest011006Formatter() : MapRecordFormatter<SaveProgressMessages.Request011006>(() => new(),
    Str("id", r => r.id, (r, v) => r.id = v),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Str("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v),
    Str("systemvol", r => r.systemvol, (r, v) => r.systemvol = v),
    Str("appvol", r => r.appvol, (r, v) => r.appvol = v));

public sealed class SaveProgressMessagesEnvelopeFormatter() : ArrayRecordFormatter<SaveProgressMessages.Envelope>(() => new(),
    Of<SaveProgressMessages.Request050004>(r => r.request050004, (r, v) => r.request050004 = v),
    Of<SaveProgressMessages.Request050015>(r => r.request050015, (r, v) => r.request050015 = v),
    Of<SaveProgressMessages.Request011006>(r => r.request011006, (r, v) => r.request011006 = v));

public sealed class SaveProgressMessagesResponseFormatter() : MapRecordFormatter<SaveProgressMessages.Response>(() => new());

public sealed class SaveRecordFormatter() : MapRecordFormatter<SaveRecord>(() => new(),
    Int("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Int("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Int("story_id", r => r.story_id, (r, v) => r.story_id = v),
    Int("language_id", r => r.language_id, (r, v) => r.language_id = v),
    Int("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v),
    Int("command_id", r => r.command_id, (r, v) => r.command_id = v),
    Int("save_slot", r => r.save_slot, (r, v) => r.save_slot = v),
    Int("point", r => r.point, (r, v) => r.point = v),
    Str("last_played_at", r => r.last_played_at, (r, v) => r.last_played_at = v),
    Int("serial", r => r.serial, (r, v) => r.serial = v),
    Str("version", r => r.version, (r, v) => r.version = v),
    Str("data", r => r.data, (r, v) => r.data = v));

public sealed class Api050008MessagesRequestFormatter() : MapRecordFormatter<Api050008Messages.Request>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Str("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v),
    Str("save_slot", r => r.save_slot, (r, v) => r.save_slot = v));

public sealed class LoadProgressMessagesRequest050005Formatter() : MapRecordFormatter<LoadProgressMessages.Request050005>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v));

public sealed class LoadProgressMessagesRequest050014Formatter() : MapRecordFormatter<LoadProgressMessages.Request050014>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v));

public sealed class Api050008MessagesEnvelopeFormatter() : ArrayRecordFormatter<Api050008Messages.Envelope>(() => new(),
    Of<Api050008Messages.Request>(r => r.request050008, (r, v) => r.request050008 = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v),
    Of<LoadProgressMessages.Request050005>(r => r.request050005, (r, v) => r.request050005 = v),
    Of<LoadProgressMessages.Request050014>(r => r.request050014, (r, v) => r.request050014 = v));

public sealed class Api050008MessagesResponseFormatter() : MapRecordFormatter<Api050008Messages.Response>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v),
    Of<List<SaveRecord>>("050005", r => r.saves, (r, v) => r.saves = v));

public sealed class LoadProgressMessagesEnvelopeFormatter() : ArrayRecordFormatter<LoadProgressMessages.Envelope>(() => new(),
    Of<Api050008Messages.Request>(r => r.request050008, (r, v) => r.request050008 = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v),
    Of<LocalProductsParams>(r => r.request080001, (r, v) => r.request080001 = v),
    Of<LoadProgressMessages.Request050005>(r => r.request050005, (r, v) => r.request050005 = v),
    Of<LoadProgressMessages.Request050014>(r => r.request050014, (r, v) => r.request050014 = v));

public sealed class DramaNicknameEntryFormatter() : MapRecordFormatter<DramaNicknameEntry>(() => new(),
    Int("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("nickname", r => r.nickname, (r, v) => r.nickname = v),
    Str("version", r => r.version, (r, v) => r.version = v));

public sealed class DailyBonusStatusFormatter() : MapRecordFormatter<DailyBonusStatus>(() => new(),
    Bool("available", r => r.available, (r, v) => r.available = v),
    Int("ruby", r => r.ruby, (r, v) => r.ruby = v),
    Int("day", r => r.day, (r, v) => r.day = v),
    Int("next_ts", r => r.next_ts, (r, v) => r.next_ts = v));

public sealed class LoadProgressMessagesResponseFormatter() : MapRecordFormatter<LoadProgressMessages.Response>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v),
    Of<List<SaveRecord>>("050005", r => r.saves, (r, v) => r.saves = v),
    Of<List<DramaNicknameEntry>>("050014", r => r.nicknames, (r, v) => r.nicknames = v),
    Of<List<LocalProduct>>("080001", r => r.local_products, (r, v) => r.local_products = v),
    Of<DailyBonusStatus>("040002", r => r.daily_bonus, (r, v) => r.daily_bonus = v));
