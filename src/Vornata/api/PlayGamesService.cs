using Vornata.Api;
namespace Vornata.Player;

/// <summary>The signed-in player of the Play Games service.</summary>
public interface IPlayGamesLocalUser
{
    bool IsAuthenticated { get; }
    string? Id { get; }

    /// <summary>Starts the sign-in; the callback receives whether it succeeded. May throw when it cannot start.</summary>
    void Authenticate(Action<bool> onDone);
}

/// <summary>The Play Games service as the identity code needs it.</summary>
public interface IPlayGamesService
{
    /// <summary>Initialises the service with its default client configuration and makes it the active social platform.</summary>
    void Activate();

    /// <summary>The local player object; none when the platform offers none.</summary>
    IPlayGamesLocalUser? LocalUser { get; }
}
