using Raylib_cs;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Audio;

/// <summary>
/// What one audio source sounds like on the device. A clip played once is a raylib sound (restarting it is
/// immediate); a looping clip is a stream this voice feeds itself from the clip's samples, wrapping from the last
/// sample straight to the first, so engine hums and music loop without a gap.
/// </summary>
internal sealed unsafe class SourceVoice : IDisposable
{
    /// <summary>Frames per stream buffer: about 93 ms at 44.1 kHz, refilled each game frame as needed.</summary>
    public const int StreamFrames = 4096;

    private readonly short[] _buffer = new short[StreamFrames];
    private ClipSound? _clip;
    /// <summary>Whether the device holds a sound or a stream for the clip; a voice without one stays silent.</summary>
    private bool _ready;
    private bool _looping;
    private Sound _sound;
    private AudioStream _stream;
    private int _readPosition;
    private int _playVersion = -1;
    private State _state;
    private float _volume = -1f, _pitch = -1f;

    private enum State { Stopped, Playing, Paused }

    public SourceVoice(AudioSource source) => Source = source;

    public AudioSource Source { get; }
    public long SeenFrame { get; set; }

    /// <summary>Brings the device in line with the source: clip, restart, stop, pause, volume and pitch.</summary>
    public void Update(ClipSound? clip, float listenerVolume, bool listenerPaused)
    {
        var source = Source;
        if (clip != _clip || (clip is not null && source.Loop != _looping)) Rebuild(clip, source.Loop);
        if (!_ready)
        {
            _playVersion = source.PlayVersion;
            return;
        }

        if (source.PlayVersion != _playVersion)
        {
            _playVersion = source.PlayVersion;
            if (source.IsPlaying) Restart();
        }
        if (!source.IsPlaying && !source.IsPaused && _state != State.Stopped) Stop();

        var shouldPause = source.IsPaused || (listenerPaused && source.IsPlaying);
        if (shouldPause && _state == State.Playing) Pause();
        else if (!shouldPause && source.IsPlaying && _state == State.Paused) Resume();

        var volume = source.Mute ? 0f : source.Volume * listenerVolume;
        if (volume != _volume) { _volume = volume; SetVolume(volume); }
        if (source.Pitch != _pitch) { _pitch = source.Pitch; SetPitch(_pitch); }

        if (_looping && _state == State.Playing) Feed();
    }

    public void Dispose() => Release();

    private void Rebuild(ClipSound? clip, bool loop)
    {
        Release();
        _clip = clip;
        _looping = loop;
        _volume = _pitch = -1f;
        // A new clip starts when the source next says play, unless it is already playing.
        _playVersion = -1;
        if (clip is null || !clip.HasSamples) return;
        if (loop)
        {
            _stream = Raylib.LoadAudioStream((uint)Math.Max(1, clip.Clip.SampleRate), 16, 1);
            _ready = Raylib.IsAudioStreamValid(_stream);
            if (!_ready) clip.ReportUnplayable();
        }
        else _ready = clip.TryNewAlias(out _sound);
    }

    private void Restart()
    {
        if (_looping)
        {
            Raylib.StopAudioStream(_stream);
            _readPosition = 0;
            Feed();
            Raylib.PlayAudioStream(_stream);
        }
        else
        {
            Raylib.StopSound(_sound);
            Raylib.PlaySound(_sound);
        }
        _state = State.Playing;
    }

    private void Stop()
    {
        if (_looping) Raylib.StopAudioStream(_stream);
        else Raylib.StopSound(_sound);
        _state = State.Stopped;
    }

    private void Pause()
    {
        if (_looping) Raylib.PauseAudioStream(_stream);
        else Raylib.PauseSound(_sound);
        _state = State.Paused;
    }

    private void Resume()
    {
        if (_looping) Raylib.ResumeAudioStream(_stream);
        else Raylib.ResumeSound(_sound);
        _state = State.Playing;
    }

    private void SetVolume(float volume)
    {
        if (_looping) Raylib.SetAudioStreamVolume(_stream, volume);
        else Raylib.SetSoundVolume(_sound, volume);
    }

    private void SetPitch(float pitch)
    {
        if (_looping) Raylib.SetAudioStreamPitch(_stream, pitch);
        else Raylib.SetSoundPitch(_sound, pitch);
    }

    /// <summary>Tops up the buffers the device has finished with, continuing round the loop.</summary>
    private void Feed()
    {
        var samples = _clip!.Clip.Samples;
        // A stream has two buffers. Refill at most those per frame: a device that swallows sound faster than real time
        // (ALSA's null output does) would otherwise keep this loop going for ever.
        for (var refills = 0; refills < 2 && Raylib.IsAudioStreamProcessed(_stream); refills++)
        {
            for (var i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] = ClipSound.ToPcm(samples[_readPosition]);
                if (++_readPosition == samples.Length) _readPosition = 0;
            }
            fixed (short* data = _buffer) Raylib.UpdateAudioStream(_stream, data, _buffer.Length);
        }
    }

    private void Release()
    {
        if (_ready)
        {
            if (_looping)
            {
                Raylib.StopAudioStream(_stream);
                Raylib.UnloadAudioStream(_stream);
            }
            else
            {
                Raylib.StopSound(_sound);
                Raylib.UnloadSoundAlias(_sound);
            }
        }
        _stream = default;
        _sound = default;
        _clip = null;
        _ready = false;
        _state = State.Stopped;
        _readPosition = 0;
    }
}
