using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Props;

namespace RivalRoads.Game.Editor;

/// <summary>One thing that keeps a route from being raced: where (as the player reads it), what to change, and how far along the road it is (for the map's marker).</summary>
public sealed record RouteProblem(string Place, string Message, float At)
{
    public override string ToString() => $"{Place}: {Message}";
}

/// <summary>
/// Checks a route as it is drawn: a road that runs over itself, a bend too tight for its length, a climb too steep, a
/// finish past the end, obstacles that leave no way through; then every rule and the budget a career level is held
/// to. An empty list means the route can be raced.
/// </summary>
public static class RouteCheck
{
    /// <summary>Room a car needs to get through between obstacles, or between one and the road's edge, metres.</summary>
    public const float CarGap = 3f;
    /// <summary>Obstacles closer than this along the road stand in one line across it.</summary>
    private const float SameLine = 8f;
    private const float SampleSpacing = 5f;

    public static IReadOnlyList<RouteProblem> Check(LevelContent route)
    {
        var problems = new List<RouteProblem>();
        var length = route.RouteLength;
        var starts = SegmentPath.SectionEnds(route.Segments);
        var at = 0f;
        for (var i = 0; i < route.Segments.Length; i++)
        {
            var s = route.Segments[i];
            var place = $"section {i + 1}";
            if (s.Turn != 0f)
            {
                var radius = s.Length / (MathF.Abs(s.Turn) * MathF.PI / 180f);
                if (radius < LevelCatalog.MinTurnRadius)
                {
                    var longer = MathF.Ceiling(LevelCatalog.MinTurnRadius * MathF.Abs(s.Turn) * MathF.PI / 180f);
                    var less = MathF.Floor(s.Length / LevelCatalog.MinTurnRadius * 180f / MathF.PI);
                    problems.Add(new(place, $"turns {N(MathF.Abs(s.Turn))}° in {N(s.Length)} m, too sharp: make it at least {N(longer)} m long or turn it at most {N(less)}°", at + s.Length / 2));
                }
            }
            if (MathF.Abs(s.Climb) > LevelCatalog.MaxGrade * s.Length)
            {
                var most = MathF.Floor(LevelCatalog.MaxGrade * s.Length);
                var longer = MathF.Ceiling(MathF.Abs(s.Climb) / LevelCatalog.MaxGrade);
                problems.Add(new(place, $"{(s.Climb > 0 ? "climbs" : "drops")} {N(MathF.Abs(s.Climb))} m in {N(s.Length)} m, too steep: {(s.Climb > 0 ? "climb" : "drop")} at most {N(most)} m or make it at least {N(longer)} m long", at + s.Length / 2));
            }
            at += s.Length;
        }
        Crossing(route, problems);

        if (route.FinishAt > length)
            problems.Add(new("finish", $"is at {N(route.FinishAt)} m but the road ends at {N(length)} m: move the finish back or lengthen the road", length));
        foreach (var (place, p) in new[] { ("your start", route.PlayerStart), ("the rival's start", route.OpponentStart) })
            if (p.At >= route.FinishAt)
                problems.Add(new(place, $"is at {N(p.At)} m, not before the finish at {N(route.FinishAt)} m: move the finish further on", p.At));
        for (var i = 0; i < route.Obstacles.Length; i++)
            if (route.Obstacles[i].At > length)
                problems.Add(new($"obstacle {i + 1}", $"stands at {N(route.Obstacles[i].At)} m, past the end of the road at {N(length)} m: move it onto the road or remove it", length));
        Blocking(route, problems);

        // Then the rules every level is held to, read the way the game reads a level.
        if (problems.Count == 0)
        {
            try { LevelCatalog.ReadCustom(ContentReader.Parse(RouteFile.Write(route), route.Name), strict: true); }
            catch (ContentException e) { problems.Add(new(e.Field, e.Problem, -1f)); }
        }
        return problems;
    }

