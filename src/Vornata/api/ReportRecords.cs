namespace Vornata.Api;

/// <summary>Report of a failed request ("011004").</summary>
[WireMap]
public class RequestReport
{
    [WireKey("id")] public string id { get; } = "011004";
    /// <summary>The failed request rendered as JSON text.</summary>
    [WireKey("request")] public string? request { get; set; }
    /// <summary>The failure message.</summary>
    [WireKey("response")] public string? response { get; set; }
}

[WireArray]
public class Api011004Payload
{
    [WireIndex(0)] public RequestReport? report { get; set; } = new();

    public void SetRequest(string? request) => (report ??= new()).request = request;
    public void SetResponse(string? response) => (report ??= new()).response = response;
}

[WireMap]
public class Api011004EmptyResponse
{
}

/// <summary>Report of a client error ("011005").</summary>
[WireMap]
public class ErrorReport
{
    [WireKey("id")] public string id { get; } = "011005";
    [WireKey("condition")] public string? condition { get; set; }
    [WireKey("type")] public string? type { get; set; }
    [WireKey("trace")] public string? trace { get; set; }
}

[WireArray]
public class Api011005Payload
{
    [WireIndex(0)] public ErrorReport? report { get; set; } = new();

    public void SetCondition(string? condition) => (report ??= new()).condition = condition;
    public void SetType(string? type) => (report ??= new()).type = type;
    public void SetTrace(string? trace) => (report ??= new()).trace = trace;
}

[WireMap]
public class Api011005EmptyResponse
{
}

/// <summary>Header list of the failed-request report.</summary>
public static class ErrorReportMessages
{
    public static readonly IReadOnlyList<string> HeaderList =
        [ApiHeaderNames.IgnoreError, ApiHeaderNames.Report, ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}

/// <summary>Header list of the client-error report.</summary>
public static class Api011005Messages
{
    public static readonly IReadOnlyList<string> HeaderList =
        [ApiHeaderNames.IgnoreError, ApiHeaderNames.Report, ApiHeaderNames.Adid, ApiHeaderNames.Analytics];
}
