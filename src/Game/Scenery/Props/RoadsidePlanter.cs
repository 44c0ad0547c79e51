using System.Numerics;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// Lines a route with an environment's props: for each rule, so many per 100 m on each side, at random distances
/// along the road and out from its edge, standing on the ground. A spot that a bend brings back near the road (the
/// inside of a hairpin, another stretch of the same route) is left empty, so no tree ever stands on the tarmac.
/// </summary>
public static class RoadsidePlanter
{
    /// <summary>Clear ground kept between any prop that stands off the road and the nearest carriageway edge, metres.</summary>
    public const float Clearance = 3f;

    /// <summary>
    /// Adds the palette's scenery along <paramref name="route"/> to <paramref name="scatter"/>. <paramref name="density"/>
    /// scales every rule (1: as the palette has it). <paramref name="groundHeight"/> gives the terrain's height at
    /// (x, z) beyond the verge; without it props stand at the road's own level out there.
    /// Returns how many props were placed.
    /// </summary>
    public static int Plant(PropScatter scatter, Route route, EnvironmentPalette palette, float density, int seed,
        Func<float, float, float>? groundHeight = null, float startDistance = 0f, float endDistance = float.MaxValue,
        Func<Vector3, float, bool>? keepOut = null)
    {
        var random = new Random(seed);
        var from = Math.Clamp(startDistance, 0f, route.Length);
        var to = Math.Clamp(endDistance, from, route.Length);
        var span = to - from;
        var placed = 0;
        foreach (var rule in palette.Scenery)
        {
            var perSide = (int)MathF.Round(rule.PerHundred * MathF.Max(0f, density) * span / 100f);
            for (var k = 0; k < perSide * 2; k++)
            {
                var side = k % 2 == 0 ? 1f : -1f;
                var distance = from + (float)random.NextDouble() * span;
                var out_ = rule.Near + (float)random.NextDouble() * (rule.Far - rule.Near);
                var scale = rule.MinScale + (float)random.NextDouble() * (rule.MaxScale - rule.MinScale);
                var yaw = (float)random.NextDouble() * 360f;
                if (Spot(route, distance, side * (route.HalfWidth + out_), scale, rule.Prop, groundHeight, keepOut) is not { } spot) continue;
                scatter.Add(PropLibrary.Get(rule.Prop), spot.Position, spot.Rotation * PropParts.Yaw(yaw), new Vector3(scale), Color.White);
                placed++;
            }
        }
        return placed;
    }

    /// <summary>
    /// Where a prop <paramref name="lateral"/> metres from the centreline stands, or null when the spot is too close
    /// to some stretch of the road, or where <paramref name="keepOut"/> (given the foot and the prop's reach) says no
    /// prop may stand, such as in the water. On the carriageway it lies in the road's plane; off it, it stands upright.
    /// </summary>
    public static RoutePose? Spot(Route route, float distance, float lateral, float scale, PropKind prop, Func<float, float, float>? groundHeight,
        Func<Vector3, float, bool>? keepOut = null)
    {
        var pose = route.PoseAt(distance, lateral);
        var onRoad = MathF.Abs(lateral) <= route.HalfWidth;
        if (onRoad) return pose;
        var position = pose.Position;
        if (MathF.Abs(lateral) > route.OuterHalfWidth && groundHeight is not null)
            position.Y = groundHeight(position.X, position.Z);
        // The widest part of the prop must clear the road, not just its foot.
        var reach = PropLibrary.Get(prop).Bounds;
        var radius = MathF.Max(MathF.Max(-reach.Min.X, reach.Max.X), MathF.Max(-reach.Min.Z, reach.Max.Z)) * scale;
        var nearest = route.PointAt(route.DistanceAt(position));
        var across = new Vector2(position.X - nearest.X, position.Z - nearest.Z).Length();
        var allowed = MathF.Min(MathF.Abs(lateral) - 0.3f, route.HalfWidth + Clearance + radius);
        if (across < allowed || keepOut?.Invoke(position, radius) == true) return null;
        return new RoutePose(position, Rotations.LookRotation(Flat(pose.Forward), Vector3.UnitY), pose.Distance, lateral);
    }

    /// <summary>
    /// Plain stones along both verges, merged per stretch, each stretch carrying the roadside material switcher with
    /// the three palettes' material sets: they are shared by every environment of a level and take its look.
    /// </summary>
    public static SceneObject PlantSideStones(GameEngine engine, SceneObject? parent, Route route, EnvironmentCatalog environments,
        float spacing, int seed, Func<Vector3, float, bool>? keepOut = null)
    {
        var scatter = new PropScatter();
        var random = new Random(seed);
        var step = MathF.Max(4f, spacing);
        var edge = route.OuterHalfWidth + 0.6f;
        for (var d = step / 2f; d < route.Length; d += step)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var along = Math.Clamp(d + ((float)random.NextDouble() - 0.5f) * step * 0.4f, 0f, route.Length);
                var scale = 0.8f + (float)random.NextDouble() * 0.5f;
                if (Spot(route, along, side * edge, scale, PropKind.SideStone, null, keepOut) is not { } spot) continue;
                scatter.Add(PropLibrary.Get(PropKind.SideStone), spot.Position, spot.Rotation * PropParts.Yaw((float)random.NextDouble() * 360f),
                    new Vector3(scale), Color.White);
            }
        }
        var root = scatter.Build(engine, parent, "SideStones", environments[0].RoadsideMaterials()[0]);
        foreach (var child in root.Transform.Children)
        {
            var switcher = child.SceneObject.AddComponent<SideStoneMatChange>();
            switcher.forest = environments[0].RoadsideMaterials();
            switcher.desert = environments[1].RoadsideMaterials();
            switcher.snow = environments[2].RoadsideMaterials();
        }
        return root;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
