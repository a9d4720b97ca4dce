using System.Globalization;

namespace Vornata.Player.Particles;

/// <summary>Fires the steps of a sequence in order, at most one per update, each once its delay is due.</summary>
public sealed class SequenceSpawner : EffectSpawner
{
    public readonly BundleData.Sequence data;
    public float time;
    public float nextTime;
    public int index;
    private readonly ParticleRandom random;

    public SequenceSpawner(BundleData.Sequence data, ParticleRandom random)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
    }

    private int StepCount => data.effects?.Length ?? 0;

    public override void Init(SpawnFunction spawn)
    {
        index = -1;
        Advance();
    }

    public void Advance()
    {
        index++;
        if (index < StepCount) nextTime = data.delay + (data.effects![index]?.delay ?? 0f);
        else finished = true;
    }

    public override void Update(float dt, List<Particle> particles, SpawnFunction spawn)
    {
        if (finished) return;
        time += dt;
        if (time < nextTime) return;
        var step = data.effects![index];
        if (step is { componentType: 2 }
            && int.TryParse(step.componentId, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var id))
        {
            var record = new BundleData.Spawn { type = 0, id = id, scale = random.Range(step.scaleMin, step.scaleMax), adoptRotation = false };
            if (spawn(record) is { } started)
            {
                started.position = position;
                started.rotation = rotation + random.Range(step.rotationMin, step.rotationMax);
            }
        }
        Advance();
    }
}
