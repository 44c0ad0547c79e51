using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// The band: each method plays one note onto a canvas at a beat. Drums take no pitch; pitched voices take a MIDI
/// note number and a length in beats, and ring on past it by their release. A note is rendered once per canvas at
/// unit gain (see <see cref="NoteCanvas.Play"/>); the renderers are compiled fully optimised at their first call,
/// since they all run in the first few hundred milliseconds of the game, before the runtime would optimise them.
/// </summary>
internal static class Instruments
{
    private const float Rate = Pcm.Rate;
    private const float Dt = 1f / Pcm.Rate;

    /// <summary>Filter sweeps are recomputed every 32 samples (0.7 ms): far faster than a sweep can be heard to step.</summary>
    private const int ControlMask = 31;

    public static void Kick(NoteCanvas c, double beat, float gain, float decay = 0.16f) =>
        c.Play(beat, gain, new NoteKey("kick", Shape: decay), () => RenderKick(decay));

    public static void Snare(NoteCanvas c, double beat, float gain) =>
        c.Play(beat, gain, new NoteKey("snare"), RenderSnare);

    public static void Hat(NoteCanvas c, double beat, float gain, float decay = 0.028f) =>
        c.Play(beat, gain, new NoteKey("hat", Shape: decay), () => RenderHat(decay));

    public static void Shaker(NoteCanvas c, double beat, float gain) =>
        c.Play(beat, gain, new NoteKey("shaker"), RenderShaker);

    public static void Rim(NoteCanvas c, double beat, float gain) =>
        c.Play(beat, gain, new NoteKey("rim"), RenderRim);

    /// <summary>A crash cymbal for the end of a fanfare.</summary>
    public static void Cymbal(NoteCanvas c, double beat, float gain, float decay = 0.7f) =>
        c.Play(beat, gain, new NoteKey("cymbal", Shape: decay), () => RenderCymbal(decay));

    /// <summary>The driving bass: a saw with weight under it through a filter that snaps shut after each note.</summary>
    public static void Bass(NoteCanvas c, double beat, double beats, int midi, float gain)
    {
        var gate = c.Seconds(beats) * 0.9f;
        c.Play(beat, gain, new NoteKey("bass", midi, Pcm.Samples(gate)), () => RenderBass(midi, gate));
    }

    /// <summary>A soft round bass for the calm theme: almost a pure sine.</summary>
    public static void SubBass(NoteCanvas c, double beat, double beats, int midi, float gain)
    {
        var gate = c.Seconds(beats) * 0.95f;
        c.Play(beat, gain, new NoteKey("sub", midi, Pcm.Samples(gate)), () => RenderSubBass(midi, gate));
    }

    public static void Pluck(NoteCanvas c, double beat, int midi, float gain, float decay = 0.16f) =>
        c.Play(beat, gain, new NoteKey("pluck", midi, Shape: decay), () => RenderPluck(midi, decay));

    /// <summary>A warm chord bed: two slightly detuned saws per note through a low filter, slow to swell.</summary>
    public static void Pad(NoteCanvas c, double beat, double beats, ReadOnlySpan<int> chord, float gain, float cutoff = 1300f)
    {
        var gate = c.Seconds(beats);
        foreach (var midi in chord)
            c.Play(beat, gain, new NoteKey("pad", midi, Pcm.Samples(gate), cutoff), () => RenderPad(midi, gate, cutoff));
    }

    /// <summary>The lead: a narrow square with vibrato that comes in once the note has settled.</summary>
    public static void Lead(NoteCanvas c, double beat, double beats, int midi, float gain)
    {
        var gate = c.Seconds(beats) * 0.92f;
        c.Play(beat, gain, new NoteKey("lead", midi, Pcm.Samples(gate)), () => RenderLead(midi, gate));
    }

    /// <summary>A soft electric piano: one frequency-modulated sine whose brightness fades as the note rings.</summary>
    public static void ElectricPiano(NoteCanvas c, double beat, double beats, ReadOnlySpan<int> chord, float gain)
    {
        var gate = c.Seconds(beats);
        foreach (var midi in chord)
            c.Play(beat, gain, new NoteKey("piano", midi, Pcm.Samples(gate)), () => RenderPiano(midi, gate));
    }

