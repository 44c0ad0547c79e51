/*
 * Starts levels through LevelRun.Start with different choices and checks what start-up leaves
 * behind: render quality, level object, time allowance, traffic, environment, vehicles, opponent
 * tuning, and the way from countdown to driving. Each test owns its run and disposes it at the
 * end. Values set while the level loads are read straight after Start; those that need a frame are
 * read after a Host.Step, and control of the cars after PastCountdown. GameConstant.area is
 * static, so it is shared beyond a single run.
 */
using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Level;

public class LevelStartupTests
{
    /// <summary>
    /// The two rows sit on either side of the memory limit: 3100 MB still gets quality 1, no damage
    /// and a 400 camera range, while 3101 MB gets quality 3, damage and 500.
    /// </summary>
    [Theory]
    [InlineData(3100, 1, false, 400f)]
    [InlineData(3101, 3, true, 500f)]
    public void DeviceMemory_PicksQualityDamageAndCameraRange(int memory, int quality, bool damage, float farClip)
    {
        using var run = LevelRun.Start(new LevelChoice(MemoryMB: memory));
        run.Host.Step();
        var render = run.Host.Engine.Render;
        Assert.Equal((quality, false, 0, 0), (render.QualityLevel, render.ApplyExpensiveChanges, render.VSyncCount, render.AntiAliasing));
        Assert.Equal((damage, damage), (run.PlayerCar.DamageEnabled, run.OpponentCar.DamageEnabled));
        // The camera that carries the range is two levels down, in the first child of pilotCam's
        // first child, so a change to that hierarchy breaks this lookup.
        Assert.Equal(farClip, run.Level.pilotCam.GetChild(0).GetChild(0).GetComponent<Camera>()!.FarClip);
    }

