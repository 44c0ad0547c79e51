using RivalRoads.Game.Scenery.Roads;

namespace RivalRoads.Tests.Roads;

/// <summary>Small routes whose shape is known in advance, so a test can say where things must be.</summary>
internal static class TestRoutes
{
    /// <summary>A loop through <paramref name="points"/> points on a circle, starting at (R, 0) heading +Z (a left-hand loop).</summary>
    public static RouteDescription Circle(float radius, int points = 24, float width = 9f) => new()
    {
        Points = Enumerable.Range(0, points)
            .Select(k => 2f * MathF.PI * k / points)
            .Select(a => new RoutePoint(radius * MathF.Cos(a), radius * MathF.Sin(a)))
            .ToList(),
        Closed = true,
        Width = width,
    };

    /// <summary>An open straight road along +Z from the origin.</summary>
    public static RouteDescription Straight(float length, float height = 0f) => new()
    {
        Points = [new RoutePoint(0f, 0f, height), new RoutePoint(0f, length, height)],
    };

    /// <summary>An open road that winds and climbs: bends both ways, crests and dips.</summary>
    public static RouteDescription Winding(float bankingDegrees = 0f, float terrainNoise = 6f) => new()
    {
        Points =
        [
            new(0, 0, 0), new(40, 120, 4), new(-30, 240, 12), new(60, 360, 6),
            new(160, 400, 10), new(240, 330, 3), new(250, 200), new(330, 120, 8),
        ],
        BankingDegrees = bankingDegrees,
        TerrainNoise = terrainNoise,
    };

    /// <summary>A closed circuit of about 3 km with long straights and hairpins, two lanes each way and rails both sides.</summary>
    public static RouteDescription Circuit3Km() => new()
    {
        Points =
        [
            new(0, 0, 0), new(300, -20, 5), new(600, 0, 12), new(700, 120, 15), new(620, 260, 8),
            new(420, 300, 3), new(300, 420, 0), new(120, 430, -4), new(-60, 330, 2), new(-80, 150, 4),
        ],
        Closed = true,
        Width = 12f,
        LanesPerDirection = 2,
        Barriers = BarrierSide.Both,
        BankingDegrees = 4f,
    };

    public static Route Build(RouteDescription d) => Route.Create(d, "test-route.json");
}
