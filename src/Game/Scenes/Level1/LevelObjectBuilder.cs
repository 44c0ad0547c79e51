using System.Numerics;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Level;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// What every level object of the scene shares: the level controller, the camera rig, the progress markers, the
/// vehicles, the environment palettes, the cars' bodies and the environment chosen for this load (0 forest, 1 desert,
/// 2 snow).
/// </summary>
internal sealed record LevelShared(Gameplay_Script_Handler Controller, SceneObject CameraRig, RectTransform PlayerIcon, RectTransform EnemyIcon,
    VehicleCatalog Vehicles, EnvironmentCatalog Environments, VehicleLookCatalog Looks, int Environment);

/// <summary>
/// Fills a level object from its content when it is switched on: the road with its ground and rails, obstacles,
/// fail volumes, checkpoints, the finish line, turn-camera volumes, the two start points, the rival with its path,
/// the traffic lanes and the three scenery variants. Built as one template, so it wakes as a whole.
/// </summary>
internal static class LevelObjectBuilder
{
    /// <summary>
    /// The road and its rails are solid; the ground beyond the rails is scenery only. Its triangles would cost the
    /// physics about a third of a level's time, and a car can only reach it through a rail opening, where a fail
    /// volume takes it first.
    /// </summary>
    private const RouteColliders SolidParts = RouteColliders.Road | RouteColliders.Barriers;
    private const float VoidDepth = 40f;

    public static void Fill(LevelViewModel_Handler level, LevelContent content, LevelShared shared)
    {
        var engine = level.Engine;
        engine.Instantiate(new Prefab($"level {content.Number}", e => Build(e, level, content, shared)));
    }

    private static SceneObject Build(GameEngine e, LevelViewModel_Handler level, LevelContent content, LevelShared shared)
    {
        var root = e.CreateObject("LevelContent", level.SceneObject);
        var environment = shared.Environment;
        var palette = shared.Environments[environment];
        var description = Describe(content, palette);
        var built = RouteSceneBuilder.TryBuild(e, description, content.File, root, SolidParts)
            ?? RouteSceneBuilder.TryBuild(e, Describe(LevelCatalog.Fallback(content.Number, content.File), palette), content.File, root, SolidParts)!;
        var route = built.Route;
        level.OffRoadAt = LevelSounds.OffRoad(route);
        level.OffRoadClip = LevelSounds.OffRoadClip(environment);
        BuildRoadEnd(e, route, root);

        level.spawnPos = Marker(e, "spawnPos", root, route.PoseAt(content.PlayerStart.At, content.PlayerStart.Offset, PilotVehicleFactory.RideHeight)).Transform;
        level.spawnPos_opponent = Marker(e, "spawnPos_opponent", root, route.PoseAt(content.OpponentStart.At, content.OpponentStart.Offset, PilotVehicleFactory.RideHeight)).Transform;

        BuildRival(e, level, content, shared, route, root);
        level.AutopilotPath = BuildAutopilotPath(e, route, content, root);
        level.RoadDistance = route.DistanceAt;
        level.FinishDistance = content.FinishAt;
        LevelDressing.Obstacles(e, root, route, content.Obstacles, environment);
        LevelDressing.Signs(e, root, route, content.FailVolumes);
        LevelDressing.StartMarkings(e, root, route, content.PlayerStart, content.OpponentStart);
        var water = LevelWater.PlaceAll(route, content.FailVolumes);
        var dry = LevelWater.KeepOut(water);
        RoadsidePlanter.PlantSideStones(e, root, route, shared.Environments, SideStoneSpacing, content.Number, dry);
        BuildFailVolumes(e, water, built, route, root);
        BuildCheckpoints(e, route, content, shared, root);
        BuildFinish(e, route, content, shared, root);
        BuildTurnCameras(e, route, content, root);
        Ads.Boards.PromoBoards.Place(e, root, built, content, shared.Vehicles);

        var traffic = e.CreateObject("Traffic", root).AddComponent<VelaTrafficManager>();
        RouteSceneBuilder.AddTrafficLanes(traffic, route);
        level.velaMANAGER = traffic;

        level.trees = LevelDressing.Scenery(e, root, route, shared.Environments, content.Landmarks, content.SceneryDensity, content.Number,
            built.Terrain.HeightAt, dry);
        level.pilotCam = shared.CameraRig;
        level.objectiveText = content.ObjectiveText;
        level.secObjective = content.SecObjective;
        level.containsCutScene = content.ContainsCutScene;
        if (content.ContainsCutScene)
        {
            // The flight follows the player's own line from the start to the finish.
            var flyover = root.AddComponent(new RouteFlyover { Controller = shared.Controller, Level = level });
            flyover.Points = RunOffWaypoints(route, content.AutopilotLane).Where(p => route.DistanceAt(p) <= content.FinishAt).ToArray();
        }

        foreach (var vehicle in shared.Controller.VehicleNo)
            if (vehicle.GetComponent<PlayerHit>() is { } hit) hit.damageRate = content.DamageRate;
        return root;
    }

