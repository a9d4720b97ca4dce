using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>Draws its element's picture with rounded corners, keeping the shader's size and radius in step with the element.</summary>
public sealed class RoundedCorners : Behavior
{
    public const string ShaderName = "UI/RoundedCorners/Texture";

    internal float _radius;
    internal Shader? _shader;

    private float lastRadius;
    private Shader? lastShader;
    private int lastWidth;
    private int lastHeight;
    private Material? material;
    private int widthId;
    private int heightId;
    private int radiusId;
    private UiRect? rect;
    private UiBox? lastBox;

    internal Material? CurrentMaterial => material;

    protected override void OnCreated()
    {
        widthId = Shader.PropertyToID("_Width");
        heightId = Shader.PropertyToID("_Height");
        radiusId = Shader.PropertyToID("_Radius");
        UpdateMaterial();
    }

    private void UpdateMaterial()
    {
        if (material is null && Actor.GetBehavior<UiImage>() is { } picture)
        {
            _shader ??= Shader.Find(ShaderName);
            if (_shader is null) return;
            material = new Material(_shader) { MainTexture = picture.Sprite?.Texture ?? Texture.White };
            picture.Material = material;
        }
        rect ??= Actor.GetBehavior<UiRect>();
        if (material is null || rect is null) return;
        material.SetFloat(radiusId, _radius);
        material.SetFloat(widthId, rect.Width);
        material.SetFloat(heightId, rect.Height);
    }

    protected override void OnFrame()
    {
        var r = rect ?? Actor.GetBehavior<UiRect>();
        var width = (int)(r?.Width ?? 0);
        var height = (int)(r?.Height ?? 0);
        var box = r?.Rect;
        var transformChanged = !Equals(box, lastBox);
        lastBox = box;
        var sizeChanged = height != lastHeight || (transformChanged && width != lastWidth);
        if (ReferenceEquals(_shader, lastShader) && _radius == lastRadius && !sizeChanged) return;
        if (!ReferenceEquals(_shader, lastShader)) material = null;
        UpdateMaterial();
        lastShader = _shader;
        lastRadius = _radius;
        lastWidth = width;
        lastHeight = height;
    }
}
