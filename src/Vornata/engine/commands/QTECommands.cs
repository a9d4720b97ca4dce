namespace Vornata.Player.Commands.QTE;

public class Count : UICommand
{
    public int count;
    public float time;
    public string? nextID;
    public string? failID;
}

// The stored type name keeps this spelling: it is part of the chapter file format.
public class Rythm : UICommand
{
    public float speed;
    public float width;
    public float height;
    public string? bkgImg;
    public float markX;
    public string? markImg;
    public List<string>? frames;
    public Color frameColor = new();
    public Color framePassColor = new();
    public Color frameFailColor = new();
    public string? nextID;
    public string? failID;

    public class Color
    {
        public float r = 1f;
        public float g = 1f;
        public float b = 1f;
        public float a = 1f;
    }
}
