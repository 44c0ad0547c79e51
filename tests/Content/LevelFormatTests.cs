/*
 * Feeds level JSON to the catalogue's reader and checks the content record that comes back. One
 * dressed level is the base for most tests: it is read whole, read with fields cut out, or read
 * with one field spoiled, and each variant is made by plain text replacement through one parsing
 * helper. The last test goes through loading from disk instead, where a broken file yields a level
 * and a log line rather than an exception.
 */
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Content;

/// <summary>The optional fields that dress a level: surface, hills, banking, landmarks and how an obstacle lies.</summary>
public sealed class LevelFormatTests
{
    /// <summary>
    /// The other tests replace exact fragments of this text, so changing its spacing or values
    /// means changing their search strings too.
    /// </summary>
    private const string Dressed = """
        { "level": 6, "kind": "career", "timeAllow": 90, "surface": "#5a4a3a", "terrainNoise": 12,
          "road": { "width": 12, "banking": 4, "segments": [ { "length": 300 }, { "length": 200, "turn": 40 } ] },
          "start": { "player": { "at": 10, "offset": 0 }, "opponent": { "at": 10, "offset": 2 } },
          "obstacles": [ { "at": 120, "offset": 5, "kind": "tree", "yaw": 90 } ],
          "landmarks": [ { "at": 250, "offset": -180, "prop": "mesa", "scale": 1.5 } ] }
        """;

    /// <summary>
    /// The path given here is only a label for the parser; error messages start with it, which the
    /// broken-field test relies on.
    /// </summary>
    private static LevelContent Read(string json) => LevelCatalog.Read(ContentReader.Parse(json, "content/levels/level-06.json"), 6);

    [Fact]
    public void ADressedLevel_ReadsItsSurfaceHillsBankingLandmarksAndLyingObstacles()
    {
        var level = Read(Dressed);
        Assert.Equal(Color.FromHex("#5a4a3a"), level.SurfaceColor);
        Assert.Equal(12f, level.TerrainNoise);
        Assert.Equal(4f, level.BankingDegrees);
        var tree = Assert.Single(level.Obstacles);
        Assert.Equal(("tree", 90f), (tree.Kind, tree.Yaw));
        var mesa = Assert.Single(level.Landmarks);
        // The JSON writes the prop in lower case and gives no fourth value, so this also pins the
        // "Mesa" spelling and the default of 0.
        Assert.Equal(new LandmarkContent(250f, -180f, "Mesa", 0f, 1.5f), mesa);
        Assert.True(level.IsPlayable);
    }

    [Fact]
    public void APlainLevel_LeavesTheDressingToTheBuilder()
    {
        // Each fragment takes its trailing comma with it, so the remaining text is still valid
        // JSON.
        var level = Read(Dressed.Replace("\"surface\": \"#5a4a3a\", \"terrainNoise\": 12,", "").Replace("\"banking\": 4, ", ""));
        Assert.Null(level.SurfaceColor);
        Assert.Null(level.TerrainNoise);
        Assert.Equal(0f, level.BankingDegrees);
    }

    [Theory]
    [InlineData("\"prop\": \"mesa\"", "\"prop\": \"castle\"", "landmarks[0].prop: is 'castle', not a scenery prop")]
    [InlineData("\"prop\": \"mesa\"", "\"prop\": \"3\"", "landmarks[0].prop: is '3', not a scenery prop")]
    [InlineData("\"scale\": 1.5", "\"scale\": 40", "landmarks[0].scale: is 40, must be 0.1..10")]
    [InlineData("\"surface\": \"#5a4a3a\"", "\"surface\": \"mud\"", "surface: must be a colour")]
    [InlineData("\"banking\": 4", "\"banking\": 20", "road.banking: is 20, must be 0..8")]
    [InlineData("\"yaw\": 90", "\"yaw\": \"across\"", "obstacles[0].yaw: must be a number")]
    public void ABrokenDressingField_IsNamed(string part, string broken, string expected)
    {
        // If the fragment were not found, the level would read cleanly and Throws would fail, so a
        // stale row cannot pass unnoticed.
        var e = Assert.Throws<ContentException>(() => Read(Dressed.Replace(part, broken)));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("content/levels/level-06.json", e.Message);
    }

    [Fact]
    public void ALevelWhoseFileIsBroken_IsAStandInThatCannotBeWon()
    {
        using var content = ContentFiles.WithText(Path.Combine("levels", LevelCatalog.FileName(4)), "{ \"level\": 4, ");
        var log = new Log(null);

        var level = LevelCatalog.Load(content.Root, 4, log);

        Assert.False(level.IsPlayable);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("content/levels/level-04.json"));
        // The shipped level 4 reads as playable, which shows that the false above comes from the
        // damaged text and not from the level itself.
        Assert.True(LevelCatalog.Read(ContentReader.Open(ContentFiles.Shipped(Path.Combine("levels", LevelCatalog.FileName(4))), "level-04"), 4).IsPlayable);
    }
}
