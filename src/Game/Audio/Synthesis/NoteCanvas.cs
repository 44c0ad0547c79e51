using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// A buffer that notes are written into by beat. A looping canvas is circular: a note that rings past the end
/// carries on at the start, which is what makes a music loop seamless. Its tempo must give a whole number of samples
/// per beat, so that the loop is an exact number of bars.
/// </summary>
internal sealed class NoteCanvas
{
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, float value)
    {
        if ((uint)index >= (uint)Length)
        {
            if (!Loops) return;
            // Notes start inside the loop and are shorter than it, so one wrap is the usual case; the division is
            // kept off the common path because it cost more than the rest of a drum sample.
            index -= Length;
            if ((uint)index >= (uint)Length)
            {
                index %= Length;
                if (index < 0) index += Length;
            }
        }
        Samples[index] += value;
    }

    public void MixInto(NoteCanvas target, float gain)
    {
        var n = Math.Min(Length, target.Length);
        for (var i = 0; i < n; i++) target.Samples[i] += Samples[i] * gain;
    }

    /// <summary>
    /// Runs an effect over the canvas and mixes its output back in. On a loop the effect first hears the last
    /// <paramref name="settleSeconds"/> of it (all of it by default), so that its echoes at the start are the ones
    /// the end leaves behind. A reverb dies away within a few seconds, so it needs to hear no more than that.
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
