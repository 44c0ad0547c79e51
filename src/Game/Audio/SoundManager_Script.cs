using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio;

/// <summary>
/// The game's one sound player: menu and level music, the one-shot effects, the result jingles, rain, and the
/// master and music volumes. It lives on a top-level object that survives scene loads, so the music carries on from
/// one scene to the next; everything else reaches it through <see cref="_instance"/>.
///
/// Its object has five children, found by index: 0 music, 1 unused, 2 effects (shared by every one-shot, so a new
/// effect cuts off the one playing), 3 the level-result jingle, 4 rain. <see cref="SoundManagerFactory"/> builds it.
/// </summary>
public sealed class SoundManager_Script : Component
{
    private const int MusicChild = 0;
    private const int EffectsChild = 2;
    private const int JingleChild = 3;
    private const int RainChild = 4;

    /// <summary>The music starts this quiet; the menu then restores the saved music volume, the level does not.</summary>
    private const float MusicStartVolume = 0.08f;

    /// <summary>The live sound manager; empty until the first one is created, and again once its object is destroyed.</summary>
    public static SoundManager_Script? _instance
    {
        get => GameSession.Current.SoundManager;
        set => GameSession.Current.SoundManager = value;
    }

    private readonly HashSet<Slider> _boundVolumeSliders = new();
    private readonly HashSet<Slider> _boundMusicSliders = new();
    private Slider? _volumeSilder;
    private Slider? _musicSilder;

    /// <summary>
    /// The master volume slider; the menu hands over its own at each start. Handing one over binds its value changes
    /// to <see cref="changeVolume"/>, so a drag — or a move by code — saves the value.
    /// </summary>
    public Slider? volumeSilder
    {
        get => _volumeSilder;
        set
        {
            _volumeSilder = value;
            Bind(value, _boundVolumeSliders, changeVolume);
        }
    }

    /// <summary>The music volume slider; bound to <see cref="changeMusic_Vol"/> when handed over, like <see cref="volumeSilder"/>.</summary>
    public Slider? musicSilder
    {
        get => _musicSilder;
        set
        {
            _musicSilder = value;
            Bind(value, _boundMusicSliders, changeMusic_Vol);
        }
    }

    public AudioClip? mmSound;
    public AudioClip? gpSound_2;
    public AudioClip? buttonClick;
    public AudioClip? levelFail;
    public AudioClip? levelComplete;
    public AudioClip? dingSound;
    public AudioClip? engineSound;
    public AudioClip? slidingsound;
    public AudioClip? countdown;
    public AudioClip? deathsound;
    public AudioClip? rainSound;
    public AudioClip? cashCollectSound;
    public AudioClip? characterSound;
    public AudioClip? startEngine;
    public AudioClip? startRace;

    public AudioSource? MusicSource => SourceAt(MusicChild);
    public AudioSource? EffectsSource => SourceAt(EffectsChild);
    public AudioSource? JingleSource => SourceAt(JingleChild);
    public AudioSource? RainSource => SourceAt(RainChild);

    protected override void Awake()
    {
        var session = GameSession.Of(Engine);
        if (session.SoundManager is { IsDestroyed: true }) session.SoundManager = null;
        if (session.SoundManager is null) session.SoundManager = this;
        else if (session.SoundManager != this) Engine.Destroy(SceneObject);
        Engine.DontDestroyOnLoad(SceneObject);

        if (_instance == this) Audio.EffectsVolume = SafeVolume(Prefs.GetFloat(PrefKeys.SavedEffectsVolume, 1f), "effects");

        foreach (var index in (ReadOnlySpan<int>)[MusicChild, EffectsChild, JingleChild, RainChild])
            if (SourceAt(index) is null)
                Log.Warning($"sound manager '{Name}' has no audio source on child {index}; the sounds it plays are skipped");
    }

    protected override void OnDestroy()
    {
        // Cleared so that a later scene can create the manager afresh.
        var session = GameSession.Of(Engine);
        if (session.SoundManager == this) session.SoundManager = null;
    }

    // Volumes ------------------------------------------------------------------------------------------------------

    public void changeVolume()
    {
        if (volumeSilder is null) return;
        var value = volumeSilder.Value;
        Audio.ListenerVolume = value;
        Prefs.SetFloat(PrefKeys.SavedVolume, value);
    }

    public void changeMusic_Vol()
    {
        if (musicSilder is null) return;
        var value = musicSilder.Value;
        if (MusicSource is { } music) music.Volume = value;
        Prefs.SetFloat(PrefKeys.SavedMusicVolume, value);
    }

    /// <summary>The volume of everything but the music, applied at once and saved.</summary>
    public void SetEffectsVolume(float value) => ApplyEffectsVolume(Engine, value);

    /// <summary>Effects volume ← <paramref name="value"/> (pulled into 0..1), saved under "savedEffectsVolume".</summary>
    public static void ApplyEffectsVolume(GameEngine engine, float value)
    {
        engine.Audio.EffectsVolume = value;
        engine.Prefs.SetFloat(PrefKeys.SavedEffectsVolume, engine.Audio.EffectsVolume);
    }

