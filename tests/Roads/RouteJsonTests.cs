/*
 * Tests how route JSON is turned into a RouteDescription, and what the reader says when it can't
 * be. TryParse takes the text and a file name, while TryRead takes an element of a document that
 * is already parsed, plus the path to it. Both return false with an error text on bad input. Good
 * input is compared field by field, and bad input by the wording of the message, so changing a
 * message means changing its case here.
 */
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Roads;

public sealed class RouteJsonTests
{
    [Fact]
    public void TryParse_ReadsEveryField()
    {
        // The text also holds a comment and trailing commas, which strict JSON forbids, so the
        // reader has to accept both. The points mix the three ways of writing one: [x, z], [x, z,
        // height] and an object with named fields.
        const string json = """
            {
              // The desert loop.
              "points": [[0, 0], [120, 10, 4.5], { "x": 60, "z": 140 }],
              "closed": true,
              "width": 10,
              "lanesPerDirection": 2,
              "surfaceColor": "#404040",
              "vergeWidth": 3,
              "vergeColor": "#806040",
              "barriers": { "left": true, "sections": [{ "from": 0.1, "to": 0.3, "side": "right" }] },
              "terrainColor": "#c0a070",
              "terrainNoise": 2.5,
              "terrainMargin": 100,
              "terrainCellSize": 10,
              "banking": 3,
              "sampleSpacing": 2.5,
              "seed": 42,
            }
            """;

        // The error is passed as the assertion's message, so a failed parse shows its reason in
        // the test output.
        Assert.True(RouteJson.TryParse(json, "desert.json", out var d, out var error), error);

        // A point written without a height must equal a RoutePoint made without one, not one at
        // some filled-in height.
        Assert.Equal([new RoutePoint(0, 0), new RoutePoint(120, 10, 4.5f), new RoutePoint(60, 140)], d!.Points);
        Assert.True(d.Closed);
        Assert.Equal((10f, 2, 3f, 2.5f, 100f, 10f, 3f, 2.5f, 42), (d.Width, d.LanesPerDirection, d.VergeWidth, d.TerrainNoise,
            d.TerrainMargin, d.TerrainCellSize, d.BankingDegrees, d.SampleSpacing, d.Seed));
        Assert.Equal(Color.FromHex("#404040"), d.SurfaceColor);
        Assert.Equal(Color.FromHex("#c0a070"), d.TerrainColor);
        // The left and right switches end up in Barriers, while stretches under "sections" go to
        // BarrierSections, so the right-hand section must not turn on the right side of the whole
        // route.
        Assert.Equal(BarrierSide.Left, d.Barriers);
        Assert.Equal([new BarrierSection(0.1f, 0.3f, BarrierSide.Right)], d.BarrierSections);
    }

    [Fact]
    public void TryParse_LeavesUnwrittenFieldsAtTheirDefaults()
    {
        Assert.True(RouteJson.TryParse("""{ "points": [[0, 0], [0, 100]], "barriers": "both" }""", "a.json", out var d, out _));

        // The expected values come from a fresh RouteDescription rather than from numbers written
        // here, so the test still holds when a default changes.
        var defaults = new RouteDescription { Points = [] };
        Assert.Equal((defaults.Width, defaults.LanesPerDirection, defaults.Closed), (d!.Width, d.LanesPerDirection, d.Closed));
        Assert.Equal(BarrierSide.Both, d.Barriers);
    }

    [Theory]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "width": 0 }""", "width: must be greater than 0")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "width": "wide" }""", "width: must be a number, was \"wide\"")]
    [InlineData("""{ "points": [[0, 0]] }""", "points: a route needs at least 2 points, has 1")]
    [InlineData("""{ "width": 9 }""", "points: is missing")]
    [InlineData("""{ "points": [[0, 0], [0]] }""", "points[1]: must be [x, z] or [x, z, height], has 1 numbers")]
    [InlineData("""{ "points": [[0, 0], { "x": 5 }] }""", "points[1].z: is missing")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "widht": 9 }""", "widht: is not a route field")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "closed": "yes" }""", "closed: must be true or false, was \"yes\"")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "lanesPerDirection": 1.5 }""", "lanesPerDirection: must be a whole number, was 1.5")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "terrainColor": "green" }""", "terrainColor: must be a colour \"#rrggbb\", was \"green\"")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "barriers": "middle" }""", "barriers: must be \"left\", \"right\", \"both\" or \"none\", was \"middle\"")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "barriers": { "sections": [{ "from": 0.5 }] } }""", "barriers.sections[0].to: is missing")]
    [InlineData("""[1, 2]""", "route: must be an object, was a list")]
    [InlineData("""{ "points": [[0, 0], [0, 100] """, "line 1, column ")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "terrainColor": "\ud800" }""", "terrainColor: must be a colour \"#rrggbb\", was text that is not valid")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "barriers": "\udc00" }""", "barriers: must be \"left\"")]
    [InlineData("""{ "points": [[0, 0], [0, 100]], "\ud800": 1 }""", "route: has a field name that is not valid text")]
    [InlineData("""{ "points": [[0, 0], [0, 15000], [15000, 15000]] }""", "points: make a route of 30 km; a route may be at most 20 km long")]
    public void TryParse_ABrokenFile_NamesTheFileTheFieldAndTheProblem(string json, string expected)
    {
        Assert.False(RouteJson.TryParse(json, "content/levels/level5.json", out var d, out var error));

        // A refused file gives no description at all, so a caller can't go on with a half-read
        // route.
        Assert.Null(d);
        Assert.Contains("content/levels/level5.json: " + expected, error);
    }

    /// <summary>
    /// Ten listed problems and 2489 counted ones make 2499, which is the number of points from
    /// index 501, at 50,100 m, to index 2999.
    /// </summary>
    [Theory]
    [InlineData(5000, 10, "points: has 5000 points; a route may have at most 4000")]
    [InlineData(3000, 100, "points: and 2489 more problems like these")]   // the first ten are listed, the rest counted
    public void TryParse_AHugeRoute_IsRefusedInAFewLines(int count, float spacing, string expected)
    {
        var points = string.Join(", ", Enumerable.Range(0, count).Select(i => $"[0, {i * spacing}]"));
        // With two dollar signs only double braces insert a value, so the single braces stay as
        // JSON.
        Assert.False(RouteJson.TryParse($$"""{ "points": [{{points}}] }""", "route.json", out _, out var error));
        Assert.Contains(expected, error);
        // At most ten problems and one line that counts the rest.
        Assert.True(error.Split(Environment.NewLine).Length <= 11);
    }

    [Fact]
    public void TryRead_InsideALevelFile_PrefixesTheFieldsWithWhereTheRouteSits()
    {
        // The element read below belongs to this document and can't be used once it is disposed,
        // so the document must stay open until TryRead is done.
        using var doc = System.Text.Json.JsonDocument.Parse("""{ "levels": [{ "route": { "points": [[0, 0], [0, 50]], "vergeWidth": -2 } }] }""");
        var element = doc.RootElement.GetProperty("levels")[0].GetProperty("route");

        Assert.False(RouteJson.TryRead(element, "levels.json", "levels[0].route", out _, out var error));

        // The path handed in stands before the field name, so the message leads to the right route
        // in a file that holds several.
        Assert.StartsWith("levels.json: levels[0].route.vergeWidth: must be 0 to 30 m, was -2", error);
    }
}
