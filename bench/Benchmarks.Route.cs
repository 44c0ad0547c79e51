using System.Diagnostics;
using System.Numerics;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Game.Scenes;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Bench;

/// <summary>
/// Whether a frame costs more on a longer road: a bench-built route of 2 km and one of 20 km (the longest a route may
/// be), each with its ground, rails and colliders, an AI car driving it and seven traffic cars round it, headless.
/// Only the length differs, so the two figures should be the same.
/// </summary>
public static partial class Benchmarks
{
    public static IEnumerable<Benchmark> RouteBenchmarks()
    {
        foreach (var km in new[] { 2, 20 })
            yield return new($"route-{km}km-headless-frame", $"a bench-built {km} km route with an AI car and 7 traffic cars, steady driving after 10 s: wall time per 1/60 s frame, headless, best of 3 blocks of 600 frames",
                "ms", () => RouteFrameMilliseconds(km));
    }

    /// <summary>A winding road heading north: bends every 200 m, swinging 60 m either way.</summary>
    private static RouteDescription LongRoute(int km)
    {
        var points = new List<RoutePoint>();
        var step = 200f;
        var count = (int)(km * 1000f / step * 0.93f);
        for (var i = 0; i <= count; i++) points.Add(new RoutePoint(i % 2 == 0 ? -30f : 30f, i * step * 0.99f, MathF.Sin(i * 0.7f) * 4f));
        return new RouteDescription { Points = points, Width = 10f, Barriers = BarrierSide.Both, TerrainNoise = 3f, TerrainMargin = 80f, Seed = 5 };
    }

    private static bool _routeWarm;

    private static double RouteFrameMilliseconds(int km)
    {
        // The first scene of the process pays for compiling the game's code; a short unmeasured drive takes that.
        if (!_routeWarm)
        {
            _routeWarm = true;
            RouteFrameMilliseconds(2);
        }
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        var e = host.Engine;
        var build = Stopwatch.StartNew();
        var route = Route.Create(LongRoute(km), $"bench {km} km");
        e.Scenes.Add(new SceneDefinition("BenchRoute", engine => BuildRouteScene(engine, route)));
        e.Boot("BenchRoute");
        var built = build.Elapsed.TotalSeconds;
        host.StepSeconds(10);
        var best = double.MaxValue;
        for (var block = 0; block < 3; block++)
        {
            var watch = Stopwatch.StartNew();
            host.Step(600);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / 600);
        }
        var spawner = e.Find("TrafficSpawner")?.GetComponent<VelaTrafficSpawner>();
        var driver = e.Find("Driver");
        Console.Error.WriteLine($"route-{km}km-headless-frame: route {route.Length / 1000f:0.0} km, built in {built:0.00} s, {e.Render.Renderers.Count} renderers, "
            + $"{spawner?.LiveCount ?? 0} traffic cars live, the AI car at {driver?.Transform.Position.Z ?? float.NaN:0} m north; load average {LoadAverage()}");
        return best;
    }

    private static void BuildRouteScene(GameEngine e, Route route)
    {
        RouteSceneBuilder.Build(e, route);
        var path = e.CreateObject("path");
        foreach (var p in route.Waypoints(0f, 8f)) e.CreateObject("Waypoint", path).Transform.Position = p;
        var start = route.PoseAt(40f, route.LaneOffset(TrafficDirection.Forward, 0), PilotVehicleFactory.RideHeight + 0.05f);
        var car = PilotVehicleFactory.Build(e, new PilotVehicleDescription { Name = "Driver", Tag = "Player", Style = PilotBodyStyle.Sedan, TopSpeed = 160f },
            start.Position, start.Rotation);
        car.CanControl = true;
        var ai = car.SceneObject.AddComponent<PilotAiDriver>();
        ai.Path = path;
        var rig = PilotCamera.CreateRig(e);
        rig.Target = car.Transform;

        TestTrackScene.BuildTraffic(e, route, car.Transform);
    }
}
