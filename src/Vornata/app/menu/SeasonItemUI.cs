using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>One season entry: picture, title and the frame that marks the current season.</summary>
public sealed class SeasonItemUI : Behavior
{
    internal Actor _titleRect = null!;
    internal Actor _selectionRect = null!;
    internal UiLabel _title = null!;
    internal UiImage _image = null!;

    private bool selected;

    public Action? clickAction;

    public string? Title
    {
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                _titleRect.SetActive(false);
                return;
            }
            _titleRect.SetActive(true);
            _title.Text = TextUtil.ToNoBreakSpaces(value);
        }
    }

    public Texture? Thumbnail
    {
        set
        {
            var source = value ?? Texture.Black;
            _image.Sprite = Sprite.Create(source, new Rect(0, 0, source.Width, source.Height), new Vector2(0.5f), 1f);
            _image.PreserveAspect = value is not null;
        }
    }

    public bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            _selectionRect.SetActive(value);
        }
    }

    /// <summary>The current season cannot be picked again.</summary>
    public void OnClick()
    {
        if (!selected) clickAction?.Invoke();
    }
}
