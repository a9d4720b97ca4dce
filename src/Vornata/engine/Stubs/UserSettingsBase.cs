namespace Vornata.Player;

// Stand-in until the settings record of the storage layer is merged; the engine only passes it on.
public class UserSettingsBase
{
}
