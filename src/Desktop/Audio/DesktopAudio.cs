/*
 * Plays the engine's audio sources and one-shots through raylib, with one Update per frame between
 * Open and Dispose. Voices and device clips are made on first need and kept in the Handle of the
 * source or clip they serve, while two lists here own them for release. The frame counter ties it
 * together: Update stamps each voice and clip it touches, and the release passes free those whose
 * stamp is too old.
 */
using Raylib_cs;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Audio;

/// <summary>
/// Makes the engine's audio state heard. Without a sound device it marks the engine's audio as unavailable and stays
/// silent; the game carries on the same. Every frame each live source gets its voice brought in line, one-shots are
/// fired and cleared, and voices of sources that went away are freed.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    /// <summary>Frames a clip may go unused before its device copy is freed.</summary>
    private const int IdleClipFrames = 600;

    private readonly Log _log;
    private readonly List<SourceVoice> _voices = new();
    private readonly List<ClipSound> _clips = new();
    private long _frame;

    private DesktopAudio(Log log, bool available)
    {
        _log = log;
        Available = available;
    }

    public bool Available { get; }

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
            return new DesktopAudio(log, available: false);
        }
        // Applies only to streams loaded afterwards, so it must precede the first looping voice,
        // which refills in blocks of exactly this size.
        Raylib.SetAudioStreamBufferSizeDefault(SourceVoice.StreamFrames);
        state.DeviceAvailable = true;
        return new DesktopAudio(log, available: true);
    }

    public void Update(AudioState state)
    {
        _frame++;
        var sources = state.Sources;
        if (!Available)
        {
            // Nothing else here empties these queues, so without a device they would grow for as
            // long as the game runs.
            for (var i = 0; i < sources.Count; i++) sources[i].PendingOneShots.Clear();
            return;
        }
        var paused = state.Silenced;
        var listener = state.ListenerVolume;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.Handle is not SourceVoice voice)
            {
                voice = new SourceVoice(source);
                source.Handle = voice;
                _voices.Add(voice);
            }
            voice.SeenFrame = _frame;
            // ClipFor renews the clip's stamp even while the source is stopped, so a clip still
            // assigned to a source is not freed under its voice.
            voice.Update(source.Clip is { } clip ? ClipFor(clip) : null, listener, paused);

            var shots = source.PendingOneShots;
            if (shots.Count == 0) continue;
            // One-shots asked for while silenced or disabled are dropped, not played late.
            if (!paused && source.IsActiveAndEnabled)
            {
                var volume = source.Mute ? 0f : source.Volume * listener;
                foreach (var (shot, scale) in shots) ClipFor(shot).PlayOneShot(volume * scale, source.Pitch);
            }
            shots.Clear();
        }
        ReleaseGoneVoices();
        if (_frame % IdleClipFrames == 0) ReleaseIdleClips();
    }

    public void Dispose()
    {
        // Voices go before clips because a voice's alias shares the sample data of the clip's
        // sound; the device closes last.
        foreach (var v in _voices)
        {
            v.Dispose();
            if (v.Source.Handle == v) v.Source.Handle = null;
        }
        _voices.Clear();
        foreach (var c in _clips)
        {
            c.Dispose();
            if (c.Clip.Handle == c) c.Clip.Handle = null;
        }
        _clips.Clear();
        if (Available) Raylib.CloseAudioDevice();
    }

    private ClipSound ClipFor(AudioClip clip)
    {
        if (clip.Handle is not ClipSound sound)
        {
            sound = new ClipSound(clip, _log);
            clip.Handle = sound;
            _clips.Add(sound);
        }
        sound.LastUsedFrame = _frame;
        return sound;
    }

    private void ReleaseGoneVoices()
    {
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.SeenFrame == _frame) continue;
            v.Dispose();
            if (v.Source.Handle == v) v.Source.Handle = null;
            _voices.RemoveAt(i);
        }
    }

    private void ReleaseIdleClips()
    {
        for (var i = _clips.Count - 1; i >= 0; i--)
        {
            var c = _clips[i];
            // The check runs every 600 frames, so a clip goes 600 to 1199 frames after its last
            // use: one last used in frame 1 survives frame 600 (599) and goes at 1200.
            if (_frame - c.LastUsedFrame < IdleClipFrames) continue;
            c.Dispose();
            if (c.Clip.Handle == c) c.Clip.Handle = null;
            _clips.RemoveAt(i);
        }
    }
}
