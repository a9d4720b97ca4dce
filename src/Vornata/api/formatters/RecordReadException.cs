namespace Vornata.Api.Formatters;

/// <summary>
/// A decode that failed inside a record; carries the reader's message and the path of keys and positions
/// down to the member that failed.
/// </summary>
public sealed class RecordReadException : Exception
{
    private RecordReadException(string path, string readerMessage, Exception inner)
        : base($"{readerMessage} (at {path})", inner)
    {
        Path = path;
        ReaderMessage = readerMessage;
    }

    public string Path { get; }

    public string ReaderMessage { get; }

    internal static RecordReadException At(string step, Exception ex) => ex is RecordReadException nested
        ? new RecordReadException($"{step}.{nested.Path}", nested.ReaderMessage, nested.InnerException!)
        : new RecordReadException(step, ex.Message, ex);
}
