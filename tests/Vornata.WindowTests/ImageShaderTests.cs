using Vornata.Runtime.Render;

namespace Vornata.WindowTests;

[Collection("Window")]
public class ImageShaderTests
{
    private static readonly Color Backdrop = new(0.4f, 0.6f, 0.8f, 1f);

    public static TheoryData<string, string?, int, int, int, Color> Modes => new()
    {
        // sprite colour (1, 0.5, 0) at alpha 0.5 over the backdrop (0.4, 0.6, 0.8)
        { "Normal", null, 5, 10, 0, new Color(0.7f, 0.55f, 0.4f) },
        { "LinearDodge", null, 5, 1, 0, new Color(0.9f, 0.85f, 0.8f) },
        { "Multiply", "BLEND_MULTIPLY", 2, 10, 0, new Color(0.4f, 0.45f, 0.4f) },
        { "Screen", "BLEND_MULTIPLY", 1, 6, 0, new Color(0.7f, 0.7f, 0.8f) },
        { "Darken", "BLEND_DARKEN", 1, 1, 3, new Color(0.4f, 0.6f, 0.5f) },
        { "Lighten", "BLEND_LIGHTEN", 1, 1, 4, new Color(0.5f, 0.6f, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void BlendModeKeywordAndStateGiveTheModesColour(string mode, string? keyword, int src, int dst, int op, Color expected)
    {
        using var scene = WindowScene.Create();
        scene.AddPixelCamera(background: Backdrop);
        var mat = new Material(Shader.Find("Player/Image")!) { Name = mode };
        if (keyword is not null) mat.EnableKeyword(keyword);
        mat.SetInt("_SrcBlend", src);
        mat.SetInt("_DstBlend", dst);
        mat.SetInt("_BlendOp", op);
        scene.AddRect(mode, 100, 50, 100, 100, new Color(1, 0.5f, 0, 0.5f), material: mat);
        PixelAssert.Near(scene.Render(), 150, 100, expected);
    }
}
