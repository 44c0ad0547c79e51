/*
 * Breaks one shipped content file at a time and checks that level 1 still starts from it. Each row
 * of Cases names a file, a kind of damage and the error expected; Broken turns the first two into
 * file text, and the theory puts that text into a temporary copy of the content folder, starts the
 * level on it and reads the log. Two further tests need no broken file: the shipped levels must
 * keep within half of the limits, and a stored level number with no level behind it must still
 * lead to the menu or to level 1.
 */
using System.Text.Json.Nodes;
using RivalRoads.Game.Level;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.Content;

/// <summary>
/// Content files that read well enough to get past a loose check but would break a builder, blank the level or make it
/// crawl: each ends in a level that starts, with one line naming the file and the field, and a stand-in.
/// </summary>
public sealed class BrokenContentTests
{
    private const string Vehicles = "vehicles.json";
    private const string Environments = "environments.json";
    private static readonly string Level1 = Path.Combine("levels", LevelCatalog.FileName(1));

    /// <summary>
    /// Calls the factory once per index, so each entry is a node of its own; a JsonNode can have
    /// only one parent, and a shared one would throw when added a second time.
    /// </summary>
    private static JsonArray Many(int count, Func<int, JsonNode> item) => new(Enumerable.Range(0, count).Select(item).ToArray());

    private static void Road(JsonNode level, JsonArray segments) => level["road"]!["segments"] = segments;

