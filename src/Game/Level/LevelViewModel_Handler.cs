using System.Collections;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Level;

/// <summary>
/// One level object under the controller's <c>totalLevels_Parent</c>; its child index is its level number. Switched on
/// once per load of "Level1" (inside the controller's creation step), it hands its roads to the traffic spawner and
/// shows the scenery of the chosen environment; at the scene start it places the player and the rival, tunes the rival
/// to the mode and difficulty, binds the chase camera and fits damage and camera range to the device.
/// </summary>
public sealed class LevelViewModel_Handler : Component
{
    public string objectiveText = "";
    public string[] secObjective = [];
    public bool containsCutScene;
    public int selectedLevel_Prefs;
    public SceneObject pilotCam = null!;
    public Transform spawnPos = null!;
    public Transform spawnPos_opponent = null!;
    public SceneObject opponentPlayer = null!;
    public SceneObject opponentPlayer_health = null!;
    public SceneObject path = null!;
    public VelaTrafficManager velaMANAGER = null!;
    /// <summary>Whether a point is off this level's road, for the sound of the tyres on the ground beside it.</summary>
    public Func<System.Numerics.Vector3, bool>? OffRoadAt;
    /// <summary>The sound of tyres on the ground beside this level's road in its environment.</summary>
    public Platform.Engine.AudioClip? OffRoadClip;
    public SceneObject[] trees = [];
    /// <summary>The line the autopilot drives in this level, once the level is built; null for a level without one.</summary>
    public SceneObject? AutopilotPath;

    /// <summary>How far along the level's road a point lies (metres from its start), once the level is built.</summary>
    public Func<System.Numerics.Vector3, float>? RoadDistance;
    /// <summary>Where along the road the finish line lies (metres from its start).</summary>
    public float FinishDistance;

    /// <summary>
    /// Builds the level's road, scenery and volumes the first time the level is switched on, so that the eleven levels
    /// that are not played cost nothing at load. Null for a level object laid out in full.
    /// </summary>
    public Action<LevelViewModel_Handler>? Fill;

    /// <summary>(top speed, engine torque) of the rival by "Deficulti_Level" in career mode; the race rival has its own.</summary>
    public static readonly (float TopSpeed, float Torque)[] CareerOpponent = [(150f, 3200f), (200f, 3500f), (240f, 4000f)];
    public static readonly (float TopSpeed, float Torque) RaceOpponent = (170f, 3500f);

    protected override void Awake()
    {
        Fill?.Invoke(this);
        var gsh = Gameplay_Script_Handler.gsh!;
        selectedLevel_Prefs = gsh.selectedLevel_Prefs;
        if (Gameplay_Script_Handler.instance!.traffic_spawner.GetComponent<VelaTrafficSpawner>() is { } spawner) spawner.Manager = velaMANAGER;
        var season = Prefs.GetInt(GameConstant.Season, 0);
        if (season == 0 && trees.Length > 0) trees[0].SetActive(true);
        if (season == 1 && trees.Length > 1) trees[1].SetActive(true);
        if (season == 2 && trees.Length > 2) trees[2].SetActive(true);
    }

    protected override void Start() => BusActive();

    public void BusActive()
    {
        var gsh = Gameplay_Script_Handler.gsh!;
        var player = gsh.Player;
        player.SetActive(true);
        Place(player, spawnPos);

        var race = Prefs.GetInt(GameConstant.ModePref, 0) != 0;
        opponentPlayer.SetActive(true);
        path.SetActive(true);
        var rival = opponentPlayer.GetComponent<PilotCarController>();
        if (race)
        {
            Place(opponentPlayer, spawnPos_opponent);
            if (rival is not null) { rival.TopSpeed = RaceOpponent.TopSpeed; rival.EngineTorque = RaceOpponent.Torque; }
            opponentPlayer_health.SetActive(false);
        }
        else
        {
            opponentPlayer_health.SetActive(true);
            Place(opponentPlayer, spawnPos_opponent);
            var difficulty = Prefs.GetInt(GameConstant.Deficulti, 0);
            if (rival is not null && difficulty >= 0 && difficulty < CareerOpponent.Length)
            {
                rival.TopSpeed = CareerOpponent[difficulty].TopSpeed;
                rival.EngineTorque = CareerOpponent[difficulty].Torque;
            }
        }

        pilotCam.SetActive(true);
        if (pilotCam.GetComponent<PilotCamera>() is { } chase) chase.Target = player.Transform;
        if (rival is not null) rival.CanControl = false;

        var high = Device.SystemMemoryMB > Gameplay_Script_Handler.HighMemoryThresholdMB;
        if (gsh.PlayerCar is { } car) car.DamageEnabled = high;
        if (rival is not null) rival.DamageEnabled = high;
        if (pilotCam.ChildCount > 0 && pilotCam.GetChild(0).ChildCount > 0
            && pilotCam.GetChild(0).GetChild(0).GetComponent<Camera>() is { } eye)
            eye.FarClip = high ? 500f : 400f;
    }

    /// <summary>Position, then rotation; a vehicle with a body is moved with it, standing still.</summary>
    private static void Place(SceneObject vehicle, Transform at)
    {
        vehicle.Transform.Position = at.Position;
        vehicle.Transform.Rotation = at.Rotation;
        vehicle.GetComponent<Rigidbody>()?.Teleport(at.Position, at.Rotation);
    }

    public IEnumerator cutSceneInitilized()
    {
        yield return Wait.Seconds(4f);
        Gameplay_Script_Handler.gsh!.showPrimaryObjectives();
    }
}
