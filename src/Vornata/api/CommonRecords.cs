namespace Vornata.Api;

/// <summary>Reply part listing the analytics records the server has taken over.</summary>
public class PendingReportList : ConfirmedRecordSource
{
    public List<string>? confirmedIds { get; set; }
}

/// <summary>Common request part; asks the server to answer with the user status under "050001".</summary>
public class RequestCommon : PendingReportList
{
    public string id { get; } = "050001";
}

/// <summary>Analytics upload riding inside another request.</summary>
public class ReportEvent
{
    public string id { get; } = "011002";
    public string? json { get; set; }
}

/// <summary>Request of the user-status call "050001".</summary>
public class UserRequest : AnalyticsCarrier
{
    public RequestCommon? common { get; set; } = new();
    public ReportEvent? report { get; set; }

    public void SetAnalytics(string payload) => report = new ReportEvent { json = payload };
}

/// <summary>Reply of the user-status call "050001".</summary>
public class UserResponse
{
    public UserStatus? status { get; set; }
}

/// <summary>Header list of the user-status call.</summary>
public static class UserStatusMessages
{
    public static readonly IReadOnlyList<string> HeaderList = [ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}
