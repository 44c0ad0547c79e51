namespace RivalRoads.Game.Scenery.Roads;

/// <summary>One thing wrong with a route description: the field as a content author writes it, and what is wrong.</summary>
public readonly record struct RouteIssue(string Field, string Problem)
{
    public string Describe(string source) => $"{source}: {Field}: {Problem}";
}