    /// <summary>A glassy bell: a few partials, the higher ones dying first.</summary>
    public static void Bell(NoteCanvas c, double beat, int midi, float gain, float decay = 0.6f) =>
        c.Play(beat, gain, new NoteKey("bell", midi, Shape: decay), () => RenderBell(midi, decay));

    /// <summary>A brass-like stab for fanfares: stacked saws with a filter that opens on the attack.</summary>
    public static void Brass(NoteCanvas c, double beat, double beats, int midi, float gain)
    {
        var gate = c.Seconds(beats);
        c.Play(beat, gain, new NoteKey("brass", midi, Pcm.Samples(gate)), () => RenderBrass(midi, gate));
    }

    // Renderers: one note at unit gain, starting at sample 0 -------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderKick(float decay)
    {
        var x = new float[Pcm.Samples(decay * 2.6)];
        var noise = new NoiseSource(1);
        var click = new OnePole(3000f);
        var amp = Envelope.Perc(0.0015f, decay);
        var drop = Decay(0.032f);
        var tickFall = Decay(0.004f);
        float sweep = 115f, tick = 0.6f, phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            phase = Wave.Advance(phase, (47f + sweep) * Dt);
            sweep *= drop;
            var body = Wave.SineOfCycle(phase) * amp.Next();
            var knock = click.Low(noise.Next()) * tick;
            // Let the click die to zero instead of into denormal numbers, which are many times slower to multiply.
            tick = tick > 1e-6f ? tick * tickFall : 0f;
            x[i] = body + knock;
        }
        return EndInSilence(x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderSnare()
    {
        var x = new float[Pcm.Samples(0.3)];
        var noise = new NoiseSource(2);
        var rattle = new StateVariableFilter(3200f, 0.8f);
        var fizz = new StateVariableFilter(6500f, 0.7f);
        var tone = Envelope.Perc(0.001f, 0.05f);
        var wires = Envelope.Perc(0.001f, 0.085f);
        var drop = Decay(0.01f);
        float sweep = 40f, phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            phase = Wave.Advance(phase, (172f + sweep) * Dt);
            sweep *= drop;
            var body = Wave.SineOfCycle(phase) * tone.Next() * 0.55f;
            var w = noise.Next();
            x[i] = body + (rattle.Band(w) * 1.4f + fizz.High(w) * 0.5f) * wires.Next();
        }
        return EndInSilence(x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderHat(float decay)
    {
        var x = new float[Pcm.Samples(decay * 6 + 0.01)];
        var noise = new NoiseSource(3);
        var air = new StateVariableFilter(8500f, 0.9f);
        var amp = Envelope.Perc(0.0008f, decay);
        for (var i = 0; i < x.Length; i++) x[i] = air.High(noise.Next()) * amp.Next();
        return EndInSilence(x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderShaker()
    {
        var x = new float[Pcm.Samples(0.16)];
        var noise = new NoiseSource(4);
        var beads = new StateVariableFilter(5800f, 1.4f);
        var amp = Envelope.Perc(0.008f, 0.032f);
        for (var i = 0; i < x.Length; i++) x[i] = beads.Band(noise.Next()) * amp.Next();
        return EndInSilence(x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderRim()
    {
        var x = new float[Pcm.Samples(0.08)];
        var amp = Envelope.Perc(0.0006f, 0.011f);
        float high = 0f, low = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            high = Wave.Advance(high, 1750f * Dt);
            low = Wave.Advance(low, 820f * Dt);
            x[i] = (Wave.SineOfCycle(high) * 0.6f + Wave.SineOfCycle(low)) * amp.Next();
        }
        return EndInSilence(x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderCymbal(float decay)
    {
        var x = new float[Pcm.Samples(decay * 4)];
        var noise = new NoiseSource(5);
        var shimmer = new StateVariableFilter(5200f, 0.6f);
        var amp = Envelope.Perc(0.001f, decay);
        for (var i = 0; i < x.Length; i++) x[i] = shimmer.High(noise.Next()) * amp.Next();
        return EndInSilence(x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderBass(int midi, float gate)
    {
        const float release = 0.05f;
        var x = new float[Pcm.Samples(gate + release)];
        var step = (float)(Wave.MidiToHz(midi) / Rate);
        var filter = new StateVariableFilter(400f, 1.4f);
        var amp = Envelope.Adsr(gate, 0.003f, 0.12f, 0.7f, release);
        var phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            phase = Wave.Advance(phase, step);
            var osc = Wave.Saw(phase, step) * 0.75f + Wave.SineOfCycle(phase) * 0.6f;
            if ((i & ControlMask) == 0) filter.Set(160f + 1700f * MathF.Exp(-i * Dt / 0.07f), 1.4f);
            x[i] = filter.Low(osc) * amp.Next();
        }
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderSubBass(int midi, float gate)
    {
        const float release = 0.18f;
        var x = new float[Pcm.Samples(gate + release)];
        var step = (float)(Wave.MidiToHz(midi) / Rate);
        var amp = Envelope.Adsr(gate, 0.02f, 0.35f, 0.75f, release);
        float first = 0f, second = 0f, third = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            first = Wave.Advance(first, step);
            second = Wave.Advance(second, 2f * step);
            third = Wave.Advance(third, 3f * step);
            var osc = Wave.SineOfCycle(first) + 0.22f * Wave.SineOfCycle(second) + 0.06f * Wave.SineOfCycle(third);
            x[i] = osc * amp.Next();
        }
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderPluck(int midi, float decay)
    {
        var x = new float[Pcm.Samples(decay * 4)];
        var step = (float)(Wave.MidiToHz(midi) / Rate);
        var filter = new StateVariableFilter(3000f, 2f);
        var amp = Envelope.Perc(0.002f, decay);
        var phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            phase = Wave.Advance(phase, step);
            var osc = Wave.Saw(phase, step) * 0.6f + Wave.Square(phase, step) * 0.4f;
            if ((i & ControlMask) == 0) filter.Set(450f + 4200f * MathF.Exp(-i * Dt / 0.085f), 2f);
            x[i] = filter.Low(osc) * amp.Next();
        }
        return EndInSilence(x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderPad(int midi, float gate, float cutoff)
    {
        const float release = 0.55f;
        var x = new float[Pcm.Samples(gate + release)];
        var up = (float)(Wave.MidiToHz(midi + 0.11) / Rate);
        var down = (float)(Wave.MidiToHz(midi - 0.11) / Rate);
        var filter = new StateVariableFilter(cutoff, 0.6f);
        var amp = Envelope.Adsr(gate, 0.28f, 0.6f, 0.8f, release);
        float a = 0f, b = 0.37f;
        for (var i = 0; i < x.Length; i++)
        {
            a = Wave.Advance(a, up);
            b = Wave.Advance(b, down);
            x[i] = filter.Low(Wave.Saw(a, up) + Wave.Saw(b, down)) * amp.Next();
        }
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderLead(int midi, float gate)
    {
        const float release = 0.09f;
        var x = new float[Pcm.Samples(gate + release)];
        var f = Wave.MidiToHz(midi);
        var filter = new StateVariableFilter(3000f, 0.9f);
        var amp = Envelope.Adsr(gate, 0.008f, 0.2f, 0.75f, release);
        var step = (float)(f / Rate);
        var phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            if ((i & ControlMask) == 0)
            {
                step = (float)(f * Semitones(0.16 * Env.Ramp(t, 0.12f, 0.3f) * Wave.Sine(5.6 * t)) / Rate);
                filter.Set(2200f + 2200f * MathF.Exp(-t / 0.12f), 0.9f);
            }
            phase = Wave.Advance(phase, step);
            var osc = Wave.Square(phase, step, 0.38f) * 0.6f + Wave.Saw(phase, step) * 0.4f;
            x[i] = filter.Low(osc) * amp.Next();
        }
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderPiano(int midi, float gate)
    {
        const float release = 0.4f;
        var x = new float[Pcm.Samples(gate + release)];
        var step = (float)(Wave.MidiToHz(midi) / Rate);
        var amp = Envelope.Adsr(gate, 0.002f, 1.1f, 0.3f, release);
        var fade = Decay(0.3f);
        var tineFade = Decay(0.04f);
        float phase = 0f, tinePhase = 0f, bright = 1f, tine = 0.12f;
        for (var i = 0; i < x.Length; i++)
        {
            phase = Wave.Advance(phase, step);
            var index = (1.5f * bright + 0.2f) * (1f / (2f * MathF.PI));
            var v = Wave.SineOfCycle(phase + index * Wave.SineOfCycle(phase));
            // The tine is a click of brightness on the attack; past it there is nothing left to compute.
            if (tine > 1e-4f)
            {
                tinePhase = Wave.Advance(tinePhase, 7f * step);
                v += tine * Wave.SineOfCycle(tinePhase);
                tine *= tineFade;
            }
            bright *= fade;
            x[i] = v * amp.Next();
        }
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderBell(int midi, float decay)
    {
        var x = new float[Pcm.Samples(decay * 4)];
        var step = (float)(Wave.MidiToHz(midi) / Rate);
        var fall2 = Decay(decay * 0.4f);
        var fall4 = Decay(decay * 0.2f);
        var amp = Envelope.Perc(0.002f, decay);
        float first = 0f, second = 0f, fourth = 0f, level2 = 0.35f, level4 = 0.16f;
        for (var i = 0; i < x.Length; i++)
        {
            first = Wave.Advance(first, step);
            second = Wave.Advance(second, 2f * step);
            fourth = Wave.Advance(fourth, 3.98f * step);
            x[i] = (Wave.SineOfCycle(first) + level2 * Wave.SineOfCycle(second) + level4 * Wave.SineOfCycle(fourth)) * amp.Next();
            level2 *= fall2;
            level4 *= fall4;
        }
        return EndInSilence(x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderBrass(int midi, float gate)
    {
        const float release = 0.18f;
        var x = new float[Pcm.Samples(gate + release)];
        var f = Wave.MidiToHz(midi);
        var filter = new StateVariableFilter(1000f, 1.1f);
        var amp = Envelope.Adsr(gate, 0.025f, 0.3f, 0.75f, release);
        float a = 0f, b = 0.5f, s1 = 0f, s2 = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            if ((i & ControlMask) == 0)
            {
                var vibrato = 0.1 * Env.Ramp(t, 0.2f, 0.45f) * Wave.Sine(5.0 * t);
                s1 = (float)(f * Semitones(vibrato + 0.06) / Rate);
                s2 = (float)(f * Semitones(vibrato - 0.06) / Rate);
                filter.Set(500f + 3500f * Env.Ramp(t, 0f, 0.05f) * (0.55f + 0.45f * MathF.Exp(-t / 0.25f)), 1.1f);
            }
            a = Wave.Advance(a, s1);
            b = Wave.Advance(b, s2);
            x[i] = filter.Low(Wave.Saw(a, s1) + Wave.Saw(b, s2)) * amp.Next();
        }
        return x;
    }

    /// <summary>The frequency ratio of a pitch bend by <paramref name="semitones"/>.</summary>
    private static double Semitones(double semitones) => MathF.Exp((float)(semitones * (Math.Log(2) / 12)));

    /// <summary>The per-sample factor of an exponential fall with time constant <paramref name="seconds"/>.</summary>
    public static float Decay(float seconds) => MathF.Exp(-1f / (seconds * Rate));

    /// <summary>A last 5 ms of fade on a note whose render length cuts its decay short, so it still ends in silence.</summary>
    private static float[] EndInSilence(float[] x)
    {
        const int fade = 220;
        for (var i = Math.Max(0, x.Length - fade); i < x.Length; i++) x[i] *= (x.Length - i) / (float)fade;
        return x;
    }
}
