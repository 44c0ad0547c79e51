using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// The menu music: 8 bars in C major at 90 beats per minute (29 400 samples a beat, a 21.33 s loop). Electric piano
/// chords over a round bass, a soft kick, rim and shaker, and a bell melody that answers itself in the second half,
/// all in one reverb so it sits behind the menus.
/// </summary>
internal static class MenuTheme
{
    private const double Bpm = 90;
    private const int Bars = 8;

    // Cmaj7 Am7 Fmaj7 G6 | Cmaj7 Am7 Dm7 G7sus
    private static readonly int[] Roots = [36, 45, 41, 43, 36, 45, 38, 43];
    private static readonly int[][] Chords =
    [
        [60, 64, 67, 71], [57, 60, 64, 67], [57, 60, 64, 65], [55, 59, 62, 64],
        [60, 64, 67, 71], [57, 60, 64, 67], [57, 60, 62, 65], [55, 60, 62, 65],
    ];

    private static readonly (double Beat, double Length, int Note)[] Melody =
    [
        (2, 1, 76), (3, 1, 79), (6, 1.5, 81), (7.5, 0.5, 79), (10, 1, 76), (11, 1, 72), (12, 2, 74), (14, 2, 71),
        (16, 1, 79), (17, 0.5, 81), (17.5, 1.5, 84), (20, 1, 81), (21, 1, 79), (22, 2, 76),
        (24, 1, 77), (25, 1, 81), (26, 2, 84), (28, 1, 86), (29, 1, 84), (30, 2, 79),
    ];

    public static AudioClip Build()
    {
        var beats = Bars * 4.0;
        var keys = new NoteCanvas(Bpm, beats, loops: true);
        var pad = new NoteCanvas(Bpm, beats, loops: true);
        var rhythm = new NoteCanvas(Bpm, beats, loops: true);
        var bells = new NoteCanvas(Bpm, beats, loops: true);
        // The instruments are independent until the mix, so they render side by side.
        Parallel.Invoke(() => PlayPiano(keys), () => PlayPad(pad), () => PlayRhythm(rhythm), () => PlayBells(bells));
        pad.MixInto(keys, 1f);

        var room = new NoteCanvas(Bpm, beats, loops: true);
        keys.MixInto(room, 0.35f);
        rhythm.MixInto(room, 0.2f);
        bells.MixInto(room, 0.6f);
        room.Apply(new Reverb(0.87f, 0.35f).Process, wet: 1f, dry: 0f, settleSeconds: 3f);

        var mix = new NoteCanvas(Bpm, beats, loops: true);
        keys.MixInto(mix, 1f);
        rhythm.MixInto(mix, 1f);
        bells.MixInto(mix, 0.9f);
        room.MixInto(mix, 1f);
        Pcm.Normalize(mix.Samples, 1f);
        Pcm.SoftLimit(mix.Samples, 0.75f);
        return Pcm.FinishLoop("MenuMusic", mix.Samples, 0.8f);
    }

    private static void PlayPiano(NoteCanvas c)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            var b0 = bar * 4.0;
            Instruments.ElectricPiano(c, b0, 1.5, Chords[bar], 0.07f);
            Instruments.ElectricPiano(c, b0 + 1.5, 1, Chords[bar], 0.045f);
            Instruments.ElectricPiano(c, b0 + 3, 1, Chords[bar], 0.04f);
        }
    }

    private static void PlayPad(NoteCanvas c)
    {
        for (var bar = 0; bar < Bars; bar++) Instruments.Pad(c, bar * 4.0, 4, Chords[bar], 0.02f, 900f);
    }

    private static void PlayRhythm(NoteCanvas c)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            var b0 = bar * 4.0;
            Instruments.SubBass(c, b0, 2.5, Roots[bar], 0.42f);
            Instruments.SubBass(c, b0 + 2.5, 0.5, Roots[bar], 0.3f);
            Instruments.SubBass(c, b0 + 3, 1, Roots[bar] + 7, 0.32f);
            Instruments.Kick(c, b0, 0.55f, 0.2f);
            Instruments.Kick(c, b0 + 2.5, 0.4f, 0.2f);
            Instruments.Rim(c, b0 + 1, 0.1f);
            Instruments.Rim(c, b0 + 3, 0.1f);
            for (var e = 0; e < 8; e++) Instruments.Shaker(c, b0 + e * 0.5, e % 2 == 1 ? 0.09f : 0.05f);
        }
    }

    private static void PlayBells(NoteCanvas c)
    {
        foreach (var (beat, length, note) in Melody) Instruments.Bell(c, beat, note, 0.16f, 0.25f + (float)length * 0.2f);
        c.Apply(new Echo((int)(c.SamplesPerBeat * 1.5), 0.35f, 1800f).Process, wet: 0.35f, settleSeconds: 6f);
    }
}
