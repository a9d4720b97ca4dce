using System.Text.Json.Serialization;

namespace Vornata.Player.Particles;

/// <summary>A sprite-sheet atlas in the "hash" layout: frames keyed by name, rectangles in image pixels from the top left.</summary>
public class AtlasData
{
    public Dictionary<string, Frame>? frames;
    public Meta? meta;

    public class Frame
    {
        public PosSize? frame;
        public bool rotated;
        public bool trimmed;
        public PosSize? spriteSourceSize;
        public Size? sourceSize;
        public Pos? pivot;
    }

    public class Meta
    {
        public string? image;
        public Size? size;
        public string? format;
        public string? version;
        /// <summary>Written as a text by some packers and as a number by others; only carried.</summary>
        [JsonConverter(typeof(ParticleJson.TextOrNumberConverter))]
        public string? scale;
    }

    public class PosSize
    {
        public float x;
        public float y;
        public float w;
        public float h;
    }

    public class Pos
    {
        public float x;
        public float y;
    }

    public class Size
    {
        public float w;
        public float h;
    }
}
