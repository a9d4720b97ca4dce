using Vornata.Api;
namespace Vornata.Player;

/// <summary>Reply type of calls whose reply body is not decoded.</summary>
public sealed class NoContent
{
}