    /// <summary>Turns the level's segments (length, turn, climb) into the control points the road is built through.</summary>
    public static RouteDescription Describe(LevelContent c, EnvironmentPalette palette)
    {
        var points = SegmentPath.ControlPoints(c.Segments).Select(p => new RoutePoint(p.X, p.Z, p.Height)).ToList();
        var description = new RouteDescription
        {
            Points = points,
            Width = c.RoadWidth,
            LanesPerDirection = c.LanesPerSide,
            Barriers = BarrierSide.None,
            TerrainColor = palette.Terrain,
            VergeColor = palette.Verge,
            TerrainNoise = c.TerrainNoise ?? 5f,
            BankingDegrees = c.BankingDegrees,
            // Coarse ground cells: the ground is a backdrop seen through fog, and its triangles are a third of the frame.
            TerrainMargin = 120f,
            TerrainCellSize = 16f,
            Seed = c.Number,
        };
        // A level without a surface of its own keeps the plain asphalt.
        if (c.SurfaceColor is { } surface) description = description with { SurfaceColor = surface };
        // The rails leave openings beside the water, which is laid along the road's own bends.
        var bare = Route.TryCreate(description, c.File, out var route, out _) ? route : null;
        return description with { BarrierSections = RailSections(c, bare) };
    }

    /// <summary>
    /// Rails along both sides, with an opening beside every stretch of water that keeps the clear verge, so a car that
    /// runs wide there goes into the water instead of along the rail. Water nearer the road than that keeps its rail.
    /// </summary>
    private static List<BarrierSection> RailSections(LevelContent c, Route? route)
    {
        var sections = new List<BarrierSection>();
        if (route is null) return [new BarrierSection(0f, 1f, BarrierSide.Both)];
        var length = route.Length;
        var water = LevelWater.PlaceAll(route, c.FailVolumes);
        foreach (var (side, right) in new[] { (BarrierSide.Left, false), (BarrierSide.Right, true) })
        {
            var gaps = water.Where(w => w.Right == right && w.Clearance >= LevelWater.ClearVerge - 0.01f)
                .Select(w => (From: MathF.Max(0f, w.From) / length, To: MathF.Min(length, w.To) / length)).OrderBy(g => g.From).ToList();
            var from = 0f;
            foreach (var (gapFrom, gapTo) in gaps)
            {
                if (gapFrom > from) sections.Add(new BarrierSection(from, gapFrom, side));
                from = MathF.Max(from, gapTo);
            }
            if (from < 1f) sections.Add(new BarrierSection(from, 1f, side));
        }
        return sections;
    }

    /// <summary>The road ends in a bank of earth past the run-off, so nothing drives off the end of the world.</summary>
    private static void BuildRoadEnd(GameEngine e, Route route, SceneObject root)
    {
        var bank = route.GateAt(route.Length - 2f, depth: 4f, height: 4f);
        var wall = e.CreateObject("RoadEnd", root);
        wall.Transform.Position = bank.Center;
        wall.Transform.Rotation = bank.Rotation;
        var size = bank.Size + new Vector3(6f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = size;
        wall.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(size, new Color(0.42f, 0.34f, 0.24f));
    }

    private static SceneObject Marker(GameEngine e, string name, SceneObject parent, RoutePose pose)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.Position = pose.Position;
        o.Transform.Rotation = pose.Rotation;
        return o;
    }

