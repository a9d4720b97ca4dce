namespace Vornata.Runtime.Core;

/// <summary>Size of the drawing surface in pixels. Screen coordinates have their origin at the bottom left.</summary>
public sealed class Screen
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; } = 96f;

    public event Action? Resized;

    public Screen(int width, int height) { Width = width; Height = height; }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
