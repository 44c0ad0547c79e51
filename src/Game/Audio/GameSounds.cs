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
    // The level each clip has in the mix at full volume (LUFS). The drive sits at about −20: the engine a little
    // under it, the level's music as a bed below the engine, beeps, jingles and crashes level with the drive.
    private static readonly Lazy<AudioClip> _menuMusic = Loop(MenuTheme.Build, -20);
    private static readonly Lazy<AudioClip> _levelMusic = Loop(DrivingTheme.Build, -27);
    private static readonly Lazy<AudioClip> _buttonClick = Shot(UiSounds.ButtonClick, -23);
    private static readonly Lazy<AudioClip> _countdown = Shot(UiSounds.Countdown, -20);
    private static readonly Lazy<AudioClip> _xpTick = Shot(UiSounds.XpTick, -24);
    private static readonly Lazy<AudioClip> _ding = Shot(UiSounds.Ding, -21);
    private static readonly Lazy<AudioClip> _garageSlide = Shot(UiSounds.GarageSlide, -22);
    private static readonly Lazy<AudioClip> _characterSelect = Shot(Jingles.CharacterSelect, -20);
    private static readonly Lazy<AudioClip> _levelComplete = Shot(Jingles.LevelComplete, -19);
    private static readonly Lazy<AudioClip> _levelFail = Shot(Jingles.LevelFail, -19);
    private static readonly Lazy<AudioClip> _raceStart = Shot(VehicleSounds.RaceStart, -18);
    private static readonly Lazy<AudioClip> _engineStart = Shot(VehicleSounds.EngineStart, -21);
    private static readonly Lazy<AudioClip> _engineLoop = Loop(VehicleSounds.EngineLoop, -20);
    private static readonly Lazy<AudioClip> _nitroBurst = Shot(VehicleSounds.NitroBurst, -20);
    private static readonly Lazy<AudioClip> _nitroPop = Shot(VehicleSounds.NitroPop, -21);
    private static readonly Lazy<AudioClip> _nitroHiss = Shot(VehicleSounds.NitroHiss, -23);
    private static readonly Lazy<AudioClip> _crashImpact = Shot(CrashSounds.CrashImpact, -17.5);
    private static readonly Lazy<AudioClip> _death = Shot(CrashSounds.Death, -17.5);
    private static readonly Lazy<AudioClip> _rainLoop = Loop(RainSound.RainLoop, -28);
    private static readonly Lazy<AudioClip> _engineLoad = Loop(DriveSounds.EngineLoad, -18);
    private static readonly Lazy<AudioClip> _engineCoast = Loop(DriveSounds.EngineCoast, -20);
    private static readonly Lazy<AudioClip> _tyreSqueal = Loop(DriveSounds.TyreSqueal, -20);
    private static readonly Lazy<AudioClip> _gravel = Loop(DriveSounds.Gravel, -21);
    private static readonly Lazy<AudioClip> _sand = Loop(DriveSounds.Sand, -22);
    private static readonly Lazy<AudioClip> _snow = Loop(DriveSounds.Snow, -22);
    private static readonly Lazy<AudioClip> _wind = Loop(DriveSounds.Wind, -22);
    private static readonly Lazy<AudioClip> _nitroLoop = Loop(DriveSounds.NitroLoop, -20);
    private static readonly Lazy<AudioClip> _forestAir = Loop(DriveSounds.ForestAir, -31);
    private static readonly Lazy<AudioClip> _desertWind = Loop(DriveSounds.DesertWind, -31);
    private static readonly Lazy<AudioClip> _snowAir = Loop(DriveSounds.SnowAir, -32);
    private static readonly Lazy<AudioClip> _boardHum = Loop(DriveSounds.BoardHum, -24);

    private static readonly Lazy<AudioClip>[] _every =
    [
        _menuMusic, _levelMusic, _buttonClick, _countdown, _xpTick, _ding, _garageSlide, _characterSelect,
        _levelComplete, _levelFail, _raceStart, _engineStart, _engineLoop, _nitroBurst, _nitroPop, _nitroHiss,
        _crashImpact, _death, _rainLoop, _engineLoad, _engineCoast, _tyreSqueal, _gravel, _sand, _snow, _wind,
        _nitroLoop, _forestAir, _desertWind, _snowAir, _boardHum,
    ];

    private static Lazy<AudioClip> Loop(Func<AudioClip> build, double lufs) => new(() => ClipLevels.Loop(build(), lufs));
    private static Lazy<AudioClip> Shot(Func<AudioClip> build, double lufs) => new(() => ClipLevels.Shot(build(), lufs));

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

    /// <summary>The engine pulling hard at 1350 revs; with <see cref="EngineCoast"/>, the two layers of a car's engine.</summary>
    public static AudioClip EngineLoad => _engineLoad.Value;
    /// <summary>The engine off the throttle at 1350 revs.</summary>
    public static AudioClip EngineCoast => _engineCoast.Value;
    public static AudioClip TyreSqueal => _tyreSqueal.Value;
    /// <summary>Tyres on the forest's gravel verges.</summary>
    public static AudioClip Gravel => _gravel.Value;
    /// <summary>Tyres in the desert's sand.</summary>
    public static AudioClip Sand => _sand.Value;
    /// <summary>Tyres on packed snow.</summary>
    public static AudioClip Snow => _snow.Value;
    public static AudioClip Wind => _wind.Value;
    /// <summary>The nitro burning, looped for as long as it burns.</summary>
    public static AudioClip NitroLoop => _nitroLoop.Value;
    public static AudioClip ForestAir => _forestAir.Value;
    public static AudioClip DesertWind => _desertWind.Value;
    public static AudioClip SnowAir => _snowAir.Value;
    /// <summary>A lit promotional board's hum.</summary>
    public static AudioClip BoardHum => _boardHum.Value;

    /// <summary>The clips that loop seamlessly; the rest are one-shots.</summary>
    public static IReadOnlyList<AudioClip> Loops =>
        [MenuMusic, LevelMusic, EngineLoop, RainLoop, EngineLoad, EngineCoast, TyreSqueal, Gravel, Sand, Snow, Wind, NitroLoop, ForestAir, DesertWind, SnowAir, BoardHum];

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