    private static void BuildRival(GameEngine e, LevelViewModel_Handler level, LevelContent content, LevelShared shared, Route route, SceneObject root)
    {
        var rivals = shared.Vehicles.Rivals;
        var look = rivals[Math.Clamp(content.OpponentVehicle, 0, rivals.Count - 1)];
        var index = Math.Clamp(content.OpponentVehicle, 0, rivals.Count - 1);
        var car = PilotVehicleFactory.Build(e, look, level.spawnPos_opponent.Position, level.spawnPos_opponent.Rotation, root);
        if (shared.Looks.Rivals.Count > 0)
        {
            var (body, colours) = shared.Looks.Rivals[index % shared.Looks.Rivals.Count];
            VehicleDresser.Dress(car, body, colours);
        }
        var rival = car.SceneObject;
        rival.Name = "opponentPlayer";
        rival.Tag = "Enemy";
        car.IsAiDriven = true;
        LevelSounds.DressRival(car);

        // The rival's health hangs over its roof; its z scale is what is left of it.
        var holder = e.CreateObject("opponentPlayer_health", rival, active: false);
        holder.Transform.LocalPosition = new Vector3(0f, car.BodyHeight - PilotVehicleFactory.RideHeight + 0.3f, 0f);
        holder.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(0.5f, 0.14f, 2.5f, new Color(0.1f, 0.1f, 0.1f));
        var health = e.CreateObject("health", holder);
        health.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        health.AddComponent<MeshRenderer>().Material = new Material("Rival Health") { Unlit = true };
        health.GetComponent<MeshRenderer>()!.Mesh = MeshFactory.Box(0.54f, 0.16f, 2.4f, new Color(0.95f, 0.15f, 0.12f));
        var hit = rival.AddComponent<EnemyHit>();
        hit.health = health;
        hit.enemy_damageRate = content.EnemyDamageRate;

        var path = e.CreateObject("path", root);
        foreach (var (p, i) in RunOffWaypoints(route, content.OpponentLane).Select((p, i) => (p, i)))
            e.CreateObject($"Waypoint{i}", path).Transform.Position = p;
        var driver = rival.AddComponent<PilotAiDriver>();
        driver.Path = path;
        driver.RoadHalfWidth = route.HalfWidth;

        rival.SetActive(false);
        path.SetActive(false);
        level.opponentPlayer = rival;
        level.opponentPlayer_health = holder;
        level.path = path;
    }

    /// <summary>
    /// Waypoints along a lane that end well before the bank at the end of the road, so a driver that finishes stops on
    /// the run-off (the AI brakes to a halt at its path's end) instead of pushing against the bank.
    /// </summary>
    private static IEnumerable<Vector3> RunOffWaypoints(Route route, float lateral) =>
        route.Waypoints(lateral, Route.WaypointSpacing).Where(p => route.DistanceAt(p) < route.Length - RunOffStop);

    private const float RunOffStop = 40f;

    /// <summary>Metres between the stones that line the verge on each side.</summary>
    private const float SideStoneSpacing = 24f;

    /// <summary>The line the autopilot drives: the player's own lane, so it does not queue behind the rival.</summary>
    private static SceneObject BuildAutopilotPath(GameEngine e, Route route, LevelContent content, SceneObject root)
    {
        var path = e.CreateObject(LevelAutopilot.PathName, root);
        foreach (var (p, i) in RunOffWaypoints(route, content.AutopilotLane).Select((p, i) => (p, i)))
            e.CreateObject($"Waypoint{i}", path).Transform.Position = p;
        return path;
    }

    private static void BuildFailVolumes(GameEngine e, IReadOnlyList<WaterPlacement> water, BuiltRoute built, Route route, SceneObject root)
    {
        var parent = e.CreateObject("FailVolumes", root);
        var i = 0;
        foreach (var w in water)
        {
            var o = e.CreateObject($"LevelfailTriger{i++}", parent);
            o.Transform.Position = w.Centre;
            o.Transform.Rotation = w.Rotation;
            var (size, centre) = LevelWater.Volume(w);
            Trigger(o, size, centre);
            o.AddComponent<LevelfailTriger>();
            // Dark water marks where the ground gives way.
            var surface = e.CreateObject("Water", o);
            WaterSurface.Make(e, surface, w.Width, w.Length);
            surface.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        }

        // Whatever leaves the world falls into this.
        var terrain = built.Terrain;
        var width = terrain.Columns * terrain.CellSize;
        var depth = terrain.Rows * terrain.CellSize;
        var floor = e.CreateObject("LevelfailTriger_Void", parent);
        floor.Transform.Position = new Vector3(terrain.OriginX + width / 2f, MinHeight(route) - VoidDepth, terrain.OriginZ + depth / 2f);
        Trigger(floor, new Vector3(width + 400f, 20f, depth + 400f), Vector3.Zero);
        floor.AddComponent<LevelfailTriger>();
    }