    [Fact]
    public void Level1_HoldsTwelveLevelObjectsAndSixVehicles()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        Assert.Equal(12, run.Gsh.totalLevels.Length);
        Assert.Equal(6, run.Gsh.VehicleNo.Length);
        Assert.All(run.Gsh.totalLevels, l => Assert.NotNull(l.GetComponent<LevelViewModel_Handler>()));
        // Career level n reads index n - 1, so nine allowances cover levels 1 to 9 although there
        // are twelve level objects.
        Assert.Equal(9, run.Gsh.timeAllow.Length);
        // Only the level being played is switched on (and so built).
        Assert.Equal([1], run.Gsh.totalLevels.Select((l, i) => (l, i)).Where(p => p.l.ActiveSelf).Select(p => p.i));
    }

    [Fact]
    public void RaceMode_PlaysLevel10Or11_AndNeverTheStoredLevel()
    {
        // The pick depends on the seed, so the levels are gathered over twelve seeds; the final
        // check passes only if both 10 and 11 turned up and nothing else did.
        var picked = new HashSet<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var run = LevelRun.Start(new LevelChoice(Mode: 1, Level: 4, Seed: seed));
            picked.Add(run.Gsh.selectedLevel_Prefs);
            Assert.False(run.Gsh.totalLevels[4].ActiveSelf);
            Assert.True(run.Gsh.totalLevels[run.Gsh.selectedLevel_Prefs].ActiveSelf);
            // The stored level must still be 4 after the race has picked its own. The default of 1
            // differs from 4, so a missing preference would fail here too.
            Assert.Equal(4, run.Host.Prefs.GetInt(GameConstant.currentLevelpref, 1));
            // Race shows the distance bar in place of the time bar; career level 4 below expects
            // the reverse.
            Assert.False(run.Gsh.timeBar.ActiveSelf);
            Assert.True(run.Gsh.player_DistanceFiller.SceneObject.Parent!.ActiveSelf);
            Assert.Equal((3, 3), (run.Gsh.velaspawner.TotalCars, run.Gsh.velaspawner.LiveAmount));
        }
        Assert.Equal([10, 11], picked.Order());
    }

    [Fact]
    public void CareerLevel4_GetsTheAllowanceAtIndex3()
    {
        using var run = LevelRun.Start(LevelChoice.Career(4));
        Assert.Equal(4, run.Gsh.selectedLevel_Prefs);
        Assert.True(run.Gsh.totalLevels[4].ActiveSelf);
        Assert.True(run.Gsh.timeBar.ActiveSelf);
        Assert.False(run.Gsh.player_DistanceFiller.SceneObject.Parent!.ActiveSelf);
        // Read before the first step, so the clock has not ticked and still holds the exact
        // allowance.
        Assert.Equal(run.Gsh.timeAllow[3], run.Timer.TimerVal);
        // Guards the check above: were the two neighbouring allowances equal, reading the wrong
        // index would go unnoticed.
        Assert.NotEqual(run.Gsh.timeAllow[2], run.Gsh.timeAllow[3]);
        Assert.Equal((7, 7), (run.Gsh.velaspawner.TotalCars, run.Gsh.velaspawner.LiveAmount));
        run.Host.Step();
        Assert.Equal(run.Gsh.timeAllow[3].ToString(), run.Timer.TimerText.Value);
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 40)]
    public void TheLaunchsTrafficCount_ReplacesTheLevelsOwn_InBothModes(int mode, int cars)
    {
        // Without the argument, career level 4 has 7 cars and a race has 3, so 20 and 40 can only
        // come from the launch.
        using var run = LevelRun.Start(new LevelChoice(Mode: mode, Level: 2), launch: ["--traffic", $"{cars}"]);
        Assert.Equal((cars, cars), (run.Gsh.velaspawner.TotalCars, run.Gsh.velaspawner.LiveAmount));
        // Lets two seconds of play pass to show that nothing puts the level's own count back once
        // the level is running.
        run.StepSeconds(2);
        Assert.Equal(cars, run.Gsh.velaspawner.TotalCars);
    }

    /// <summary>
    /// The season number doubles as the index into the arrays built below, which must therefore
    /// stay in the order forest, desert, snow.
    /// </summary>
    [Theory]
    [InlineData(0, "forest", 0)]
    [InlineData(1, "desert", 1)]
    [InlineData(2, "snow", 2)]
    public void Environment_SwitchesOnItsRootSkySunAndFog(int season, string root, int area)
    {
        using var run = LevelRun.Start(new LevelChoice(Season: season));
        var g = run.Gsh;
        var render = run.Host.Engine.Render;
        var roots = new[] { g.forest, g.desert, g.snow };
        var lights = new[] { g.forestlight, g.desertlight, g.snowlight };
        // Filtering to the active roots proves two things at once: the right one is on and the
        // other two are off.
        Assert.Equal([root], roots.Where(r => r.ActiveSelf).Select(r => r.Name));
        Assert.Equal(area, GameConstant.area);
        Assert.Same(new[] { g.forestSkybox, g.desertSkybox, g.snowSkybox }[season], render.Skybox);
        Assert.Same(lights[season], render.Sun);
        Assert.Equal([lights[season]], lights.Where(l => l.SceneObject.ActiveSelf));
        // The handler keeps each fog colour as four separate channels, so they are put together
        // here to compare with the renderer's single colour.
        var fog = new[]
        {
            new Color(g.fogcolor_forest_r, g.fogcolor_forest_g, g.fogcolor_forest_b, g.fogcolor_forest_a),
            new Color(g.fogcolor_desert_r, g.fogcolor_desert_g, g.fogcolor_desert_b, g.fogcolor_desert_a),
            new Color(g.fogcolor_snow_r, g.fogcolor_snow_g, g.fogcolor_snow_b, g.fogcolor_snow_a),
        };
        Assert.Equal(fog[season], render.FogColor);
        Assert.Equal([season], run.Level.trees.Select((t, i) => (t, i)).Where(p => p.t.ActiveSelf).Select(p => p.i));
    }

    [Fact]
    public void AnEnvironmentOf3_SwitchesNothingOn_AndLeavesTheArea()
    {
        // The callback ignores the preferences it is given and only sets the static area. 7 is
        // none of the areas 0 to 2 that an environment sets, so finding it afterwards shows that
        // start-up did not write one.
        using var run = LevelRun.Start(new LevelChoice(Season: 3), prefs: _ => GameConstant.area = 7);
        var g = run.Gsh;
        Assert.DoesNotContain(new[] { g.forest, g.desert, g.snow, g.forestlight.SceneObject, g.desertlight.SceneObject, g.snowlight.SceneObject }, o => o.ActiveSelf);
        Assert.DoesNotContain(run.Level.trees, t => t.ActiveSelf);
        Assert.Equal(7, GameConstant.area);
        Assert.Null(run.Host.Engine.Render.Skybox);
    }

    [Fact]
    public void Career_WaitsForTheEngineButton_WhileTheOpponentAlreadyDrives()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Host.Step();
        Assert.False(run.Gsh.loadingScreenObject.ActiveSelf);
        Assert.True(run.Gsh.countDown.GetChild(0).ActiveSelf);
        Assert.False(run.OpponentCar.CanControl);
        run.PastCountdown();
        // ActiveInHierarchy also requires the button's parents to be on, so the player can really
        // see it.
        Assert.True(run.Gsh.engineButton.ActiveInHierarchy);
        Assert.False(run.PlayerCar.CanControl);
        Assert.False(run.Gsh.pilotControls.ActiveSelf);
        Assert.False(run.Gsh.traffic_spawner.ActiveSelf);
        Assert.True(run.OpponentCar.CanControl);

        // The press hands over control, starts the traffic and swaps the button for the driving
        // controls, all without a further step.
        run.Host.Press("engineButton");
        Assert.True(run.PlayerCar.CanControl);
        Assert.True(run.Gsh.traffic_spawner.ActiveSelf);
        Assert.True(run.Gsh.pilotControls.ActiveSelf);
        Assert.False(run.Gsh.engineButton.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnTheKeyboard_EnterOrAHeldThrottleStartsTheEngine(bool holdThrottle)
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        // The throttle goes down before the countdown ends, which must not start the car early;
        // still being held when the countdown is over is what starts it.
        if (holdThrottle) run.Host.Input.Hold(RivalRoads.Platform.Engine.Key.W);
        run.StepSeconds(1.5);
        Assert.False(run.PlayerCar.CanControl);
        run.PastCountdown();
        // Enter is tapped only now, once the countdown is over and the engine button is waiting.
        if (!holdThrottle) run.Host.Input.Tap(RivalRoads.Platform.Engine.Key.Enter);
        run.Host.Step(2);
        Assert.True(run.PlayerCar.CanControl);
        Assert.False(run.Gsh.engineButton.ActiveSelf);
    }

    [Fact]
    public void Race_DrivesAsSoonAsTheCountdownEnds()
    {
        using var run = LevelRun.Start(LevelChoice.Race);
        run.Host.Step();
        Assert.False(run.PlayerCar.CanControl);
        // No button press follows: in a race the end of the countdown itself gives both cars
        // control.
        run.PastCountdown();
        Assert.False(run.Gsh.engineButton.ActiveSelf);
        Assert.True(run.PlayerCar.CanControl);
        Assert.True(run.OpponentCar.CanControl);
        Assert.True(run.Gsh.pilotControls.ActiveSelf);
        Assert.False(run.Level.opponentPlayer_health.ActiveSelf);
    }

    /// <summary>
    /// In mode 1 the opponent gets 170 and 3500 whether the difficulty is -1 or 2. In mode 0 the
    /// tuning rises with the difficulty, from 150 and 3200 at -1 to 240 and 4000 at 2.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 170f, 3500f)]
    [InlineData(1, 2, 170f, 3500f)]
    [InlineData(0, -1, 150f, 3200f)]
    [InlineData(0, 1, 200f, 3500f)]
    [InlineData(0, 2, 240f, 4000f)]
    public void Opponent_IsTunedByModeAndDifficulty(int mode, int difficulty, float topSpeed, float torque)
    {
        using var run = LevelRun.Start(new LevelChoice(Mode: mode, Difficulty: difficulty));
        run.Host.Step();
        Assert.Equal((topSpeed, torque), (run.OpponentCar.TopSpeed, run.OpponentCar.EngineTorque));
    }

    [Fact]
    public void TheVehicles_StartOnTheirSpawnPoints_AndTheCameraFollowsThePlayer()
    {
        using var run = LevelRun.Start(new LevelChoice(Vehicle: 3));
        run.Host.Step();
        Assert.Same(run.Gsh.VehicleNo[3], run.Gsh.Player);
        Assert.Equal([3], run.Gsh.VehicleNo.Select((v, i) => (v, i)).Where(p => p.v.ActiveSelf).Select(p => p.i));
        // A step has already run, so the positions are compared within half a metre rather than
        // exactly.
        Assert.True(System.Numerics.Vector3.Distance(run.Level.spawnPos.Position, run.Gsh.Player.Transform.Position) < 0.5f);
        Assert.True(System.Numerics.Vector3.Distance(run.Level.spawnPos_opponent.Position, run.Level.opponentPlayer.Transform.Position) < 0.5f);
        Assert.Same(run.Gsh.Player.Transform, run.Level.pilotCam.GetComponent<RivalRoads.Platform.Vehicles.PilotCamera>()!.Target);
    }

    /// <summary>
    /// There are six vehicles, at indexes 0 to 5, so 6 and -1 are the nearest numbers outside the
    /// range on either side.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void AVehicleNumberWithoutAVehicle_DrivesVehicle1_AndSaysSo(int vehicle)
    {
        using var run = LevelRun.Start(new LevelChoice(Vehicle: vehicle));
        Assert.Same(run.Gsh.VehicleNo[0], run.Gsh.Player);
        Assert.Contains(run.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("vehicle_no"));
    }

    [Fact]
    public void ACareerLevelWithoutAnAllowance_GetsTheFallback_AndSaysSo()
    {
        // Level 0 would read index -1 of the allowances, so the timer gets the fallback and an
        // error is logged, yet the level goes on to offer the engine button.
        using var run = LevelRun.Start(LevelChoice.Career(0));
        Assert.Equal(Gameplay_Script_Handler.FallbackTimeAllow, run.Timer.TimerVal);
        Assert.Contains(run.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("timeAllow"));
        run.PastCountdown();
        Assert.True(run.Gsh.engineButton.ActiveSelf);
    }

    [Fact]
    public void ALevelNumberWithoutALevelObject_SwitchesNoLevelOn_AndStillCountsDown()
    {
        // With twelve level objects, 12 is the first index past the end.
        using var run = LevelRun.Start(LevelChoice.Career(12));
        Assert.DoesNotContain(run.Gsh.totalLevels, l => l.ActiveSelf);
        run.PastCountdown();
        Assert.DoesNotContain(run.Host.Log.Lines, l => l.Text.Contains("failed"));
    }

    [Fact]
    public void ACutSceneLevel_ShowsTheObjectives4sAfterLoading_InsteadOfTheCountdown()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        // Set after Start but before the first step, because that step decides between the
        // countdown and the cut scene.
        run.Level.containsCutScene = true;
        run.Host.Step();
        Assert.False(run.Gsh.countDown.ActiveSelf);
        // 3.9 s and then 0.2 s more bracket the four-second delay: still closed just before it,
        // open just after.
        run.StepSeconds(3.9);
        Assert.False(run.Gsh.objective_dailoug.ActiveSelf);
        run.StepSeconds(0.2);
        Assert.True(run.Gsh.objective_dailoug.ActiveSelf);
        Assert.Equal(run.Level.objectiveText, run.Gsh.objectives.Value);
        Assert.False(run.Gsh.countDown.ActiveSelf);

        run.Host.Press("ObjectiveOkButton");
        Assert.False(run.Gsh.objective_dailoug.ActiveSelf);
        // Closing the objectives does not bring up the three gp objects at once; they are on about
        // two seconds later, and the extra 0.05 s leaves room for the step that does it.
        Assert.False(run.Gsh.gp_1.ActiveSelf);
        run.StepSeconds(2.05);
        Assert.True(run.Gsh.gp_1.ActiveSelf && run.Gsh.gp_2.ActiveSelf && run.Gsh.gp_3.ActiveSelf);
    }
}
