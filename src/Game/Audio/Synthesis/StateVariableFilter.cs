/*
 * Splits a signal one sample at a time: Set turns cutoff and q into coefficients, Process uses
 * them to advance two stored states, and the single-output methods run Process and keep one
 * result. Calling two of those for the same input steps the filter twice. A copy of the struct
 * carries on with its own separate state.
 */
using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// A resonant two-pole filter with low, band and high outputs (trapezoidal state-variable form). It stays stable
/// while its cutoff sweeps every sample, which the filter envelopes and whooshes rely on.
/// </summary>
internal struct StateVariableFilter
{
    private float _ic1, _ic2;
    private float _k, _a1, _a2, _a3;

    public StateVariableFilter(float cutoffHz, float q = 0.707f) : this() => Set(cutoffHz, q);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(float cutoffHz, float q = 0.707f)
    {
        // The upper clamp keeps the tangent short of its pole at half the sample rate; at 0.45 of
        // the rate g is about 6.3.
        var fc = Math.Clamp(cutoffHz, 10f, Pcm.Rate * 0.45f);
        var g = MathF.Tan(MathF.PI * fc / Pcm.Rate);
        // The floor on q prevents a division by zero and caps _k at 20.
        _k = 1f / Math.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x, out float low, out float band, out float high)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        // Each state is reflected about its new output, so v1 and v2 must both be worked out from
        // the old states first.
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        band = v1;
        // What remains of the input, so x = low + _k * band + high; at the cutoff the band
        // output's gain is 1 / _k, which is q.
        high = x - _k * v1 - v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Process(x, out var low, out _, out _);
        return low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Process(x, out _, out var band, out _);
        return band;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Process(x, out _, out _, out var high);
        return high;
    }
}
