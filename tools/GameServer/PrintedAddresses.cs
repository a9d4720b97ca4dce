namespace Vornata.GameServer;

/// <summary>The addresses the standalone server prints once it listens, as the programs that start it read them.</summary>
public sealed record PrintedAddresses(string Api, string OAuth)
{
    /// <summary>Reads the server's output until both addresses came; null when it ends or the time runs out first.</summary>
    public static PrintedAddresses? Read(StreamReader output, TimeSpan limit)
    {
        string? api = null, oauth = null;
        var read = Task.Run(() =>
        {
            while (output.ReadLine() is { } line)
            {
                if (line.StartsWith("API ", StringComparison.Ordinal)) api = line[4..];
                if (line.StartsWith("OAuth ", StringComparison.Ordinal)) oauth = line[6..];
                if (api is not null && oauth is not null) return;
            }
        });
        return read.Wait(limit) && api is not null && oauth is not null ? new PrintedAddresses(api, oauth) : null;
    }
}
