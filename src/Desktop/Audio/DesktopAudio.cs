using Raylib_cs;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Audio;

/// <summary>
/// Sends the game's own mix to the sound card: one stereo stream, topped up after every frame with what the
/// engine's mixer makes, so the card plays exactly what the bench and the tests measure. Without a sound device it
/// marks the engine's audio as unavailable and stays silent; the game carries on the same.
/// </summary>
internal sealed unsafe class DesktopAudio : IDisposable
{
    /// <summary>Frames per stream buffer: about 46 ms at 44.1 kHz; the stream holds two.</summary>
    public const int StreamFrames = 2048;

    private readonly AudioMixer? _mixer;
    private readonly float[] _mix = new float[StreamFrames * 2];
    private readonly short[] _pcm = new short[StreamFrames * 2];
    private AudioStream _stream;

    private DesktopAudio(Log log, AudioMixer? mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
        if (mixer is not null) log.Info($"audio: mixing {mixer.SampleRate} Hz stereo");
    }

    public bool Available => _mixer is not null;

    public static DesktopAudio Open(AudioState state, Log log)
    {
        AlsaMessages.Silence();
        // raylib's own warning would only repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("audio: no sound device; the game runs silently");
            state.DeviceAvailable = false;
            return new DesktopAudio(log, null, default);
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream(AudioClip.DefaultRate, 16, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Warning("audio: the sound device would not take a stream; the game runs silently");
            Raylib.CloseAudioDevice();
            state.DeviceAvailable = false;
            return new DesktopAudio(log, null, default);
        }
        state.DeviceAvailable = true;
        var audio = new DesktopAudio(log, new AudioMixer(AudioClip.DefaultRate), stream);
        // raylib pans every stream with equal power, so a centred one reaches each side 3 dB down; this makes up
        // for it, and the card gets the mix as made (measured: the same loudness as the mix itself).
        Raylib.SetAudioStreamVolume(stream, MathF.Sqrt(2f));
        Raylib.PlayAudioStream(stream);
        return audio;
    }

    public void Update(GameEngine engine)
    {
        var state = engine.Audio;
        if (_mixer is null)
        {
            var sources = state.Sources;
            for (var i = 0; i < sources.Count; i++) sources[i].PendingOneShots.Clear();
            return;
        }
        // The stream has two buffers. Refill at most those per frame: a device that swallows sound faster than real
        // time (ALSA's null output does) would otherwise keep this loop going for ever.
        for (var refills = 0; refills < 2 && Raylib.IsAudioStreamProcessed(_stream); refills++)
        {
            _mixer.Render(engine, _mix);
            for (var i = 0; i < _mix.Length; i++) _pcm[i] = ToPcm(_mix[i]);
            fixed (short* data = _pcm) Raylib.UpdateAudioStream(_stream, data, StreamFrames);
        }
    }

    /// <summary>A sample as 16-bit PCM; one outside -1..1 is clipped and one that is not a number is silence.</summary>
    public static short ToPcm(float s) => (short)(float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) * short.MaxValue : 0f);

    public void Dispose()
    {
        if (_mixer is null) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