    /// <summary>Where the road comes back over itself: two stretches far apart along it whose edges overlap.</summary>
    private static void Crossing(LevelContent route, List<RouteProblem> problems)
    {
        var points = Samples(route);
        if (points.Count < 4) return;
        var clearance = route.RoadWidth + 2f;
        // Stretches this close along the road are its own bend, not a crossing.
        var apart = MathF.Max(clearance * 2.5f, 40f);
        var cell = clearance;
        var grid = new Dictionary<(int, int), List<int>>();
        for (var i = 0; i < points.Count; i++)
        {
            var key = ((int)MathF.Floor(points[i].P.X / cell), (int)MathF.Floor(points[i].P.Y / cell));
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<int>();
            list.Add(i);
        }
        for (var i = 0; i < points.Count; i++)
        {
            var (p, d) = points[i];
            var cx = (int)MathF.Floor(p.X / cell);
            var cz = (int)MathF.Floor(p.Y / cell);
            for (var gx = cx - 1; gx <= cx + 1; gx++)
            for (var gz = cz - 1; gz <= cz + 1; gz++)
            {
                if (!grid.TryGetValue((gx, gz), out var list)) continue;
                foreach (var j in list)
                {
                    if (j <= i || points[j].D - d < apart) continue;
                    if (Vector2.Distance(points[j].P, p) >= clearance) continue;
                    var later = SectionAt(route, points[j].D);
                    var earlier = SectionAt(route, d);
                    problems.Add(new($"section {later + 1}", $"runs over the road of section {earlier + 1} (at {N(points[j].D)} m and {N(d)} m): move its points apart or change its turn", points[j].D));
                    return;
                }
            }
        }
    }

    /// <summary>Obstacles in one line across the road that leave no gap a car fits through.</summary>
    private static void Blocking(LevelContent route, List<RouteProblem> problems)
    {
        var half = route.RoadWidth / 2f;
        var env = route.Environment ?? 0;
        var order = Enumerable.Range(0, route.Obstacles.Length).OrderBy(i => route.Obstacles[i].At).ToList();
        for (var k = 0; k < order.Count; k++)
        {
            var first = route.Obstacles[order[k]];
            var spans = new List<(float From, float To)>();
            for (var m = k; m < order.Count && route.Obstacles[order[m]].At - first.At <= SameLine; m++)
            {
                var o = route.Obstacles[order[m]];
                var size = Hurdles.ColliderOf(Hurdles.ForContent(o.Kind, env)).Size;
                var yaw = o.Yaw * MathF.PI / 180f;
                var across = MathF.Abs(size.X * MathF.Cos(yaw)) + MathF.Abs(size.Z * MathF.Sin(yaw));
                spans.Add((o.Offset - across / 2f, o.Offset + across / 2f));
            }
            if (spans.Count == 0 || HasGap(spans, -half, half)) continue;
            problems.Add(new($"obstacles at {N(first.At)} m", $"leave no gap of {N(CarGap)} m across the road: move one of them aside or remove it", first.At));
            return;
        }
    }

    private static bool HasGap(List<(float From, float To)> spans, float left, float right)
    {
        var edge = left;
        foreach (var (from, to) in spans.OrderBy(s => s.From))
        {
            if (from - edge >= CarGap) return true;
            edge = MathF.Max(edge, to);
            if (edge >= right) return false;
        }
        return right - edge >= CarGap;
    }

    private static List<(Vector2 P, float D)> Samples(LevelContent route)
    {
        var list = new List<(Vector2, float)>();
        var control = SegmentPath.ControlPoints(route.Segments);
        var d = 0f;
        list.Add((control[0].Ground, 0f));
        for (var i = 1; i < control.Count; i++)
        {
            var a = control[i - 1].Ground;
            var b = control[i].Ground;
            var step = Vector2.Distance(a, b);
            var n = Math.Max(1, (int)MathF.Ceiling(step / SampleSpacing));
            for (var k = 1; k <= n; k++) list.Add((Vector2.Lerp(a, b, k / (float)n), d + step * k / n));
            d += step;
        }
        return list;
    }

    public static int SectionAt(LevelContent route, float at)
    {
        var sum = 0f;
        for (var i = 0; i < route.Segments.Length; i++)
        {
            sum += route.Segments[i].Length;
            if (at <= sum) return i;
        }
        return Math.Max(0, route.Segments.Length - 1);
    }

    private static string N(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
