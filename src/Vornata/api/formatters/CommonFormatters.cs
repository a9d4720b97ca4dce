namespace Vornata.Api.Formatters;

public sealed class PendingReportListFormatter() : MapRecordFormatter<PendingReportList>(() => new(),
    Of<List<string>>("011002", r => r.confirmedIds, (r, v) => r.confirmedIds = v));

public sealed class RequestCommonFormatter() : MapRecordFormatter<RequestCommon>(() => new(),
    FixedId(r => r.id),
    Of<List<string>>("011002", r => r.confirmedIds, (r, v) => r.confirmedIds = v));

public sealed class ReportEventFormatter() : MapRecordFormatter<ReportEvent>(() => new(),
    FixedId(r => r.id),
    Str("json", r => r.json, (r, v) => r.json = v));

public sealed class UserStatusFormatter() : MapRecordFormatter<UserStatus>(() => new(),
    Int("point", r => r.point, (r, v) => r.point = v),
    Int("ticket", r => r.ticket, (r, v) => r.ticket = v),
    Int("ruby", r => r.ruby, (r, v) => r.ruby = v),
    Int("lang", r => r.lang, (r, v) => r.lang = v),
    Int("free_ticket_time_stamp", r => r.freeTicketTimeStamp, (r, v) => r.freeTicketTimeStamp = v),
    Int("video_bonus_time_stamp", r => r.videoBonusTimeStamp, (r, v) => r.videoBonusTimeStamp = v),
    Str("email", r => r.email, (r, v) => r.email = v),
    Str("identifier", r => r.identifier, (r, v) => r.identifier = v));

public sealed class UserRequestFormatter() : ArrayRecordFormatter<UserRequest>(() => new(),
    Of<RequestCommon>(r => r.common, (r, v) => r.common = v),
    Of<ReportEvent>(r => r.report, (r, v) => r.report = v));

public sealed class UserResponseFormatter() : MapRecordFormatter<UserResponse>(() => new(),
    Of<UserStatus>("050001", r => r.status, (r, v) => r.status = v));

public sealed class RequestReportFormatter() : MapRecordFormatter<RequestReport>(() => new(),
    FixedId(r => r.id),
    Str("request", r => r.request, (r, v) => r.request = v),
    Str("response", r => r.response, (r, v) => r.response = v));

public sealed class Api011004PayloadFormatter() : ArrayRecordFormatter<Api011004Payload>(() => new(),
    Of<RequestReport>(r => r.report, (r, v) => r.report = v));

public sealed class Api011004EmptyResponseFormatter() : MapRecordFormatter<Api011004EmptyResponse>(() => new());

public sealed class ErrorReportFormatter() : MapRecordFormatter<ErrorReport>(() => new(),
    FixedId(r => r.id),
    Str("condition", r => r.condition, (r, v) => r.condition = v),
    Str("type", r => r.type, (r, v) => r.type = v),
    Str("trace", r => r.trace, (r, v) => r.trace = v));

public sealed class Api011005PayloadFormatter() : ArrayRecordFormatter<Api011005Payload>(() => new(),
    Of<ErrorReport>(r => r.report, (r, v) => r.report = v));

public sealed class Api011005EmptyResponseFormatter() : MapRecordFormatter<Api011005EmptyResponse>(() => new());
