using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace RivalRoads.Bench;

/// <summary>
/// Level 1 drawn for real: the desktop game in a 1280×720 virtual screen (Xvfb), uncapped, the autopilot driving, and
/// the game's own frame-time spread read from its log. One run per quality preset gives both figures of that preset;
/// the presets are the three the Settings screen offers (low 2, medium 3, high 4). At the medium preset the traffic is
/// also raised to 20 and 50 cars (--traffic), to show how the frame grows with the cars in view.
/// </summary>
public static partial class Benchmarks
{
    private const int WindowFrames = 1800;
    /// <summary>The level's own traffic.</summary>
    private const int LevelTraffic = 7;
    private static readonly Dictionary<(int Preset, int Cars, int Scale), (double Median, double P99)> WindowRuns = new();
    private static readonly Dictionary<int, double> WindowAllocations = new();
    private static readonly Dictionary<int, double> WindowMemory = new();

    private static double Level1WindowMedian(int preset) => Level1Window(preset).Median;
    private static double Level1WindowP99(int preset) => Level1Window(preset).P99;

    /// <summary>Every windowed figure: median and 99th percentile at the low (2), medium (3) and high (4) presets, and with more traffic.</summary>
    private static IEnumerable<Benchmark> WindowBenchmarks()
    {
        foreach (var (preset, name) in new[] { (2, "low"), (3, "medium"), (4, "high") })
        {
            yield return new($"level1-window-{name}-median", $"career level 1, 7 traffic cars, {name} preset, 1280x720 under Xvfb, uncapped: median frame time", "ms",
                () => Level1WindowMedian(preset));
            yield return new($"level1-window-{name}-p99", $"the same run: the frame time 99 % of frames stay within", "ms", () => Level1WindowP99(preset));
            if (preset == 3)
                yield return new("level1-window-medium-memory", "the same run: the most memory the game held resident (the whole process: runtime, window, the software rasteriser's buffers)", "MB",
                    () => Level1Window(preset) is var _ && WindowMemory.TryGetValue(preset, out var mb) ? mb : double.NaN);
            if (preset == 3)
                yield return new("level1-window-medium-alloc", "the same run: managed bytes the game's thread allocates per frame while driving, from 2 s after the car first rolls (game, sound and drawing)", "B/frame",
                    () => Level1Window(preset) is var _ && WindowAllocations.TryGetValue(preset, out var bytes) ? bytes : double.NaN);
        }
        // The medium run with the 3D world drawn at 75 % of the window's resolution (the UI at full), beside the medium
        // run's own figures at 100 %.
        yield return new("level1-window-scale-75-median", "the medium run with the 3D world at 75 % resolution (--render-scale 75): median frame time", "ms",
            () => Level1Window(3, scale: 75).Median);
        yield return new("level1-window-scale-75-p99", "the same run: the frame time 99 % of frames stay within", "ms", () => Level1Window(3, scale: 75).P99);
        foreach (var cars in new[] { 20, 50 })
        {
            yield return new($"level1-window-traffic-{cars}-median", $"the medium run with the traffic raised to {cars} cars: median frame time", "ms",
                () => Level1Window(3, cars).Median);
            yield return new($"level1-window-traffic-{cars}-p99", "the same run: the frame time 99 % of frames stay within", "ms", () => Level1Window(3, cars).P99);
        }
    }