    /// <summary>Master volume ← <paramref name="value"/>, saved under "savedVolume", as <see cref="changeVolume"/> does for the menu's slider.</summary>
    public static void ApplyMasterVolume(GameEngine engine, float value)
    {
        engine.Audio.ListenerVolume = value;
        engine.Prefs.SetFloat(PrefKeys.SavedVolume, engine.Audio.ListenerVolume);
    }

    /// <summary>Music volume ← <paramref name="value"/> (the music source's, when a sound manager lives), saved under "savedMusicVolume".</summary>
    public static void ApplyMusicVolume(GameEngine engine, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (_instance is { IsDestroyed: false, MusicSource: { } music }) music.Volume = value;
        engine.Prefs.SetFloat(PrefKeys.SavedMusicVolume, value);
    }

    public static float SavedMusicVolume(GameEngine engine)
    {
        var v = engine.Prefs.GetFloat(PrefKeys.SavedMusicVolume, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>The master volume the player chose, for putting it back after the pause silenced it.</summary>
    public static float SavedMasterVolume(GameEngine engine)
    {
        var v = engine.Prefs.GetFloat(PrefKeys.SavedVolume, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    public void set_AudioListinerVolume(float temp)
    {
        temp = SafeVolume(temp, "master");
        Audio.ListenerVolume = temp;
        if (volumeSilder is not null) volumeSilder.Value = temp;
    }

    public void set_AudioListinerMusic(float temp)
    {
        temp = SafeVolume(temp, "music");
        if (MusicSource is { } music) music.Volume = temp;
        if (musicSilder is not null) musicSilder.Value = temp;
    }

    // Music --------------------------------------------------------------------------------------------------------

    public void playMusic_Sound(AudioClip? temp)
    {
        if (MusicSource is not { } music) return;
        Start(music, temp);
        music.Volume = MusicStartVolume;
    }

    public void gp_Sound_Stop() => MusicSource?.Stop();

    /// <summary>Starts the music again from the top of the track.</summary>
    public void gp_Sound_Resume() => MusicSource?.Play();

    public void playRainMusic_Sound()
    {
        if (RainSource is not { } rain) return;
        rain.Clip = rainSound;
        rain.Volume = 1f;
    }

    // Result jingle ------------------------------------------------------------------------------------------------

    public void levelFail_Or_CompleteSound(AudioClip? temp)
    {
        if (JingleSource is { } jingle) Start(jingle, temp);
    }

    public void Stop_levelFail_Or_CompleteSound() => JingleSource?.Stop();

    // Effects ------------------------------------------------------------------------------------------------------

    public void buttonClickSound() => Effect(buttonClick);
    public void dingSoundEffect() => Effect(dingSound);
    public void EngineSoundEffect() => Effect(engineSound);
    public void CountDownEffect() => Effect(countdown);
    public void DeathSoundEffect() => Effect(deathsound);
    public void slidingClickSound() => Effect(slidingsound);
    public void cashAddupSound() => Effect(cashCollectSound);
    public void CharacterSelectSound() => Effect(characterSound);
    public void StartEngineSound() => Effect(startEngine);

    /// <summary>Silences whatever effect plays now, leaving the selection sound loaded on the effects source.</summary>
    public void CharacterSelectSoundStop()
    {
        if (EffectsSource is not { } effects) return;
        effects.Clip = characterSound;
        effects.Stop();
    }

    public void RaceStartSoundEffect()
    {
        Effect(startRace);
        Log.Info("race start");
    }

    private void Effect(AudioClip? clip)
    {
        if (EffectsSource is { } effects) Start(effects, clip);
    }

    /// <summary>Replaces the source's clip and plays it from the start. An empty clip is silence: the old sound stops too.</summary>
    private static void Start(AudioSource source, AudioClip? clip)
    {
        source.Clip = clip;
        if (clip is null) source.Stop();
        else source.Play();
    }

    private AudioSource? SourceAt(int index) =>
        index < SceneObject.ChildCount ? SceneObject.GetChild(index).GetComponent<AudioSource>() : null;

    private static void Bind(Slider? slider, HashSet<Slider> bound, Action handler)
    {
        // The menu hands its sliders over at every start; a slider already bound must not save twice per move, and
        // the sliders of menus long gone must not be held on to (each would keep its whole scene alive).
        bound.RemoveWhere(s => s.IsDestroyed);
        if (slider is null || !bound.Add(slider)) return;
        slider.AddListener(_ => handler());
    }

    /// <summary>A stored volume outside 0..1 (a hand-edited or damaged save) is pulled into range; one that is not a number is full volume.</summary>
    private float SafeVolume(float value, string which)
    {
        if (value is >= 0f and <= 1f) return value;
        var safe = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        Log.Warning($"sound: {which} volume {value} is outside 0..1; using {safe}");
        return safe;
    }
}
