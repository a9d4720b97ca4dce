namespace Vornata.Api.Formatters;

public sealed class Api020001ParamsFormatter() : MapRecordFormatter<Api020001Params>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v));

public sealed class Api020001PayloadFormatter() : ArrayRecordFormatter<Api020001Payload>(() => new(),
    Of<Api020001Params>(r => r.@params, (r, v) => r.@params = v));

public sealed class Api020001ResponseFormatter() : MapRecordFormatter<Api020001Response>(() => new(),
    Of<DramaInfo>("020001", r => r.drama, (r, v) => r.drama = v));

public sealed class DramaInfoFormatter() : MapRecordFormatter<DramaInfo>(() => new(),
    Int("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("version", r => r.version, (r, v) => r.version = v),
    Int("serial", r => r.serial, (r, v) => r.serial = v),
    Str("title", r => r.title, (r, v) => r.title = v),
    Str("package_name", r => r.package_name, (r, v) => r.package_name = v),
    Str("comment", r => r.comment, (r, v) => r.comment = v),
    Str("desc", r => r.desc, (r, v) => r.desc = v),
    Int("drama_type_id", r => r.drama_type_id, (r, v) => r.drama_type_id = v),
    Of<DramaSex>("sex", r => r.sex, (r, v) => r.sex = v),
    Of<List<EpisodeInfo>>("episode_list", r => r.episode_list, (r, v) => r.episode_list = v),
    Of<List<DramaDownloadInfo>>("manifest_list", r => r.manifest_list, (r, v) => r.manifest_list = v));

public sealed class EpisodeInfoFormatter() : MapRecordFormatter<EpisodeInfo>(() => new(),
    Int("episode_id", r => r.episode_id, (r, v) => r.episode_id = v),
    Str("key", r => r.key, (r, v) => r.key = v),
    Str("title", r => r.title, (r, v) => r.title = v),
    Str("desc", r => r.desc, (r, v) => r.desc = v),
    Int("story_id", r => r.story_id, (r, v) => r.story_id = v),
    Int("episode_type", r => r.episode_type, (r, v) => r.episode_type = v),
    Int("chapter_num", r => r.chapter_num, (r, v) => r.chapter_num = v),
    Int("drama_id", r => r.drama_id, (r, v) => r.drama_id = v));

public sealed class Api020007ParamsFormatter() : MapRecordFormatter<Api020007Params>(() => new(),
    FixedId(r => r.id),
    Str("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("serial", r => r.serial, (r, v) => r.serial = v));

public sealed class Api020007PayloadFormatter() : ArrayRecordFormatter<Api020007Payload>(() => new(),
    Of<Api020007Params>(r => r.@params, (r, v) => r.@params = v));

public sealed class Api020007ResponseFormatter() : MapRecordFormatter<Api020007Response>(() => new(),
    Of<List<DramaDownloadInfo>>("020007", r => r.downloads, (r, v) => r.downloads = v));

public sealed class DramaDownloadInfoFormatter() : MapRecordFormatter<DramaDownloadInfo>(() => new(),
    Int("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("url", r => r.url, (r, v) => r.url = v),
    Str("hash", r => r.hash, (r, v) => r.hash = v),
    Str("key", r => r.key, (r, v) => r.key = v),
    Str("version", r => r.version, (r, v) => r.version = v),
    Int("serial", r => r.serial, (r, v) => r.serial = v));

public sealed class Api070002LanguageIdParamsFormatter() : MapRecordFormatter<Api070002LanguageIdParams>(() => new(),
    FixedId(r => r.id),
    Str("language_id", r => r.language_id, (r, v) => r.language_id = v));

public sealed class Api070002PayloadFormatter() : ArrayRecordFormatter<Api070002Payload>(() => new(),
    Of<Api070002LanguageIdParams>(r => r.@params, (r, v) => r.@params = v));

public sealed class I18nEntryFormatter() : ArrayRecordFormatter<I18nEntry>(() => new(),
    Str(r => r.key, (r, v) => r.key = v),
    Str(r => r.text, (r, v) => r.text = v));

public sealed class LanguagePackFormatter() : MapRecordFormatter<LanguagePack>(() => new(),
    Int("language_id", r => r.language_id, (r, v) => r.language_id = v),
    Str("version", r => r.version, (r, v) => r.version = v),
    Of<List<I18nEntry>>("i18n", r => r.i18n, (r, v) => r.i18n = v));

public sealed class Api070002ResponseFormatter() : MapRecordFormatter<Api070002Response>(() => new(),
    Of<LanguagePack>("070002", r => r.pack, (r, v) => r.pack = v));
