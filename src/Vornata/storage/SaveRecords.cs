namespace Data;

/// <summary>The content of a save file: whose progress it is, and the progress.</summary>
public class LocalSaveData
{
    public string? userId;
    public Vornata.Player.Kestrin.SaveData? data;
}

/// <summary>Backup copy of the two device identifiers, kept in the file "ug".</summary>
public class UG
{
    public string? u;
    public string? g;
}

/// <summary>Story variables of the older save format as the server sends them.</summary>
public class LegacyVarsData
{
    public Dictionary<string, double>? fvar;
    public Dictionary<string, string>? svar;
}
