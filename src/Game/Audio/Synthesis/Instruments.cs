using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// The band: each method plays one note onto a canvas at a beat. Drums take no pitch; pitched voices take a MIDI
/// note number and a length in beats, and ring on past it by their release. Every note method is compiled fully
/// optimised at its first call: the music plays hundreds of notes in the first few hundred milliseconds of the
/// game, before the runtime would get round to optimising them.
/// </summary>
internal static class Instruments
{
    private const float Rate = Pcm.Rate;
    private const float Dt = 1f / Pcm.Rate;

    /// <summary>Filter sweeps are recomputed every 32 samples (0.7 ms): far faster than a sweep can be heard to step.</summary>
    private const int ControlMask = 31;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(NoteCanvas c, double beat, float gain, float decay = 0.16f)
    {
        var start = c.StartOf(beat);
        var n = Pcm.Samples(decay * 2.6);
        var noise = Seeded(start, 1);
        var click = new OnePole(3000f);
        var amp = Envelope.Perc(0.0015f, decay);
        var drop = Decay(0.032f);
        var tickFall = Decay(0.004f);
        float sweep = 115f, tick = 0.6f;
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            phase = Wave.Advance(phase, (47f + sweep) * Dt);
            sweep *= drop;
            var body = Wave.SineOfCycle(phase) * amp.Next();
            var knock = click.Low(noise.Next()) * tick;
            // Let the click die to zero instead of into denormal numbers, which are many times slower to multiply.
            tick = tick > 1e-6f ? tick * tickFall : 0f;
            c.Add(start + i, gain * (body + knock) * Tail(i, n));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(NoteCanvas c, double beat, float gain)
    {
        var start = c.StartOf(beat);
        var n = Pcm.Samples(0.3);
        var noise = Seeded(start, 2);
        var rattle = new StateVariableFilter(3200f, 0.8f);
        var fizz = new StateVariableFilter(6500f, 0.7f);
        var amp1 = Envelope.Perc(0.001f, 0.05f);
        var amp2 = Envelope.Perc(0.001f, 0.085f);
        var drop = Decay(0.01f);
        var sweep = 40f;
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            phase = Wave.Advance(phase, (172f + sweep) * Dt);
            sweep *= drop;
            var body = Wave.SineOfCycle(phase) * amp1.Next() * 0.55f;
            var w = noise.Next();
            var snares = (rattle.Band(w) * 1.4f + fizz.High(w) * 0.5f) * amp2.Next();
            c.Add(start + i, gain * (body + snares) * Tail(i, n));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(NoteCanvas c, double beat, float gain, float decay = 0.028f)
    {
        var start = c.StartOf(beat);
        var n = Pcm.Samples(decay * 6 + 0.01);
        var noise = Seeded(start, 3);
        var air = new StateVariableFilter(8500f, 0.9f);
        var amp = Envelope.Perc(0.0008f, decay);
        for (var i = 0; i < n; i++)
        {
            c.Add(start + i, gain * air.High(noise.Next()) * amp.Next() * Tail(i, n));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shaker(NoteCanvas c, double beat, float gain)
    {
        var start = c.StartOf(beat);
        var n = Pcm.Samples(0.16);
        var noise = Seeded(start, 4);
        var beads = new StateVariableFilter(5800f, 1.4f);
        var amp = Envelope.Perc(0.008f, 0.032f);
        for (var i = 0; i < n; i++)
        {
            c.Add(start + i, gain * beads.Band(noise.Next()) * amp.Next() * Tail(i, n));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rim(NoteCanvas c, double beat, float gain)
    {
        var start = c.StartOf(beat);
        var n = Pcm.Samples(0.08);
        var amp = Envelope.Perc(0.0006f, 0.011f);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            var v = Wave.Sine(1750.0 * t) * 0.6f + Wave.Sine(820.0 * t);
            c.Add(start + i, gain * v * amp.Next() * Tail(i, n));
        }
    }

    /// <summary>The driving bass: a saw with weight under it through a filter that snaps shut after each note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(NoteCanvas c, double beat, double beats, int midi, float gain)
    {
        var start = c.StartOf(beat);
        var gate = c.Seconds(beats) * 0.9f;
        const float release = 0.05f;
        var n = Pcm.Samples(gate + release);
        var step = (float)(Wave.MidiToHz(midi) / Rate);
        var filter = new StateVariableFilter(400f, 1.4f);
        var phase = 0f;
        var amp = Envelope.Adsr(gate, 0.003f, 0.12f, 0.7f, release);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            phase = Wave.Advance(phase, step);
            var osc = Wave.Saw(phase, step) * 0.75f + Wave.SineOfCycle(phase) * 0.6f;
            if ((i & ControlMask) == 0) filter.Set(160f + 1700f * MathF.Exp(-t / 0.07f), 1.4f);
            c.Add(start + i, gain * filter.Low(osc) * amp.Next());
        }
    }

    /// <summary>A soft round bass for the calm theme: almost a pure sine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SubBass(NoteCanvas c, double beat, double beats, int midi, float gain)
    {
        var start = c.StartOf(beat);
        var gate = c.Seconds(beats) * 0.95f;
        const float release = 0.18f;
        var n = Pcm.Samples(gate + release);
        var step = (float)(Wave.MidiToHz(midi) / Rate);
        float first = 0, second = 0, third = 0;
        var amp = Envelope.Adsr(gate, 0.02f, 0.35f, 0.75f, release);
        for (var i = 0; i < n; i++)
        {
            first = Wave.Advance(first, step);
            second = Wave.Advance(second, 2f * step);
            third = Wave.Advance(third, 3f * step);
            var osc = Wave.SineOfCycle(first) + 0.22f * Wave.SineOfCycle(second) + 0.06f * Wave.SineOfCycle(third);
            c.Add(start + i, gain * osc * amp.Next());
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(NoteCanvas c, double beat, int midi, float gain, float decay = 0.16f)
    {
        var start = c.StartOf(beat);
        var n = Pcm.Samples(decay * 4);
        var step = (float)(Wave.MidiToHz(midi) / Rate);
        var filter = new StateVariableFilter(3000f, 2f);
        var phase = 0f;
        var amp = Envelope.Perc(0.002f, decay);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            phase = Wave.Advance(phase, step);
            var osc = Wave.Saw(phase, step) * 0.6f + Wave.Square(phase, step) * 0.4f;
            if ((i & ControlMask) == 0) filter.Set(450f + 4200f * MathF.Exp(-t / 0.085f), 2f);
            c.Add(start + i, gain * filter.Low(osc) * amp.Next() * Tail(i, n));
        }
    }

    /// <summary>A warm chord bed: two slightly detuned saws per note through a low filter, slow to swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(NoteCanvas c, double beat, double beats, ReadOnlySpan<int> chord, float gain, float cutoff = 1300f)
    {
        var start = c.StartOf(beat);
        var gate = c.Seconds(beats);
        const float release = 0.55f;
        var n = Pcm.Samples(gate + release);
        foreach (var midi in chord)
        {
            var up = (float)(Wave.MidiToHz(midi + 0.11) / Rate);
            var down = (float)(Wave.MidiToHz(midi - 0.11) / Rate);
            var filter = new StateVariableFilter(cutoff, 0.6f);
            float a = 0f, b = 0.37f;
            var amp = Envelope.Adsr(gate, 0.28f, 0.6f, 0.8f, release);
            for (var i = 0; i < n; i++)
            {
                a = Wave.Advance(a, up);
                b = Wave.Advance(b, down);
                var osc = Wave.Saw(a, up) + Wave.Saw(b, down);
                c.Add(start + i, gain * filter.Low(osc) * amp.Next());
            }
        }
    }

    /// <summary>The lead: a narrow square with vibrato that comes in once the note has settled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lead(NoteCanvas c, double beat, double beats, int midi, float gain)
    {
        var start = c.StartOf(beat);
        var gate = c.Seconds(beats) * 0.92f;
        const float release = 0.09f;
        var n = Pcm.Samples(gate + release);
        var f = Wave.MidiToHz(midi);
        var filter = new StateVariableFilter(3000f, 0.9f);
        var phase = 0f;
        var amp = Envelope.Adsr(gate, 0.008f, 0.2f, 0.75f, release);
        var step = (float)(f / Rate);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            if ((i & ControlMask) == 0) step = (float)(f * Semitones(0.16 * Env.Ramp(t, 0.12f, 0.3f) * Wave.Sine(5.6 * t)) / Rate);
            phase = Wave.Advance(phase, step);
            var osc = Wave.Square(phase, step, 0.38f) * 0.6f + Wave.Saw(phase, step) * 0.4f;
            if ((i & ControlMask) == 0) filter.Set(2200f + 2200f * MathF.Exp(-t / 0.12f), 0.9f);
            c.Add(start + i, gain * filter.Low(osc) * amp.Next());
        }
    }

    /// <summary>A soft electric piano: one frequency-modulated sine whose brightness fades as the note rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ElectricPiano(NoteCanvas c, double beat, double beats, ReadOnlySpan<int> chord, float gain)
    {
        var start = c.StartOf(beat);
        var gate = c.Seconds(beats);
        const float release = 0.4f;
        var n = Pcm.Samples(gate + release);
        var decay = Decay(0.3f);
        var tineDecay = Decay(0.04f);
        foreach (var midi in chord)
        {
            var step = (float)(Wave.MidiToHz(midi) / Rate);
            float phase = 0, tinePhase = 0, bright = 1f, tine = 0.12f;
            var amp = Envelope.Adsr(gate, 0.002f, 1.1f, 0.3f, release);
            for (var i = 0; i < n; i++)
            {
                phase = Wave.Advance(phase, step);
                var index = (1.5f * bright + 0.2f) * (1f / (2f * MathF.PI));
                var v = Wave.SineOfCycle(phase + index * Wave.SineOfCycle(phase));
                // The tine is a click of brightness on the attack; past it there is nothing left to compute.
                if (tine > 1e-4f)
                {
                    tinePhase = Wave.Advance(tinePhase, 7f * step);
                    v += tine * Wave.SineOfCycle(tinePhase);
                    tine *= tineDecay;
                }
                bright *= decay;
                c.Add(start + i, gain * v * amp.Next());
            }
        }
    }

    /// <summary>A glassy bell: a few partials, the higher ones dying first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(NoteCanvas c, double beat, int midi, float gain, float decay = 0.6f)
    {
        var start = c.StartOf(beat);
        var n = Pcm.Samples(decay * 4);
        var step = (float)(Wave.MidiToHz(midi) / Rate);
        var fall2 = Decay(decay * 0.4f);
        var fall4 = Decay(decay * 0.2f);
        float first = 0, second = 0, fourth = 0, level2 = 0.35f, level4 = 0.16f;
        var amp = Envelope.Perc(0.002f, decay);
        for (var i = 0; i < n; i++)
        {
            first = Wave.Advance(first, step);
            second = Wave.Advance(second, 2f * step);
            fourth = Wave.Advance(fourth, 3.98f * step);
            var v = Wave.SineOfCycle(first) + level2 * Wave.SineOfCycle(second) + level4 * Wave.SineOfCycle(fourth);
            level2 *= fall2;
            level4 *= fall4;
            c.Add(start + i, gain * v * amp.Next() * Tail(i, n));
        }
    }

    /// <summary>A brass-like stab for fanfares: stacked saws with a filter that opens on the attack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Brass(NoteCanvas c, double beat, double beats, int midi, float gain)
    {
        var start = c.StartOf(beat);
        var gate = c.Seconds(beats);
        const float release = 0.18f;
        var n = Pcm.Samples(gate + release);
        var f = Wave.MidiToHz(midi);
        var filter = new StateVariableFilter(1000f, 1.1f);
        float a = 0f, b = 0.5f;
        var amp = Envelope.Adsr(gate, 0.025f, 0.3f, 0.75f, release);
        float s1 = 0f, s2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            if ((i & ControlMask) == 0)
            {
                var vibrato = 0.1 * Env.Ramp(t, 0.2f, 0.45f) * Wave.Sine(5.0 * t);
                s1 = (float)(f * Semitones(vibrato + 0.06) / Rate);
                s2 = (float)(f * Semitones(vibrato - 0.06) / Rate);
            }
            a = Wave.Advance(a, s1);
            b = Wave.Advance(b, s2);
            if ((i & ControlMask) == 0) filter.Set(500f + 3500f * Env.Ramp(t, 0f, 0.05f) * (0.55f + 0.45f * MathF.Exp(-t / 0.25f)), 1.1f);
            var osc = Wave.Saw(a, s1) + Wave.Saw(b, s2);
            c.Add(start + i, gain * filter.Low(osc) * amp.Next());
        }
    }

    /// <summary>A crash cymbal for the end of a fanfare.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Cymbal(NoteCanvas c, double beat, float gain, float decay = 0.7f)
    {
        var start = c.StartOf(beat);
        var n = Pcm.Samples(decay * 4);
        var noise = Seeded(start, 5);
        var shimmer = new StateVariableFilter(5200f, 0.6f);
        var amp = Envelope.Perc(0.001f, decay);
        for (var i = 0; i < n; i++)
        {
            c.Add(start + i, gain * shimmer.High(noise.Next()) * amp.Next() * Tail(i, n));
        }
    }

    /// <summary>The frequency ratio of a pitch bend by <paramref name="semitones"/>.</summary>
    private static double Semitones(double semitones) => MathF.Exp((float)(semitones * (Math.Log(2) / 12)));

    /// <summary>The per-sample factor of an exponential fall with time constant <paramref name="seconds"/>.</summary>
    public static float Decay(float seconds) => MathF.Exp(-1f / (seconds * Rate));

    public static NoiseSource Seeded(int start, uint salt) => new((uint)start * 2654435761u ^ (salt * 40503u + 17u));

    /// <summary>A last few milliseconds of fade, so a note cut at its render length ends in silence.</summary>
    private static float Tail(int i, int n)
    {
        var left = n - i;
        const int fade = 220;
        return left >= fade ? 1f : left / (float)fade;
    }
}
