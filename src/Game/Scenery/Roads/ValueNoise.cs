namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// Smooth pseudo-random values over the ground plane from a seed: a few octaves of interpolated lattice values,
/// in −1..1. Cheap, repeatable, and free of the grid-aligned ridges a single octave shows.
/// </summary>
internal sealed class ValueNoise(int seed, float featureSize, int octaves = 3)
{
    public float Sample(float x, float z)
    {
        float sum = 0f, norm = 0f, amplitude = 1f, frequency = 1f / featureSize;
        for (var o = 0; o < octaves; o++)
        {
            sum += amplitude * Lattice(x * frequency, z * frequency, seed + o * 7919);
            norm += amplitude;
            amplitude *= 0.5f;
            frequency *= 2.03f;
        }
        return sum / norm;
    }

    private static float Lattice(float x, float z, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var z0 = (int)MathF.Floor(z);
        var fx = Fade(x - x0);
        var fz = Fade(z - z0);
        var a = Hash(x0, z0, seed);
        var b = Hash(x0 + 1, z0, seed);
        var c = Hash(x0, z0 + 1, seed);
        var d = Hash(x0 + 1, z0 + 1, seed);
        var top = a + (b - a) * fx;
        var bottom = c + (d - c) * fx;
        return top + (bottom - top) * fz;
    }

    private static float Fade(float t) => t * t * (3f - 2f * t);

    /// <summary>A value in −1..1 from integer lattice coordinates.</summary>
    internal static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }
}
