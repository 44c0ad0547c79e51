using RivalRoads.Game.Audio.Synthesis;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio;

/// <summary>
/// Every sound of the game, synthesised on first use and then kept for the life of the process (clips are
/// immutable sample data, so every engine and scene shares them). <see cref="PrepareAll"/> builds the lot at once,
/// which the start-up scene does through <see cref="SoundManagerFactory"/>.
/// </summary>
public static class GameSounds
{
    // Locked caches of immutable, engine-free data (Lazy builds each clip once, whichever thread asks first).
    private static readonly Lazy<AudioClip> _menuMusic = new(MenuTheme.Build);
    private static readonly Lazy<AudioClip> _levelMusic = new(DrivingTheme.Build);
    private static readonly Lazy<AudioClip> _buttonClick = new(UiSounds.ButtonClick);
    private static readonly Lazy<AudioClip> _countdown = new(UiSounds.Countdown);
    private static readonly Lazy<AudioClip> _xpTick = new(UiSounds.XpTick);
    private static readonly Lazy<AudioClip> _ding = new(UiSounds.Ding);
    private static readonly Lazy<AudioClip> _garageSlide = new(UiSounds.GarageSlide);
    private static readonly Lazy<AudioClip> _characterSelect = new(Jingles.CharacterSelect);
    private static readonly Lazy<AudioClip> _levelComplete = new(Jingles.LevelComplete);
    private static readonly Lazy<AudioClip> _levelFail = new(Jingles.LevelFail);
    private static readonly Lazy<AudioClip> _raceStart = new(VehicleSounds.RaceStart);
    private static readonly Lazy<AudioClip> _engineStart = new(VehicleSounds.EngineStart);
    private static readonly Lazy<AudioClip> _engineLoop = new(VehicleSounds.EngineLoop);
    private static readonly Lazy<AudioClip> _nitroBurst = new(VehicleSounds.NitroBurst);
    private static readonly Lazy<AudioClip> _nitroPop = new(VehicleSounds.NitroPop);
    private static readonly Lazy<AudioClip> _nitroHiss = new(VehicleSounds.NitroHiss);
    private static readonly Lazy<AudioClip> _crashImpact = new(CrashSounds.CrashImpact);
    private static readonly Lazy<AudioClip> _death = new(CrashSounds.Death);
    private static readonly Lazy<AudioClip> _rainLoop = new(RainSound.RainLoop);

    private static readonly Lazy<AudioClip>[] _every =
    [
        _menuMusic, _levelMusic, _buttonClick, _countdown, _xpTick, _ding, _garageSlide, _characterSelect,
        _levelComplete, _levelFail, _raceStart, _engineStart, _engineLoop, _nitroBurst, _nitroPop, _nitroHiss,
        _crashImpact, _death, _rainLoop,
    ];

    /// <summary>Calm menu loop, 21.3 s (8 bars at 90 beats per minute).</summary>
    public static AudioClip MenuMusic => _menuMusic.Value;
    /// <summary>Driving level loop, 22.9 s (12 bars at 126 beats per minute).</summary>
    public static AudioClip LevelMusic => _levelMusic.Value;
    public static AudioClip ButtonClick => _buttonClick.Value;
    /// <summary>Three beeps a second apart, then the higher "go" beep at 3 s.</summary>
    public static AudioClip Countdown => _countdown.Value;
    /// <summary>The XP count-up tick: very short, because it is restarted every frame of the count.</summary>
    public static AudioClip XpTick => _xpTick.Value;
    public static AudioClip Ding => _ding.Value;
    public static AudioClip GarageSlide => _garageSlide.Value;
    public static AudioClip CharacterSelect => _characterSelect.Value;
    public static AudioClip LevelComplete => _levelComplete.Value;
    public static AudioClip LevelFail => _levelFail.Value;
    public static AudioClip RaceStart => _raceStart.Value;
    public static AudioClip EngineStart => _engineStart.Value;
    /// <summary>A seamless 2 s engine loop at 1350 revs; change its pitch to follow the revs.</summary>
    public static AudioClip EngineLoop => _engineLoop.Value;
    public static AudioClip NitroBurst => _nitroBurst.Value;
    /// <summary>Backfire pops when the nitro is released.</summary>
    public static AudioClip NitroPop => _nitroPop.Value;
    /// <summary>Pressure hiss when the nitro is released.</summary>
    public static AudioClip NitroHiss => _nitroHiss.Value;
    public static AudioClip CrashImpact => _crashImpact.Value;
    /// <summary>The full wreck.</summary>
    public static AudioClip Death => _death.Value;
    /// <summary>A seamless 8 s rain loop.</summary>
    public static AudioClip RainLoop => _rainLoop.Value;

    /// <summary>The clips that loop seamlessly; the rest are one-shots.</summary>
    public static IReadOnlyList<AudioClip> Loops => [MenuMusic, LevelMusic, EngineLoop, RainLoop];

    /// <summary>Every clip, built if it was not yet.</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get
        {
            PrepareAll();
            return _every.Select(l => l.Value).ToArray();
        }
    }

    /// <summary>
    /// Builds every clip not built yet, spread over the machine's cores: each clip is independent work, and the
    /// start-up scene waits for all of them. Once they are built this costs nothing, so every scene that holds a
    /// sound manager may call it.
    /// </summary>
    public static void PrepareAll()
    {
        if (Array.TrueForAll(_every, l => l.IsValueCreated)) return;
        Parallel.ForEach(_every, l => _ = l.Value);
    }
}
