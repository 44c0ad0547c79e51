using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// The level music: 12 bars in A minor at 126 beats per minute (21 000 samples a beat, so the loop is exactly
/// 22.86 s). Four on the floor, an octave-bouncing bass pumped by the kick, an arpeggio, and a lead that enters in
/// bar 5 and lands on the dominant in bar 12 to pull the loop back round to the top.
/// </summary>
internal static class DrivingTheme
{
    private const double Bpm = 126;
    private const int Bars = 12;

    // Am F C G | Am F C G | Dm F G E — roots for the bass, close voicings for the pad and arpeggio.
    private static readonly int[] Roots = [33, 29, 36, 31, 33, 29, 36, 31, 38, 29, 31, 28];
    private static readonly int[][] Chords =
    [
        [57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62],
        [57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62],
        [57, 62, 65], [57, 60, 65], [55, 59, 62], [56, 59, 64],
    ];

    // (beat from bar 5, length in beats, note)
    private static readonly (double Beat, double Length, int Note)[] Melody =
    [
        (0, 1, 76), (1, 0.5, 72), (1.5, 0.5, 74), (2, 1, 76), (3, 0.5, 81), (3.5, 0.5, 79),
        (4, 1.5, 77), (5.5, 0.5, 76), (6, 1, 72), (7, 1, 69),
        (8, 1, 79), (9, 0.5, 76), (9.5, 0.5, 79), (10, 1, 84), (11, 0.5, 83), (11.5, 0.5, 79),
        (12, 1.5, 74), (13.5, 0.5, 71), (14, 1, 74), (15, 1, 79),
        (16, 1, 77), (17, 1, 81), (18, 1.5, 86), (19.5, 0.5, 84), (20, 2, 81), (22, 1, 84), (23, 1, 81),
        (24, 1, 83), (25, 1, 86), (26, 1.5, 79), (27.5, 0.5, 81),
        (28, 1.5, 83), (29.5, 0.5, 80), (30, 2, 76),
    ];

    public static AudioClip Build()
    {
        var beats = Bars * 4.0;
        var drums = new NoteCanvas(Bpm, beats, loops: true);
        var low = new NoteCanvas(Bpm, beats, loops: true);
        var tops = new NoteCanvas(Bpm, beats, loops: true);
        // The instruments are independent until the mix, so they render side by side.
        Parallel.Invoke(() => PlayDrums(drums), () => PlayLow(low), () => PlayTops(tops));

        var mix = new NoteCanvas(Bpm, beats, loops: true);
        drums.MixInto(mix, 0.85f);
        low.MixInto(mix, 0.8f);
        tops.MixInto(mix, 0.7f);
        Pcm.Normalize(mix.Samples, 1f);
        Pcm.SoftLimit(mix.Samples, 0.7f);
        return Pcm.FinishLoop("LevelMusic", mix.Samples, 0.85f);
    }

    private static void PlayDrums(NoteCanvas c)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            var b0 = bar * 4.0;
            var lastBar = bar == Bars - 1;
            for (var q = 0; q < 4; q++)
            {
                // The last beat of the loop gives the kick's place to a snare run back into bar 1.
                if (!(lastBar && q == 3)) Instruments.Kick(c, b0 + q, 1f);
                if (q is 1 or 3) Instruments.Snare(c, b0 + q, 0.5f);
                Instruments.Hat(c, b0 + q + 0.5, 0.2f, bar % 2 == 1 && q == 3 ? 0.12f : 0.028f);
                if (bar >= 4)
                {
                    Instruments.Hat(c, b0 + q + 0.25, 0.07f);
                    Instruments.Hat(c, b0 + q + 0.75, 0.07f);
                }
            }
            if (lastBar)
                for (var s = 0; s < 4; s++) Instruments.Snare(c, b0 + 3 + s * 0.25, 0.22f + 0.1f * s);
        }
    }

    private static void PlayLow(NoteCanvas c)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            var b0 = bar * 4.0;
            for (var e = 0; e < 8; e++)
                Instruments.Bass(c, b0 + e * 0.5, 0.5, Roots[bar] + (e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 0.5f : 0.38f);
            Instruments.Pad(c, b0, 4, Chords[bar], 0.05f);
        }
        PumpWithKick(c);
    }

    private static void PlayTops(NoteCanvas c)
    {
        ReadOnlySpan<int> order = [0, 1, 2, 1];
        for (var bar = 0; bar < Bars; bar++)
        {
            // The arpeggio carries the verse and the turnaround; the lead has bars 5 to 12 to itself.
            if (bar is >= 4 and < 8) continue;
            for (var s = 0; s < 16; s++)
                Instruments.Pluck(c, bar * 4.0 + s * 0.25, Chords[bar][order[s % 4]] + 12, s % 4 == 0 ? 0.16f : 0.1f, 0.11f);
        }
        foreach (var (beat, length, note) in Melody) Instruments.Lead(c, 16 + beat, length, note, 0.2f);
        c.Apply(new Echo((int)(c.SamplesPerBeat * 0.75), 0.3f).Process, wet: 0.3f, settleSeconds: 4f);
        c.Apply(new Reverb(0.8f, 0.35f).Process, wet: 0.5f, settleSeconds: 3f);
    }

    /// <summary>Ducks the bass and pad under every kick: the pumping that makes the groove drive.</summary>
    private static void PumpWithKick(NoteCanvas bus)
    {
        var beat = (int)bus.SamplesPerBeat;
        for (var i = 0; i < bus.Length; i++)
        {
            var t = (i % beat) / (float)Pcm.Rate;
            bus.Samples[i] *= 1f - 0.5f * Env.Perc(t, 0.004f, 0.09f);
        }
    }
}
