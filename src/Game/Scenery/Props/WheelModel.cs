using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// The wheel every dressed car runs on: a black tyre with a grey sidewall band, a silver rim and five spokes, so the
/// turning reads at a glance. Built about the axle (X) at the wheel's centre, pushed out along X by an offset so the
/// tyre's face meets the body's side; shared by every car with the same size.
/// </summary>
public static class WheelModel
{
    private static readonly Color Tyre = new(0.11f, 0.11f, 0.12f);
    private static readonly Color Sidewall = new(0.22f, 0.22f, 0.24f);
    private static readonly Color Rim = new(0.78f, 0.79f, 0.82f);
    private static readonly Color Hub = new(0.35f, 0.35f, 0.38f);
    // A locked cache of immutable, engine-free data: one mesh per wheel size, shared by every game.
    private static readonly Dictionary<(int Radius, int Offset, bool Left), Mesh> Built = new();

    /// <summary>
    /// A wheel of <paramref name="radius"/> metres whose centre is moved <paramref name="offset"/> metres along X, its
    /// spokes on the outer face (−X for a left wheel).
    /// </summary>
    public static Mesh Get(float radius, float offset, bool left)
    {
        var key = ((int)MathF.Round(radius * 100f), (int)MathF.Round(offset * 100f), left);
        lock (Built)
        {
            if (Built.TryGetValue(key, out var known)) return known;
            var mesh = Build(key.Item1 / 100f, key.Item2 / 100f, left);
            Built[key] = mesh;
            return mesh;
        }
    }

    private static Mesh Build(float radius, float offset, bool left)
    {
        // Cylinders stand on Y; a wheel turns about X.
        var side = PropParts.Roll(90f);
        var face = left ? -1f : 1f;
        var p = new PropParts()
            .Cylinder(radius, 0.26f, 14, new Vector3(offset, 0f, 0f), Tyre, side)
            .Cylinder(radius * 0.84f, 0.27f, 14, new Vector3(offset, 0f, 0f), Sidewall, side)
            .Cylinder(radius * 0.66f, 0.28f, 10, new Vector3(offset, 0f, 0f), Rim, side)
            .Cylinder(radius * 0.18f, 0.3f, 6, new Vector3(offset + face * 0.005f, 0f, 0f), Hub, side);
        for (var i = 0; i < 5; i++)
        {
            var spoke = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.Tau / 5f);
            var at = new Vector3(offset + face * 0.15f, 0f, 0f) + Vector3.Transform(new Vector3(0f, radius * 0.36f, 0f), spoke);
            p.Box(new Vector3(0.02f, radius * 0.62f, radius * 0.16f), at, Hub, spoke);
        }
        return p.Merge("Wheel");
    }
}
