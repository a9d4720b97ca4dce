namespace Vornata.Api;

/// <summary>Outcome of a server call, as the reply header "X-Status" carries it or as the client concludes it.</summary>
public enum ApiStatus
{
    Ok = 1,
    Error = 2,
    ForceUpdate = 3,
    Unauthorized = 4,
    Maintenance = 100,
    NetworkError = 126,
    Invalid = 127,
}
