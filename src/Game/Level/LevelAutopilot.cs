using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Level;

/// <summary>
/// The demo and smoke-test driver (<c>--autopilot</c>): once the level has placed the player's car, an AI driver takes
/// it along the level's autopilot path, and the start-up's prompts (objectives, the engine button) are answered as a
/// player would answer them, so a level drives itself from the countdown to the finish.
/// </summary>
public sealed class LevelAutopilot : Component
{
    /// <summary>The path object each level object holds for the autopilot: waypoints along the player's lane.</summary>
    public const string PathName = "autopilotPath";

    private PilotAiDriver? _driver;

    /// <summary>The level controller whose player's car it drives.</summary>
    public Gameplay_Script_Handler? Controller { get; init; }

    protected override void Start()
    {
        var gsh = Controller;
        var level = gsh?.returnCurrentLevelViewModel();
        if (gsh?.PlayerCar is not { } car || level is null) return;
        var path = level.AutopilotPath;
        if (path is null || path.ChildCount < 2)
        {
            Log.Warning($"autopilot: level {gsh.selectedLevel_Prefs} has no {PathName}; the car stays with the keyboard");
            return;
        }
        car.IsAiDriven = true;
        _driver = car.SceneObject.GetComponent<PilotAiDriver>() ?? car.SceneObject.AddComponent<PilotAiDriver>();
        _driver.Path = path;
        if (level.opponentPlayer?.GetComponent<PilotAiDriver>() is { } rival) _driver.RoadHalfWidth = rival.RoadHalfWidth;
        Log.Info($"autopilot: driving level {gsh.selectedLevel_Prefs} along {path.ChildCount} waypoints");
    }

    protected override void Update()
    {
        if (Controller is not { IsDestroyed: false } gsh) return;
        // A frozen car (the finish, a wreck, a time-out) is left where it stopped: the driver would only keep
        // putting it back on its path.
        if (_driver is not null) _driver.Enabled = gsh.Player.GetComponent<RivalRoads.Platform.Physics.Rigidbody>() is not { IsKinematic: true };
        if (gsh.engineButton.ActiveInHierarchy) gsh.StartEngine();
        if (gsh.objective_dailoug.ActiveInHierarchy) gsh.Ok_dailoug_pressed();
    }
}
