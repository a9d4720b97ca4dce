namespace Vornata.Api.Formatters;

public sealed class Api070001AppTypeIdParamsFormatter() : MapRecordFormatter<Api070001AppTypeIdParams>(() => new(),
    FixedId(r => r.id),
    Str("app_type_id", r => r.app_type_id, (r, v) => r.app_type_id = v));

public sealed class Api070001PayloadFormatter() : ArrayRecordFormatter<Api070001Payload>(() => new(),
    Of<Api070001AppTypeIdParams>(r => r.@params, (r, v) => r.@params = v));

public sealed class Api070001ResponseFormatter() : MapRecordFormatter<Api070001Response>(() => new(),
    Of<List<LanguageEntry>>("070001", r => r.languages, (r, v) => r.languages = v));

// Here "id" is the language id, an ordinary member read from the wire.
public sealed class LanguageEntryFormatter() : MapRecordFormatter<LanguageEntry>(() => new(),
    Int("id", r => r.id, (r, v) => r.id = v),
    Str("title", r => r.title, (r, v) => r.title = v),
    Str("version", r => r.version, (r, v) => r.version = v),
    Str("iso", r => r.iso, (r, v) => r.iso = v));

public sealed class Api050007LanguageIdParamsFormatter() : MapRecordFormatter<Api050007LanguageIdParams>(() => new(),
    FixedId(r => r.id),
    Str("language_id", r => r.language_id, (r, v) => r.language_id = v));

public sealed class Api050007RequestFormatter() : ArrayRecordFormatter<Api050007Request>(() => new(),
    Of<Api050007LanguageIdParams>(r => r.@params, (r, v) => r.@params = v),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v));

public sealed class Api050007ResponseFormatter() : MapRecordFormatter<Api050007Response>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));

public sealed class Api020002ParamsFormatter() : MapRecordFormatter<Api020002Params>(() => new(),
    FixedId(r => r.id),
    Int("drama_id", r => r.drama_id, (r, v) => r.drama_id = v),
    Str("package_name", r => r.package_name, (r, v) => r.package_name = v),
    Of<List<string>>("hash_list", r => r.hash_list, (r, v) => r.hash_list = v));

public sealed class Api020002PayloadFormatter() : ArrayRecordFormatter<Api020002Payload>(() => new(),
    Of<Api020002Params>(r => r.@params, (r, v) => r.@params = v));

public sealed class Api020002ResponseFormatter() : MapRecordFormatter<Api020002Response>(() => new(),
    Of<List<ResourceFileEntry>>("020002", r => r.files, (r, v) => r.files = v));

public sealed class ResourceFileEntryFormatter() : ArrayRecordFormatter<ResourceFileEntry>(() => new(),
    Str(r => r.url, (r, v) => r.url = v),
    Str(r => r.aux, (r, v) => r.aux = v),
    Str(r => r.hash, (r, v) => r.hash = v),
    Str(r => r.key, (r, v) => r.key = v),
    Int(r => r.size_kb, (r, v) => r.size_kb = v));
