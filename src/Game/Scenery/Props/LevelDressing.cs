using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// Dresses a level's route from its content with the prop library: the three scenery variants with their landmarks,
/// the obstacles as hurdles of the chosen environment, chevrons before the sharp turns and warnings by the drops,
/// the gates, and the start markings. Whatever is built here stands clear of the road and sits on the ground.
/// </summary>
public static class LevelDressing
{
    private static readonly string[] VariantNames = ["ForestScenery", "DesertScenery", "SnowScenery"];

    /// <summary>
    /// The forest, desert and snow variants of the roadside, each switched off for the level to pick one.
    /// <paramref name="density"/> is the level's scenery density (6 is the palettes' own); nothing stands where
    /// <paramref name="keepOut"/> says no (see <see cref="RoadsidePlanter.Spot"/>).
    /// </summary>
    public static SceneObject[] Scenery(GameEngine engine, SceneObject parent, Route route, EnvironmentCatalog environments,
        IReadOnlyList<LandmarkContent> landmarks, float density, int seed, Func<float, float, float>? groundHeight = null,
        Func<Vector3, float, bool>? keepOut = null)
    {
        var variants = new SceneObject[3];
        for (var env = 0; env < 3; env++)
        {
            var scatter = new PropScatter();
            RoadsidePlanter.Plant(scatter, route, environments[env], density / 6f, seed * 7 + env, groundHeight, keepOut: keepOut);
            foreach (var l in landmarks)
            {
                if (!Enum.TryParse<PropKind>(l.Prop, out var named)) continue;
                var (kind, tint) = PropLibrary.InEnvironment(named, env);
                if (RoadsidePlanter.Spot(route, l.At, l.Offset, l.Scale, kind, groundHeight, keepOut) is not { } spot) continue;
                scatter.Add(PropLibrary.Get(kind), spot.Position, spot.Rotation * PropParts.Yaw(l.Yaw), new Vector3(l.Scale), tint);
            }
            variants[env] = scatter.Build(engine, parent, VariantNames[env]);
            variants[env].SetActive(false);
        }
        return variants;
    }

    /// <summary>Every obstacle of the level as a hurdle of the environment's kind, lying as the level says.</summary>
    public static SceneObject Obstacles(GameEngine engine, SceneObject? parent, Route route, IEnumerable<ObstacleContent> obstacles, int environment)
    {
        var root = engine.CreateObject("Obstacles", parent);
        var i = 0;
        foreach (var o in obstacles)
        {
            var pose = route.PoseAt(o.At, o.Offset);
            var kind = Hurdles.ForContent(o.Kind, environment);
            Hurdles.Place(engine, root, kind, pose.Position, pose.Rotation * PropParts.Yaw(o.Yaw), $"{o.Kind}{i++}");
        }
        return root;
    }

    /// <summary>
    /// Chevron boards on the outside of every sharp turn, facing the driver, and a warning sign where the ground
    /// gives way beside the road: merged into one mesh.
    /// </summary>
    public static SceneObject Signs(GameEngine engine, SceneObject? parent, Route route, IEnumerable<RouteVolume> failVolumes)
    {
        var scatter = new PropScatter(400f) { Shadows = false };
        var out_ = route.OuterHalfWidth + 1.2f;
        foreach (var turn in route.SharpTurns)
        {
            // The outside of a right-hand turn is on the left.
            var side = turn.Direction == TurnDirection.Right ? -1f : 1f;
            var sign = turn.Direction == TurnDirection.Right ? PropKind.SignTurnRight : PropKind.SignTurnLeft;
            foreach (var at in new[] { turn.StartDistance, turn.ApexDistance })
                AddFacingDriver(scatter, route, sign, MathF.Min(at, route.Length), side * out_);
        }
        foreach (var v in failVolumes)
            AddFacingDriver(scatter, route, PropKind.SignWarning, MathF.Max(0f, v.At - 15f), MathF.Sign(v.Offset) * out_);
        return scatter.Build(engine, parent, "Signs");
    }

    /// <summary>The finish gate for a route: its pillars stand just outside the guard rails.</summary>
    public static Mesh FinishGate(Route route) => PropLibrary.FinishGate(2f * (BarrierBuilder.Offset(route) + 0.1f));

    /// <summary>A checkpoint arch whose poles stand just outside the guard rails.</summary>
    public static Mesh CheckpointArch(Route route) => PropLibrary.CheckpointArch(2f * (BarrierBuilder.Offset(route) + 0.3f));

    /// <summary>The chequered start line just ahead of the front car, and a painted box round each car.</summary>
    public static SceneObject StartMarkings(GameEngine engine, SceneObject? parent, Route route, params RoutePlace[] cars)
    {
        var root = engine.CreateObject("StartMarkings", parent);
        var scatter = new PropScatter(400f) { Shadows = false };
        var front = cars.Length > 0 ? cars.Max(c => c.At) : 0f;
        var line = route.PoseAt(MathF.Min(route.Length, front + 3.5f));
        scatter.Add(PropLibrary.StartLine(route.Width), line.Position, line.Rotation, Vector3.One, Color.White);
        foreach (var car in cars)
        {
            // The box is open to the front and reaches 5.2 m back from its origin; the car's middle sits 2.6 m in.
            var pose = route.PoseAt(MathF.Min(route.Length, car.At + 2.6f), car.Offset);
            scatter.Add(PropLibrary.Get(PropKind.StartSlot), pose.Position, pose.Rotation, Vector3.One, Color.White);
        }
        foreach (var mesh in scatter.BuildMeshes("StartMarkings"))
            engine.CreateObject(mesh.Name, root).AddComponent<MeshRenderer>().Mesh = mesh;
        return root;
    }

    private static void AddFacingDriver(PropScatter scatter, Route route, PropKind sign, float at, float lateral)
    {
        if (RoadsidePlanter.Spot(route, at, lateral, 1f, sign, null) is not { } spot) return;
        // A sign's face is its +Z: turn it round to face the traffic coming along the route.
        scatter.Add(PropLibrary.Get(sign), spot.Position, spot.Rotation * PropParts.Yaw(180f), Vector3.One, Color.White);
    }
}
