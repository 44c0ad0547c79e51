using RivalRoads.Game.Audio.Synthesis;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Audio;

/// <summary>
/// Every sound of the game, synthesised once and then kept for the life of the process (clips are immutable sample
/// data, so every engine and scene shares them). A scene's sound manager waits for the lot through
/// <see cref="PrepareAll"/>, unless its engine had them made in the background (<see cref="BuildInBackground"/>): the
/// window's game does, so that its first frame is not held up by some 400 ms of synthesis; a sound asked for before it
/// is made starts when it is ready.
/// </summary>
public static class GameSounds
{
    // Caches of immutable, engine-free data: each clip is made once, by whichever thread gets to it first.
    // The level each clip has in the mix at full volume (LUFS). The drive sits at about −20: the engine a little
    // under it, the level's music as a bed below the engine, beeps, jingles and crashes level with the drive.
    private static readonly AudioClip _menuMusic = Loop(nameof(MenuMusic), MenuTheme.Build, -20);
    private static readonly AudioClip _levelMusic = Loop(nameof(LevelMusic), DrivingTheme.Build, -27);
    private static readonly AudioClip _buttonClick = Shot(nameof(ButtonClick), UiSounds.ButtonClick, -23);
    private static readonly AudioClip _countdown = Shot(nameof(Countdown), UiSounds.Countdown, -20);
    private static readonly AudioClip _xpTick = Shot(nameof(XpTick), UiSounds.XpTick, -24);
    private static readonly AudioClip _ding = Shot(nameof(Ding), UiSounds.Ding, -21);
    private static readonly AudioClip _garageSlide = Shot(nameof(GarageSlide), UiSounds.GarageSlide, -22);
    private static readonly AudioClip _characterSelect = Shot(nameof(CharacterSelect), Jingles.CharacterSelect, -20);
    private static readonly AudioClip _levelComplete = Shot(nameof(LevelComplete), Jingles.LevelComplete, -19);
    private static readonly AudioClip _levelFail = Shot(nameof(LevelFail), Jingles.LevelFail, -19);
    private static readonly AudioClip _raceStart = Shot(nameof(RaceStart), VehicleSounds.RaceStart, -18);
    private static readonly AudioClip _engineStart = Shot(nameof(EngineStart), VehicleSounds.EngineStart, -21);
    private static readonly AudioClip _engineLoop = Loop(nameof(EngineLoop), VehicleSounds.EngineLoop, -20);
    private static readonly AudioClip _nitroBurst = Shot(nameof(NitroBurst), VehicleSounds.NitroBurst, -20);
    private static readonly AudioClip _nitroPop = Shot(nameof(NitroPop), VehicleSounds.NitroPop, -21);
    private static readonly AudioClip _nitroHiss = Shot(nameof(NitroHiss), VehicleSounds.NitroHiss, -23);
    private static readonly AudioClip _crashImpact = Shot(nameof(CrashImpact), CrashSounds.CrashImpact, -17.5);
    private static readonly AudioClip _death = Shot(nameof(Death), CrashSounds.Death, -17.5);
    private static readonly AudioClip _rainLoop = Loop(nameof(RainLoop), RainSound.RainLoop, -28);
    private static readonly AudioClip _engineLoad = Loop(nameof(EngineLoad), DriveSounds.EngineLoad, -18);
    private static readonly AudioClip _engineCoast = Loop(nameof(EngineCoast), DriveSounds.EngineCoast, -20);
    private static readonly AudioClip _tyreSqueal = Loop(nameof(TyreSqueal), DriveSounds.TyreSqueal, -20);
    private static readonly AudioClip _gravel = Loop(nameof(Gravel), DriveSounds.Gravel, -21);
    private static readonly AudioClip _sand = Loop(nameof(Sand), DriveSounds.Sand, -22);
    private static readonly AudioClip _snow = Loop(nameof(Snow), DriveSounds.Snow, -22);
    private static readonly AudioClip _wind = Loop(nameof(Wind), DriveSounds.Wind, -22);
    private static readonly AudioClip _nitroLoop = Loop(nameof(NitroLoop), DriveSounds.NitroLoop, -20);
    private static readonly AudioClip _forestAir = Loop(nameof(ForestAir), DriveSounds.ForestAir, -31);
    private static readonly AudioClip _desertWind = Loop(nameof(DesertWind), DriveSounds.DesertWind, -31);
    private static readonly AudioClip _snowAir = Loop(nameof(SnowAir), DriveSounds.SnowAir, -32);
    private static readonly AudioClip _boardHum = Loop(nameof(BoardHum), DriveSounds.BoardHum, -24);

    /// <summary>Every clip, in the order a player first wants them: the menu's click and music, the menus' other
    /// sounds, the race's start, then the drive.</summary>
    private static readonly AudioClip[] _every =
    [
        _buttonClick, _menuMusic, _ding, _garageSlide, _characterSelect, _xpTick, _levelComplete, _levelFail,
        _countdown, _raceStart, _engineStart, _levelMusic, _engineLoad, _engineCoast, _engineLoop, _tyreSqueal,
        _gravel, _sand, _snow, _wind, _forestAir, _desertWind, _snowAir, _boardHum, _rainLoop, _nitroLoop,
        _nitroBurst, _nitroPop, _nitroHiss, _crashImpact, _death,
    ];

    private static AudioClip Loop(string name, Func<AudioClip> build, double lufs) =>
        AudioClip.Coming(name, () => ClipLevels.Loop(build(), lufs), isShort: false);
    private static AudioClip Shot(string name, Func<AudioClip> build, double lufs) =>
        AudioClip.Coming(name, () => ClipLevels.Shot(build(), lufs), isShort: true);

