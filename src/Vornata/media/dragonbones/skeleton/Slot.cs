namespace Vornata.Player.DragonBones;

/// <summary>A display of a slot with the atlas picture it draws (none when the atlas lacks it).</summary>
public sealed record SlotDisplay(DisplayData Data, SubTexture? Texture);

public sealed class Slot
{
    internal SlotColor color;
    internal float[]? deform;

    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        DisplayIndex = data.DisplayIndex;
        color = data.Color;
    }

    public SlotData Data { get; }
    public string Name => Data.Name;
    public Bone Bone { get; }
    public List<SlotDisplay> Displays { get; internal set; } = new();
    /// <summary>Which display shows; an index that matches no display shows nothing.</summary>
    public int DisplayIndex { get; set; }
    public SlotColor Color => color;

    public SlotDisplay? CurrentDisplay => DisplayIndex >= 0 && DisplayIndex < Displays.Count ? Displays[DisplayIndex] : null;
}
