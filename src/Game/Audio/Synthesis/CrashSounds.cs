using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>Metal meeting metal: a short knock for hard contacts and the full wreck for a lost car.</summary>
internal static class CrashSounds
{
    private const float Rate = Pcm.Rate;
    private const float Dt = 1f / Pcm.Rate;

    /// <summary>A hard contact: a body thud, a crunch and one clank, about 0.5 s.</summary>
    public static AudioClip CrashImpact()
    {
        var x = Pcm.Buffer(0.5);
        var noise = new NoiseSource(71);
        Impact(x, 0, 1f, ref noise, 0.06f);
        Clank(x, 0.005f, 0.45f, 380f, 0.12f);
        return Pcm.Finish("CrashImpact", x, 0.85f, fadeInMs: 0.5, fadeOutMs: 40);
    }

    /// <summary>The wreck: a big impact, a second hit, then debris clattering and glass tinkling down, about 1.9 s.</summary>
    public static AudioClip Death()
    {
        var x = Pcm.Buffer(1.9);
        var noise = new NoiseSource(73);
        Impact(x, 0, 1f, ref noise, 0.12f);
        Impact(x, 0.16f, 0.6f, ref noise, 0.08f);
        Clank(x, 0.01f, 0.5f, 310f, 0.25f);
        var scatter = new NoiseSource(79);
        for (var k = 0; k < 14; k++)
        {
            var at = 0.12f + 1.1f * MathF.Pow(scatter.NextUnit(), 1.4f);
            var fade = 1f - (at - 0.12f) / 1.3f;
            if (k % 3 == 0) Glass(x, at, 0.16f * fade, scatter.Range(3000f, 6000f));
            else Clank(x, at, 0.22f * fade, scatter.Range(500f, 1400f), scatter.Range(0.04f, 0.1f));
        }
        return Pcm.Finish("Death", x, 0.85f, fadeInMs: 0.5, fadeOutMs: 120);
    }

    /// <summary>Thud plus crunch: a falling low sine under noise whose filter closes as the energy goes.</summary>
    private static void Impact(float[] x, float at, float gain, ref NoiseSource noise, float crunchTime)
    {
        var start = Pcm.Samples(at);
        var crunch = new StateVariableFilter(4000f, 0.9f);
        double phase = 0;
        for (var i = 0; start + i < x.Length; i++)
        {
            var t = i * Dt;
            if (t > 0.6f) break;
            phase += (40.0 + 70.0 * Math.Exp(-t / 0.04)) / Rate;
            var thud = Wave.Sine(phase) * Env.Perc(t, 0.001f, 0.09f);
            crunch.Set(600f + 3600f * MathF.Exp(-t / crunchTime), 0.9f);
            // Sparse crackle: the noise is gated so the crunch sounds like parts breaking, not a steady hiss.
            var w = noise.Next();
            var grain = noise.NextUnit() < 0.35f ? 1f : 0.25f;
            var grit = crunch.Low(w * grain) * Env.Perc(t, 0.0008f, crunchTime) * 1.4f;
            x[start + i] += gain * MathF.Tanh(1.4f * (thud + grit)) * (1f - Env.Ramp(t, 0.55f, 0.6f));
        }
    }

    /// <summary>A struck panel: inharmonic partials of a plate, the high ones dying first.</summary>
    private static void Clank(float[] x, float at, float gain, float hz, float decay)
    {
        var start = Pcm.Samples(at);
        var n = Pcm.Samples(decay * 6);
        ReadOnlySpan<(float Ratio, float Level)> partials = [(1f, 1f), (2.71f, 0.6f), (4.53f, 0.4f), (6.44f, 0.25f)];
        for (var i = 0; i < n && start + i < x.Length; i++)
        {
            var t = i * Dt;
            var v = 0f;
            foreach (var (ratio, level) in partials)
                v += level * MathF.Sin(2f * MathF.PI * hz * ratio * t) * MathF.Exp(-t * ratio / decay);
            x[start + i] += gain * v * Env.Ramp(t, 0f, 0.0008f) * (1f - Env.Ramp(i, n - 200, n));
        }
    }

    private static void Glass(float[] x, float at, float gain, float hz)
    {
        var start = Pcm.Samples(at);
        var n = Pcm.Samples(0.12);
        for (var i = 0; i < n && start + i < x.Length; i++)
        {
            var t = i * Dt;
            var v = MathF.Sin(2f * MathF.PI * hz * t) + 0.5f * MathF.Sin(2f * MathF.PI * hz * 1.47f * t);
            x[start + i] += gain * v * Env.Perc(t, 0.0005f, 0.02f) * (1f - Env.Ramp(i, n - 200, n));
        }
    }
}
