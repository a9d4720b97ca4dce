namespace Vornata.Player.Drama;

/// <summary>Screen orientation applied while a chapter of the story plays.</summary>
public enum Orientation
{
    Portrait = 0,
    Landscape = 1,
}

/// <summary>The story catalogue of one story: its episodes and chapters in reading order.</summary>
public class DramaData
{
    public string id = Guid.NewGuid().ToString();
    public string? package;
    public string? lang;
    public string? defaultPlayerName;
    public Orientation orientation;
    public Episode[]? episodes;

    public class Episode
    {
        public string id = Guid.NewGuid().ToString();
        public string? name;
        public string? thumbnail;
        public Chapter[]? chapters;
    }

    public class Chapter
    {
        public string id = Guid.NewGuid().ToString();
        public string? path;

        /// <summary>Per module type name, the resource name of that module's data file ("Scene2D" names the scene description).</summary>
        public Dictionary<string, string>? modules;

        public string[]? assets;
    }
}
