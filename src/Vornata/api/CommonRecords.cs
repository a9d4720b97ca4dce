namespace Vornata.Api;

/// <summary>Reply part listing the analytics records the server has taken over.</summary>
[WireMap]
public class PendingReportList : ConfirmedRecordSource
{
    [WireKey("011002")] public List<string>? confirmedIds { get; set; }
}

/// <summary>Common request part; asks the server to answer with the user status under "050001".</summary>
[WireMap]
public class RequestCommon : PendingReportList
{
    [WireKey("id")] public string id { get; } = "050001";
}

/// <summary>Analytics upload riding inside another request.</summary>
[WireMap]
public class ReportEvent
{
    [WireKey("id")] public string id { get; } = "011002";
    [WireKey("json")] public string? json { get; set; }
}

/// <summary>Request of the user-status call "050001".</summary>
[WireArray]
public class UserRequest : AnalyticsCarrier
{
    [WireIndex(0)] public RequestCommon? common { get; set; } = new();
    [WireIndex(1)] public ReportEvent? report { get; set; }

    public void SetAnalytics(string payload) => report = new ReportEvent { json = payload };
}

/// <summary>Reply of the user-status call "050001".</summary>
[WireMap]
public class UserResponse
{
    [WireKey("050001")] public UserStatus? status { get; set; }
}

/// <summary>Header list of the user-status call.</summary>
public static class UserStatusMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}
