namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>A tiny seeded generator, so a random fixture is the same on every machine and runtime.</summary>
internal sealed class Lcg(int seed)
{
    private ulong _state = (ulong)seed * 6364136223846793005UL + 1442695040888963407UL;

    public float Next()
    {
        _state = (_state * 6364136223846793005UL) + 1442695040888963407UL;
        return (_state >> 40) / (float)(1 << 24);
    }

    public float Range(float a, float b) => a + ((b - a) * Next());

    /// <summary>An index below <paramref name="n"/>.</summary>
    public int Below(int n) => Math.Min((int)(Next() * n), n - 1);
}
