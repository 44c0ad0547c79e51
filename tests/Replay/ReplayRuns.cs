using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Replay;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Tests.Replay;

/// <summary>Plays a level headless as a player would, through the input only, and hands back what the recorder made of it.</summary>
internal static class ReplayRuns
{
    private static readonly Key[] DrivingKeys = [Key.W, Key.W, Key.W, Key.A, Key.D, Key.S, Key.LeftShift, Key.Space, Key.Left, Key.Right];

    /// <summary>
    /// A run of <paramref name="level"/> for <paramref name="seconds"/> of game time (or to its result): driven by the
    /// autopilot, or by random driving keys from <paramref name="seed"/>. Frames vary in length as a window's do.
    /// Career mode's engine button is clicked with the pointer. The run is ended by leaving for the menu.
    /// </summary>
    public static ReplayRecord Record(int level, bool bot, int seed, double seconds, string? dataDirectory = null)
    {
        var race = level >= LevelCatalog.FirstRaceLevel;
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, DataDirectory = dataDirectory });
        var args = new List<string> { "--level", $"{level}", "--mode", race ? "race" : "career", "--env", ((LaunchEnvironment)(seed % 3)).ToString(), "--vehicle", $"{1 + seed % 6}", "--ads", "nofill" };
        if (bot) args.Add("--autopilot");
        GameStartup.Start(host.Engine, LaunchOptions.Parse([.. args]), new ManualAdScheduler());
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
