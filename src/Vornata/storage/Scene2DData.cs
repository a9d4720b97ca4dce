namespace Vornata.Player.Drama;

/// <summary>The scene description of a chapter: canvas size, layers and node descriptions.</summary>
public class Scene2DData
{
    public int width;
    public int height;
    public List<Scene2D.LayerDescription>? layers;
    public List<Scene2D.NodeDescription>? descriptions;
}
