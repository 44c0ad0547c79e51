namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// A route description that cannot be built. The message names the file, each bad field and its problem, one per line,
/// so a level loader can log it as it stands and fall back.
/// </summary>
public sealed class InvalidRouteException : Exception
{
    public InvalidRouteException(string source, IReadOnlyList<RouteIssue> issues)
        : base(string.Join(Environment.NewLine, issues.Select(i => i.Describe(source))))
    {
        Origin = source;
        Issues = issues;
    }

    /// <summary>The file (or other origin) the description came from.</summary>
    public string Origin { get; }
    public IReadOnlyList<RouteIssue> Issues { get; }
}
