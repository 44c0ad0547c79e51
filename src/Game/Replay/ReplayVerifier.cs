using System.Globalization;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Game.Replay;

/// <summary>What a re-simulation came to: every hash matched, or the first one that did not.</summary>
public sealed record ReplayVerdict(bool Matched, int HashesMatched, string Message);

/// <summary>
/// Plays a record again in an engine of its own, headless: the game started with the record's choices and settings,
/// the level built from the record's dice and clock, then every frame given the clock reading and input it had. At
/// every frame that carries a hash the new run's state is hashed the same way and compared, field by field.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Most real seconds the game may take from its start to building the level.</summary>
    private const double MaxSecondsToLevel = 30;

    /// <summary>
    /// <c>--verify-replay FILE</c>: reads the file and re-simulates it, writing one line: "replay verified: N hashes
    /// match", the first mismatch, or why the file was refused. True when every hash matched.
    /// </summary>
    public static bool Run(string path, string? contentRoot, TextWriter output)
    {
        ReplayRecord record;
        try { record = ReplayCodec.Read(path); }
        catch (ReplayFormatException e)
        {
            output.WriteLine($"replay refused: {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
        var verdict = Verify(record, contentRoot);
        output.WriteLine(verdict.Message);
        return verdict.Matched;
    }

    public static ReplayVerdict Verify(ReplayRecord record, string? contentRoot = null, Action<HeadlessHost>? eachFrame = null)
    {
        var h = record.Header;
        var input = new InputFramePlayer();
        using var host = new HeadlessHost(new HeadlessOptions { SystemMemoryMB = h.SystemMemoryMB, Seed = h.Seed, InputSource = input });
        var engine = host.Engine;
        if (contentRoot is not null) Level.Content.GameContent.Use(engine, contentRoot);
        var recorder = ReplayRecorder.Of(engine);
        recorder.Enabled = false;
        var ads = ReplayAds.Of(engine);

        var route = ReplayRoute.ContentOf(h);
        if (h.Route is not null && route is null) return new ReplayVerdict(false, 0, "the replay's route cannot be raced");
        var args = new List<string>
        {
            // A player's own route races in the level scene's spare slot; the launch names a level of the game beside it.
            "--level", (route is null ? h.Level : 1).ToString(CultureInfo.InvariantCulture), "--mode", h.Mode == 0 ? "career" : "race",
            "--env", ((LaunchEnvironment)h.Environment).ToString().ToLowerInvariant(), "--vehicle", h.Vehicle.ToString(CultureInfo.InvariantCulture),
            "--ads", "nofill",
        };
        if (h.Autopilot) args.Add("--autopilot");
        if (!LaunchOptions.TryParse(args, out var options, out var error) || !GameStartup.TryPrepare(engine, options, out var scene, out error, new ManualAdScheduler()))
            return new ReplayVerdict(false, 0, $"the record's choices do not start the game: {error}");
        if (route is not null) Editor.CustomRace.Of(engine).Start(route, null, h.FromEditor);
        else if (ReplayRoute.KeyOf(engine, h.Level) != h.RouteKey)
            return new ReplayVerdict(false, 0, $"the replay was made on another route of level {h.Level} than this game has");
        foreach (var (key, value) in h.Preferences)
        {
            switch (value)
            {
                case int i: engine.Prefs.SetInt(key, i); break;
                case float f: engine.Prefs.SetFloat(key, f); break;
                case string s: engine.Prefs.SetString(key, s); break;
            }
        }

        var built = false;
        engine.Scenes.SceneBuilding += name =>
        {
            if (name != Level1Scene.Name || built) return;
            built = true;
            engine.RestoreClock(h.Clock);
            engine.Device.Random.Reseed(h.Seed);
        };
        ads.Play(record);
        GameStartup.Boot(engine, scene);
        var frames = (int)(MaxSecondsToLevel / host.FrameSeconds);
        for (var i = 0; i < frames && !built; i++)
        {
            input.Frame = record.FrameCount > 0 ? record.Frames[0].Input : default;
            host.Step();
        }
        if (!built) return new ReplayVerdict(false, 0, $"level {h.Level} did not start within {MaxSecondsToLevel:0} s");

        RunProbe? probe = null;
        var next = 0;
        var current = 0;
        var holder = new object();
        string? mismatch = null;
        engine.FrameEnding += Compare;
        try
        {
            for (var i = 0; i < record.FrameCount && mismatch is null; i++)
            {
                ref readonly var f = ref record.Frames[i];
                input.Frame = f.Input;
                engine.Ui.ScreenWidth = f.Input.ScreenWidth;
                engine.Ui.ScreenHeight = f.Input.ScreenHeight;
                if (f.Held) engine.Hold(holder);
                else engine.Release(holder);
                host.Clock.Set(f.ClockReading);
                current = i;
                ads.BeginFrame(i);
                engine.Frame();
                eachFrame?.Invoke(host);
            }
        }
        finally { engine.FrameEnding -= Compare; }

        // A record of another build is expected to part where that build's game differs: say so beside the mismatch.
        if (mismatch is not null && h.GameVersion != ReplayRecorder.GameVersion)
            mismatch += $" (recorded by game version {h.GameVersion}; this is {ReplayRecorder.GameVersion})";
        if (mismatch is not null) return new ReplayVerdict(false, next, mismatch);
        if (next < record.HashCount) return new ReplayVerdict(false, next, $"the replay ended before hash {next + 1} of {record.HashCount}");
        return new ReplayVerdict(true, next, $"replay verified: {next} hashes match");

        void Compare()
        {
            // Found at the end of the first frame, as the recorder finds it, so both hash the same bodies.
            if (current == 0) probe = Level.Gameplay_Script_Handler.gsh is { } level ? new RunProbe(engine, level, h.Clock.FixedStepCount, h.Clock.ScaledTotal) : null;
            if (next >= record.HashCount || record.Hashes[next].Frame != current) return;
            var want = record.Hashes[next];
            if (probe is null)
            {
                mismatch = string.Create(CultureInfo.InvariantCulture, $"replay mismatch at {want.Seconds:0.00} s: the level is gone");
                return;
            }
            var got = probe.Hash(current);
            for (var k = 0; k < ReplayHash.FieldNames.Length; k++)
            {
                if (got.Field(k) == want.Field(k)) continue;
                mismatch = string.Create(CultureInfo.InvariantCulture,
                    $"replay mismatch at {want.Seconds:0.00} s (hash {next + 1} of {record.HashCount}): {ReplayHash.FieldNames[k]} differs");
                return;
            }
            next++;
        }
    }
}
