/*
 * Simulates a burst of dots on the CPU. OnActivate builds a fresh particle array at the object's
 * position and resets the shared age; OnFrame then advances that age and moves the dots until
 * Lifetime is reached. The last positions stay readable through Particles afterwards, so IsPlaying
 * tells whether the burst is still running.
 */
using System.Numerics;

namespace StarTrace.Runtime.Visuals;

/// <summary>A short burst of coloured dots thrown out from the object when it becomes active; the object stays until something removes it.</summary>
public sealed class ParticleBurst : Component
{
    public int Count = 24;
    public float Speed = 3f;
    public float Lifetime = 0.8f;
    public float Gravity = -6f;
    public float Size = 0.12f;
    public Rgba[] Colors = { new(255, 200, 40), new(255, 90, 90), new(90, 200, 255) };
    public int Seed;

    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public Rgba Color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private float _age;

    public ReadOnlySpan<Particle> Particles => _particles;
    public bool IsPlaying => _age < Lifetime;

    protected override void OnActivate()
    {
        // Seed 0 gives a different burst each time; another seed repeats the same angles and
        // speeds.
        var rng = Seed == 0 ? new Random() : new Random(Seed);
        var origin = Object.Position;
        _particles = new Particle[Math.Max(0, Count)];
        for (int i = 0; i < _particles.Length; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            // The factor runs from 0.4 to 1, so Speed 3 gives 1.2 to 3 units per second.
            float s = Speed * (0.4f + 0.6f * (float)rng.NextDouble());
            _particles[i] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s,
                Color = Colors.Length == 0 ? Rgba.White : Colors[i % Colors.Length],
            };
        }
        _age = 0f;
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        float dt = World.Time.DeltaTime;
        _age += dt;
        for (int i = 0; i < _particles.Length; i++)
        {
            // Particle is a struct: without ref, the updates would change a copy and be lost.
            ref var p = ref _particles[i];
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Age = _age;
        }
        World.MarkChanged();
    }
}
