using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// A stretch of water beside the road, as the level lays it: a flat box <see cref="Width"/> across and
/// <see cref="Length"/> along, turned to <see cref="Rotation"/> around <see cref="Centre"/> (on the ground at the
/// water's middle). It spans <see cref="From"/> to <see cref="To"/> metres of road and lies <see cref="Clearance"/>
/// metres from the road's edge at its nearest.
/// </summary>
internal readonly record struct WaterPlacement(Vector3 Centre, Quaternion Rotation, float Width, float Length, bool Right,
    float From, float To, float Clearance)
{
    /// <summary>Horizontal distance from <paramref name="point"/> to the water's outline (0 inside it).</summary>
    public float DistanceTo(Vector3 point)
    {
        var local = Vector3.Transform(point - Centre, Quaternion.Inverse(Rotation));
        var dx = MathF.Max(MathF.Abs(local.X) - Width / 2f, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - Length / 2f, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>
/// Where a level's rivers and ponds lie. A level names each stretch of water by where it starts along the road, how
/// far off the centreline it lies and its size; the water is then held at least <see cref="ClearVerge"/> off the
/// road's edge, wherever the road bends beside it, so a wheel on the verge is never a wreck. Only a car that runs
/// off past the verge ends up in the water.
/// </summary>
internal static class LevelWater
{
    /// <summary>Least ground between the road's edge and any water: the verge and a strip of bank beyond it.</summary>
    public const float ClearVerge = 3f;

    /// <summary>Depth below the bank the water's volume reaches, so a car dropping off the bank falls into it.</summary>
    public const float Depth = 6f;

    /// <summary>Height above the water the volume reaches: over the roof of any car driving into it.</summary>
    public const float Height = 4.4f;

    /// <summary>Metres along the water between the points its clearance from the road is measured at.</summary>
    private const float Step = 1f;

    public static WaterPlacement Place(Route route, RouteVolume v)
    {
        var right = v.Offset > 0f;
        var side = right ? 1f : -1f;
        var middle = v.At + v.Length / 2f;
        var lateral = MathF.Max(MathF.Abs(v.Offset), route.HalfWidth + ClearVerge + v.Width / 2f);
        var placed = At(route, v, right, middle, side * lateral);
        // The water is a straight box and the road may bend towards its ends: move it out until no part of it is closer.
        for (var i = 0; i < 4 && placed.Clearance < ClearVerge - 0.01f; i++)
        {
            lateral += ClearVerge - placed.Clearance + 0.05f;
            placed = At(route, v, right, middle, side * lateral);
        }
        return placed;
    }

    /// <summary>Every stretch of water of a level, in the order the level lists them.</summary>
    public static IReadOnlyList<WaterPlacement> PlaceAll(Route route, IEnumerable<RouteVolume> volumes) =>
        volumes.Select(v => Place(route, v)).ToList();

    /// <summary>Says whether a prop standing at a point, reaching so far around it, would stand in any of the water (or on its very edge).</summary>
    public static Func<Vector3, float, bool> KeepOut(IReadOnlyList<WaterPlacement> water) =>
        (foot, reach) => water.Any(w => w.DistanceTo(foot) < reach + 0.5f);

    /// <summary>The volume that wrecks a car entering the water: the water's own outline, from below the bank up.</summary>
    public static (Vector3 Size, Vector3 Centre) Volume(WaterPlacement w) =>
        (new Vector3(w.Width, Height + Depth, w.Length), new Vector3(0f, (Height - Depth) / 2f, 0f));

    private static WaterPlacement At(Route route, RouteVolume v, bool right, float middle, float lateral)
    {
        var pose = route.PoseAt(middle, lateral);
        var rotation = Rotations.LookRotation(Flat(pose.Forward), Vector3.UnitY);
        var probe = new WaterPlacement(pose.Position, rotation, v.Width, v.Length, right, v.At, v.At + v.Length, 0f);
        var (from, to, clearance) = Reach(route, probe);
        return probe with { From = from, To = to, Clearance = clearance };
    }

    /// <summary>The stretch of road beside the water (with the clear verge's worth either side) and its least distance from the road's edge.</summary>
    private static (float From, float To, float Clearance) Reach(Route route, WaterPlacement w)
    {
        var from = float.MaxValue;
        var to = float.MinValue;
        var least = float.MaxValue;
        var forward = Vector3.Transform(Vector3.UnitZ, w.Rotation);
        var across = Vector3.Transform(Vector3.UnitX, w.Rotation);
        var half = new Vector2(w.Width / 2f, w.Length / 2f);
        var n = Math.Max(2, (int)MathF.Ceiling(w.Length / Step));
        for (var k = 0; k <= n; k++)
        {
            var z = -half.Y + w.Length * k / n;
            foreach (var x in new[] { -half.X, half.X })
            {
                var p = w.Centre + forward * z + across * x;
                var d = route.DistanceAt(p);
                from = MathF.Min(from, d);
                to = MathF.Max(to, d);
            }
        }
        // Measure from the road's edge on the water's side, along the whole stretch the water could be near.
        var sign = w.Right ? 1f : -1f;
        for (var d = MathF.Max(0f, from - ClearVerge); d <= MathF.Min(route.Length, to + ClearVerge); d += Step / 2f)
            least = MathF.Min(least, w.DistanceTo(route.PoseAt(d, sign * route.HalfWidth).Position));
        return (from - ClearVerge, to + ClearVerge, least);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
