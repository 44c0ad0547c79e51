using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// The loops of a car on the move and of the places it drives through: the engine on and off the throttle, tyres
/// squealing, the ground under them off the road, the wind, the nitro burning, each environment's air, and the hum
/// of a lit board. Every one is rendered past its end and folded back, so it repeats without a seam.
/// </summary>
internal static class DriveSounds
{
    private const float Rate = Pcm.Rate;
    private const float Dt = 1f / Pcm.Rate;

    /// <summary>The engine at 1350 revs pulling hard (45 firings a second): rough and bright. Pitch follows the revs.</summary>
    public static AudioClip EngineLoad() => Engine("EngineLoad", 101, 0.95f);

    /// <summary>The same engine off the throttle: dull and smooth, for lifting off and gear changes.</summary>
    public static AudioClip EngineCoast() => Engine("EngineCoast", 103, 0.08f);

    private static AudioClip Engine(string name, uint seed, float load)
    {
        var loop = Pcm.Samples(2.0);
        var fold = Pcm.Samples(0.15);
        var x = new float[loop + fold];
        var engine = new EngineVoice(seed);
        var preRoll = Pcm.Samples(0.2);
        for (var i = -preRoll; i < x.Length; i++)
        {
            var t = i * Dt;
            var firing = 45f * (1f + 0.01f * MathF.Sin(2f * MathF.PI * 1.5f * t));
            var v = engine.Next(firing, load);
            if (i >= 0) x[i] = v;
        }
        return Pcm.FinishLoop(name, Pcm.FoldIntoLoop(x, loop, equalPower: false), 0.8f);
    }

    /// <summary>Rubber sliding on tarmac: a few narrow resonances around 1.1 kHz, wavering, over a rough scrub.</summary>
    public static AudioClip TyreSqueal()
    {
        var loop = Pcm.Samples(3.0);
        var fold = Pcm.Samples(0.3);
        var x = new float[loop + fold];
        var noise = new NoiseSource(107);
        var wobble = new NoiseSource(109);
        var drift = new OnePole(3f);
        var a = new StateVariableFilter(1050f, 28f);
        var b = new StateVariableFilter(1630f, 24f);
        var c = new StateVariableFilter(2380f, 20f);
        var scrub = new StateVariableFilter(2600f, 0.8f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var bend = 1f + 0.05f * drift.Low(wobble.Next() * 6f) + 0.02f * MathF.Sin(2f * MathF.PI * 5.3f * t);
            a.Set(1050f * bend, 28f);
            b.Set(1630f * bend, 24f);
            c.Set(2380f * bend, 20f);
            var w = noise.Next();
            x[i] = a.Band(w) * 1.0f + b.Band(w) * 0.7f + c.Band(w) * 0.35f + scrub.Band(w) * 0.12f;
        }
        return Pcm.FinishLoop("TyreSqueal", Pcm.FoldIntoLoop(x, loop, equalPower: true), 0.7f);
    }

    /// <summary>Tyres on loose stones: a dense patter of small hard ticks over a low rumble.</summary>
    public static AudioClip Gravel() => Ground("Gravel", 113, ticksPerSecond: 420f, tickHz: (1800f, 4200f), tickGain: 0.5f, bedHz: 380f, bedGain: 0.5f);

    /// <summary>Tyres through sand: a soft hiss that swishes, hardly any ticks.</summary>
    public static AudioClip Sand() => Ground("Sand", 127, ticksPerSecond: 60f, tickHz: (900f, 1800f), tickGain: 0.15f, bedHz: 900f, bedGain: 0.8f);

    /// <summary>Tyres on packed snow: a muffled squeaking crunch.</summary>
    public static AudioClip Snow() => Ground("Snow", 131, ticksPerSecond: 160f, tickHz: (500f, 1300f), tickGain: 0.45f, bedHz: 260f, bedGain: 0.45f);

