using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// Steady rain: a soft bed of filtered noise, a duller patter under it and single drops ticking on top. Eight
/// seconds, rendered past the end and folded back with an equal-power fade, so the loop has no seam.
/// </summary>
internal static class RainSound
{
    private const float Rate = Pcm.Rate;
    private const float Dt = 1f / Pcm.Rate;

    public static AudioClip RainLoop()
    {
        var loop = Pcm.Samples(8.0);
        var fold = Pcm.Samples(0.6);
        var x = new float[loop + fold];
        var noise = new NoiseSource(83);
        var hissLow = new StateVariableFilter(4200f, 0.6f);
        var hissHigh = new StateVariableFilter(450f, 0.6f);
        var patter = new StateVariableFilter(1100f, 0.7f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dt;
            var swell = 1f + 0.12f * MathF.Sin(2f * MathF.PI * 0.13f * t) + 0.08f * MathF.Sin(2f * MathF.PI * 0.31f * t + 1f);
            var w = noise.Next();
            var bed = hissHigh.High(hissLow.Low(w)) * 0.5f;
            x[i] = (bed + patter.Low(noise.Next()) * 0.45f) * swell;
        }

        var drops = new NoiseSource(89);
        var seconds = x.Length / Rate;
        for (var at = 0f; at < seconds; at += -MathF.Log(1e-6f + drops.NextUnit()) / 55f)
            Drop(x, at, drops.Range(0.04f, 0.22f), drops.Range(1800f, 4800f), drops.Range(0.004f, 0.012f));

        return Pcm.FinishLoop("RainLoop", Pcm.FoldIntoLoop(x, loop, equalPower: true), 0.55f);
    }

    /// <summary>One drop: a tiny upward chirp, the sound of water hitting a hard surface.</summary>
    private static void Drop(float[] x, float at, float gain, float hz, float decay)
    {
        var start = Pcm.Samples(at);
        var n = Pcm.Samples(decay * 6);
        double phase = 0;
        for (var i = 0; i < n && start + i < x.Length; i++)
        {
            var t = i * Dt;
            phase += hz * (1.0 + 0.35 * Env.Ramp(t, 0f, decay * 2)) / Rate;
            x[start + i] += gain * Wave.Sine(phase) * Env.Perc(t, 0.0005f, decay) * (1f - Env.Ramp(i, n - 64, n));
        }
    }
}