    private static (double Median, double P99) Level1Window(int preset, int cars = LevelTraffic, int scale = 100)
    {
        if (WindowRuns.TryGetValue((preset, cars, scale), out var known)) return known;
        var game = FindGame();
        var data = Directory.CreateTempSubdirectory("rival-roads-bench-");
        var sound = new SilentSoundCard(data.FullName);
        try
        {
            var start = new ProcessStartInfo("xvfb-run")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", game, "--level", "1", "--env", "forest", "--autopilot", "--max-fps", "0",
                         "--frames", WindowFrames.ToString(CultureInfo.InvariantCulture), "--ads", "nofill", "--seed", "7", "--data-dir", data.FullName })
                start.ArgumentList.Add(a);
            if (scale != 100)
            {
                start.ArgumentList.Add("--render-scale");
                start.ArgumentList.Add(scale.ToString(CultureInfo.InvariantCulture));
            }
            if (cars != LevelTraffic)
            {
                start.ArgumentList.Add("--traffic");
                start.ArgumentList.Add(cars.ToString(CultureInfo.InvariantCulture));
            }
            start.Environment["RIVAL_ROADS_QUALITY"] = preset.ToString(CultureInfo.InvariantCulture);
            start.Environment["ALSA_CONFIG_PATH"] = sound.ConfigPath;
            var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
            using var p = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
            var stdout = p.StandardOutput.ReadToEndAsync();
            var log = p.StandardError.ReadToEnd();
            p.WaitForExit();
            _ = stdout.Result;
            var m = Regex.Match(log, @"frame times after the first \d+ frames: median ([\d.]+) ms, 99 % within ([\d.]+) ms, slowest ([\d.]+) ms");
            if (!m.Success) throw new InvalidOperationException($"the game printed no frame times (exit {p.ExitCode}):\n{Tail(log)}");
            var result = (Parse(m.Groups[1].Value), Parse(m.Groups[2].Value));
            var costs = Regex.Match(log, @"frame costs: .*");
            // Counted from a little after the car first rolls, so the countdown and the traffic's first fill are left out.
            var allocated = Regex.Match(log, @"managed memory allocated from [\d.]+ s after the car first rolled \((\d+) frames\): ([\d.]+) bytes per frame");
            if (allocated.Success && cars == LevelTraffic)
            {
                WindowAllocations[preset] = Parse(allocated.Groups[2].Value);
                Console.Error.WriteLine($"level1-window preset {preset}: managed memory counted over {allocated.Groups[1].Value} frames of driving");
            }
            var memory = Regex.Match(log, @"peak resident memory: ([\d.]+) MB");
            if (memory.Success && cars == LevelTraffic) WindowMemory[preset] = Parse(memory.Groups[1].Value);
            Console.Error.WriteLine($"level1-window preset {preset}, {cars} traffic cars: median {result.Item1} ms, 99 % {result.Item2} ms, slowest {m.Groups[3].Value} ms; "
                + $"load average before the run {load}; {costs.Value}");
            WindowRuns[(preset, cars, scale)] = result;
            return result;
        }
        finally
        {
            sound.Dispose();
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The release build of the desktop game in this repository, brought up to date first; RIVAL_ROADS_BENCH_GAME names
    /// another build instead (to compare two builds in one sitting).
    /// </summary>
    private static string FindGame()
    {
        if (Environment.GetEnvironmentVariable("RIVAL_ROADS_BENCH_GAME") is { Length: > 0 } other) return other;
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "RivalRoads.slnx"))) root = Path.GetDirectoryName(root.TrimEnd('/'));
        if (root is null) throw new InvalidOperationException("cannot find the repository root above the bench");
        var project = Path.Combine(root, "src", "Desktop");
        using (var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", project, "-v", "q", "-nologo"])
                   { RedirectStandardOutput = true, UseShellExecute = false }))
        {
            build!.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0) throw new InvalidOperationException("the desktop game did not build");
        }
        var bin = Directory.GetFiles(Path.Combine(project, "bin", "Release"), "rival-roads", SearchOption.AllDirectories).FirstOrDefault();
        return bin ?? throw new InvalidOperationException("no release build of the desktop game");
    }

    /// <summary>
    /// A silent sound card that keeps time, so the game's sound runs as it does for a player. ALSA's null output takes
    /// sound as fast as it is given, which sets the game's mixing thread spinning on a core the software rasteriser
    /// needs, and keeps the game's thread waiting on the mixer. Here the null output sits behind ALSA's file plugin,
    /// which writes everything it plays into a pipe; this side drains the pipe at a card's rate (a plug in front
    /// converts to 48 kHz 16-bit stereo), so a full pipe holds the mixer back as a real card would. Should the pipe not
    /// be made, the bare null output is used.
    /// </summary>
    private sealed class SilentSoundCard : IDisposable
    {
        private const int BytesPerSecond = 48_000 * 2 * 2;
        /// <summary>How far ahead of the clock the mixer may get after the pipe sat idle (a tenth of a second).</summary>
        private const long MostAhead = BytesPerSecond / 10;
        private readonly FileStream? _pipe;
        private readonly Thread? _drain;
        private volatile bool _stop;

        public SilentSoundCard(string dir)
        {
            ConfigPath = Path.Combine(dir, "asound.conf");
            var fifo = Path.Combine(dir, "sound.pipe");
            var pcm = "type null";
            if (MakePipe(fifo))
            {
                // Opened for reading and writing, the pipe opens at once and never reads as ended between two of the
                // game's attempts to open the card.
                _pipe = new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
                _drain = new Thread(Drain) { IsBackground = true, Name = "silent sound card" };
                _drain.Start();
                pcm = $"type plug slave {{ pcm {{ type file slave.pcm {{ type null }} file \"{fifo}\" format \"raw\" }} format S16_LE rate 48000 channels 2 }}";
            }
            File.WriteAllText(ConfigPath, $"pcm.!default {{ {pcm} }}\nctl.!default {{ type hw card 0 }}\n");
        }

        public string ConfigPath { get; }

        public void Dispose()
        {
            if (_pipe is null || _drain is null) return;
            _stop = true;
            // The drain only stays put in a read of an empty pipe: a byte of our own frees it.
            if (!_drain.Join(500))
            {
                _pipe.WriteByte(0);
                _drain.Join();
            }
            _pipe.Dispose();
        }

        private void Drain()
        {
            var buffer = new byte[16 * 1024];
            var clock = Stopwatch.StartNew();
            long drained = 0;
            while (!_stop)
            {
                var due = (long)(clock.Elapsed.TotalSeconds * BytesPerSecond);
                drained = Math.Max(drained, due - MostAhead);
                var wanted = (int)Math.Min(buffer.Length, due - drained);
                if (wanted <= 0)
                {
                    Thread.Sleep(2);
                    continue;
                }
                drained += _pipe!.Read(buffer, 0, wanted);
            }
        }

        private static bool MakePipe(string path)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false });
                p?.WaitForExit();
                return p is { ExitCode: 0 } && File.Exists(path);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }

    private static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(8));
}
