using RivalRoads.Game.Launch;
using RivalRoads.Game.State;
using RivalRoads.Tests.Saves;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;
using Xunit.Abstractions;

namespace RivalRoads.Tests.Soak;

/// <summary>The game played with random input over every scene and dialog: nothing throws, nothing logs an error it did not mean, nothing grows.</summary>
[Collection(nameof(SoakTests))]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void AFewMinutesOfRandomPlay_OverEveryScene_RaiseNoErrorAndGrowNothing()
    {
        using var soak = new GameSoak(new SoakOptions { Seed = 20261224, GameSeconds = 240, SceneSeconds = 40 });
        var result = soak.Run.Run();
        output.WriteLine(result.Summary());
        foreach (var s in result.Screens) output.WriteLine("  " + s);

        Assert.True(result.Passed, string.Join("\n", result.Failures));
        // New scenes join by being in the build list: the soak walks whatever is registered.
        Assert.All(soak.Host.Engine.Scenes.BuildList, s => Assert.Contains(s.Name, result.Scenes.Keys));
        Assert.Contains(result.Screens, s => s.StartsWith("Main_Menu/", StringComparison.Ordinal));
        Assert.Contains(result.Screens, s => s.StartsWith("Level1/", StringComparison.Ordinal));
    }

    // Played on a save this copy may not write: the game runs as cleanly, the player is told from the start, and the
    // save on disk is exactly what it was.
    [Theory]
    [InlineData("second copy")]
    [InlineData("read-only")]
    public void RandomPlay_OnASaveThatCannotBeWritten_RunsClean_ShowsTheWarning_AndLeavesTheSave(string state)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rr-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var save = Path.Combine(folder, Preferences.FileName);
        File.WriteAllText(save, "{\"format\":1,\"values\":{\"TermsShown\":{\"int\":1},\"XP\":{\"int\":4400},\"Levels Unlocked\":{\"int\":3}}}");
        var before = File.ReadAllBytes(save);
        IDisposable held = state == "second copy" ? new Preferences(save, new Log(null)) : new ReadOnlyFolder(folder);
        try
        {
            // A save that fails is meant to say so in the log, once; nothing else may.
            static bool Intended(LogEntry line) => GameSoak.Intended(line) || line.Text.StartsWith("preferences: could not save", StringComparison.Ordinal);
            using var soak = new GameSoak(new SoakOptions { Seed = 4242, GameSeconds = 90, SceneSeconds = 30, Intended = Intended }, folder);
            soak.Host.Step(3);
            var notice = soak.Host.Engine.FindIncludingInactive(SaveWarningNotice.CanvasName)!.GetComponent<SaveWarningNotice>()!;
            Assert.True(notice.Toast.IsShowing);
            Assert.Contains(state == "second copy" ? "Another copy" : "read-only", notice.Toast.Label!.Value);

            var result = soak.Run.Run();
            output.WriteLine(result.Summary());
            Assert.True(result.Passed, string.Join("\n", result.Failures));
            Assert.Contains(result.Screens, s => s.StartsWith("Main_Menu/", StringComparison.Ordinal));
            Assert.NotEmpty(soak.Host.Prefs.Warnings);
        }
        finally
        {
            held.Dispose();
        }
        Assert.Equal(before, File.ReadAllBytes(save));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ASeed_ReplaysExactly()
    {
        SoakResult Play()
        {
            using var soak = new GameSoak(new SoakOptions { Seed = 77, GameSeconds = 30, SceneSeconds = 6 });
            return soak.Run.Run();
        }
        var first = Play();
        var again = Play();
        Assert.Equal(first.Fingerprint, again.Fingerprint);
        Assert.Equal(first.Actions, again.Actions);
        Assert.Equal(first.Scenes, again.Scenes);
    }

    /// <summary>Logs, every second, a line of what it did and a line of how long it took.</summary>
    private sealed class Timed : Component
    {
        public required string Done { get; init; }
        public required string Took { get; init; }
        private int _frames;
        protected internal override void Update()
        {
            if (++_frames % 60 != 0) return;
            Engine.Log.Info(Done);
            Engine.Log.Timing(Took);
        }
    }

    [Fact]
    public void TheFingerprint_LeavesOutMeasuredTimes_ButNotWhatTheGameDid()
    {
        ulong Play(string done, string took)
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
            host.AddScene("Timed", e => e.CreateObject("timed").AddComponent(new Timed { Done = done, Took = took }));
            host.Boot(0);
            return new SoakRun(host, new SoakOptions { Seed = 3, GameSeconds = 5, SceneSeconds = 5 }).Run().Fingerprint;
        }
        var first = Play("built 4 sections", "built in 38 ms");
        Assert.Equal(first, Play("built 4 sections", "built in 41 ms"));
        Assert.NotEqual(first, Play("built 5 sections", "built in 38 ms"));
    }

    /// <summary>Logs, every second, an exception it caught, at error level.</summary>
    private sealed class Catching : Component
    {
        public required string Caught { get; init; }
        private int _frames;
        protected internal override void Update()
        {
            if (++_frames % 60 == 0) Engine.Log.Error("update of Catching failed: " + Caught);
        }
    }

    [Fact]
    public void TheFingerprint_KeepsWhatWasThrown_ButNotTheLinesItsStackFramesName()
    {
        ulong Play(string caught)
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
            host.AddScene("Caught", e => e.CreateObject("caught").AddComponent(new Catching { Caught = caught }));
            host.Boot(0);
            var options = new SoakOptions { Seed = 3, GameSeconds = 5, SceneSeconds = 5, Intended = _ => true };
            return new SoakRun(host, options).Run().Fingerprint;
        }
        static string Thrown(string message, int line) => $"""
            System.NullReferenceException: {message}
               at Game.Editor.SyncPanel() in /src/Editor.cs:line {line}
               at Game.Editor.Update() in /src/Editor.cs:line 292
            """;
        var first = Play(Thrown("Object reference not set to an instance of an object.", 312));
        // The same fault, met by code the runtime had optimised further.
        Assert.Equal(first, Play(Thrown("Object reference not set to an instance of an object.", 332)));
        Assert.NotEqual(first, Play(Thrown("Index was outside the bounds of the array.", 312)));
    }

    /// <summary>Throws from its update once the scene has run a while.</summary>
    private sealed class Brittle : Component
    {
        private int _frames;
        protected internal override void Update()
        {
            if (++_frames == 100) throw new InvalidOperationException("brittle broke");
        }
    }

    /// <summary>Leaves behind, every frame, an object that outlives the scene.</summary>
    private sealed class Leaky : Component
    {
        protected internal override void Update() => Engine.DontDestroyOnLoad(Engine.CreateObject("leak"));
    }

    [Fact]
    public void TheSoak_FailsOnAThrowingComponent_AndOnGrowth_AndItsFailingSeedReplaysToTheSameFrame()
    {
        SoakResult Play()
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
            host.AddScene("Brittle", e => e.CreateObject("brittle").AddComponent<Brittle>());
            host.AddScene("Leaky", e => e.CreateObject("leaky").AddComponent<Leaky>());
            host.Boot(0);
            return new SoakRun(host, new SoakOptions { Seed = 5, GameSeconds = 120, SceneSeconds = 10 }).Run();
        }
        var result = Play();
        Assert.Contains(result.Failures, f => f.Scene == "Brittle" && f.What.Contains("brittle broke"));
        Assert.Contains(result.Failures, f => f.Scene == "Leaky" && f.What.Contains("scene objects keep growing"));

        var replay = Play();
        Assert.Equal(result.Failures[0], replay.Failures[0]);
        Assert.Equal(result.Fingerprint, replay.Fingerprint);
    }
}

// Runs alone: the soak watches the whole process's managed heap, which other tests' games would swell.
[CollectionDefinition(nameof(SoakTests), DisableParallelization = true)]
public sealed class SoakTestsRunAlone;
