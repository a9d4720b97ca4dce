namespace Data;

/// <summary>The cached story catalogue "drama.dat", valid while its manifest hash is current.</summary>
public class DramaData
{
    public string? hash;
    public Vornata.Player.Drama.DramaData? drama;
    public Dictionary<string, string>? assets;
    public Dictionary<string, Dictionary<string, string>>? choiceMetrics;
}
