namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// White noise from a fixed seed (xorshift32), so every run of the game builds exactly the same clips and a test
/// can rely on their figures.
/// </summary>
internal struct NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;

    /// <summary>Uniform in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * NextUnit();
}
