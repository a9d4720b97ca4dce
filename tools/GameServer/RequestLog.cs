namespace Vornata.GameServer;

/// <summary>One request the server received, as the tests look at it.</summary>
public sealed record RecordedRequest(
    string Kind,
    string Path,
    IReadOnlyDictionary<string, string> Headers,
    IReadOnlyList<string> Codes,
    byte[] Body,
    int HttpStatus,
    string? XStatus);

/// <summary>Every request in arrival order. Kept in memory only: it holds credentials and is never written out.</summary>
public sealed class RequestLog
{
    public const string OAuth = "oauth";
    public const string Api = "api";
    public const string Storage = "storage";

    private readonly List<RecordedRequest> entries = new();

    public IReadOnlyList<RecordedRequest> Entries { get { lock (entries) return entries.ToArray(); } }

    public IReadOnlyList<RecordedRequest> OfKind(string kind) => Entries.Where(e => e.Kind == kind).ToList();

    /// <summary>API requests that carried a sub-call with this code.</summary>
    public IReadOnlyList<RecordedRequest> WithCode(string code) => Entries.Where(e => e.Codes.Contains(code)).ToList();

    public void Clear() { lock (entries) entries.Clear(); }

    internal void Add(RecordedRequest request) { lock (entries) entries.Add(request); }
}
