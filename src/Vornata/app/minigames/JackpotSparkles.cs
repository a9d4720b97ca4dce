using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.Kestrin;

/// <summary>
/// A small burst effect of the win display: flakes of one colour thrown up from the centre of the rect,
/// falling back and fading. Emission can stop while flakes already out finish their flight.
/// </summary>
public sealed class JackpotSparkles : Behavior
{
    private readonly List<Flake> _flakes = new();
    private readonly Random _random = new();
    private float _due;

    public Color FlakeColor { get; set; } = new(1f, 0.85f, 0.2f);
    public float FlakeSize { get; set; } = 10;
    public float Rate { get; set; } = 30;
    public float Lifetime { get; set; } = 1.6f;
    public Vector2 Speed { get; set; } = new(140, 260);
    public float Gravity { get; set; } = -320;
    public int MaxFlakes { get; set; } = 48;
    /// <summary>Flakes start on their way, so the effect is full from its first frame.</summary>
    public bool Prewarm { get; set; }

    public bool IsEmitting { get; private set; } = true;

    public int LiveCount
    {
        get
        {
            var n = 0;
            foreach (var f in _flakes) if (f.Age < Lifetime) n++;
            return n;
        }
    }

    public void StartEmission()
    {
        IsEmitting = true;
        if (!Prewarm) return;
        for (var i = 0; i < MaxFlakes / 2; i++) Spawn((float)_random.NextDouble() * Lifetime * 0.6f);
    }

    public void StopEmission()
    {
        IsEmitting = false;
        foreach (var f in _flakes) f.Age = Lifetime;
        Place();
    }

    protected override void OnFrame()
    {
        var dt = RuntimeContext.Current.Time.DeltaTime;
        if (IsEmitting)
        {
            _due += dt * Rate;
            while (_due >= 1) { _due--; Spawn(0); }
        }
        foreach (var f in _flakes)
        {
            if (f.Age >= Lifetime) continue;
            f.Age += dt;
            f.Velocity += new Vector2(0, Gravity * dt);
            f.Position += f.Velocity * dt;
        }
        Place();
    }

    private void Spawn(float age)
    {
        Flake? flake = null;
        foreach (var f in _flakes) if (f.Age >= Lifetime) { flake = f; break; }
        if (flake is null)
        {
            if (_flakes.Count >= MaxFlakes) return;
            var img = UiKit.Panel(Actor, "Flake", FlakeColor, new Vector2(FlakeSize, FlakeSize));
            img.RaycastTarget = false;
            flake = new Flake(img);
            _flakes.Add(flake);
        }
        var angle = MathF.PI * (0.25f + 0.5f * (float)_random.NextDouble());
        var speed = Speed.X + (Speed.Y - Speed.X) * (float)_random.NextDouble();
        flake.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        flake.Position = Vector2.Zero;
        flake.Age = 0;
        for (var t = 0f; t < age; t += 1f / 30) { flake.Velocity += new Vector2(0, Gravity / 30); flake.Position += flake.Velocity / 30; }
        flake.Age = age;
    }

    private void Place()
    {
        foreach (var f in _flakes)
        {
            var live = f.Age < Lifetime;
            f.Image.Actor.SetActive(live);
            if (!live) continue;
            f.Image.Rect.AnchoredPosition = f.Position;
            f.Image.Color = FlakeColor with { A = FlakeColor.A * (1 - f.Age / Lifetime) };
        }
    }

    private sealed class Flake(UiImage image)
    {
        public readonly UiImage Image = image;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }
}
