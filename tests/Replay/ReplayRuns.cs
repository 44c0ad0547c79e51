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
    /// Level 0 races <paramref name="route"/> as a route the player drew. <paramref name="ads"/>: "" none; "pause": the
    /// network fills, and six seconds in the player pauses, the pause's interstitial goes up and is closed with Esc,
    /// then RESUME is clicked; "continue": the network fills, and when the clock runs out the player watches the
    /// rewarded video for more time, closing it with Esc once it has paid; "wreck": the same for the continue offered
    /// after a wreck; "test drive": the route is the editor's test
    /// drive, left with Esc (back to the editor) rather than for the menu.
    /// </summary>
    public static ReplayRecord Record(int level, bool bot, int seed, double seconds, string? dataDirectory = null, LevelContent? route = null, string ads = "")
    {
        var race = level >= LevelCatalog.FirstRaceLevel;
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, DataDirectory = dataDirectory });
        var args = new List<string> { "--level", $"{Math.Max(1, level)}", "--mode", race ? "race" : "career", "--env", ((LaunchEnvironment)(seed % 3)).ToString(), "--vehicle", $"{1 + seed % 6}", "--ads", ads is "pause" or "continue" or "wreck" ? "normal" : "nofill" };
        if (bot) args.Add("--autopilot");
        var network = new ManualAdScheduler();
        Assert.True(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse([.. args]), out var scene, out var error, network), error);
        if (level == 0) Game.Editor.CustomRace.Of(host.Engine).Start(route ?? DrawnRoute(host.Engine), "route-1", fromEditor: ads == "test drive");
        GameStartup.Boot(host.Engine, scene);
        var recorder = ReplayRecorder.Of(host.Engine);
        var random = new Random(seed);
        var held = new List<(Key Key, double Until)>();
        var clicked = false;
        var paused = false;
        var adUp = double.NaN;
        var adsNetwork = AdSdk.Of(host.Engine);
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
                    // A player watches an ad rather than drive into it (Space would press its Skip), nor drives at a pause.
                    if (!adsNetwork.IsFullScreenAdShowing && !gsh.pause_dailoug.ActiveSelf && random.NextDouble() < 0.05)
                    {
                        var key = DrivingKeys[random.Next(DrivingKeys.Length)];
                        host.Input.Hold(key);
                        held.Add((key, now + 0.1 + random.NextDouble() * 2));
                    }
                }
                if (ads == "pause" && !paused && now > 6)
                {
                    paused = true;
                    host.Input.Hold(Key.P);
                    host.Step();
                    host.Input.Release(Key.P);
                }
                if (ads == "continue" && !adsNetwork.IsFullScreenAdShowing && host.CanPress("WatchVideoTimeButton")) Click(host, "WatchVideoTimeButton");
                if (ads == "wreck" && !adsNetwork.IsFullScreenAdShowing && host.CanPress("WatchVideoHitButton")) Click(host, "WatchVideoHitButton");
                // An ad up: Esc once it has played (a video closed before its end pays nothing); the pause is left with RESUME.
                if (!adsNetwork.IsFullScreenAdShowing) adUp = double.NaN;
                else if (double.IsNaN(adUp)) adUp = now;
                if (now - adUp > 6 && random.NextDouble() < 0.1)
                {
                    host.Input.Hold(Key.Escape);
                    host.Step();
                    network.Advance(host.FrameSeconds);
                    host.Input.Release(Key.Escape);
                }
                if (ads == "pause" && paused && !adsNetwork.IsFullScreenAdShowing && gsh.pause_dailoug.ActiveSelf && host.Time.UnscaledTotal > 12 && host.CanPress("ResumeButton"))
                    Click(host, "ResumeButton");
                if (now > seconds && ads == "test drive") host.Input.Hold(Key.Escape);
                else if (now > seconds) host.Engine.Scenes.LoadScene("Main_Menu");
            }
            host.Step();
            network.Advance(host.FrameSeconds);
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
