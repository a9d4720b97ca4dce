namespace Vornata.Api;

// The server fixes only the numbers of these enumerations; the names past Invalid are our own.

/// <summary>Application type on the wire ("X-appType", "app_type_id").</summary>
public enum AppType
{
    Invalid = 0,
    First = 1,
    Second = 2,
    Third = 3,
}

/// <summary>Application type as the client is configured; 0, 1, 2 map to the wire <see cref="AppType"/> 1, 2, 3.</summary>
public enum ClientAppType
{
    First = 0,
    Second = 1,
    Third = 2,
}

/// <summary>Operating system on the wire ("X-osType"); this client always sends 2.</summary>
public enum OsType
{
    Other = 1,
    Android = 2,
}

/// <summary>Audience of a story ("sex" of <see cref="DramaInfo"/>); 2 selects the male text variants.</summary>
public enum DramaSex
{
    Female = 1,
    Male = 2,
    Any = 3,
}

/// <summary>Currency on the wire; values outside 1 to 4 are kept as they come.</summary>
public enum AssetGroup
{
    Other = 1,
    Ruby = 2,
    Ticket = 3,
    Point = 4,
}
