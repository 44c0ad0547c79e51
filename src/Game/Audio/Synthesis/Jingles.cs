using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>The level-result jingles and the garage's selection flourish: short scored pieces with a ringing end.</summary>
internal static class Jingles
{
    /// <summary>A brass fanfare climbing a C major arpeggio to a held chord with a cymbal: about 3.4 s.</summary>
    public static AudioClip LevelComplete()
    {
        var c = new NoteCanvas(150, 8.5, loops: false);
        var ring = new NoteCanvas(150, 8.5, loops: false);
        (double Beat, double Length, int Note)[] line = [(0, 0.5, 67), (0.5, 0.5, 72), (1, 0.5, 76), (1.5, 1, 79), (2.5, 0.5, 76)];
        foreach (var (beat, length, note) in line)
        {
            Instruments.Brass(c, beat, length * 0.9, note, 0.22f);
            Instruments.Bell(ring, beat, note + 12, 0.1f, 0.3f);
        }
        foreach (var note in (ReadOnlySpan<int>)[60, 67, 72, 76, 79]) Instruments.Brass(c, 3, 3, note, 0.13f);
        Instruments.Bell(ring, 3, 84, 0.14f, 0.6f);
        Instruments.Bell(ring, 3, 91, 0.08f, 0.5f);
        Instruments.Bass(c, 3, 3, 36, 0.5f);
        Instruments.Kick(c, 0, 0.5f);
        Instruments.Kick(c, 3, 0.9f);
        Instruments.Snare(c, 2.5, 0.25f);
        Instruments.Snare(c, 2.75, 0.35f);
        Instruments.Cymbal(c, 3, 0.35f, 0.8f);
        ring.MixInto(c, 1f);
        c.Apply(new Reverb(0.85f, 0.3f).Process, wet: 0.45f);
        return Pcm.Finish("LevelComplete", c.Samples, 0.85f, fadeOutMs: 300);
    }

    /// <summary>The sad trombone: three falling semitones and a long wobbling last note, about 3.3 s.</summary>
    public static AudioClip LevelFail()
    {
        var c = new NoteCanvas(110, 6, loops: false);
        (double Beat, double Length, int Note)[] line = [(0, 0.85, 67), (1, 0.85, 66), (2, 0.85, 65), (3, 2.4, 64)];
        foreach (var (beat, length, note) in line)
        {
            Instruments.Brass(c, beat, length, note, 0.3f);
            Instruments.Brass(c, beat, length, note - 12, 0.16f);
            Instruments.SubBass(c, beat, length, note - 24, 0.25f);
        }
        Wobble(c, startBeat: 3.3, endBeat: 5.4, hz: 6f, depth: 0.35f);
        c.Apply(new Reverb(0.8f, 0.45f).Process, wet: 0.3f);
        return Pcm.Finish("LevelFail", c.Samples, 0.8f, fadeOutMs: 250);
    }

    /// <summary>A sparkle running up a major chord into a ringing bell chord, about 1.6 s, for choosing a car.</summary>
    public static AudioClip CharacterSelect()
    {
        var c = new NoteCanvas(180, 4.8, loops: false);
        ReadOnlySpan<int> run = [72, 76, 79, 84, 88, 91];
        for (var i = 0; i < run.Length; i++)
        {
            Instruments.Bell(c, i * 0.25, run[i], 0.11f + 0.01f * i, 0.18f);
            Instruments.Pluck(c, i * 0.25, run[i] - 12, 0.08f, 0.1f);
        }
        foreach (var note in (ReadOnlySpan<int>)[79, 84, 88]) Instruments.Bell(c, 1.5, note, 0.12f, 0.45f);
        Instruments.Pad(c, 0, 1.8, [60, 67, 72], 0.025f, 2500f);
        c.Apply(new Reverb(0.82f, 0.25f).Process, wet: 0.5f);
        return Pcm.Finish("CharacterSelect", c.Samples, 0.75f, fadeOutMs: 200);
    }

    /// <summary>Tremolo on a stretch of the canvas: the "wah-wah" of a failing trombone.</summary>
    private static void Wobble(NoteCanvas c, double startBeat, double endBeat, float hz, float depth)
    {
        var from = c.StartOf(startBeat);
        var to = c.StartOf(endBeat);
        var settle = Pcm.Samples(0.25);
        for (var i = from; i < c.Length; i++)
        {
            var t = (i - from) / (float)Pcm.Rate;
            var amount = depth * Env.Ramp(i, from, from + settle) * (1f - Env.Ramp(i, to, to + settle));
            c.Samples[i] *= 1f - amount * (0.5f + 0.5f * MathF.Cos(2f * MathF.PI * hz * t));
        }
    }
}
