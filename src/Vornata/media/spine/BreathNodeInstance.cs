using System.Numerics;
using Vornata.Runtime.Render;

namespace Vornata.Player.Scene2DNodes.Legacy;

/// <summary>
/// Switches its target image to the heightmap shader at the first show that finds it, then swings the
/// shader's two offset vectors with four sine waves. Each speed drives one vector component, the
/// same one in both vectors; random phases keep separate breath nodes out of step.
/// </summary>
public class BreathNodeInstance : Scene2D.Node
{
    private static readonly int s_offsetRG = Shader.PropertyToID("_OffsetRG");
    private static readonly int s_offsetBA = Shader.PropertyToID("_OffsetBA");
    private static readonly int s_heightTex = Shader.PropertyToID("_HeightTex");

    private readonly BreathNode.Description description;
    private readonly GroupNode top;
    private readonly Texture heightmap;
    private readonly Shader shader;
    private readonly Vector4 weightsRG;
    private readonly Vector4 weightsBA;
    private readonly Vector4 phases;
    private readonly Vector4 speeds;
    private float time;
    private List<Material>? materials;

    public BreathNodeInstance(GroupNode parent, BreathNode.Description description, Texture heightmap, Shader shader, Random random)
        : base(description.id, parent)
    {
        this.description = description;
        top = parent.Root;
        this.heightmap = heightmap;
        this.shader = shader;
        var d = description;
        weightsRG = new Vector4(d.weightRX, d.weightRY, d.weightGX, d.weightGY);
        weightsBA = new Vector4(d.weightBX, d.weightBY, d.weightAX, d.weightAY);
        phases = new Vector4(Phase(random), Phase(random), Phase(random), Phase(random));
        speeds = 2f * new Vector4(d.speedR, d.speedG, d.speedB, d.speedA);
        parent.AddChild(this);
        SetVisible(true);
    }

    public Vector4 PhaseOffsets => phases;
    public IReadOnlyList<Material>? Materials => materials;

    /// <summary>Uniform in [0, 10] with both ends reachable.</summary>
    private static float Phase(Random random) => random.Next(0, (1 << 24) + 1) / (float)(1 << 24) * 10f;

    public override void SetVisible(bool visible)
    {
        if (!visible || materials is not null) return;
        if (top.FindNode(description.target) is not ImageNodeInstance image) return;
        image.ReplaceShader(shader);
        var list = image.GetMaterials();
        if (list is null) return;
        materials = list;
        foreach (var m in materials) m.SetTexture(s_heightTex, heightmap);
    }

    public override void Update(float dt)
    {
        if (materials is null) return;
        time += dt;
        var p = phases + time * speeds;
        var s = new Vector4(MathF.Sin(p.X), MathF.Sin(p.Y), MathF.Sin(p.Z), MathF.Sin(p.W));
        var rg = weightsRG * s;
        var ba = weightsBA * s;
        foreach (var m in materials)
        {
            m.SetVector(s_offsetRG, rg);
            m.SetVector(s_offsetBA, ba);
        }
    }
}