    private static float MinHeight(Route route)
    {
        var min = float.MaxValue;
        foreach (var s in route.Geometry.Samples) min = MathF.Min(min, s.Position.Y);
        return min;
    }

    private static void BuildCheckpoints(GameEngine e, Route route, LevelContent content, LevelShared shared, SceneObject root)
    {
        var parent = e.CreateObject("Checkpoints", root);
        var i = 0;
        foreach (var fraction in content.Checkpoints)
        {
            var gate = route.GateAt(fraction * content.FinishAt);
            var o = e.CreateObject($"Checkpoint{i++}", parent);
            o.Transform.Position = gate.Center;
            o.Transform.Rotation = gate.Rotation;
            Trigger(o, InsideRails(route, gate.Size), Lifted(gate.Size));
            var cp = o.AddComponent<DistanceCalculate>();
            cp.percentage_complete = fraction;
            cp.playericon = shared.PlayerIcon;
            cp.enemyicon = shared.EnemyIcon;
            var posts = e.CreateObject("Posts", o);
            posts.Transform.LocalPosition = new Vector3(0f, -gate.Size.Y / 2f, 0f);
            posts.AddComponent<MeshRenderer>().Mesh = LevelDressing.CheckpointArch(route);
        }
    }

    private static void BuildFinish(GameEngine e, Route route, LevelContent content, LevelShared shared, SceneObject root)
    {
        var gate = route.GateAt(content.FinishAt, depth: 3f);
        var o = e.CreateObject("FinishLine", root);
        o.Transform.Position = gate.Center;
        o.Transform.Rotation = gate.Rotation;
        Trigger(o, InsideRails(route, gate.Size), Lifted(gate.Size));
        o.AddComponent<FinishLineScript>().pilotcamera = shared.CameraRig;
        // The line is the route's last progress mark: a car over it reads 100 %, not the last checkpoint's share, so
        // a rival that has finished and waits past the line shows as finished.
        var done = o.AddComponent<DistanceCalculate>();
        done.percentage_complete = 1f;
        done.playericon = shared.PlayerIcon;
        done.enemyicon = shared.EnemyIcon;
        var arch = e.CreateObject("FinishArch", o);
        arch.Transform.LocalPosition = new Vector3(0f, -gate.Size.Y / 2f, 0f);
        arch.AddComponent<MeshRenderer>().Mesh = LevelDressing.FinishGate(route);
    }

    /// <summary>Volumes at the turns the content lists, or at the route's sharp turns when it lists none.</summary>
    private static void BuildTurnCameras(GameEngine e, Route route, LevelContent content, SceneObject root)
    {
        var parent = e.CreateObject("TurnCameras", root);
        var spans = content.TurnCameras.Length > 0
            ? content.TurnCameras.Select(v => (At: v.At, v.Length, v.Width))
            : route.SharpTurns.Select(t => (At: t.StartDistance, t.Length, Width: route.Width + 6f));
        var i = 0;
        foreach (var (at, length, width) in spans)
        {
            var start = route.PointAt(at);
            var end = route.PointAt(MathF.Min(at + length, route.Length));
            var middle = route.PoseAt(at + length / 2f);
            var chord = Vector3.Distance(start, end);
            var o = e.CreateObject($"TurnCameras{i++}", parent);
            o.Transform.Position = (start + end) / 2f * 0.5f + middle.Position * 0.5f;
            var along = end - start;
            o.Transform.Rotation = Rotations.LookRotation(along.LengthSquared() > 1e-4f ? Flat(Vector3.Normalize(along)) : Flat(middle.Forward), Vector3.UnitY);
            Trigger(o, new Vector3(MathF.Min(width, 2f * route.HalfWidth + 1f) + chord * 0.25f, 4f, MathF.Max(chord, 6f)), new Vector3(0f, 2.4f, 0f));
            o.AddComponent<TurnCameras>();
        }
    }

    /// <summary>A gate's width cut to just inside the rails, so the volume never overlaps the rails' shapes.</summary>
    private static Vector3 InsideRails(Route route, Vector3 gate) =>
        new(MathF.Min(gate.X, 2f * (BarrierBuilder.Offset(route) - 0.4f)), gate.Y - 0.4f, gate.Z);

    /// <summary>A gate's volume starts 0.4 m above the road (below a car's body), clear of the road's triangles.</summary>
    private static Vector3 Lifted(Vector3 gate) => new(0f, 0.2f, 0f);

    private static void Trigger(SceneObject o, Vector3 size, Vector3 centre)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = centre;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
