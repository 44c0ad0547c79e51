using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// Band-limited enough oscillators for a game: phase is counted in cycles, and the saw and square get a polynomial
/// step correction so that high notes do not fizz with aliasing.
/// </summary>
internal static class Wave
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>sin(2π·phase) from a short polynomial: the music calls it tens of millions of times at start-up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase) => SineOfCycle(Frac(phase));

    /// <summary>
    /// sin(2π·t) for t within one cycle either side of 0..1 — what a phase kept in 0..1 plus a modulation gives —
    /// without the cost of reducing a double phase.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SineOfCycle(float t)
    {
        if (t < 0f) t += 1f;
        else if (t >= 1f) t -= 1f;
        // Fold the cycle onto a quarter wave around zero, where the odd series to x⁹ is good to about 1e-6.
        var u = t - 0.5f;
        if (u > 0.25f) u = 0.5f - u;
        else if (u < -0.25f) u = -0.5f - u;
        var a = TwoPi * u;
        var a2 = a * a;
        return -a * (1f + a2 * (-1f / 6f + a2 * (1f / 120f + a2 * (-1f / 5040f + a2 * (1f / 362880f)))));
    }

    /// <param name="t">Phase within the cycle, 0..1.</param>
    /// <param name="step">Cycles per sample (frequency / rate).</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float t, float step) => 2f * t - 1f - Blep(t, step);

    /// <param name="t">Phase within the cycle, 0..1.</param>
    /// <param name="step">Cycles per sample (frequency / rate).</param>
    /// <param name="width">Share of the cycle spent high.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(float t, float step, float width = 0.5f)
    {
        var v = t < width ? 1f : -1f;
        var falling = t + 1f - width;
        if (falling >= 1f) falling -= 1f;
        return v + Blep(t, step) - Blep(falling, step);
    }

    /// <summary>Advances a phase kept within 0..1 by <paramref name="step"/> cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Advance(float phase, float step)
    {
        phase += step;
        return phase >= 1f ? phase - 1f : phase;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Frac(double phase)
    {
        // Truncation is several times cheaper than Math.Floor here; the branch covers a phase below zero.
        var f = phase - (long)phase;
        return (float)(f < 0 ? f + 1 : f);
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
