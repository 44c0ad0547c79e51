namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// A buffer that notes are written into by beat. A looping canvas is circular: a note that rings past the end
/// carries on at the start, which is what makes a music loop seamless. Its tempo must give a whole number of samples
/// per beat, so that the loop is an exact number of bars.
///
/// A tune plays the same few notes over and over, so each distinct note is rendered once and then stamped wherever
/// it plays: that is what keeps building the music at start-up quick. A canvas is filled from one thread.
/// </summary>
internal sealed class NoteCanvas
{
    private readonly Dictionary<NoteKey, float[]> _notes = new();

    public NoteCanvas(double bpm, double beats, bool loops)
    {
        Bpm = bpm;
        SamplesPerBeat = Pcm.Rate * 60.0 / bpm;
        if (loops && Math.Abs(SamplesPerBeat - Math.Round(SamplesPerBeat)) > 1e-9)
            throw new ArgumentException($"{bpm} beats per minute is not a whole number of samples per beat", nameof(bpm));
        Loops = loops;
        Length = (int)Math.Round(beats * SamplesPerBeat);
        Samples = new float[Length];
    }

    public double Bpm { get; }
    public double SamplesPerBeat { get; }
    public bool Loops { get; }
    public int Length { get; }
    public float[] Samples { get; }

    public int StartOf(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    public float Seconds(double beats) => (float)(beats * 60.0 / Bpm);

    /// <summary>Mixes the note named by <paramref name="key"/> in at <paramref name="beat"/>, rendering it the first time it is asked for.</summary>
    public void Play(double beat, float gain, NoteKey key, Func<float[]> render)
    {
        if (!_notes.TryGetValue(key, out var note)) _notes[key] = note = render();
        Stamp(StartOf(beat), note, gain);
    }

    private void Stamp(int start, float[] note, float gain)
    {
        if (Loops) start = ((start % Length) + Length) % Length;
        else if (start < 0 || start >= Length) return;
        var n = Math.Min(note.Length, Loops ? int.MaxValue : Length - start);
        var at = start;
        for (var i = 0; i < n; i++)
        {
            Samples[at] += gain * note[i];
            if (++at == Length) at = 0;
        }
    }

    public void MixInto(NoteCanvas target, float gain)
    {
        var n = Math.Min(Length, target.Length);
        for (var i = 0; i < n; i++) target.Samples[i] += Samples[i] * gain;
    }

    /// <summary>
    /// Runs an effect over the canvas and mixes its output back in. On a loop the effect first hears the last
    /// <paramref name="settleSeconds"/> of it (all of it by default), so that its echoes at the start are the ones
    /// the end leaves behind. A reverb or an echo dies away within a few seconds, so it need hear no more than that.
    /// </summary>
    public void Apply(Func<float, float> effect, float wet, float dry = 1f, float settleSeconds = float.PositiveInfinity)
    {
        if (Loops)
        {
            var settle = float.IsFinite(settleSeconds) ? Math.Min(Length, Pcm.Samples(settleSeconds)) : Length;
            for (var i = Length - settle; i < Length; i++) effect(Samples[i]);
        }
        for (var i = 0; i < Length; i++)
        {
            var x = Samples[i];
            Samples[i] = dry * x + wet * effect(x);
        }
    }
}

/// <summary>What makes two notes sound the same: the voice, its pitch, its held length and one shaping value.</summary>
internal readonly record struct NoteKey(string Voice, int Midi = 0, int GateSamples = 0, float Shape = 0f);
