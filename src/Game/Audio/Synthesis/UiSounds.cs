using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>The menus' and the countdown's small sounds: short, bright and clean, so they cut through the music.</summary>
internal static class UiSounds
{
    private const float Rate = Pcm.Rate;
    private const float Dt = 1f / Pcm.Rate;

    /// <summary>A crisp 45 ms tick with a little body under it.</summary>
    public static AudioClip ButtonClick()
    {
        var x = Pcm.Buffer(0.045);
        var noise = new NoiseSource(11);
        var air = new StateVariableFilter(5000f, 0.8f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var tone = MathF.Sin(2f * MathF.PI * 1900f * t) * Env.Perc(t, 0.0003f, 0.006f);
            var body = MathF.Sin(2f * MathF.PI * 700f * t) * Env.Perc(t, 0.0005f, 0.01f) * 0.55f;
            var tick = air.High(noise.Next()) * Env.Perc(t, 0.0002f, 0.0015f) * 0.5f;
            x[i] = tone + body + tick;
        }
        return Pcm.Finish("ButtonClick", x, 0.7f, fadeInMs: 0.3, fadeOutMs: 8);
    }

    /// <summary>
    /// The XP count-up plays this once a frame for eleven frames, each cutting off the last, so it is a 70 ms coin
    /// blip whose attack carries the sound.
    /// </summary>
    public static AudioClip XpTick()
    {
        var x = Pcm.Buffer(0.07);
        double a = 0, b = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var lift = 1.0 + 0.04 * Env.Ramp(t, 0f, 0.02f);
            a += 2093.0 * lift / Rate;
            b += 3136.0 * lift / Rate;
            x[i] = (Wave.Sine(a) + 0.6f * Wave.Sine(b)) * Env.Perc(t, 0.001f, 0.018f);
        }
        return Pcm.Finish("XpTick", x, 0.6f, fadeInMs: 0.5, fadeOutMs: 10);
    }

    /// <summary>A bright bell "ding": a few partials, one slightly out of tune for the metal.</summary>
    public static AudioClip Ding()
    {
        var x = Pcm.Buffer(1.3);
        const float f = 1318.5f;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var w = 2f * MathF.PI * f * t;
            x[i] = (MathF.Sin(w) * MathF.Exp(-t / 0.45f)
                + 0.5f * MathF.Sin(2f * w) * MathF.Exp(-t / 0.22f)
                + 0.25f * MathF.Sin(2.76f * w) * MathF.Exp(-t / 0.12f)
                + 0.12f * MathF.Sin(5.4f * w) * MathF.Exp(-t / 0.05f)) * Env.Perc(t, 0.001f, 10f);
        }
        return Pcm.Finish("Ding", x, 0.7f, fadeOutMs: 60);
    }

    /// <summary>3, 2, 1 — three beeps a second apart — then the higher, longer "go" beep at 3 s.</summary>
    public static AudioClip Countdown()
    {
        var x = Pcm.Buffer(3.75);
        for (var n = 0; n < 3; n++) Beep(x, n, 784f, 0.22f, 0.8f);
        Beep(x, 3, 1568f, 0.6f, 1f);
        return Pcm.Finish("Countdown", x, 0.75f, fadeOutMs: 40);
    }

    /// <summary>The garage turntable's whoosh: filtered noise that sweeps up and back down as the car slides past.</summary>
    public static AudioClip GarageSlide()
    {
        const float length = 0.75f;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(23);
        var sweep = new StateVariableFilter(400f, 1.5f);
        var rumble = new StateVariableFilter(180f, 0.7f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var centre = t < 0.33f ? 350f + 2100f * Env.Ramp(t, 0f, 0.33f) : 2450f - 1750f * Env.Ramp(t, 0.33f, length);
            sweep.Set(centre, 1.5f);
            var w = noise.Next();
            var hump = MathF.Pow(MathF.Sin(MathF.PI * t / length), 1.6f);
            x[i] = (sweep.Band(w) + rumble.Low(w) * 0.6f) * hump;
        }
        return Pcm.Finish("GarageSlide", x, 0.7f);
    }

    private static void Beep(float[] x, float at, float hz, float gate, float gain)
    {
        var start = Pcm.Samples(at);
        var n = Pcm.Samples(gate + 0.05);
        for (var i = 0; i < n && start + i < x.Length; i++)
        {
            var t = i * Dt;
            var w = 2f * MathF.PI * hz * t;
            var tone = MathF.Sin(w) + 0.22f * MathF.Sin(3f * w) + 0.08f * MathF.Sin(5f * w);
            x[start + i] += gain * tone * Env.Adsr(t, gate, 0.004f, 0.08f, 0.75f, 0.05f);
        }
    }
}