    private static AudioClip Ground(string name, uint seed, float ticksPerSecond, (float Low, float High) tickHz, float tickGain, float bedHz, float bedGain)
    {
        var loop = Pcm.Samples(3.0);
        var fold = Pcm.Samples(0.25);
        var x = new float[loop + fold];
        var noise = new NoiseSource(seed);
        var bed = new StateVariableFilter(bedHz, 0.7f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var swish = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 2.1f * t) * MathF.Sin(2f * MathF.PI * 0.7f * t + 0.4f);
            x[i] = bed.Low(noise.Next()) * bedGain * swish * 3f;
        }
        var ticks = new NoiseSource(seed + 1);
        var seconds = x.Length / Rate;
        for (var at = 0f; at < seconds; at += -MathF.Log(1e-6f + ticks.NextUnit()) / ticksPerSecond)
        {
            var start = Pcm.Samples(at);
            var filter = new StateVariableFilter(ticks.Range(tickHz.Low, tickHz.High), 3f);
            var gain = tickGain * ticks.Range(0.3f, 1f);
            var n = Pcm.Samples(0.012);
            for (var i = 0; i < n && start + i < x.Length; i++)
                x[start + i] += filter.Band(ticks.Next()) * gain * Env.Perc(i * Dt, 0.0003f, 0.003f) * 4f;
        }
        return Pcm.FinishLoop(name, Pcm.FoldIntoLoop(x, loop, equalPower: true), 0.7f);
    }

    /// <summary>Air rushing past the body: low roar and a softer whistle, in slow gusts. Pitch and level follow speed.</summary>
    public static AudioClip Wind()
    {
        var loop = Pcm.Samples(6.0);
        var fold = Pcm.Samples(0.5);
        var x = new float[loop + fold];
        var noise = new NoiseSource(137);
        var roar = new StateVariableFilter(500f, 0.6f);
        var whistle = new StateVariableFilter(1900f, 4f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var gust = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 0.35f * t) + 0.1f * MathF.Sin(2f * MathF.PI * 0.83f * t + 1.3f);
            whistle.Set(1900f * (0.9f + 0.15f * gust), 4f);
            var w = noise.Next();
            x[i] = (roar.Low(w) * 1.2f + whistle.Band(w) * 0.12f) * gust;
        }
        return Pcm.FinishLoop("Wind", Pcm.FoldIntoLoop(x, loop, equalPower: true), 0.7f);
    }

    /// <summary>The nitro burning: a roaring rush with a hiss on top and a fast flutter, for as long as it burns.</summary>
    public static AudioClip NitroLoop()
    {
        var loop = Pcm.Samples(2.0);
        var fold = Pcm.Samples(0.2);
        var x = new float[loop + fold];
        var noise = new NoiseSource(139);
        var rush = new StateVariableFilter(2600f, 1.3f);
        var hiss = new StateVariableFilter(5200f, 1.2f);
        var dull = new OnePole(8000f);
        var low = new StateVariableFilter(160f, 1.5f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var flutter = 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 31f * t);
            var w = noise.Next();
            x[i] = dull.Low(rush.Band(w) * 1.1f + hiss.Band(w) * 0.25f + low.Band(w) * 0.8f) * flutter;
        }
        return Pcm.FinishLoop("NitroLoop", Pcm.FoldIntoLoop(x, loop, equalPower: true), 0.75f);
    }

    /// <summary>Forest air: leaves stirring in a light breeze and now and then a bird, twelve seconds.</summary>
    public static AudioClip ForestAir()
    {
        var loop = Pcm.Samples(12.0);
        var fold = Pcm.Samples(1.0);
        var x = new float[loop + fold];
        var noise = new NoiseSource(149);
        var leaves = new StateVariableFilter(2200f, 0.9f);
        var soften = new OnePole(5000f);
        var under = new StateVariableFilter(300f, 0.6f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var stir = 0.55f + 0.45f * MathF.Pow(0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 0.21f * t) * MathF.Sin(2f * MathF.PI * 0.057f * t + 2f), 2f);
            x[i] = soften.Low(leaves.Band(noise.Next())) * 0.5f * stir + under.Low(noise.Next()) * 0.5f;
        }
        var birds = new NoiseSource(151);
        foreach (var at in (ReadOnlySpan<float>)[0.8f, 3.1f, 3.35f, 6.9f, 9.4f, 9.6f, 9.8f])
        {
            var hz = birds.Range(2800f, 4200f);
            var start = Pcm.Samples(at);
            double phase = 0;
            var n = Pcm.Samples(0.14);
            for (var i = 0; i < n && start + i < x.Length; i++)
            {
                var t = i * Dt;
                phase += hz * (1.0 + 0.25 * Math.Sin(2 * Math.PI * 38 * t) - 0.3 * t / 0.14) / Rate;
                x[start + i] += 0.25f * Wave.Sine(phase) * Env.Perc(t, 0.01f, 0.05f);
            }
        }
        return Pcm.FinishLoop("ForestAir", Pcm.FoldIntoLoop(x, loop, equalPower: true), 0.5f);
    }

    /// <summary>Desert wind: a hollow, resonant moan that rises and falls, with sand hissing in the gusts.</summary>
    public static AudioClip DesertWind()
    {
        var loop = Pcm.Samples(12.0);
        var fold = Pcm.Samples(1.0);
        var x = new float[loop + fold];
        var noise = new NoiseSource(157);
        var moan = new StateVariableFilter(420f, 6f);
        var sand = new StateVariableFilter(5000f, 0.7f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var swell = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * t / 6f - 1f);
            moan.Set(320f + 260f * swell, 6f);
            var w = noise.Next();
            x[i] = moan.Band(w) * (0.5f + 0.5f * swell) + sand.High(w) * 0.08f * swell * swell;
        }
        return Pcm.FinishLoop("DesertWind", Pcm.FoldIntoLoop(x, loop, equalPower: true), 0.5f);
    }

    /// <summary>Snowbound quiet: a deep, muffled rush of air, and a faint sparkle of ice now and then.</summary>
    public static AudioClip SnowAir()
    {
        var loop = Pcm.Samples(12.0);
        var fold = Pcm.Samples(1.0);
        var x = new float[loop + fold];
        var noise = new NoiseSource(163);
        var hush = new StateVariableFilter(220f, 0.6f);
        var hush2 = new OnePole(400f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var breath = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * t / 4f);
            x[i] = hush2.Low(hush.Low(noise.Next())) * breath * 2f;
        }
        var ice = new NoiseSource(167);
        var seconds = x.Length / Rate;
        for (var at = 0.3f; at < seconds; at += ice.Range(0.6f, 2.2f))
        {
            var start = Pcm.Samples(at);
            var hz = ice.Range(5000f, 8000f);
            double phase = 0;
            var n = Pcm.Samples(0.05);
            for (var i = 0; i < n && start + i < x.Length; i++)
            {
                phase += hz / Rate;
                x[start + i] += 0.05f * Wave.Sine(phase) * Env.Perc(i * Dt, 0.001f, 0.012f);
            }
        }
        return Pcm.FinishLoop("SnowAir", Pcm.FoldIntoLoop(x, loop, equalPower: true), 0.5f);
    }

    /// <summary>A lit board's electric hum: 100 Hz and its harmonics with a faint buzz, one second of whole cycles.</summary>
    public static AudioClip BoardHum()
    {
        var x = Pcm.Buffer(1.0);
        var noise = new NoiseSource(173);
        var buzz = new StateVariableFilter(3000f, 2f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var phase = t * 100f;
            var hum = Wave.Sine(phase) + 0.5f * Wave.Sine(phase * 2) + 0.3f * Wave.Sine(phase * 3) + 0.15f * Wave.Sine(phase * 5);
            var gate = Wave.Sine(phase) > 0.6f ? 1f : 0f;
            x[i] = hum * 0.5f + buzz.Band(noise.Next()) * gate * 0.3f;
        }
        return Pcm.FinishLoop("BoardHum", x, 0.5f);
    }
}
