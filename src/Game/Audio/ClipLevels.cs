using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio;

/// <summary>
/// Sets each synthesised clip to the loudness it is meant to have in the mix, measured as a player hears it (the
/// same in both ears, at full volume), so a beep, a jingle and the drive sit together instead of each being as
/// loud as its loudest sample allows.
/// </summary>
internal static class ClipLevels
{
    /// <summary>Scales a loop so its gated loudness over its whole length is <paramref name="lufs"/>.</summary>
    public static AudioClip Loop(AudioClip clip, double lufs) => Scale(clip, lufs, momentary: false);

    /// <summary>Scales a one-shot so its loudest 400 ms is <paramref name="lufs"/>.</summary>
    public static AudioClip Shot(AudioClip clip, double lufs) => Scale(clip, lufs, momentary: true);

    /// <summary>Loudness of a clip as heard centred at full volume.</summary>
    public static double Measure(AudioClip clip, bool momentary)
    {
        var meter = new LoudnessMeter(clip.SampleRate, truePeak: false);
        var samples = clip.Samples;
        // A short clip is measured with room around it, so its 400 ms blocks see all of it.
        var pad = momentary ? clip.SampleRate / 5 : 0;
        var stereo = new float[(samples.Length + 2 * pad) * 2];
        for (var i = 0; i < samples.Length; i++) stereo[2 * (i + pad)] = stereo[2 * (i + pad) + 1] = samples[i];
        // A loop is measured twice round, so its blocks wrap as they do in play.
        meter.Add(stereo);
        if (!momentary) meter.Add(stereo);
        return momentary ? meter.MaxMomentaryLoudness : meter.IntegratedLoudness;
    }

    private static AudioClip Scale(AudioClip clip, double lufs, bool momentary)
    {
        var now = Measure(clip, momentary);
        if (now <= -69) return clip;
        var gain = (float)Math.Pow(10, (lufs - now) / 20);
        var samples = clip.Samples;
        // Never past full scale: a clip that would clip is left at its loudest clean level.
        var peak = 0f;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak * gain > 0.98f) gain = 0.98f / peak;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return clip;
    }
}
