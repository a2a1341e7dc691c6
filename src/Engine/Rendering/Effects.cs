using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// Short flourishes that live outside the scene: bursts of small pieces (sparks and confetti as flat squares, shards
/// and blocks as solid cubes) and floating words.
/// Pooled in arrays made once, moved in the frame systems' pass while any is alive, drawn by the host with the scene;
/// once the last has ended a frame costs one test. They make no scene objects and draw no number from the world's
/// shared generator (they keep their own), so a run plays and dumps the same with or without them.
/// </summary>
/// <remarks>
/// Invariants: the live particles are <c>_particles[0.._particleCount]</c> and the live words <c>_words[0.._wordCount]</c>;
/// an ended one is replaced by the last live one, so order is not kept. A full pool drops the newest, never an old one.
/// </remarks>
public sealed class Effects : IFrameSystem
{
    /// <summary>The most particles alive at once.</summary>
    public const int ParticleCapacity = 4096;

    /// <summary>The most floating words alive at once.</summary>
    public const int WordCapacity = 32;

    private const float Gravity = -9.81f;

    private readonly Particle[] _particles = new Particle[ParticleCapacity];
    private readonly Word[] _words = new Word[WordCapacity];
    private int _particleCount;
    private int _wordCount;
    private uint _state = 0x9E3779B9u;

