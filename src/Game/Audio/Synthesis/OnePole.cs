using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>A one-pole smoother: cheap tone shaping for noise and a gentle low or high cut.</summary>
internal struct OnePole
{
    private float _y;
    private float _a;

    public OnePole(float cutoffHz) : this() => Set(cutoffHz);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(float cutoffHz) => _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(cutoffHz, 1f) / Pcm.Rate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => _y += _a * (x - _y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - Low(x);
}
