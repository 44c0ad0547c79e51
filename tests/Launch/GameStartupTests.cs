/*
 * Checks how launch options turn into a started game. Some tests call GameStartup on a bare
 * HeadlessHost and read back what it left in the preferences, LevelLaunch, GameConstant.vehicle_no
 * and the ad settings, without stepping a frame. The ones that need a running level pass their
 * arguments to LevelRun, begin at the start-up scene and step frames until the level is up.
 * LevelLaunch and AdSdk are looked up by engine, so each check has to ask for its own host's
 * engine.
 */
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Scenes;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.Launch;

public class GameStartupTests
{
    /// <summary>
    /// Row one turns level 4, snow and vehicle 3 into mode 0, stored level 4, season 2 and index 2:
    /// vehicles count from 1 on the command line and from 0 in the game. Levels 10 and 11 bring
    /// race mode with them, even against --mode career, and the stored level then reads as 1, the
    /// default. Level 3 with --mode race keeps race mode but sets no track.
    /// </summary>
    [Theory]
    [InlineData("--level 4 --mode career --env snow --vehicle 3", 0, 4, 2, 2, null)]
    [InlineData("--level 2 --env desert", 0, 2, 1, 0, null)]
    [InlineData("--level 11 --vehicle 6", 1, 1, 0, 5, 11)]
    [InlineData("--level 10 --mode career", 1, 1, 0, 0, 10)]
    [InlineData("--level 11 --mode race", 1, 1, 0, 0, 11)]
    [InlineData("--mode race --level 3", 1, 1, 0, 0, null)]
    public void ALevelOnTheCommandLine_StoresWhatTheMenusWould(string commandLine, int mode, int storedLevel, int season, int vehicleIndex, int? track)
    {
        using var host = new HeadlessHost();
        Assert.True(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse(commandLine.Split(' ')), out var scene, out var error), error);
        var launch = LevelLaunch.Of(host.Engine);
        Assert.Null(scene);
        Assert.True(launch.Requested);
        Assert.Equal(track, launch.RaceLevel);
        Assert.Equal(mode, host.Prefs.GetInt(GameConstant.ModePref, 0));
        Assert.Equal(storedLevel, host.Prefs.GetInt(GameConstant.currentLevelpref, 1));
        Assert.Equal(season, host.Prefs.GetInt(GameConstant.Season, 0));
        Assert.Equal(vehicleIndex, GameConstant.vehicle_no);
    }

    [Theory]
    [InlineData("offline", AdNetworkMode.Offline)]
    [InlineData("nofill", AdNetworkMode.NoFill)]
    [InlineData("normal", AdNetworkMode.Normal)]
    [InlineData("capped", AdNetworkMode.Capped)]
    [InlineData(null, AdNetworkMode.Capped)]
    public void TheAdsOption_SetsTheEnginesSimulatedNetworkBeforeStartUp(string? value, AdNetworkMode expected)
    {
        using var host = new HeadlessHost();
        // This host is never started, so its mode must stay Normal; that shows the option is set
        // per engine, not for the whole process.
        using var other = new HeadlessHost();
        string[] ads = value is null ? [] : ["--ads", value];
        GameStartup.Start(host.Engine, LaunchOptions.Parse([.. ads, "--scene", DemoScene.Name]));
        Assert.Equal(expected, AdSdk.Of(host.Engine).Settings.Mode);
        Assert.Equal(AdNetworkMode.Normal, AdSdk.Of(other.Engine).Settings.Mode);
    }

    [Fact]
    public void AnUnknownScene_IsRefusedWithTheKnownOnes()
    {
        using var host = new HeadlessHost();
        Assert.False(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--scene", "Nowhere"), out _, out var error));
        // The expected prefix stops after the first name, which pins Startup to the head of the
        // list and leaves the order of the rest open.
        Assert.StartsWith("--scene: there is no scene 'Nowhere' (known scenes: Startup, ", error);
        Assert.Contains("Level1", error);
    }

    [Fact]
    public void ALaunchedLevel_StartsFromTheStartUpScene_AndTheAutopilotDrivesIt()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1), scene: StartupScene.Name, launch: ["--level", "1", "--autopilot"]);
        run.Host.Step(3);
        Assert.Equal("Level1", run.Host.Engine.Scenes.ActiveSceneName);
        Assert.True(run.Host.Logged("launch: career level 1, environment 0, vehicle 1"));
        run.StepSeconds(12);
        Assert.True(run.PlayerCar.IsAiDriven);
        Assert.True(run.Gsh.traffic_spawner.ActiveSelf);
    }

    // Race mode's own pick: seed 1 draws 10, seed 2 draws 11.
    [Theory]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    [InlineData(11, 1)]
    [InlineData(11, 2)]
    public void ARaceTrackOnTheCommandLine_IsRaced_TillTheGameLeavesTheLevel(int track, int seed)
    {
        // Each track runs with a seed that would draw it anyway and one that would draw the other,
        // so (10, 2) and (11, 1) pass only if the command line beats the random pick.
        using var run = LevelRun.Start(LevelChoice.Race with { Seed = seed, Season = 1 }, scene: StartupScene.Name,
            launch: ["--level", $"{track}", "--mode", "race", "--env", "desert"]);
        run.Host.Step(3);
        Assert.Equal(track, run.Gsh.selectedLevel_Prefs);
        Assert.True(run.Gsh.totalLevels[track].ActiveSelf);
        Assert.Equal(1, run.Host.Log.Count($"launch: race level {track}, environment 1, vehicle 1"));

        // A restart races the same track and says nothing more; any other scene gives the track back to the random pick.
        run.Host.Engine.Scenes.LoadScene("Level1");
        run.Host.Step(2);
        Assert.Equal(track, run.Gsh.selectedLevel_Prefs);
        Assert.Equal(1, run.Host.Log.Count($"launch: race level {track}, environment 1, vehicle 1"));
        run.Host.Engine.Scenes.LoadScene(DemoScene.Name);
        run.Host.Step(2);
        Assert.Null(LevelLaunch.Of(run.Host.Engine).RaceLevel);
    }
}
