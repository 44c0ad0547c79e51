using System.Globalization;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// Everything a level author says about one road: where it runs, how wide it is, what it looks like and what lies
/// beside it. Distances are metres. Our cars are about 4.2 m long and 1.9 m wide, so a two-lane road is 8–10 m wide.
/// Field names in <see cref="Validate"/>'s messages are the ones the route files use.
/// </summary>
public sealed record RouteDescription
{
    public const int MaxLanesPerDirection = 4;
    public const float MaxWidth = 60f;
    public const float MaxBankingDegrees = 8f;
    /// <summary>Furthest a control point may lie from the origin on either axis, and highest or lowest it may be.</summary>
    public const float MaxCoordinate = 50_000f;
    /// <summary>Most control points a route may have: a level's road has a few hundred.</summary>
    public const int MaxPoints = 4000;
    /// <summary>Longest centreline a route may have, metres, so that no route builds for seconds and plays at a few frames a second.</summary>
    public const float MaxLength = 20_000f;
    /// <summary>Past this many problems with single points the rest are counted, not listed.</summary>
    private const int MaxPointIssues = 10;

    /// <summary>Control points the centreline passes through, in driving order.</summary>
    public required IReadOnlyList<RoutePoint> Points { get; init; }
    /// <summary>A loop: the last point joins back to the first.</summary>
    public bool Closed { get; init; }
    /// <summary>Width of the carriageway from edge line to edge line, both directions together.</summary>
    public float Width { get; init; } = 9f;
    /// <summary>Lanes on each side of the centre line.</summary>
    public int LanesPerDirection { get; init; } = 1;
    public Color SurfaceColor { get; init; } = new(0.23f, 0.23f, 0.24f);
    /// <summary>The shoulder beyond each edge of the carriageway, sloping gently down to the ground.</summary>
    public float VergeWidth { get; init; } = 2.5f;
    public Color VergeColor { get; init; } = new(0.45f, 0.38f, 0.28f);
    /// <summary>Guard rails along the whole route.</summary>
    public BarrierSide Barriers { get; init; }
    /// <summary>Guard rails on stretches of the route only.</summary>
    public IReadOnlyList<BarrierSection> BarrierSections { get; init; } = [];
    public Color TerrainColor { get; init; } = new(0.33f, 0.5f, 0.24f);
    /// <summary>Peak height of the rolling ground away from the road; 0 is a flat plain.</summary>
    public float TerrainNoise { get; init; } = 4f;
    /// <summary>How far the ground reaches beyond the route's bounds.</summary>
    public float TerrainMargin { get; init; } = 150f;
    /// <summary>Spacing of the ground's grid.</summary>
    public float TerrainCellSize { get; init; } = 8f;
    /// <summary>Greatest tilt of the road into sharp turns, in degrees; 0 keeps the road level across.</summary>
    public float BankingDegrees { get; init; }
    /// <summary>Spacing of the centreline samples along the route.</summary>
    public float SampleSpacing { get; init; } = 2f;
    /// <summary>Picks the ground's hills and the asphalt's patches, so a level looks the same on every run.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>All problems of this description, empty when it can be built.</summary>
    public IReadOnlyList<RouteIssue> Validate()
    {
        var issues = new List<RouteIssue>();
        ValidatePoints(issues);
        if (!float.IsFinite(Width) || Width <= 0f || Width > MaxWidth)
            issues.Add(new("width", $"must be greater than 0 and at most {Num(MaxWidth)} m, was {Num(Width)}"));
        if (LanesPerDirection < 1 || LanesPerDirection > MaxLanesPerDirection)
            issues.Add(new("lanesPerDirection", $"must be 1 to {MaxLanesPerDirection}, was {LanesPerDirection}"));
        NonNegative(issues, "vergeWidth", VergeWidth, 30f);
        NonNegative(issues, "terrainNoise", TerrainNoise, 200f);
        NonNegative(issues, "terrainMargin", TerrainMargin, 2000f);
        if (!float.IsFinite(TerrainCellSize) || TerrainCellSize < 1f || TerrainCellSize > 100f)
            issues.Add(new("terrainCellSize", $"must be 1 to 100 m, was {Num(TerrainCellSize)}"));
        if (!float.IsFinite(SampleSpacing) || SampleSpacing < 0.5f || SampleSpacing > 10f)
            issues.Add(new("sampleSpacing", $"must be 0.5 to 10 m, was {Num(SampleSpacing)}"));
        if (!float.IsFinite(BankingDegrees) || BankingDegrees < 0f || BankingDegrees > MaxBankingDegrees)
            issues.Add(new("banking", $"must be 0 to {Num(MaxBankingDegrees)} degrees, was {Num(BankingDegrees)}"));
        CheckColor(issues, "surfaceColor", SurfaceColor);
        CheckColor(issues, "vergeColor", VergeColor);
        CheckColor(issues, "terrainColor", TerrainColor);
        ValidateBarrierSections(issues);
        return issues;
    }