    /// <summary>Calm menu loop, 21.3 s (8 bars at 90 beats per minute).</summary>
    public static AudioClip MenuMusic => _menuMusic;
    /// <summary>Driving level loop, 22.9 s (12 bars at 126 beats per minute).</summary>
    public static AudioClip LevelMusic => _levelMusic;
    public static AudioClip ButtonClick => _buttonClick;
    /// <summary>Three beeps a second apart, then the higher "go" beep at 3 s.</summary>
    public static AudioClip Countdown => _countdown;
    /// <summary>The XP count-up tick: very short, because it is restarted every frame of the count.</summary>
    public static AudioClip XpTick => _xpTick;
    public static AudioClip Ding => _ding;
    public static AudioClip GarageSlide => _garageSlide;
    public static AudioClip CharacterSelect => _characterSelect;
    public static AudioClip LevelComplete => _levelComplete;
    public static AudioClip LevelFail => _levelFail;
    public static AudioClip RaceStart => _raceStart;
    public static AudioClip EngineStart => _engineStart;
    /// <summary>A seamless 2 s engine loop at 1350 revs; change its pitch to follow the revs.</summary>
    public static AudioClip EngineLoop => _engineLoop;
    public static AudioClip NitroBurst => _nitroBurst;
    /// <summary>Backfire pops when the nitro is released.</summary>
    public static AudioClip NitroPop => _nitroPop;
    /// <summary>Pressure hiss when the nitro is released.</summary>
    public static AudioClip NitroHiss => _nitroHiss;
    public static AudioClip CrashImpact => _crashImpact;
    /// <summary>The full wreck.</summary>
    public static AudioClip Death => _death;
    /// <summary>A seamless 8 s rain loop.</summary>
    public static AudioClip RainLoop => _rainLoop;

    /// <summary>The engine pulling hard at 1350 revs; with <see cref="EngineCoast"/>, the two layers of a car's engine.</summary>
    public static AudioClip EngineLoad => _engineLoad;
    /// <summary>The engine off the throttle at 1350 revs.</summary>
    public static AudioClip EngineCoast => _engineCoast;
    public static AudioClip TyreSqueal => _tyreSqueal;
    /// <summary>Tyres on the forest's gravel verges.</summary>
    public static AudioClip Gravel => _gravel;
    /// <summary>Tyres in the desert's sand.</summary>
    public static AudioClip Sand => _sand;
    /// <summary>Tyres on packed snow.</summary>
    public static AudioClip Snow => _snow;
    public static AudioClip Wind => _wind;
    /// <summary>The nitro burning, looped for as long as it burns.</summary>
    public static AudioClip NitroLoop => _nitroLoop;
    public static AudioClip ForestAir => _forestAir;
    public static AudioClip DesertWind => _desertWind;
    public static AudioClip SnowAir => _snowAir;
    /// <summary>A lit promotional board's hum.</summary>
    public static AudioClip BoardHum => _boardHum;

    /// <summary>The clips that loop seamlessly; the rest are one-shots.</summary>
    public static IReadOnlyList<AudioClip> Loops =>
        [MenuMusic, LevelMusic, EngineLoop, RainLoop, EngineLoad, EngineCoast, TyreSqueal, Gravel, Sand, Snow, Wind, NitroLoop, ForestAir, DesertWind, SnowAir, BoardHum];

    /// <summary>Every clip, built if it was not yet.</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get
        {
            PrepareAll();
            return _every.ToArray();
        }
    }

    /// <summary>
    /// Builds every clip not built yet, spread over the machine's cores, and waits for all of them (those another
    /// thread is making too). Once they are built this costs nothing, so every scene that holds a sound manager may
    /// call it.
    /// </summary>
    public static void PrepareAll()
    {
        if (Array.TrueForAll(_every, c => c.IsReady)) return;
        Parallel.ForEach(_every, c => _ = c.Samples);
    }

    /// <summary>
    /// Starts making every clip not made yet on background threads, the first wanted first, and lets the scenes of
    /// <paramref name="engine"/> go on without waiting for them. Headless runs never call this: they wait, so that
    /// every run hears its sounds from its first frame.
    /// </summary>
    public static void BuildInBackground(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Service(_ => new Background());
        var log = engine.Log;
        // Two threads: the click and the menu's music start at once, and the window's opening and the software
        // rasteriser keep the rest of the machine (more threads made the first frame later, not the sounds sooner).
        var workers = Math.Min(2, Math.Max(1, Environment.ProcessorCount - 1));
        var started = System.Diagnostics.Stopwatch.StartNew();
        var running = workers;
        for (var i = 0; i < workers; i++)
        {
            new Thread(() =>
            {
                BuildInOrder(log);
                if (Interlocked.Decrement(ref running) == 0)
                    log.Timing(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"sound: every clip made, {started.Elapsed.TotalSeconds:0.000} s after their making began"));
            }) { IsBackground = true, Name = "sound synthesis", Priority = ThreadPriority.BelowNormal }.Start();
        }
    }

    /// <summary>Whether <paramref name="engine"/>'s scenes go on while the clips are made (see <see cref="BuildInBackground"/>).</summary>
    public static bool BuildsInBackground(GameEngine engine) => engine.FindService<Background>() is not null;

    private static void BuildInOrder(Log log)
    {
        foreach (var clip in _every)
            if (clip.TryBuild() && clip.BuildError is { } e)
                log.Error($"sound: {clip.Name} could not be made ({e.GetType().Name}: {e.Message}); it stays silent");
    }

    /// <summary>The mark of an engine whose clips are made in the background.</summary>
    private sealed class Background { }
}
