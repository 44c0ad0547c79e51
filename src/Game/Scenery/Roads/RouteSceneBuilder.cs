using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// Puts a route into a scene: road chunks, ground chunks and guard rails as objects under one "Route" object, each
/// with its mesh renderer and, as asked, its static collider: a mesh collider on every road and ground chunk, a box
/// collider per straight length of rail. Everything sits at the parent's origin, since the meshes are built in the
/// route's own coordinates.
/// </summary>
public static class RouteSceneBuilder
{
    public const string RootName = "Route";

    /// <summary>
    /// Validates <paramref name="description"/> and builds it under <paramref name="parent"/>. A bad description
    /// builds nothing: each problem goes to the log as an error naming <paramref name="source"/> and the field, and
    /// the result is null, so a broken level file never takes the game down.
    /// </summary>
    public static BuiltRoute? TryBuild(GameEngine engine, RouteDescription? description, string source, SceneObject? parent = null,
        RouteColliders colliders = RouteColliders.All)
    {
        if (!Route.TryCreate(description, source, out var route, out var error))
        {
            foreach (var line in error.Split(Environment.NewLine)) engine.Log.Error($"road not built: {line}");
            return null;
        }
        return Build(engine, route!, parent, colliders);
    }

    /// <summary>
    /// Hands the route's lanes to the traffic kit. The route lists a backward lane's points in its driving order; the
    /// kit wants them in route order with a direction.
    /// </summary>
    public static void AddTrafficLanes(VelaTrafficManager manager, Route route)
    {
        foreach (var lane in route.Lanes)
        {
            var backward = lane.Direction == TrafficDirection.Backward;
            manager.AddLane(backward ? lane.Points.Reverse() : lane.Points, backward ? VelaLaneDirection.Backward : VelaLaneDirection.Forward, lane.Closed);
        }
    }

    public static BuiltRoute Build(GameEngine engine, Route route, SceneObject? parent = null, RouteColliders colliders = RouteColliders.All)
    {
        foreach (var warning in route.Warnings) engine.Log.Warning(warning);
        var root = engine.CreateObject(RootName, parent);
        var roadMaterial = new Material("Road");
        var terrainMaterial = new Material("Terrain");
        var barrierMaterial = new Material("Guard rail");

        var roadParent = engine.CreateObject("Road", root);
        var roads = new List<SceneObject>();
        foreach (var chunk in RoadMeshBuilder.Build(route))
        {
            var o = engine.CreateObject(chunk.Surface.Name, roadParent);
            AddRenderer(o, chunk.Surface, roadMaterial);
            if ((colliders & RouteColliders.Road) != 0) o.AddComponent<MeshCollider>().Mesh = chunk.Collision;
            roads.Add(o);
        }

        var terrain = RouteTerrain.Build(route);
        var groundParent = engine.CreateObject("Terrain", root);
        var grounds = new List<SceneObject>();
        foreach (var chunk in terrain.Chunks)
        {
            var o = engine.CreateObject(chunk.Mesh.Name, groundParent);
            AddRenderer(o, chunk.Mesh, terrainMaterial);
            if ((colliders & RouteColliders.Terrain) != 0) o.AddComponent<MeshCollider>().Mesh = chunk.Mesh;
            grounds.Add(o);
        }

        var barrierParent = engine.CreateObject("Barriers", root);
        var barriers = new List<SceneObject>();
        foreach (var piece in BarrierBuilder.Build(route))
        {
            var o = engine.CreateObject(piece.Mesh.Name, barrierParent);
            // Walls cost no health: the damage rules look for tagged bodies only.
            o.Tag = "Untagged";
            AddRenderer(o, piece.Mesh, barrierMaterial);
            if ((colliders & RouteColliders.Barriers) != 0)
            {
                for (var k = 0; k < piece.Boxes.Count; k++)
                {
                    var box = piece.Boxes[k];
                    var rail = engine.CreateObject($"Rail {k}", o);
                    rail.Tag = "Untagged";
                    rail.Transform.LocalPosition = box.Center;
                    rail.Transform.LocalRotation = box.Rotation;
                    rail.AddComponent<BoxCollider>().Size = box.Size;
                }
            }
            barriers.Add(o);
        }

        return new BuiltRoute(route, terrain, root, roads, grounds, barriers);
    }

    private static void AddRenderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
