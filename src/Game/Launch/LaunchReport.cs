using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Launch;

/// <summary>
/// Logs the launch line once the launched level is switched on, so it names the level raced or played in both modes
/// (race mode's track is only known then): "launch: race level 11, environment 0, vehicle 1".
/// </summary>
public sealed class LaunchReport : Component
{
    public Gameplay_Script_Handler? Controller { get; init; }
    public LevelLaunch? Launch { get; init; }

    protected override void Start()
    {
        Enabled = false;
        if (Controller is not { } c || Launch is not { Reported: false } launch) return;
        launch.Reported = true;
        var race = Prefs.GetInt(GameConstant.ModePref, 0) != 0;
        Log.Info(LevelLaunch.Line(race, c.selectedLevel_Prefs, Prefs.GetInt(GameConstant.Season, 0), GameConstant.vehicle_no));
    }
}