    /// <summary>Throws <see cref="InvalidRouteException"/> naming <paramref name="source"/> when the description is bad.</summary>
    public void EnsureValid(string source)
    {
        var issues = Validate();
        if (issues.Count > 0) throw new InvalidRouteException(source, issues);
    }

    private void ValidatePoints(List<RouteIssue> issues)
    {
        var needed = Closed ? 3 : 2;
        if (Points is null || Points.Count < needed)
        {
            var kind = Closed ? "a closed route" : "a route";
            issues.Add(new("points", $"{kind} needs at least {needed} points, has {Points?.Count ?? 0}"));
            if (Points is null) return;
        }
        if (Points.Count > MaxPoints)
        {
            issues.Add(new("points", $"has {Points.Count} points; a route may have at most {MaxPoints}"));
            return;
        }
        var badBefore = issues.Count;
        var bad = new List<RouteIssue>();
        for (var i = 0; i < Points.Count; i++)
        {
            var p = Points[i];
            CheckCoordinate(bad, $"points[{i}].x", p.X);
            CheckCoordinate(bad, $"points[{i}].z", p.Z);
            if (p.Height is { } h) CheckCoordinate(bad, $"points[{i}].height", h);
        }
        issues.AddRange(bad.Take(MaxPointIssues));
        if (bad.Count > MaxPointIssues) issues.Add(new("points", $"and {bad.Count - MaxPointIssues} more problems like these"));
        if (issues.Count > badBefore) return;
        var length = 0.0;
        for (var i = 1; i < Points.Count; i++)
            length += Math.Sqrt(Sq(Points[i].X - Points[i - 1].X) + Sq(Points[i].Z - Points[i - 1].Z) + Sq((Points[i].Height ?? 0f) - (Points[i - 1].Height ?? 0f)));
        if (length > MaxLength)
        {
            issues.Add(new("points", $"make a route of {Num((float)length / 1000f)} km; a route may be at most {Num(MaxLength / 1000f)} km long"));
            return;
        }
        // Two points in the same place leave the curve without a direction there.
        for (var i = 1; i < Points.Count; i++)
            if (Same(Points[i - 1], Points[i]))
                issues.Add(new($"points[{i}]", $"is at the same place as points[{i - 1}]"));
        if (Closed && Points.Count > 2 && Same(Points[^1], Points[0]))
            issues.Add(new($"points[{Points.Count - 1}]", "repeats points[0]; a closed route joins back to its first point by itself"));

        static double Sq(float d) => (double)d * d;
        static bool Same(RoutePoint a, RoutePoint b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Z - b.Z) < 0.01f;
    }

    private void ValidateBarrierSections(List<RouteIssue> issues)
    {
        if (BarrierSections is null) return;
        for (var i = 0; i < BarrierSections.Count; i++)
        {
            var s = BarrierSections[i];
            var at = $"barriers.sections[{i}]";
            if (s is null) { issues.Add(new(at, "is empty")); continue; }
            var fromOk = InUnit(s.FromFraction);
            var toOk = InUnit(s.ToFraction);
            if (!fromOk) issues.Add(new($"{at}.from", $"must be a fraction 0 to 1, was {Num(s.FromFraction)}"));
            if (!toOk) issues.Add(new($"{at}.to", $"must be a fraction 0 to 1, was {Num(s.ToFraction)}"));
            if (fromOk && toOk && s.ToFraction <= s.FromFraction)
                issues.Add(new(at, $"ends ({Num(s.ToFraction)}) before it starts ({Num(s.FromFraction)})"));
            if ((s.Sides & BarrierSide.Both) == BarrierSide.None)
                issues.Add(new($"{at}.side", "must be left, right or both"));
        }

        static bool InUnit(float f) => float.IsFinite(f) && f >= 0f && f <= 1f;
    }

    private static void CheckCoordinate(List<RouteIssue> issues, string field, float value)
    {
        if (!float.IsFinite(value)) issues.Add(new(field, $"must be a finite number, was {Num(value)}"));
        else if (MathF.Abs(value) > MaxCoordinate) issues.Add(new(field, $"must be within ±{Num(MaxCoordinate)} m, was {Num(value)}"));
    }

    private static void NonNegative(List<RouteIssue> issues, string field, float value, float max)
    {
        if (!float.IsFinite(value) || value < 0f || value > max)
            issues.Add(new(field, $"must be 0 to {Num(max)} m, was {Num(value)}"));
    }

    private static void CheckColor(List<RouteIssue> issues, string field, Color c)
    {
        static bool Ok(float v) => float.IsFinite(v) && v >= 0f && v <= 1f;
        if (!Ok(c.R) || !Ok(c.G) || !Ok(c.B) || !Ok(c.A))
            issues.Add(new(field, "each colour component must be 0 to 1"));
    }

    internal static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
