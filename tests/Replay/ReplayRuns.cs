using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Replay;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Replay;

/// <summary>Plays a level headless as a player would, through the input only, and hands back what the recorder made of it.</summary>
internal static class ReplayRuns
{
    private static readonly Key[] DrivingKeys = [Key.W, Key.W, Key.W, Key.A, Key.D, Key.S, Key.LeftShift, Key.Space, Key.Left, Key.Right];

    /// <summary>
    /// A run of <paramref name="level"/> for <paramref name="seconds"/> of game time (or to its result): driven by the
    /// autopilot, or by random driving keys from <paramref name="seed"/>. Frames vary in length as a window's do.
    /// Career mode's engine button is clicked with the pointer. The run is ended by leaving for the menu.
    /// Level 0 races <paramref name="route"/> as a route the player drew.
    /// </summary>
    public static ReplayRecord Record(int level, bool bot, int seed, double seconds, string? dataDirectory = null, LevelContent? route = null)
    {
        var race = level >= LevelCatalog.FirstRaceLevel;
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, DataDirectory = dataDirectory });
        var args = new List<string> { "--level", $"{Math.Max(1, level)}", "--mode", race ? "race" : "career", "--env", ((LaunchEnvironment)(seed % 3)).ToString(), "--vehicle", $"{1 + seed % 6}", "--ads", "nofill" };
        if (bot) args.Add("--autopilot");
        Assert.True(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse([.. args]), out var scene, out var error, new ManualAdScheduler()), error);
        if (level == 0) Game.Editor.CustomRace.Of(host.Engine).Start(route ?? DrawnRoute(host.Engine), "route-1", fromEditor: false);
        GameStartup.Boot(host.Engine, scene);
        var recorder = ReplayRecorder.Of(host.Engine);
        var random = new Random(seed);
        var held = new List<(Key Key, double Until)>();
        var clicked = false;
        while (recorder.Last is null)
        {
            host.FrameSeconds = 1.0 / (30 + random.Next(0, 115));
            var now = host.Time.UnscaledTotal;
            if (recorder.Recording && Gameplay_Script_Handler.gsh is { } gsh)
            {
                if (!clicked && gsh.engineButton.ActiveInHierarchy && host.CanPress(gsh.engineButton.Name)) clicked = Click(host, gsh.engineButton.Name);
                if (!bot)
                {
                    held.RemoveAll(h => { if (h.Until > now) return false; host.Input.Release(h.Key); return true; });
                    if (random.NextDouble() < 0.05)
                    {
                        var key = DrivingKeys[random.Next(DrivingKeys.Length)];
                        host.Input.Hold(key);
                        held.Add((key, now + 0.1 + random.NextDouble() * 2));
                    }
                }
                if (now > seconds) host.Engine.Scenes.LoadScene("Main_Menu");
            }
            host.Step();
            if (host.Time.UnscaledTotal > seconds + 60) throw new InvalidOperationException($"level {level} was not recorded");
        }
        return recorder.Last;
    }

    /// <summary>A route as the player may draw one: career level 2's road, read as a route file reads.</summary>
    public static LevelContent DrawnRoute(GameEngine engine, int timeAllow = 0)
    {
        var text = File.ReadAllText(Path.Combine(GameContent.Of(engine), "levels", LevelCatalog.FileName(2)));
        Assert.True(Game.Editor.RouteFile.TryParse(text, "level-02", strict: true, out var route, out var error), error);
        return timeAllow > 0 ? route! with { TimeAllow = timeAllow } : route!;
    }

    /// <summary>A click with the pointer at a button's centre, held for two frames as a hand holds it.</summary>
    private static bool Click(HeadlessHost host, string name)
    {
        var button = host.FindActive<Button>(name);
        if (host.Engine.Ui.ScreenRectOf(button) is not { } rect) return false;
        host.Input.Pointer = rect.Center;
        host.Input.PointerDown = true;
        host.Step(2);
        host.Input.PointerDown = false;
        return true;
    }
}
