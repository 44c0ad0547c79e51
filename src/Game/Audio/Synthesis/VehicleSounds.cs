using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>The car's own sounds: its engine, the start of a race, and the nitro.</summary>
internal static class VehicleSounds
{
    private const float Rate = Pcm.Rate;
    private const float Dt = 1f / Pcm.Rate;

    /// <summary>
    /// Two seconds of a steady engine at 1350 revs (45 firings a second, 90 in the loop) with a slow three-beat
    /// wobble, rendered past its end and folded back so it repeats without a seam. Played faster or slower it covers
    /// the speed range.
    /// </summary>
    public static AudioClip EngineLoop()
    {
        var loop = Pcm.Samples(2.0);
        var preRoll = Pcm.Samples(0.2);
        var fold = Pcm.Samples(0.15);
        var x = new float[loop + fold];
        var engine = new EngineVoice(31);
        for (var i = -preRoll; i < x.Length; i++)
        {
            var t = i * Dt;
            var firing = 45f * (1f + 0.012f * MathF.Sin(2f * MathF.PI * 1.5f * t));
            var v = engine.Next(firing, 0.45f);
            if (i >= 0) x[i] = v;
        }
        return Pcm.FinishLoop("EngineLoop", Pcm.FoldIntoLoop(x, loop, equalPower: false), 0.8f);
    }

    /// <summary>The starter cranks for half a second, the engine catches, blips to 4500 revs and settles to idle.</summary>
    public static AudioClip EngineStart()
    {
        const float length = 2.4f;
        var x = Pcm.Buffer(length);
        var engine = new EngineVoice(37);
        var noise = new NoiseSource(41);
        var clatter = new StateVariableFilter(1400f, 1.2f);
        double whine = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var crank = 1f - Env.Ramp(t, 0.5f, 0.65f);
            var compression = 0.55f + 0.45f * MathF.Abs(MathF.Sin(MathF.PI * 10.5f * t));
            whine += (170.0 + 25.0 * Math.Sin(2 * Math.PI * 10.5 * t)) / Rate;
            var starter = (Wave.Sine(whine) * 0.5f + Wave.Sine(whine * 2) * 0.2f + clatter.Band(noise.Next()) * 0.6f) * compression;

            float firing, load;
            if (t < 0.55f) { firing = 10.5f; load = 0.1f; }
            else if (t < 0.95f) { firing = 14f + 61f * Env.Ramp(t, 0.55f, 0.95f); load = 0.9f; }
            else { firing = 32f + 43f * MathF.Exp(-(t - 0.95f) / 0.22f); load = 0.15f + 0.75f * MathF.Exp(-(t - 0.95f) / 0.15f); }
            var running = Env.Ramp(t, 0.5f, 0.58f) * (0.7f + 0.3f * load);
            var cranking = 0.35f * crank;
            x[i] = starter * crank * 0.6f + engine.Next(firing, load) * (running + cranking);
        }
        return Pcm.Finish("EngineStart", x, 0.8f, fadeOutMs: 350);
    }

    /// <summary>"Go!": a noise riser into a bright brass chord and a cymbal, over an engine revving away, about 1.8 s.</summary>
    public static AudioClip RaceStart()
    {
        var c = new NoteCanvas(120, 3.6, loops: false);
        foreach (var note in (ReadOnlySpan<int>)[60, 67, 72, 76, 79]) Instruments.Brass(c, 0.5, 1.2, note, 0.12f);
        Instruments.Kick(c, 0.5, 0.8f);
        Instruments.Cymbal(c, 0.5, 0.3f, 0.6f);
        var engine = new EngineVoice(43);
        var noise = new NoiseSource(47);
        var riser = new StateVariableFilter(500f, 1.3f);
        for (var i = 0; i < c.Length; i++)
        {
            var t = i * Dt;
            riser.Set(500f + 5000f * Env.Ramp(t, 0f, 0.25f), 1.3f);
            var rise = riser.Band(noise.Next()) * Env.Ramp(t, 0f, 0.24f) * (1f - Env.Ramp(t, 0.24f, 0.3f)) * 0.5f;
            var firing = 35f + 60f * Env.Ramp(t, 0.25f, 1.3f);
            var roar = engine.Next(firing, 1f) * Env.Ramp(t, 0.15f, 0.4f) * (1f - Env.Ramp(t, 1.2f, 1.8f)) * 0.35f;
            c.Samples[i] += rise + roar;
        }
        c.Apply(new Reverb(0.78f, 0.35f).Process, wet: 0.25f);
        return Pcm.Finish("RaceStart", c.Samples, 0.85f, fadeOutMs: 150);
    }

    /// <summary>The nitro kicking in: a roaring rush that sweeps up fast, holds, and fades, about 1.4 s.</summary>
    public static AudioClip NitroBurst()
    {
        const float length = 1.4f;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(53);
        var rush = new StateVariableFilter(400f, 1.2f);
        var hiss = new StateVariableFilter(6000f, 0.7f);
        var engine = new EngineVoice(59);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var centre = t < 0.18f ? 400f + 2800f * Env.Ramp(t, 0f, 0.18f) : 3200f - 1300f * Env.Ramp(t, 0.18f, length);
            rush.Set(centre, 1.2f);
            var w = noise.Next();
            var shape = Env.Ramp(t, 0f, 0.03f) * (1f - Env.Ramp(t, 0.7f, length));
            var roar = engine.Next(85f + 10f * Env.Ramp(t, 0f, 0.5f), 1f);
            x[i] = (rush.Band(w) * 1.2f + hiss.High(w) * 0.35f + roar * 0.3f) * shape;
        }
        return Pcm.Finish("NitroBurst", x, 0.8f);
    }

    /// <summary>Backfire as the nitro lets go: three sharp pops, about 0.45 s.</summary>
    public static AudioClip NitroPop()
    {
        var x = Pcm.Buffer(0.45);
        var noise = new NoiseSource(61);
        ReadOnlySpan<(float At, float Gain)> pops = [(0f, 1f), (0.09f, 0.7f), (0.21f, 0.85f)];
        foreach (var (at, gain) in pops)
        {
            var start = Pcm.Samples(at);
            var crack = new StateVariableFilter(2600f, 0.8f);
            for (var i = 0; start + i < x.Length; i++)
            {
                var t = i * Dt;
                if (t > 0.12f) break;
                var bang = crack.Low(noise.Next()) * Env.Perc(t, 0.0004f, 0.009f) * 1.6f;
                var thump = MathF.Sin(2f * MathF.PI * (70f + 60f * MathF.Exp(-t / 0.01f)) * t) * Env.Perc(t, 0.0008f, 0.035f);
                x[start + i] += gain * MathF.Tanh(1.5f * (bang + thump)) * (1f - Env.Ramp(t, 0.1f, 0.12f));
            }
        }
        return Pcm.Finish("NitroPop", x, 0.8f);
    }

    /// <summary>The nitro's pressure let out: a hiss that falls in pitch and fades, about 0.9 s.</summary>
    public static AudioClip NitroHiss()
    {
        const float length = 0.9f;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(67);
        var band = new StateVariableFilter(7000f, 1.1f);
        var air = new StateVariableFilter(3000f, 0.7f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            band.Set(7200f - 3400f * Env.Ramp(t, 0f, length), 1.1f);
            var w = noise.Next();
            x[i] = (band.Band(w) + 0.4f * air.High(w)) * Env.Perc(t, 0.006f, 0.25f);
        }
        return Pcm.Finish("NitroHiss", x, 0.6f);
    }
}
