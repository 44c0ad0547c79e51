using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// Turning raw synthesis into clips the mixer can take: no offset, no clicks at the ends, a fixed headroom below
/// full scale, and for loops a seam that cannot be heard.
/// </summary>
internal static class Pcm
{
    public const int Rate = AudioClip.DefaultRate;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>
    /// Finishes a one-shot: a high-pass far below hearing takes out any offset the shaping left, short fades make the
    /// first and last samples silent, and the whole is scaled so its loudest sample is <paramref name="peak"/>.
    /// </summary>
    public static AudioClip Finish(string name, float[] x, float peak, double fadeInMs = 1.5, double fadeOutMs = 20)
    {
        BlockDc(x);
        Normalize(x, peak);
        FadeEnds(x, fadeInMs, fadeOutMs);
        return new AudioClip(name, x, Rate);
    }

    /// <summary>
    /// Finishes a seamless loop. The buffer is circular already (its end runs on into its start), so the offset is
    /// removed by subtracting the mean — a filter would leave a step at the seam — and the loop is turned a few
    /// samples so that it starts and ends at a zero crossing. Its length does not change.
    /// </summary>
    public static AudioClip FinishLoop(string name, float[] x, float peak)
    {
        double sum = 0;
        foreach (var v in x) sum += v;
        var mean = (float)(sum / x.Length);
        for (var i = 0; i < x.Length; i++) x[i] -= mean;
        Normalize(x, peak);
        return new AudioClip(name, RotateToZeroCrossing(x), Rate);
    }

    /// <summary>
    /// Folds a buffer rendered past its loop point into a loop of <paramref name="loopLength"/> samples: the overrun
    /// is faded into the start, so the last sample leads straight on into the first.
    /// </summary>
    public static float[] FoldIntoLoop(float[] x, int loopLength, bool equalPower)
    {
        var fade = x.Length - loopLength;
        if (fade <= 0) return x;
        var loop = new float[loopLength];
        Array.Copy(x, loop, loopLength);
        for (var i = 0; i < fade && i < loopLength; i++)
        {
            var t = (i + 0.5f) / fade;
            float into, outOf;
            if (equalPower)
            {
                into = MathF.Sin(0.5f * MathF.PI * t);
                outOf = MathF.Cos(0.5f * MathF.PI * t);
            }
            else
            {
                into = t;
                outOf = 1f - t;
            }
            loop[i] = x[i] * into + x[loopLength + i] * outOf;
        }
        return loop;
    }

    /// <summary>Keeps peaks from poking out of a dense mix: linear below <paramref name="knee"/>, rounded above it.</summary>
    public static void SoftLimit(float[] x, float knee)
    {
        var room = 1f - knee;
        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i];
            var a = MathF.Abs(v);
            if (a <= knee) continue;
            x[i] = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), v);
        }
    }

    public static void Normalize(float[] x, float peak)
    {
        var max = Peak(x);
        if (max <= 1e-9f) return;
        var g = peak / max;
        for (var i = 0; i < x.Length; i++) x[i] *= g;
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        var max = 0f;
        foreach (var v in x) max = Math.Max(max, MathF.Abs(v));
        return max;
    }

    /// <summary>Mixes <paramref name="source"/> into <paramref name="into"/> from sample <paramref name="at"/>, dropping what runs past the end.</summary>
    public static void MixInto(float[] into, float[] source, int at, float gain)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = at + i;
            if ((uint)j >= (uint)into.Length) continue;
            into[j] += source[i] * gain;
        }
    }

    private static void BlockDc(float[] x)
    {
        // A 12 Hz high-pass: below anything a speaker plays, yet quick enough to settle inside the shortest clip.
        var r = 1f - 2f * MathF.PI * 12f / Rate;
        float prevIn = 0f, prevOut = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var y = x[i] - prevIn + r * prevOut;
            prevIn = x[i];
            prevOut = y;
            x[i] = y;
        }
    }

    private static void FadeEnds(float[] x, double inMs, double outMs)
    {
        var fadeIn = Math.Min(x.Length / 2, Samples(inMs / 1000));
        var fadeOut = Math.Min(x.Length / 2, Samples(outMs / 1000));
        for (var i = 0; i < fadeIn; i++) x[i] *= Env.Ramp(i, 0, fadeIn);
        for (var i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= Env.Ramp(i, 0, fadeOut);
    }

    /// <summary>
    /// Picks, within the first 50 ms, the sign change whose two samples are closest to silence and starts the loop
    /// there; the samples before it move to the end, where they follow on from the old last sample as before.
    /// </summary>
    private static float[] RotateToZeroCrossing(float[] x)
    {
        var n = x.Length;
        var search = Math.Min(n, Samples(0.05));
        var best = 0;
        var bestScore = float.MaxValue;
        for (var k = 0; k < search; k++)
        {
            var before = x[(k - 1 + n) % n];
            var at = x[k];
            if ((before < 0f) == (at < 0f) && at != 0f) continue;
            var score = MathF.Abs(before) + MathF.Abs(at);
            if (score >= bestScore) continue;
            bestScore = score;
            best = k;
        }
        if (best == 0) return x;
        var turned = new float[n];
        Array.Copy(x, best, turned, 0, n - best);
        Array.Copy(x, 0, turned, n - best, best);
        return turned;
    }
}
