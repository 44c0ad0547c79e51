using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// A route put into a scene: the <see cref="Route"/> with its lanes, waypoints and placement helpers, the ground it
/// lies in, and the objects made for it, all under <see cref="Root"/>.
/// </summary>
public sealed class BuiltRoute
{
    internal BuiltRoute(Route route, RouteTerrain terrain, SceneObject root,
        IReadOnlyList<SceneObject> roadChunks, IReadOnlyList<SceneObject> terrainChunks, IReadOnlyList<SceneObject> barriers)
    {
        Route = route;
        Terrain = terrain;
        Root = root;
        RoadChunks = roadChunks;
        TerrainChunks = terrainChunks;
        Barriers = barriers;
    }

    public Route Route { get; }
    public RouteTerrain Terrain { get; }
    public SceneObject Root { get; }
    public IReadOnlyList<SceneObject> RoadChunks { get; }
    public IReadOnlyList<SceneObject> TerrainChunks { get; }
    /// <summary>One object per piece of guard rail; its children carry the collision boxes.</summary>
    public IReadOnlyList<SceneObject> Barriers { get; }

    public float Length => Route.Length;

    /// <summary>
    /// Like <see cref="Route.PoseAt"/>, but off the carriageway it stands on the ground as built, hills and all: for
    /// trees, rocks and signs placed well away from the road.
    /// </summary>
    public RoutePose GroundPoseAt(float distance, float lateral, float height = 0f)
    {
        var pose = Route.PoseAt(distance, lateral, height);
        if (MathF.Abs(lateral) <= Route.HalfWidth) return pose;
        var p = pose.Position;
        return pose with { Position = p with { Y = Terrain.HeightAt(p.X, p.Z) + (float.IsFinite(height) ? height : 0f) } };
    }
    public IReadOnlyList<RouteLane> Lanes => Route.Lanes;
    public IReadOnlyList<System.Numerics.Vector3> RacingWaypoints => Route.RacingWaypoints;
}
