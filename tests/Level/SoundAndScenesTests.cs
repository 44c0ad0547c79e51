using RivalRoads.Game.Audio;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Scenes;
using RivalRoads.Game.State;
using Xunit;

namespace RivalRoads.Tests.Level;

public class SoundAndScenesTests
{
    [Fact]
    public void TheStartUpScene_LoadsTheMenu_AndItsSoundManagerOutlivesTheMenusCopy()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1), scene: StartupScene.Name);
        var first = SoundManager_Script._instance!;
        var music = first.MusicSource!;
        run.Host.Step(3);
        Assert.Equal("Main_Menu", run.Host.Engine.Scenes.ActiveSceneName);
        Assert.Same(first, SoundManager_Script._instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(run.Host.Engine.FindObjectsOfType<SoundManager_Script>());
        Assert.True(music.IsPlaying);
        Assert.Same(first.mmSound, music.Clip);
        // The menu puts the saved music volume (full, on a first run) in place of the quiet start.
        Assert.Equal(1f, music.Volume, 5);
    }

    [Fact]
    public void TwoEffectsInARow_TheSecondCutsOffTheFirst()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.PastCountdown();
        var sound = SoundManager_Script._instance!;
        run.Host.Press("engineButton");
        Assert.Same(sound.startRace, sound.EffectsSource!.Clip);
        Assert.True(sound.EffectsSource.IsPlaying);
        Assert.True(run.Host.Logged("race start"));
    }

    [Theory]
    [InlineData("--level 4 --mode career --env snow --vehicle 3", 0, 4, 2, 2)]
    [InlineData("--level 2 --env desert", 0, 2, 1, 0)]
    [InlineData("--level 11 --vehicle 6", 1, 1, 0, 5)]
    [InlineData("--level 10 --mode career", 1, 1, 0, 0)]
    [InlineData("--mode race --level 3", 1, 1, 0, 0)]
    public void ALevelOnTheCommandLine_StoresWhatTheMenusWould(string commandLine, int mode, int storedLevel, int season, int vehicleIndex)
    {
        LevelRun.ResetStatics();
        Assert.True(LaunchOptions.TryParse(commandLine.Split(' '), out var options, out var error), error);
        var log = new RivalRoads.Platform.Engine.Log(null);
        var prefs = new RivalRoads.Platform.Engine.Preferences(log);
        LevelLaunch.Apply(options, prefs, log);
        Assert.True(LevelLaunch.Requested);
        Assert.Equal(mode, prefs.GetInt(GameConstant.ModePref, 0));
        Assert.Equal(storedLevel, prefs.GetInt(GameConstant.currentLevelpref, 1));
        Assert.Equal(season, prefs.GetInt(GameConstant.Season, 0));
        Assert.Equal(vehicleIndex, GameConstant.vehicle_no);
        LevelRun.ResetStatics();
    }

    [Fact]
    public void ALaunchedLevel_StartsFromTheStartUpScene_AndTheAutopilotDrivesIt()
    {
        LevelRun.ResetStatics();
        Assert.True(LaunchOptions.TryParse(["--level", "1", "--autopilot"], out var options, out _));
        using var run = LevelRun.Start(LevelChoice.Career(1), scene: StartupScene.Name, prefs: p => LevelLaunch.Apply(options, p, new RivalRoads.Platform.Engine.Log(null)));
        run.Host.Step(3);
        Assert.Equal("Level1", run.Host.Engine.Scenes.ActiveSceneName);
        run.StepSeconds(12);
        Assert.True(run.PlayerCar.IsAiDriven);
        Assert.True(run.Gsh.traffic_spawner.ActiveSelf);
        Assert.True(run.PlayerCar.SpeedKmh > 30f);
    }
}
