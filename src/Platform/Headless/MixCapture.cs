using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Headless;

/// <summary>
/// Records what the game's mixer makes while a headless host runs: each frame is followed by exactly as many samples
/// as the frame lasted in real time, so the recording keeps pace with the game as a sound card would.
/// </summary>
public sealed class MixCapture
{
    private readonly HeadlessHost _host;
    private float[] _samples = new float[AudioClip.DefaultRate * 2 * 4];
    private float[] _block = new float[4096];
    private double _owed;

    public MixCapture(HeadlessHost host, AudioMixer? mixer = null)
    {
        _host = host;
        Mixer = mixer ?? new AudioMixer();
    }

    public AudioMixer Mixer { get; }
    /// <summary>Wall time spent in the mixer, in stopwatch ticks, and the managed bytes it allocated.</summary>
    public long MixTicks { get; private set; }
    public long MixAllocatedBytes { get; private set; }
    /// <summary>Stereo frames recorded so far.</summary>
    public int Frames { get; private set; }
    public double Seconds => Frames / (double)Mixer.SampleRate;
    /// <summary>Interleaved left and right, as recorded.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, Frames * 2);

    /// <summary>Steps the host <paramref name="frames"/> frames, mixing after each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            _owed += _host.FrameSeconds * Mixer.SampleRate;
            var n = (int)_owed;
            _owed -= n;
            Mix(n);
        }
    }

    public void StepSeconds(double seconds) => Step(Math.Max(1, (int)Math.Round(seconds / _host.FrameSeconds)));

    /// <summary>The recording from <paramref name="fromSeconds"/> to <paramref name="toSeconds"/>.</summary>
    public ReadOnlySpan<float> Between(double fromSeconds, double toSeconds)
    {
        var from = Math.Clamp((int)(fromSeconds * Mixer.SampleRate), 0, Frames);
        var to = Math.Clamp((int)(toSeconds * Mixer.SampleRate), from, Frames);
        return _samples.AsSpan(2 * from, 2 * (to - from));
    }

    /// <summary>Writes the recording as a 16-bit stereo WAV file.</summary>
    public void WriteWav(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        var bytes = Frames * 4;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(Mixer.SampleRate);
        w.Write(Mixer.SampleRate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in Samples) w.Write((short)(float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) * short.MaxValue : 0f));
    }

    private void Mix(int frames)
    {
        if (frames <= 0) return;
        if (_block.Length < frames * 2) _block = new float[frames * 2];
        var block = _block.AsSpan(0, frames * 2);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Mixer.Render(_host.Engine, block);
        MixTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        MixAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (_samples.Length < (Frames + frames) * 2) Array.Resize(ref _samples, Math.Max(_samples.Length * 2, (Frames + frames) * 2));
        block.CopyTo(_samples.AsSpan(Frames * 2));
        Frames += frames;
    }
}
