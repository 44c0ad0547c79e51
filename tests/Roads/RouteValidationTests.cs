/*
 * Checks that a bad route description is refused with a message giving the source file, the field
 * and the problem. A table of bad descriptions, each made from one good straight road, runs
 * through both Route.Create, which throws, and Route.TryCreate, which returns false with the same
 * text. Two further tests cover several faults at once through Validate and a description that is
 * absent altogether.
 */
using RivalRoads.Game.Scenery.Roads;
using Xunit;

namespace RivalRoads.Tests.Roads;

public sealed class RouteValidationTests
{
    /// <summary>
    /// Valid by itself, so a row that changes it with "with" fails for the change it makes and
    /// nothing else.
    /// </summary>
    private static readonly RouteDescription Good = TestRoutes.Straight(100f);

    /// <summary>
    /// The columns are a label for failures, the description, the field expected in the message and
    /// a piece of the problem text. NaN has rows of its own because every ordered comparison with
    /// it is false, so a check like "width &lt;= 0" would let it through. Points and sections are
    /// named with their index from 0, so a bad second point reads "points[1]".
    /// </summary>
    public static TheoryData<string, RouteDescription, string, string> BadDescriptions => new()
    {
        { "one point", Good with { Points = [new(0, 0)] }, "points", "needs at least 2 points, has 1" },
        { "no points", Good with { Points = [] }, "points", "has 0" },
        { "closed with two", Good with { Closed = true }, "points", "a closed route needs at least 3 points" },
        { "zero width", Good with { Width = 0f }, "width", "must be greater than 0" },
        { "negative width", Good with { Width = -4f }, "width", "was -4" },
        { "NaN width", Good with { Width = float.NaN }, "width", "was NaN" },
        { "NaN point", Good with { Points = [new(0, 0), new(float.NaN, 5)] }, "points[1].x", "must be a finite number, was NaN" },
        { "infinite height", Good with { Points = [new(0, 0, float.PositiveInfinity), new(0, 5)] }, "points[0].height", "finite" },
        { "far-off point", Good with { Points = [new(0, 0), new(0, 9e6f)] }, "points[1].z", "within ±50000 m, was 9000000" },
        { "repeated point", Good with { Points = [new(0, 0), new(0, 50), new(0, 50)] }, "points[2]", "same place as points[1]" },
        { "loop repeats its start", Good with { Closed = true, Points = [new(0, 0), new(50, 0), new(0, 50), new(0, 0)] }, "points[3]", "repeats points[0]" },
        { "no lanes", Good with { LanesPerDirection = 0 }, "lanesPerDirection", "must be 1 to 4" },
        { "negative verge", Good with { VergeWidth = -1f }, "vergeWidth", "was -1" },
        { "NaN noise", Good with { TerrainNoise = float.NaN }, "terrainNoise", "was NaN" },
        { "steep banking", Good with { BankingDegrees = 12f }, "banking", "0 to 8 degrees" },
        { "backwards section", Good with { BarrierSections = [new(0.6f, 0.2f, BarrierSide.Left)] }, "barriers.sections[0]", "ends (0.2) before it starts (0.6)" },
        { "section past the end", Good with { BarrierSections = [new(0.5f, 1.5f, BarrierSide.Left)] }, "barriers.sections[0].to", "fraction 0 to 1" },
        { "bad colour", Good with { SurfaceColor = new(2f, 0f, 0f) }, "surfaceColor", "0 to 1" },
    };

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void Create_RefusesABadDescription_NamingTheFileTheFieldAndTheProblem(string why, RouteDescription description, string field, string problem)
    {
        var e = Assert.Throws<InvalidRouteException>(() => Route.Create(description, "content/levels/level3.json"));

        // The colons on both sides pin the whole field name: "points: " does not match a message
        // about "points[1].x: ". The piece of problem text may stand anywhere in the message.
        Assert.True(e.Message.Contains($"content/levels/level3.json: {field}: ") && e.Message.Contains(problem), $"{why}: {e.Message}");
        Assert.False(Route.TryCreate(description, "content/levels/level3.json", out var route, out var error));
        Assert.Null(route);
        // Both ways in must word the refusal alike, so a change to one message has to reach the
        // other.
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void Validate_ReportsEveryProblemAtOnce()
    {
        var issues = (Good with { Width = 0f, VergeWidth = -1f, LanesPerDirection = 9 }).Validate();

        // The list is compared in order, and that order is Validate's own: lanes come before the
        // verge here although the description above sets them the other way round.
        Assert.Equal(["width", "lanesPerDirection", "vergeWidth"], issues.Select(i => i.Field));
    }

    [Fact]
    public void TryCreate_WithNoDescription_SaysTheRouteIsMissing()
    {
        Assert.False(Route.TryCreate(null, "level7.json", out _, out var error));
        // The null is reported as a problem with a field called "route", in the same file, field,
        // problem form as other faults.
        Assert.Equal("level7.json: route: is missing", error);
    }
}
