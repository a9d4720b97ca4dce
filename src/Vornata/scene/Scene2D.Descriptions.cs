namespace Vornata.Player;

// The scene module itself lives in other files of this partial class; these are its stored records.
public partial class Scene2D
{
    /// <summary>A scene layer of the scene data: its name and parallax factor.</summary>
    public class LayerDescription
    {
        public string? name;
        public float influence = 1f;
    }

    /// <summary>Base of every node kind's description; the scene data normally overwrites the fresh id.</summary>
    public class NodeDescription
    {
        public string id = Guid.NewGuid().ToString();
    }
}
