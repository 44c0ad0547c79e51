/*
 * Compares the ahead-of-time build of the game with the same project started through dotnet run.
 * The first figure asked for sets off MeasureReleases, which builds both, times their menu starts
 * in turn, runs level 1 once with each and stores the results in ReleaseFigures; later requests
 * only look them up. The games run as separate processes on one shared virtual screen, and their
 * figures come from what they print to stderr.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RivalRoads.Game.State;

namespace RivalRoads.Bench;

// The released build (compiled ahead of time, as release/build.sh makes it for Linux) against the game as a developer
// starts it (dotnet run, compiled as it runs), in one sitting: the wait for the menu, the hitches of level 1's first
// seconds, and the memory held. Each figure prints the load average beside it.
public static partial class Benchmarks
{
    /// <summary>
    /// An odd number, so that the median is one of the measured times.
    /// </summary>
    private const int ReleaseRuns = 3;
    /// <summary>
    /// Keyed by figure and build, such as "menu-aot" or "hitches-jit"; the names must match those
    /// the benchmark entries ask for.
    /// </summary>
    private static readonly Dictionary<string, double> ReleaseFigures = new();

    private static IEnumerable<Benchmark> ReleaseBenchmarks()
    {
        foreach (var (kind, label) in new[] { ("aot", "the released build (ahead of time)"), ("jit", "dotnet run (compiled as it runs)") })
        {
            yield return new($"release-menu-first-frame-{kind}", $"{label}: seconds from starting it to the menu's first frame on screen, a returning player, median of {ReleaseRuns} (under Xvfb)", "s",
                () => Release($"menu-{kind}"));
            yield return new($"release-level1-slowest-{kind}", $"{label}: level 1's slowest frame in its first 10 s after its first frame (60 fps cap, under Xvfb)", "ms",
                () => Release($"slowest-{kind}"));
            yield return new($"release-level1-hitches-{kind}", $"{label}: the same 10 s: frames over twice the median", "frames",
                () => Release($"hitches-{kind}"));
            yield return new($"release-level1-memory-{kind}", $"{label}: the same run: the most memory the process held resident", "MB",
                () => Release($"memory-{kind}"));
        }
    }

    /// <summary>
    /// An empty table means nothing has been measured yet. A figure the game did not print is
    /// missing from the table and comes back as NaN.
    /// </summary>
    private static double Release(string figure)
    {
        if (ReleaseFigures.Count == 0) MeasureReleases();
        return ReleaseFigures.TryGetValue(figure, out var value) ? value : double.NaN;
    }

    private static void MeasureReleases()
    {
        // Climbs to the folder holding the solution file. The trailing slash has to go first:
        // GetDirectoryName turns "/a/b/" into "/a/b", the same folder, but "/a/b" into "/a". Above
        // the top it gives null, which ends the search.
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "RivalRoads.slnx"))) root = Path.GetDirectoryName(root.TrimEnd('/'));
        if (root is null) throw new InvalidOperationException("cannot find the repository root above the bench");
        var project = Path.Combine(root, "src", "Desktop");
        var published = Directory.CreateTempSubdirectory("rival-roads-aot-");
        try
        {
            Run("dotnet", ["publish", project, "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-o", published.FullName, "-v", "q", "-nologo"]);
            // Building here keeps the compile itself out of the first timed dotnet run.
            Run("dotnet", ["build", project, "-c", "Release", "-v", "q", "-nologo"]);
            var aot = Path.Combine(published.FullName, "rival-roads");
            // Called for its effect: the screen is up before the first stopwatch starts, and later
            // calls get the stored name.
            SharedDisplay();
            // The closing "--" makes dotnet pass what follows to the game instead of reading it as
            // its own options.
            string[] jit = ["dotnet", "run", "--project", project, "-c", "Release", "--"];

            // Turn about, so that both see the same load.
            var menus = new Dictionary<string, List<double>> { ["aot"] = new(), ["jit"] = new() };
            for (var i = 0; i < ReleaseRuns; i++)
            {
                menus["aot"].Add(MenuWait([aot]));
                menus["jit"].Add(MenuWait(jit));
            }
            foreach (var (kind, list) in menus)
            {
                // NaN sorts before the numbers: with three starts, one that failed leaves the
                // quicker of the other two in the middle, and two that failed make the median NaN.
                list.Sort();
                ReleaseFigures[$"menu-{kind}"] = list[list.Count / 2];
                Console.Error.WriteLine($"release-menu-first-frame-{kind}: {string.Join(", ", list.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture)))} s; load average {LoadAverage()}");
            }
            LevelStart("aot", [aot]);
            LevelStart("jit", jit);
        }
        finally
        {
            try { published.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Wall seconds from starting the command to the game's line saying the menu's first frame is drawn.</summary>
    private static double MenuWait(string[] command)
    {
        // A new data folder for each start keeps one run's files from the next. The stored
        // TermsShown makes the player a returning one, and it must be flushed before the game
        // starts and reads it.
        var data = Directory.CreateTempSubdirectory("rival-roads-bench-");
        var sound = new SilentSoundCard(data.FullName);
        try
        {
            var prefs = new Platform.Engine.Preferences(Path.Combine(data.FullName, Platform.Engine.Preferences.FileName), new Platform.Engine.Log(null));
            prefs.SetInt(PrefKeys.TermsShown, 1);
            prefs.FlushIfDirty();
            // Started before the process, so that the runtime's start, and dotnet run's own work,
            // count as waiting.
            var watch = Stopwatch.StartNew();
            using var p = StartUnderXvfb(command, ["--frames", "90", "--ads", "nofill", "--data-dir", data.FullName], sound.ConfigPath);
            var seen = double.NaN;
            var log = new System.Text.StringBuilder();
            // Reads on after the menu line until the game closes the stream: a pipe nobody empties
            // could fill up and block it. Only the first matching line sets the time.
            while (p.StandardError.ReadLine() is { } line)
            {
                log.AppendLine(line);
                if (double.IsNaN(seen) && line.Contains("scene \"Main_Menu\": first frame drawn", StringComparison.Ordinal)) seen = watch.Elapsed.TotalSeconds;
            }
            p.WaitForExit();
            if (double.IsNaN(seen)) Console.Error.WriteLine($"release: no menu frame from {command[0]}:\n{Tail(log.ToString())}");
            return seen;
        }
        finally
        {
            // The sound card was set up with the data folder, so it is let go before the folder is
            // deleted.
            sound.Dispose();
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Plays level 1 once and stores the slowest frame, the hitches and, if printed, the peak
    /// memory. A log without the level's start figures throws.
    /// </summary>
    private static void LevelStart(string kind, string[] command)
    {
        var data = Directory.CreateTempSubdirectory("rival-roads-bench-");
        var sound = new SilentSoundCard(data.FullName);
        try
        {
            // Taken before the start, because the run itself raises the load.
            var load = LoadAverage();
            // At the 60 fps cap 900 frames are 15 s, which leaves room for the 10 s the game
            // reports on. The fixed seed gives both builds the same start.
            using var p = StartUnderXvfb(command, ["--level", "1", "--env", "forest", "--autopilot", "--frames", "900", "--ads", "nofill", "--seed", "7", "--data-dir", data.FullName], sound.ConfigPath);
            // The output is read to its end before the wait; the other way round, a full pipe
            // could leave both sides waiting.
            var log = p.StandardError.ReadToEnd();
            p.WaitForExit();
            // Groups 3 and 4, the slowest frame and the count over twice the median, become
            // figures; the whole match goes to stderr.
            var start = Regex.Match(log, @"scene ""Level1"": its first \d+ s after the first frame: (\d+) frames, median ([\d.]+) ms, slowest ([\d.]+) ms, (\d+) over twice the median");
            var memory = Regex.Match(log, @"peak resident memory: ([\d.]+) MB");
            if (!start.Success) throw new InvalidOperationException($"the game printed no level start figures ({kind}):\n{Tail(log)}");
            ReleaseFigures[$"slowest-{kind}"] = Parse(start.Groups[3].Value);
            ReleaseFigures[$"hitches-{kind}"] = Parse(start.Groups[4].Value);
            if (memory.Success) ReleaseFigures[$"memory-{kind}"] = Parse(memory.Groups[1].Value);
            Console.Error.WriteLine($"release-level1-{kind}: {start.Value}; {memory.Value}; load average before the run {load}");
        }
        finally
        {
            sound.Dispose();
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One virtual screen for every run, started before the clock does, so that its start is in no figure.</summary>
    private static string SharedDisplay()
    {
        if (_display is not null) return _display;
        var file = Path.Combine(Path.GetTempPath(), "rival-roads-bench-display-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true };
        // -noreset: a client closing must not restart the server under the next one.
        start.ArgumentList.Add("-c");
        // The shell opens the file as descriptor 3, where Xvfb writes the number of the free
        // display it picked. Because of exec, Xvfb takes the shell's place, so killing _xvfb hits
        // the server itself.
        start.ArgumentList.Add($"exec 3>'{file}'; exec Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1");
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { _xvfb.Kill(); } catch (InvalidOperationException) { } };
        // Waits at most 100 times 50 ms, 5 s. The shell creates the file before Xvfb writes to it,
        // so an empty file still means waiting.
        for (var i = 0; i < 100 && (!File.Exists(file) || new FileInfo(file).Length == 0); i++) Thread.Sleep(50);
        // A file holding "99" and a line end becomes ":99", the form DISPLAY takes.
        _display = ":" + File.ReadAllText(file).Trim();
        File.Delete(file);
        return _display;
    }

    /// <summary>
    /// Null until SharedDisplay has started the server; from then on the screen serves each run
    /// until the bench exits.
    /// </summary>
    private static string? _display;
    private static Process? _xvfb;

    /// <summary>
    /// The caller disposes the process and must read its stderr to the end.
    /// </summary>
    private static Process StartUnderXvfb(string[] command, string[] options, string soundConfig)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Arguments go in one by one, so a path with spaces needs no quoting.
        foreach (var a in command.Skip(1).Concat(options)) start.ArgumentList.Add(a);
        start.Environment["ALSA_CONFIG_PATH"] = soundConfig;
        start.Environment["DISPLAY"] = SharedDisplay();
        var p = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        // Standard output is emptied in the background and dropped, so that the game cannot block
        // on a full pipe.
        _ = p.StandardOutput.ReadToEndAsync();
        return p;
    }

    /// <summary>
    /// Runs a build command to its end and throws with the tail of its standard output if the exit
    /// code is not 0. Standard error is not redirected and shows up in the bench's own.
    /// </summary>
    private static void Run(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed:\n{Tail(output)}");
    }

}
