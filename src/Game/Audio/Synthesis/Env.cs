using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>Amplitude shapes over time in seconds. Every shape starts from silence so a note never clicks in.</summary>
internal static class Env
{
    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Perc(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// Attack, decay to <paramref name="sustain"/>, held while the key is down for <paramref name="gate"/> seconds,
    /// then released along a curve that reaches silence after <paramref name="release"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Adsr(float t, float gate, float attack, float decay, float sustain, float release)
    {
        if (t < 0f) return 0f;
        var level = Held(Math.Min(t, gate), attack, decay, sustain);
        if (t <= gate) return level;
        var r = (t - gate) / release;
        if (r >= 1f) return 0f;
        var fall = 1f - r;
        return level * fall * fall;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Held(float t, float attack, float decay, float sustain)
    {
        if (t < attack) return t / attack;
        return sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>0 → 1 along a half cosine between <paramref name="start"/> and <paramref name="end"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Ramp(float t, float start, float end)
    {
        if (t <= start) return 0f;
        if (t >= end) return 1f;
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * (t - start) / (end - start));
    }
}
