using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level.Content;

/// <summary>One piece of road: its length in metres, how far it turns (degrees, positive to the right) and climbs (metres).</summary>
public sealed record RouteSegment(float Length, float Turn, float Climb);

/// <summary>A point of the route: metres from the start along the centreline, metres right of it.</summary>
public readonly record struct RoutePlace(float At, float Offset);

/// <summary>An obstacle tagged "hurdle": cones, a barrier, barrels, a rock or a fallen tree at a point of the route.</summary>
public sealed record ObstacleContent(float At, float Offset, string Kind)
{
    /// <summary>Degrees it is turned from square across the road, clockwise seen from above (a tree lying along it: 90).</summary>
    public float Yaw { get; init; }
}

/// <summary>
/// Something to see beside the route, by the name of a scenery prop ("mesa", "finishGate" is not one): a mesa on the
/// horizon, a lone pine on a bend. <see cref="Scale"/> 1 is the prop as built.
/// </summary>
public sealed record LandmarkContent(float At, float Offset, string Prop, float Yaw, float Scale);

/// <summary>A box-shaped volume along the route (fail volumes, turn-camera volumes): from At for Length metres.</summary>
public sealed record RouteVolume(float At, float Offset, float Length, float Width);

/// <summary>
/// Everything that makes one level object of "Level1": its road, what lies on it and around it, where the two
/// vehicles start, its objectives and its time allowance. Read from content/levels/level-NN.json.
/// </summary>
public sealed record LevelContent
{
    public required int Number { get; init; }
    public required string File { get; init; }
    public bool IsRace { get; init; }
    /// <summary>Seconds a career level allows; race levels have none (0).</summary>
    public int TimeAllow { get; init; }
    public string ObjectiveText { get; init; } = "";
    /// <summary>The level's name on the menu's level grid.</summary>
    public string Name { get; init; } = "";
    public string[] SecObjective { get; init; } = [];
    public bool ContainsCutScene { get; init; }

    public float RoadWidth { get; init; } = 12f;
    /// <summary>Traffic lanes in each direction.</summary>
    public int LanesPerSide { get; init; } = 1;
    public required RouteSegment[] Segments { get; init; }
    /// <summary>Metres from the start of the route to the finish line.</summary>
    public float FinishAt { get; init; }

    /// <summary>Fractions of the route at which checkpoints stand, each also the progress it shows.</summary>
    public float[] Checkpoints { get; init; } = [];
    public RoutePlace PlayerStart { get; init; } = new(12, -2.5f);
    public RoutePlace OpponentStart { get; init; } = new(12, 2.5f);
    /// <summary>Metres right of the centreline that the opponent's path keeps to.</summary>
    public float OpponentLane { get; init; } = 2.5f;
    /// <summary>Metres right of the centreline that the autopilot keeps the player's car to.</summary>
    public float AutopilotLane { get; init; } = -2.5f;
    /// <summary>Look of the opponent's vehicle: an index into the vehicle catalogue.</summary>
    public int OpponentVehicle { get; init; } = 1;
    public ObstacleContent[] Obstacles { get; init; } = [];
    public RouteVolume[] FailVolumes { get; init; } = [];
    public RouteVolume[] TurnCameras { get; init; } = [];

    /// <summary>Health bar fill one crash into traffic or an obstacle takes off (a full bar is 1).</summary>
    public float DamageRate { get; init; } = 0.1f;
    /// <summary>Opponent health one ram by the player takes off (a full bar is 1).</summary>
    public float EnemyDamageRate { get; init; } = 0.1f;
    /// <summary>Roadside scenery per 100 m of road on each side.</summary>
    public float SceneryDensity { get; init; } = 6f;

    /// <summary>The road's surface colour, when it is not the plain asphalt (a dusty desert road, packed snow).</summary>
    public Color? SurfaceColor { get; init; }
    /// <summary>Peak height of the hills away from the road, metres; null leaves the builder's own.</summary>
    public float? TerrainNoise { get; init; }
    /// <summary>Greatest tilt of the road into its sharp turns, degrees.</summary>
    public float BankingDegrees { get; init; }
    public LandmarkContent[] Landmarks { get; init; } = [];

    /// <summary>False for the stand-in road of a level whose file is missing or broken: the level can be left but not won.</summary>
    public bool IsPlayable { get; init; } = true;

    /// <summary>The world a player's own route is set in (0 forest, 1 desert, 2 snow); null plays the world picked on the menu.</summary>
    public int? Environment { get; init; }
    /// <summary>Traffic cars on a player's own route at once; null keeps the career's seven.</summary>
    public int? Traffic { get; init; }

    public float RouteLength => Segments.Sum(s => s.Length);

    public static readonly string[] EnvironmentNames = ["forest", "desert", "snow"];
    public const int MaxTraffic = 20;

    public static readonly string[] ObstacleKinds = ["cones", "barrier", "barrels", "rock", "cone", "barrel", "tree", "log"];
}
