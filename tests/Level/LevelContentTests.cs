/*
 * Checks how level and vehicle files are read, at three depths. The shipped content must load with
 * no error logged, a broken level text must raise a ContentException naming its file and field,
 * and a broken file on disk must be logged and replaced by usable content. The last two start from
 * the same valid level text and spoil one part of it.
 */
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Level;

public class LevelContentTests
{
    /// <summary>
    /// The tests replace exact pieces of this text, so its spacing matters: a piece that no longer
    /// matches leaves the level valid. The route is 300 + 200 = 500 long.
    /// </summary>
    private const string Good = """
        { "level": 3, "kind": "career", "timeAllow": 90,
          "road": { "width": 14, "segments": [ { "length": 300 }, { "length": 200, "turn": 40 } ] },
          "start": { "player": { "at": 10, "offset": -1.5 }, "opponent": { "at": 10, "offset": 1.5 } },
          "checkpoints": [0.5], "obstacles": [ { "at": 120, "offset": 4, "kind": "cones" } ] }
        """;

    [Fact]
    public void EveryShippedLevel_AndTheVehicleCatalogue_ReadWithoutErrors()
    {
        var log = new Log(null);
        var levels = LevelCatalog.LoadAll(GameContent.Root, log);
        var vehicles = VehicleCatalog.Load(GameContent.Root, log);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // The list is indexed by level number, so slot 0 is skipped and level 1 comes first.
        Assert.All(levels.Skip(1), l => Assert.True(l!.FinishAt < l.RouteLength));
        Assert.Equal(Enumerable.Range(1, 11), levels.Skip(1).Select(l => l!.Number));
        // Only levels 1 to 9 are required to have a time allowance; 10 and 11 are not checked for
        // one.
        Assert.All(levels.Skip(1).Take(9), l => Assert.True(l!.TimeAllow > 0));
        Assert.Equal(6, vehicles.Vehicles.Count);
        Assert.Equal(0, vehicles.Vehicles[0].Price);
        // Zipping the list with itself shifted by one compares neighbours, so prices must rise
        // strictly, starting from the free first vehicle.
        Assert.True(vehicles.Vehicles.Zip(vehicles.Vehicles.Skip(1)).All(p => p.First.Price < p.Second.Price));
    }

    /// <summary>
    /// Each row spoils one thing, and list positions in the field name count from zero. A start at
    /// 900 lies beyond the 500 of road. Removing every closing brace leaves text that cannot be
    /// parsed, so no field can be named and "(file)" stands in.
    /// </summary>
    [Theory]
    [InlineData("\"length\": 200, \"turn\": 40", "\"length\": -5, \"turn\": 40", "road.segments[1].length")]
    [InlineData("\"kind\": \"career\"", "\"kind\": \"race\"", "kind")]
    [InlineData("\"timeAllow\": 90", "\"timeAllow\": \"fast\"", "timeAllow")]
    [InlineData("\"kind\": \"cones\"", "\"kind\": \"piano\"", "obstacles[0].kind")]
    [InlineData("\"at\": 10, \"offset\": -1.5", "\"at\": 900, \"offset\": -1.5", "start.player.at")]
    [InlineData("\"level\": 3,", "", "level")]
    [InlineData("}", "", "(file)")]
    public void ABrokenLevelFile_NamesTheFileAndTheField(string part, string broken, string field)
    {
        var json = Good.Replace(part, broken);
        var e = Assert.Throws<ContentException>(() => LevelCatalog.Read(ContentReader.Parse(json, "content/levels/level-03.json"), 3));
        Assert.Equal("content/levels/level-03.json", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void ABrokenFileOnDisk_IsLoggedAndReplacedByAPlainRoad()
    {
        var dir = Directory.CreateTempSubdirectory("rr-content-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "levels"));
            // The width is the only fault in this file, so the error logged must be about it.
            File.WriteAllText(Path.Combine(dir.FullName, "levels", "level-03.json"), Good.Replace("\"width\": 14", "\"width\": 400"));
            File.WriteAllText(Path.Combine(dir.FullName, "vehicles.json"), "{ \"vehicles\": [] }");
            var log = new Log(null);
            var level = LevelCatalog.Load(dir.FullName, 3, log);
            var vehicles = VehicleCatalog.Load(dir.FullName, log);
            Assert.Equal(LevelCatalog.Fallback(3, "x").RouteLength, level.RouteLength);
            // The file allows 90, so 180 shows that the whole level was replaced, not just the bad
            // width.
            Assert.Equal(180, level.TimeAllow);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("content/levels/level-03.json: road.width: is 400"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("content/vehicles.json: vehicles:"));
            // An empty vehicle list counts as an error too, and six vehicles still come back.
            Assert.Equal(6, vehicles.Vehicles.Count);
            // No file for level 4 was written, yet a level is returned and the failed read is
            // logged.
            Assert.NotNull(LevelCatalog.Load(dir.FullName, 4, log));
            Assert.Contains(log.Lines, l => l.Text.Contains("content/levels/level-04.json: (file): cannot be read"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
