using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// A burst-and-stream particle effect simulated on the CPU (so headless runs see the same particles) and drawn as
/// camera-facing billboards. Emits from its object's position.
/// </summary>
public sealed class ParticleSystem : Component
{
    private readonly List<Particle> _particles = [];
    private float _emitDebt;
    private float _playTime;
    // Where the emitter stood last frame, for particles that move with it.
    private Vector3? _lastOrigin;

    public bool PlayOnCreate { get; set; }

    public bool Loop { get; set; }

    /// <summary>Seconds one play lasts (for a looping system, one cycle).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst { get; set; } = 10;

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 3f;

    public float StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies world gravity (−9.81 along y) for the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Random spread of the start direction around +y: 0 straight up, 1 any direction.</summary>
    public float Spread { get; set; } = 1f;

    /// <summary>Particles live in world space (stay behind when the emitter moves) rather than moving with it.</summary>
    public bool WorldSpace { get; set; } = true;

    public int MaxParticles { get; set; } = 500;

    public bool IsPlaying { get; private set; }

    public IReadOnlyList<Particle> Particles => _particles;

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitDebt = 0;
        Emit(Burst);
    }

    public void Stop() => IsPlaying = false;

    public void Clear() => _particles.Clear();

    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rnd = World.Random;
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var dir = new Vector3((float)((rnd.NextDouble() * 2) - 1) * Spread, 1f, (float)((rnd.NextDouble() * 2) - 1) * Spread);
            if (Spread >= 1f && rnd.NextDouble() < 0.5)
            {
                dir.Y = -dir.Y;
            }
            dir = Vector3.Normalize(dir);
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = dir * StartSpeed,
                Life = StartLifetime,
                MaxLife = StartLifetime,
                Size = StartSize,
                Color = StartColor,
            });
        }
    }

    protected internal override void OnDestroyed() => RenderRegistry.Of(World).Remove(this);

    protected internal override void OnCreated()
    {
        RenderRegistry.Of(World).Add(this);
        if (PlayOnCreate)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        var dt = World.Time.FrameDelta;
        if (IsPlaying)
        {
            _playTime += dt;
            _emitDebt += RateOverTime * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            if (!Loop && _playTime >= Duration)
            {
                IsPlaying = false;
            }
        }
        var origin = Transform.Position;
        var carried = !WorldSpace && _lastOrigin is { } last ? origin - last : Vector3.Zero;
        _lastOrigin = origin;
        if (_particles.Count == 0)
        {
            return;
        }
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Life -= dt;
            if (p.Life <= 0)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            if (carried != Vector3.Zero)
            {
                p.Position += carried;
            }
            _particles[i] = p;
        }
    }

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Life;
        public float MaxLife;
        public float Size;
        public Color Color;
    }
}