    /// <summary>The world's effects, made (and put in the frame pass) on first use.</summary>
    public static Effects Of(World world)
    {
        var effects = world.Services.Find<Effects>();
        if (effects is null)
        {
            effects = new Effects();
            world.Services.Set(effects);
            world.AddFrameSystem(effects);
        }
        return effects;
    }

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _particleCount);

    /// <summary>The live floating words, for drawing.</summary>
    public ReadOnlySpan<Word> Words => _words.AsSpan(0, _wordCount);

    /// <summary>
    /// Throws <paramref name="count"/> cubes from <paramref name="at"/>: each with a speed up to <paramref name="speed"/> in
    /// a random direction leaning by <paramref name="lean"/> (added to it), a life of <paramref name="life"/> seconds
    /// (shrinking over its last third), falling by <paramref name="gravity"/> times the world's pull, and bouncing (losing
    /// half its upright speed, none of its speed along) off the floor at <paramref name="floorY"/> and the ceiling at <paramref name="ceilingY"/>.
    /// A colour is picked per cube among <paramref name="colors"/>; a start beyond the floor or the ceiling is moved onto it.
    /// <paramref name="solid"/> pieces are drawn as lit cubes tumbling about their own axis, the others as flat squares.
    /// </summary>
    public void Burst(Vector3 at, ReadOnlySpan<Color> colors, int count, float speed, float size, float life, Vector3 lean = default,
        float gravity = 1f, float floorY = float.NegativeInfinity, float ceilingY = float.PositiveInfinity, bool solid = false)
    {
        if (colors.IsEmpty || life <= 0)
        {
            return;
        }
        // A burst begun past the floor or the ceiling starts on it: from outside, its pieces would never come in.
        at.Y = Math.Min(Math.Max(at.Y, floorY), ceilingY);
        for (var i = 0; i < count && _particleCount < ParticleCapacity; i++)
        {
            var dir = new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f);
            dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitY;
            _particles[_particleCount++] = new Particle
            {
                Position = at,
                Velocity = (dir * (speed * (0.4f + (0.6f * Next())))) + lean,
                Spin = (Next() - 0.5f) * 12f,
                Life = life * (0.7f + (0.3f * Next())),
                MaxLife = life,
                Size = size * (0.6f + (0.4f * Next())),
                Color = colors[(int)(Next() * colors.Length) % colors.Length],
                Gravity = gravity,
                FloorY = floorY,
                CeilingY = ceilingY,
                Solid = solid,
                Axis = solid ? RandomAxis() : Vector3.UnitZ,
            };
        }
    }

    /// <summary>
    /// Throws one solid cube of <paramref name="size"/> from <paramref name="from"/>, away from <paramref name="centre"/>: a
    /// speed of <paramref name="speed"/> (give or take a quarter) in that direction, tilted a little at random, plus
    /// <paramref name="lean"/>; it tumbles, falls and bounces as a burst's pieces do and lasts <paramref name="life"/> seconds,
    /// keeping its full size until the last third. For breaking up something made of blocks, each block thrown where it stood.
    /// </summary>
    public void Fling(Vector3 from, Vector3 centre, Color color, float size, float speed, float life, Vector3 lean = default,
        float gravity = 1f, float floorY = float.NegativeInfinity, float ceilingY = float.PositiveInfinity)
    {
        if (life <= 0 || _particleCount >= ParticleCapacity)
        {
            return;
        }
        var away = from - centre;
        // A block at the centre itself goes any way.
        var dir = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : RandomAxis();
        dir = Vector3.Normalize(dir + (RandomAxis() * 0.35f));
        from.Y = Math.Min(Math.Max(from.Y, floorY), ceilingY);
        _particles[_particleCount++] = new Particle
        {
            Position = from,
            Velocity = (dir * (speed * (0.75f + (0.5f * Next())))) + lean,
            Spin = (Next() - 0.5f) * 14f,
            Life = life * (0.85f + (0.15f * Next())),
            MaxLife = life,
            Size = size,
            Color = color,
            Gravity = gravity,
            FloorY = floorY,
            CeilingY = ceilingY,
            Solid = true,
            Axis = RandomAxis(),
        };
    }

    /// <summary>
    /// Pops <paramref name="text"/> at <paramref name="at"/>: it grows in with a little overshoot, moves by
    /// <paramref name="velocity"/> units a second (rising, and carried along with what it names) and fades over the last
    /// third of <paramref name="life"/> seconds.
    /// </summary>
    public void Float(Vector3 at, string text, Color color, Color outline, float size, float life, Vector3 velocity)
    {
        if (_wordCount >= WordCapacity || life <= 0)
        {
            return;
        }
        _words[_wordCount++] = new Word { Text = text, Position = at, Velocity = velocity, Life = life, MaxLife = life, Size = size, Color = color, Outline = outline };
    }

    /// <summary>Ends every effect at once (a level torn down).</summary>
    public void Clear()
    {
        _particleCount = 0;
        Array.Clear(_words, 0, _wordCount);
        _wordCount = 0;
    }

    /// <remarks>In the frame systems' pass, with the frame's game time: paused or stopped time holds every effect.</remarks>
    public void Update(float dt)
    {
        if (_particleCount == 0 && _wordCount == 0)
        {
            return;
        }
        for (var i = _particleCount - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Life -= dt;
            if (p.Life <= 0)
            {
                _particles[i] = _particles[--_particleCount];
                continue;
            }
            p.Velocity.Y += Gravity * p.Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            if (p.Position.Y < p.FloorY && p.Velocity.Y < 0)
            {
                p.Position.Y = p.FloorY;
                p.Velocity.Y *= -0.5f;
            }
            else if (p.Position.Y > p.CeilingY && p.Velocity.Y > 0)
            {
                p.Position.Y = p.CeilingY;
                p.Velocity.Y *= -0.5f;
            }
        }
        for (var i = _wordCount - 1; i >= 0; i--)
        {
            ref var w = ref _words[i];
            w.Life -= dt;
            if (w.Life <= 0)
            {
                _words[i] = _words[--_wordCount];
                _words[_wordCount] = default;
                continue;
            }
            w.Position += w.Velocity * dt;
        }
    }

    private Vector3 RandomAxis()
    {
        var v = new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f);
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    // Its own generator (xorshift), not the world's: effects must not shift the numbers the simulation draws.
    private float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>One cube of a burst.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Angle;
        public float Spin;
        public float Life;
        public float MaxLife;
        public float Size;
        public Color Color;
        public float Gravity;
        public float FloorY;
        public float CeilingY;

        /// <summary>Drawn as a cube turned by <see cref="Angle"/> about <see cref="Axis"/>; otherwise a square turned about the view.</summary>
        public bool Solid;
        public Vector3 Axis;

        /// <summary>The drawn size: full for the first two thirds of its life, then shrinking to nothing.</summary>
        public readonly float DrawnSize => Size * Math.Clamp(Life / (MaxLife * 0.34f), 0f, 1f);
    }

    /// <summary>One floating word.</summary>
    public struct Word
    {
        public string Text;
        public Vector3 Position;
        public Vector3 Velocity;
        public float Life;
        public float MaxLife;
        public float Size;
        public Color Color;
        public Color Outline;

        /// <summary>How far it has come, 0 at its pop to 1 at its end.</summary>
        public readonly float Age => 1f - Math.Clamp(Life / MaxLife, 0f, 1f);

        /// <summary>The drawn size: an overshooting grow over its first fifth of life.</summary>
        public readonly float DrawnSize => Size * OutBack(Math.Clamp(Age * 5f, 0f, 1f));

        /// <summary>The drawn opacity: full until its last third, then fading.</summary>
        public readonly float Alpha => Math.Clamp(Life / (MaxLife * 0.34f), 0f, 1f);

        // 0 to 1 passing about 1.1 on the way.
        private static float OutBack(float t)
        {
            const float c = 1.70158f;
            var u = t - 1f;
            return 1f + ((c + 1f) * u * u * u) + (c * u * u);
        }
    }
}