    /// <summary>
    /// The second value is the label that Broken looks for, so the two must change together. The
    /// third is matched as a substring, so a row may stop before the end of the logged line.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // file, what is broken, the line's file and field
        { Vehicles, "no vehicles", "content/vehicles.json: vehicles: needs at least 6 entries, has 0" },
        { Vehicles, "one vehicle", "content/vehicles.json: vehicles: needs at least 6 entries, has 1" },
        { Vehicles, "no rivals", "content/vehicles.json: rivals: needs at least 1 entries, has 0" },
        { Vehicles, "lone surrogate in a name", "content/vehicles.json: vehicles[0].name: is not valid text" },
        { Vehicles, "a pickup too short for its shape", "content/vehicles.json: vehicles[1].length: is too short for the Pickup look at 3 m" },
        { Environments, "a forest of props", "content/environments.json: environments.forest.scenery: plants 400 props per 100 m" },
        { Level1, "lone surrogate in the objective", "content/levels/level-01.json: objectiveText: is not valid text" },
        { Level1, "thousands of short segments", "content/levels/level-01.json: road.segments: has 5000 entries; a level may have at most 60" },
        { Level1, "hundreds of kilometres", "content/levels/level-01.json: road.segments: add up to 300000 m; a level may have at most 8000 m" },
        { Level1, "hairpins tighter than the road", "content/levels/level-01.json: road.segments[0].turn: turns 180 degrees in 5 m" },
        { Level1, "a wall for a hill", "content/levels/level-01.json: road.segments[0].climb: is 200 m over 5 m" },
        { Level1, "thousands of obstacles", "content/levels/level-01.json: obstacles: 5000 obstacles and 0 landmarks; a level may have at most 150" },
        { Level1, "a forest on a long road", "content/levels/level-01.json: sceneryDensity: is 40 per 100 m over 7900 m" },
    };

    /// <summary>
    /// Returns the shipped text with one kind of damage done to it. A label that matches no case
    /// comes back undamaged, and the theory then fails for want of its error line.
    /// </summary>
    private static string Broken(string file, string what)
    {
        var text = File.ReadAllText(ContentFiles.Shipped(file));
        // Edited as raw text, so that the escape lands in the file as written instead of passing
        // through the JSON parser and writer. Replace changes nothing when its search text is
        // absent, so these rows rely on the shipped vehicle name and on the single space after
        // each colon.
        if (what.StartsWith("lone surrogate", StringComparison.Ordinal))
            return file == Vehicles
                ? text.Replace("\"name\": \"Nimbly\"", "\"name\": \"Nim\\ud800\"")
                : text.Replace("\"objectiveText\": \"", "\"objectiveText\": \"\\udc00");
        var node = JsonNode.Parse(text)!;
        switch (what)
        {
            case "no vehicles": node["vehicles"] = new JsonArray(); break;
            // The clone is needed because the first vehicle still belongs to the shipped array,
            // and a node that has a parent cannot be added to another.
            case "one vehicle": node["vehicles"] = new JsonArray(node["vehicles"]![0]!.DeepClone()); break;
            case "no rivals": node["rivals"] = new JsonArray(); break;
            case "a pickup too short for its shape": node["vehicles"]![1]!["length"] = 3; break;
            case "a forest of props":
                foreach (var rule in node["environments"]!["forest"]!["scenery"]!.AsArray()) rule!["perHundred"] = 100;
                break;
            // The road is also 5000 x 5 = 25000 m long, yet the line expected is the one about the
            // count. Turns of 3 and -3 degrees cancel out in pairs.
            case "thousands of short segments": Road(node, Many(5000, i => new JsonObject { ["length"] = 5, ["turn"] = i % 2 == 0 ? 3 : -3 })); break;
            // 60 entries just meet the limit on the count, so it is the total that breaks a limit:
            // 60 x 5000 = 300000 m.
            case "hundreds of kilometres": Road(node, Many(60, _ => new JsonObject { ["length"] = 5000 })); break;
            // 50 entries and 49 x 5 + 300 = 545 m keep within the count and length limits, so the
            // turn is what gets reported.
            case "hairpins tighter than the road": Road(node, Many(50, i => new JsonObject { ["length"] = i < 49 ? 5 : 300, ["turn"] = i < 49 ? 180 : 0 })); break;
            case "a wall for a hill": Road(node, Many(40, i => new JsonObject { ["length"] = i < 39 ? 5 : 300, ["climb"] = i < 39 ? 200 : 0 })); break;
            case "thousands of obstacles": node["obstacles"] = Many(5000, i => new JsonObject { ["at"] = i * 0.3, ["kind"] = "rock" }); break;
            case "a forest on a long road":
                // 20 x 395 = 7900 m stays just under the 8000 m limit, which leaves the density
                // over that length as the fault.
                Road(node, Many(20, _ => new JsonObject { ["length"] = 395 }));
                node["sceneryDensity"] = 40;
                break;
        }
        return node.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ContentThatWouldBreakABuilder_IsNamedAndReplaced_AndTheLevelStillStarts(string file, string what, string line)
    {
        // Declared before the run so that it is disposed after it: the folder must outlast the
        // level that was started from it.
        using var content = ContentFiles.AllWithText(file, Broken(file, what));
        using var run = LevelRun.Start(LevelChoice.Career(1), content: content.Root);
        run.Host.Step(30);
        var errors = run.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.Contains(errors, e => e.Contains(line));
        Assert.DoesNotContain(errors, e => e.Contains("failed"));               // no builder or step threw
        Assert.True(errors.Length <= 2, string.Join("\n", errors));              // one line per catalogue that reads the file
        Assert.NotNull(run.Level);
        Assert.True(run.Gsh.Player!.ActiveSelf);
        Assert.NotEmpty(run.Level.SceneObject.GetComponentsInChildren<MeshRenderer>()); // a road to drive, not a blank level
    }

    [Fact]
    public void TheShippedLevels_SitWellInsideTheBudget()
    {
        // The list is indexed by level number, so slot 0 holds no level and is skipped.
        foreach (var level in LevelCatalog.LoadAll(GameContent.Root, new Log(null)).Skip(1).Select(l => l!))
        {
            Assert.True(level.IsPlayable, level.File);
            Assert.InRange(level.Segments.Length, 1, LevelCatalog.MaxSegments / 2);
            Assert.InRange(level.RouteLength, 200f, LevelCatalog.MaxRouteLength / 2);
            Assert.InRange(level.Obstacles.Length + level.Landmarks.Length, 0, LevelCatalog.MaxProps / 2);
            // The density counts twice per 100 m of route. The long forest road above would come
            // to 2 x 40 x 7900 / 100 = 6320 props.
            Assert.InRange(2 * level.SceneryDensity * level.RouteLength / 100f, 0f, LevelCatalog.MaxSceneryProps / 2f);
        }
    }

    [Theory]
    [InlineData("restart_game_play")]
    [InlineData("home")]
    public void AStoredLevelWithNoLevelObject_StillGivesAWayOn(string button)
    {
        // Level 50 is beyond the shipped levels, so the handler starts with no current level,
        // which the next assertion confirms before a button is pressed.
        using var run = LevelRun.Start(LevelChoice.Career(50));
        Assert.Null(run.Gsh.returnCurrentLevelViewModel());
        if (button == "home") run.Gsh.home(); else run.Gsh.restart_game_play();
        run.Host.Step(3);

        // Either way out is accepted for either button: the menu as the active scene, or a level
        // that has been built.
        var menu = run.Host.Engine.Scenes.Contains("Main_Menu");
        if (menu) Assert.Equal("Main_Menu", run.Host.Engine.Scenes.ActiveSceneName);
        else
        {
            // The default of 1 means that a preference which was cleared passes as well as one set
            // back to 1.
            Assert.Equal(1, run.Host.Prefs.GetInt(GameConstant.currentLevelpref, 1));
            Assert.NotNull(run.Gsh.returnCurrentLevelViewModel());
        }
    }
}
