/*
 * Plays a level to get a best run on disk, then starts the game again on the same data folder and
 * looks at the ghost that results. WinLevel1 writes the record and StartLevel1 boots a new host
 * that may find it, so the folder is the only link between the two runs. Other tests cover the
 * cases with no ghost, and the replay buttons of the result screen. Those press the engine button
 * and let the autopilot drive to the result.
 */
using System.Numerics;
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Replay;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Replay;

/// <summary>The best run of a level comes back as a ghost on the next attempt, unless switched off or made for another road.</summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees the runs of another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), $"rr-ghost-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A folder that was never made ends here too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Level 1 won by the bot once, so the folder holds its best run.</summary>
    private ReplayRecord WinLevel1()
    {
        // 300 s is the recording's limit. The outcome is checked because the tests that follow
        // need a won run in the folder.
        var record = ReplayRuns.Record(1, bot: true, seed: 8, seconds: 300, dataDirectory: _data);
        Assert.Equal(ReplayOutcome.Won, record.Header.Outcome);
        return record;
    }

    private HeadlessHost StartLevel1(Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 8, DataDirectory = _data });
        // Runs after the host exists but before the game starts, the point at which a test can
        // still change preferences or the recorder.
        before?.Invoke(host);
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--level", "1", "--mode", "career", "--autopilot", "--ads", "nofill"), new ManualAdScheduler());
        Assert.True(host.RunUntil(() => Gameplay_Script_Handler.gsh is not null, 30));
        return host;
    }

    [Fact]
    public void TheBestRun_DrivesAsAGhostThatTouchesNothing_AndTheHudShowsTheGapAtACheckpoint()
    {
        var best = WinLevel1();
        using var host = StartLevel1();
        var ghost = ReplayGhost.Of(host.Engine).Current;
        Assert.NotNull(ghost);
        Assert.NotEmpty(ghost.SceneObject.GetComponentsInChildren<RivalRoads.Platform.Engine.MeshRenderer>());
        Assert.All(ghost.SceneObject.GetComponentsInChildren<RivalRoads.Platform.Engine.MeshRenderer>(), r => Assert.True(r.Material!.Transparent));
        // Inactive children are searched as well, since a collider that is merely switched off
        // could be switched on later.
        Assert.Empty(ghost.SceneObject.GetComponentsInChildren<RivalRoads.Platform.Physics.Collider>(includeInactive: true));
        // The lamps' glows, switched off on the car until lit, are not part of the shell (they stood over it as grey cones).
        Assert.DoesNotContain(ghost.SceneObject.GetComponentsInChildren<RivalRoads.Platform.Engine.MeshRenderer>(),
            r => r.Mesh!.Name.EndsWith("Glow") || r.Mesh.Name.EndsWith("Lamps") && r.Mesh.Name.Contains("Brake"));

        // Ten seconds in, it stands where the best run's car stood ten seconds in.
        host.StepSeconds(10);
        // Seconds since the recorder of this run started, the same scale as the sample times of
        // the best run.
        var t = (float)(host.Time.ScaledTotal - ReplayRecorder.Of(host.Engine).StartSeconds);
        // Walks to the last sample taken at or before t. With samples at 9.9, 10.0 and 10.1 s and
        // t = 10.05, it stops at the one for 10.0.
        var sample = 0;
        while (sample + 1 < best.PoseSampleCount && best.PoseSamples[sample + 1].Seconds <= t) sample++;
        // Poses is one flat array with PoseSlots entries per sample, and the first of them is the
        // car the ghost follows. With 3 slots, sample 2 starts at index 6. The tolerance leaves
        // room for the way driven since that sample.
        Assert.True(Vector3.Distance(best.Poses[sample * best.PoseSlots].Position, ghost.Transform.Position) < 1.5f);

        // LastGap stays NaN until the first gap is shown, so this waits for a checkpoint to be
        // reached.
        Assert.True(host.RunUntil(() => !float.IsNaN(ghost.LastGap), 60), "no checkpoint gap was shown");
        Assert.True(ghost.Gap.SceneObject.ActiveInHierarchy);
        // Accepts text such as "+0.4 s"; the minus is the sign U+2212, not a hyphen.
        Assert.Matches(@"^[+\u2212]\d+\.\d s$", ghost.Gap.Value);
    }

    [Fact]
    public void TheBestRunOnADrawnRoute_IsThatRoutesGhost_AndAnEditedRouteHasNone()
    {
        Game.Level.Content.LevelContent route;
        // The route is drawn in a host of its own, which is gone before the recording starts.
        using (var setup = new HeadlessHost()) route = ReplayRuns.DrawnRoute(setup.Engine);
        var best = ReplayRuns.Record(0, bot: true, seed: 8, seconds: 300, dataDirectory: _data, route: route);
        Assert.Equal(ReplayOutcome.Won, best.Header.Outcome);
        // Best runs on drawn routes are filed by route key, so they are found by the road itself
        // rather than by a level number.
        Assert.True(File.Exists(Path.Combine(_data, ReplayStore.FolderName, $"best-route-{best.Header.RouteKey}.rrreplay")));

        // The second route differs only in its time allowance, 5 more, and that alone must be
        // enough to leave it without a ghost.
        foreach (var (raced, ghost) in new[] { (route, true), (route with { TimeAllow = route.TimeAllow + 5 }, false) })
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 8, DataDirectory = _data });
            Assert.True(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--level", "1", "--autopilot", "--ads", "nofill"), out var scene, out _, new ManualAdScheduler()));
            // The route has to be handed over between TryPrepare and Boot, so that the scene
            // starts with it in place of the level named on the command line.
            Game.Editor.CustomRace.Of(host.Engine).Start(raced, "route-1", fromEditor: false);
            GameStartup.Boot(host.Engine, scene);
            Assert.True(host.RunUntil(() => Gameplay_Script_Handler.gsh is not null, 30));
            Assert.Equal(ghost, ReplayGhost.Of(host.Engine).Current is not null);
        }
    }

    [Fact]
    public void TheGhostSetting_SwitchesItOff()
    {
        // Without a won run on disk there would be no ghost anyway, and the test would pass
        // whatever the setting did.
        WinLevel1();
        using var host = StartLevel1(h => PlayerSettings.Set(h.Prefs, PlayerSettings.GhostKey, false));
        Assert.Null(ReplayGhost.Of(host.Engine).Current);
        // A ghost that is only hidden would be found here; none may be made at all.
        Assert.Null(host.Engine.FindIncludingInactive("Ghost"));
    }

    [Theory]
    [InlineData("route", "it was recorded on another route")]
    [InlineData("version", "it was recorded by game version 0.0.1-old")]
    public void AGhostOfAnotherRouteOrVersion_IsLeftOut_WithALogLine(string changed, string logged)
    {
        var best = WinLevel1();
        var header = best.Header;
        // Copies the header field by field and changes only the version or the route key, so the
        // refusal can have no other cause. A new header field that matters to the ghost must be
        // copied here too.
        var other = new ReplayHeader
        {
            GameVersion = changed == "version" ? "0.0.1-old" : header.GameVersion, RouteKey = changed == "route" ? "0123456789abcdef" : header.RouteKey,
            Level = header.Level, Mode = header.Mode, Environment = header.Environment, Vehicle = header.Vehicle, Difficulty = header.Difficulty,
            Seed = header.Seed, Autopilot = header.Autopilot, SystemMemoryMB = header.SystemMemoryMB, Clock = header.Clock,
            Preferences = header.Preferences, Outcome = header.Outcome, Seconds = header.Seconds,
        };
        // Overwrites the best run under its own name, so the game finds the changed record where
        // it looks for the good one.
        var path = Path.Combine(_data, ReplayStore.FolderName, ReplayStore.BestName(1, 0));
        File.WriteAllBytes(path, ReplayCodec.ToBytes(new ReplayRecord
        {
            Header = other, Frames = best.Frames, FrameCount = best.FrameCount, PoseSamples = best.PoseSamples, PoseSampleCount = best.PoseSampleCount,
            PoseSlots = best.PoseSlots, Poses = best.Poses, Hashes = best.Hashes, HashCount = best.HashCount,
        }));

        using var host = StartLevel1();

        Assert.Null(ReplayGhost.Of(host.Engine).Current);
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith($"replay: the ghost of level 1 is left out: {logged}", StringComparison.Ordinal));
    }

    [Fact]
    public void AResultOfARunThatWentUnrecorded_OffersNoReplay()
    {
        // Puts an earlier run on disk, the one that could wrongly be offered in place of the
        // unrecorded run.
        WinLevel1();
        // A run that is not recorded (here the recorder is off) must not save or show the run before it.
        using var host = StartLevel1(h => ReplayRecorder.Of(h.Engine).Enabled = false);
        var gsh = Gameplay_Script_Handler.gsh!;
        host.RunUntil(() => gsh.engineButton.ActiveInHierarchy, 20);
        host.Press(gsh.engineButton.Name);
        Assert.True(host.RunUntil(() => gsh.level_complete_canvas.ActiveInHierarchy, 200), "no result");
        // Gives the buttons a second in which they could still appear after the result.
        host.StepSeconds(1);

        Assert.False(host.Object(SaveReplayButton.Name).ActiveSelf);
        Assert.False(host.Object(SaveReplayButton.WatchName).ActiveSelf);
    }

    [Fact]
    public void TheResultScreensSaveReplay_KeepsTheRunForGood()
    {
        using var host = StartLevel1();
        var gsh = Gameplay_Script_Handler.gsh!;
        host.RunUntil(() => gsh.engineButton.ActiveInHierarchy, 20);
        host.Press(gsh.engineButton.Name);
        // Waits for the button to be pressable, which also means that the run has ended and its
        // result is up.
        Assert.True(host.RunUntil(() => host.CanPress(SaveReplayButton.Name), 200), "no result with a save button");

        host.Press(SaveReplayButton.Name);

        var saved = Path.Combine(_data, ReplayStore.FolderName, "saved-1.rrreplay");
        Assert.True(File.Exists(saved));
        // Reading the file back shows that it is a whole replay and not just a file of the right
        // name.
        Assert.Equal(1, ReplayCodec.Read(saved).Header.Level);
        Assert.Equal("REPLAY SAVED", host.Object(SaveReplayButton.Name).GetChild(0).GetComponent<RivalRoads.Platform.Engine.Text>()!.Value);
        // Once saved, the button is locked, so the same run cannot be saved twice from this
        // screen.
        Assert.False(host.CanPress(SaveReplayButton.Name));
    }
}
