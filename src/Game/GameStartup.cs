using System.Diagnostics.CodeAnalysis;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Scenes;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game;

/// <summary>
/// The one way into the game, for the desktop, the tests, the level bot and the bench alike: the scenes of
/// <see cref="GameScenes"/> registered,
/// the launch choices applied (<c>--level</c>, <c>--mode</c>, <c>--env</c>, <c>--vehicle</c>, <c>--ads</c>,
/// <c>--autopilot</c>, <c>--seed</c>, <c>--scene</c>), then the first scene booted. Everything a run keeps (its
/// session, the ad network, the launch) belongs to its engine, so a new engine starts fresh with nothing to reset.
/// </summary>
public static class GameStartup
{
    /// <summary>
    /// Readies a new engine to run the game: the scenes registered, the choices applied. The scene
    /// to boot comes back in <paramref name="scene"/> (null: the first of the build list); false, with the reason in
    /// <paramref name="error"/>, when the choices name a scene the game does not have.
    /// </summary>
    /// <param name="adScheduler">Where the ad network's answers run; null for its own background timer (the desktop).
    /// Headless runs give one that moves with their frames, or not at all.</param>
    public static bool TryPrepare(GameEngine engine, LaunchOptions options, out string? scene, [NotNullWhen(false)] out string? error,
        IAdScheduler? adScheduler = null)
    {
        GameScenes.Register(engine);
        Settings.UiScaleSetting.Follow(engine, options.UiScale);
        // Every level run is recorded from the moment its level is built.
        Replay.ReplayStore.Of(engine);
        Replay.ReplayGhost.Of(engine);
        if (adScheduler is not null) AdSdk.Of(engine).UseScheduler(adScheduler);
        if (options.Seed is { } seed) engine.Device.Random.Reseed(seed);
        scene = LaunchChoices.Apply(engine, options);
        error = null;
        if (options.ReplayFile is { } replay && !Replay.ReplayViewerLaunch.TryPrepare(engine, replay, out error)) return false;
        if (scene is not null && !engine.Scenes.Contains(scene))
        {
            var known = string.Join(", ", engine.Scenes.BuildList.Select(s => s.Name));
            error = $"--scene: there is no scene '{scene}' (known scenes: {known})";
            return false;
        }
        if (engine.Scenes.BuildList.Count == 0)
        {
            error = "this build has no scenes to start";
            return false;
        }
        return true;
    }

    /// <summary>Builds the first scene: <paramref name="scene"/>, or the start-up scene at build index 0.</summary>
    public static void Boot(GameEngine engine, string? scene)
    {
        if (scene is null) engine.Boot(0);
        else engine.Boot(scene);
        // From the first frame on, the player hears of any progress that will not be kept.
        SaveWarningNotice.Install(engine);
    }

    /// <summary>Readies the engine and boots it; a bad choice throws, with the reason.</summary>
    public static void Start(GameEngine engine, LaunchOptions options, IAdScheduler? adScheduler = null)
    {
        if (!TryPrepare(engine, options, out var scene, out var error, adScheduler)) throw new ArgumentException(error, nameof(options));
        Boot(engine, scene);
    }
}
