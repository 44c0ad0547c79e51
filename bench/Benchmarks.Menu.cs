using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RivalRoads.Game;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Garage;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Menus;
using RivalRoads.Game.Scenes;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

// The front end's two waits: from launch to the menu's first frame on screen, and from the garage's select press to
// the level's first frame.
public static partial class Benchmarks
{
    private const int LaunchRuns = 3;

    /// <summary>
    /// Seconds from the process start to the menu's first frame on screen (the desktop's "first frame drawn" line),
    /// the median of three launches of the release build by a returning player (the consent question answered: a
    /// first launch waits on the player's answer). Needs a display (run it under xvfb-run on a server); without one
    /// the figure is not a number.
    /// </summary>
    private static double MenuFirstFrame()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("menu-first-frame: no display; run the bench under xvfb-run");
            return double.NaN;
        }
        var game = DesktopBinary();
        if (game is null)
        {
            Console.Error.WriteLine("menu-first-frame: build the desktop first (dotnet build -c Release src/Desktop)");
            return double.NaN;
        }
        var line = new Regex("scene \"Main_Menu\": first frame drawn ([0-9.]+) s after launch");
        var figures = new List<double>();
        for (var i = 0; i < LaunchRuns; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "rival-roads-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                Directory.CreateDirectory(data);
                var prefs = new Platform.Engine.Preferences(Path.Combine(data, Platform.Engine.Preferences.FileName), new Platform.Engine.Log(null));
                prefs.SetInt(PrefKeys.TermsShown, 1);
                prefs.FlushIfDirty();
                var start = new ProcessStartInfo(game, ["--frames", "60", "--ads", "nofill", "--data-dir", data])
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                };
                using var process = Process.Start(start)!;
                var log = process.StandardError.ReadToEnd();
                process.WaitForExit();
                var match = line.Match(log);
                if (match.Success) figures.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
                else Console.Error.WriteLine("menu-first-frame: the game drew no menu frame:\n" + log);
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        if (figures.Count == 0) return double.NaN;
        figures.Sort();
        return figures[figures.Count / 2];
    }

    private static string? DesktopBinary()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "RivalRoads.slnx"))) continue;
            var bin = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release");
            return Directory.Exists(bin) ? Directory.GetFiles(bin, "rival-roads", SearchOption.AllDirectories).FirstOrDefault() : null;
        }
        return null;
    }

    /// <summary>
    /// Seconds from the garage's select press (career mode) to the end of the level's first frame, run headless in
    /// real time at 60 frames a second: the loading overlay's wait, the frame that builds "Level1", and its first
    /// frame. Prints the parts; the bar is that nothing but the overlay and the build stands between the two.
    /// </summary>
    private static double MenuSelectToLevelFrame()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        // No ad answers: a full-screen ad would hold the game still in the middle of the measurement.
        if (!GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--ads", "nofill"), out var scene, out var error, new ManualAdScheduler()))
            throw new InvalidOperationException(error);
        host.Prefs.SetInt(PrefKeys.TermsShown, 1);
        GameStartup.Boot(host.Engine, scene);
        if (!host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Main_Menu", 30)) return double.NaN;
        host.StepSeconds(2);
        var menu = host.Engine.FindObjectOfType<Menus_Script_Handler>()!;
        menu.ForestSelect();
        var garage = menu.GetComponent<VehicleSelection>()!;
        host.Step(10);

        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        double buildSeconds = 0, overlaySeconds = 0;
        garage.SelectButton();
        var frameLength = TimeSpan.FromSeconds(1.0 / 60.0);
        while (watch.Elapsed.TotalSeconds < 10)
        {
            var now = watch.Elapsed;
            host.Clock.Advance((now - last).TotalSeconds);
            last = now;
            var before = host.Engine.Scenes.ActiveSceneName;
            var frameStart = watch.Elapsed;
            host.Engine.Frame();
            if (before != host.Engine.Scenes.ActiveSceneName)
            {
                buildSeconds = (watch.Elapsed - frameStart).TotalSeconds;
                overlaySeconds = frameStart.TotalSeconds;
                host.Clock.Advance((watch.Elapsed - last).TotalSeconds);
                last = watch.Elapsed;
                host.Engine.Frame(); // the level's first frame
                break;
            }
            var spare = frameLength - (watch.Elapsed - now);
            if (spare > TimeSpan.Zero) Thread.Sleep(spare);
        }
        var total = watch.Elapsed.TotalSeconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menu-select-to-level-frame: overlay {overlaySeconds:0.000} s, level build {buildSeconds * 1000:0} ms, first level frame {(total - overlaySeconds - buildSeconds) * 1000:0} ms"));
        return total;
    }
}
