using RivalRoads.Game;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

/// <summary>What a player hears: a minute of level 1, through the game's own mixer, measured like a broadcast.</summary>
public static partial class Benchmarks
{
    public static IEnumerable<Benchmark> SoundBenchmarks()
    {
        yield return new("level1-mix-loudness",
            "career level 1, 60 s from the countdown with the autopilot driving, mixed by the game into a buffer: integrated loudness "
            + "(also prints the loudness range, true peak, left-right correlation and the countdown's and the drive's own loudness; "
            + "MIX_WAV=FILE writes the mix)", "LUFS", Level1MixLoudness);
    }

    private static double Level1MixLoudness()
    {
        // Run alone, this is the first use of the sounds: building every clip is the sound's cost at start-up.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        GameSounds.PrepareAll();
        Figure("sound-prepare", watch.Elapsed.TotalMilliseconds, "ms");
        using var host = StartLevel1();
        var capture = new MixCapture(host);
        // Frame by frame, to see when the level ends: the drive is measured up to there, the result jingle after it.
        double? ended = null;
        while (capture.Seconds < 60)
        {
            capture.Step();
            if (ended is null && Gameplay_Script_Handler.gsh is { level_complete_or_fail_event: true }) ended = capture.Seconds;
        }
        // The mixer's own cost in steady play: 10 s more after the minute.
        var (ticks, bytes, frames) = (capture.MixTicks, capture.MixAllocatedBytes, host.Engine.Time.FrameCount);
        capture.StepSeconds(10);
        frames = host.Engine.Time.FrameCount - frames;
        Figure("level1-mix-cost", (capture.MixTicks - ticks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency / 10.0, "ms per s of sound");
        Figure("level1-mix-alloc", (capture.MixAllocatedBytes - bytes) / (double)frames, "B/frame");
        var rate = capture.Mixer.SampleRate;
        var whole = Meter(rate, capture.Between(0, 60));
        // The countdown's beeps and the race start, then the drive once the car is under way.
        var countdown = Meter(rate, capture.Between(0, 5));
        var driveEnd = ended ?? 60;
        var drive = Meter(rate, capture.Between(8, driveEnd));
        var result = Meter(rate, capture.Between(driveEnd, driveEnd + 5));
        Figure("level1-mix-range", whole.LoudnessRange, "LU");
        Figure("level1-mix-true-peak", whole.TruePeakDb, "dBTP");
        Figure("level1-mix-correlation", whole.Correlation, "");
        Figure("level1-mix-countdown", countdown.IntegratedLoudness, "LUFS");
        Figure("level1-mix-drive", drive.IntegratedLoudness, "LUFS");
        Figure("level1-mix-drive-range", drive.LoudnessRange, "LU");
        if (ended is not null) Figure("level1-mix-result", result.IntegratedLoudness, "LUFS");
        Console.Error.WriteLine($"level1-mix-loudness: drive 8 s to {driveEnd:0.0} s, " + (ended is null ? "no level end in the minute" : $"level end at {ended:0.0} s"));
        if (Environment.GetEnvironmentVariable("MIX_WAV") is { Length: > 0 } path)
        {
            capture.WriteWav(path);
            Console.Error.WriteLine($"level1-mix-loudness: wrote {capture.Seconds:0.0} s to {path}");
        }
        Figure("menu-mix", MenuLoudness(), "LUFS");
        // The same drive in the other two environments: their own air and ground under the same mix.
        foreach (var env in (ReadOnlySpan<string>)["desert", "snow"]) Figure($"level1-mix-drive-{env}", DriveLoudness(env), "LUFS");
        return whole.IntegratedLoudness;
    }

    /// <summary>Level 1's drive, 8 s to 40 s, in another environment.</summary>
    private static double DriveLoudness(string environment)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--level", "1", "--mode", "career", "--env", environment, "--autopilot", "--scene",
            Game.Scenes.Level1.Level1Scene.Name), new ManualAdScheduler());
        var capture = new MixCapture(host);
        capture.StepSeconds(40);
        return Meter(capture.Mixer.SampleRate, capture.Between(8, 40)).IntegratedLoudness;
    }

    /// <summary>The menu as a returning player finds it: 20 s of its music, with a button clicked every 2 s.</summary>
    private static double MenuLoudness()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        host.Prefs.SetInt(Game.State.PrefKeys.TermsShown, 1);
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--scene", "Main_Menu"), new ManualAdScheduler());
        var capture = new MixCapture(host);
        capture.StepSeconds(2);
        for (var i = 0; i < 10; i++)
        {
            SoundManager_Script._instance?.buttonClickSound();
            capture.StepSeconds(2);
        }
        return Meter(capture.Mixer.SampleRate, capture.Between(2, 22)).IntegratedLoudness;
    }

    private static LoudnessMeter Meter(int rate, ReadOnlySpan<float> samples)
    {
        var meter = new LoudnessMeter(rate);
        meter.Add(samples);
        return meter;
    }

    private static void Figure(string name, double value, string unit) =>
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {value:0.##} {unit}").TrimEnd());
}
