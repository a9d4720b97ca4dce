using Vornata.Services;

namespace Vornata.Player;

/// <summary>The configuration a run reads once, at its launch: the game server's and the outside services'.</summary>
public sealed record RunSettings(ApiServerSettings Server, PlatformServiceSettings Platform)
{
    /// <summary>Environment variables; the outside services' also from the command-line options.</summary>
    public static RunSettings FromEnvironment(Func<string, string?> env, IReadOnlyList<string> args) =>
        new(ApiServerSettings.FromEnvironment(env), PlatformServiceSettings.FromEnvironment(env, args));

    // Holds secrets and keys: a record's own ToString would print them.
    public override string ToString() => nameof(RunSettings);
}
