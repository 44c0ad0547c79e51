/*
 * Runs the route checker over small hand-made routes, first directly and then through the command
 * that reads a file and returns an exit code. Routes are built from short helpers that keep the
 * finish in step with the road's length, so a bad route is wrong only where its row makes it so.
 * The direct tests look at the place and message of each problem; the command test looks at the
 * exit code and the printed line.
 */
using RivalRoads.Game.Editor;
using RivalRoads.Game.Level.Content;
using Xunit;

namespace RivalRoads.Tests.Editor;

/// <summary>What keeps a drawn route from being raced, each with its place and what to change; and the headless check's exit codes.</summary>
public sealed class RouteCheckTests
{
    /// <summary>
    /// The finish goes a fixed gap before the end of the summed sections. Rows that test a
    /// misplaced finish override it afterwards using "with".
    /// </summary>
    private static LevelContent Route(params RouteSegment[] segments)
    {
        var start = RouteEdits.NewRoute("Check");
        var length = segments.Sum(s => s.Length);
        return start with { Segments = segments, FinishAt = length - RouteEdits.FinishGap };
    }

    private static RouteSegment S(float length, float turn = 0, float climb = 0) => new(length, turn, climb);

    private static ObstacleContent Across(float at, float offset) => new(at, offset, "barrier") { Yaw = 0f };

    /// <summary>
    /// The numbers sit past the limits their messages quote. Four sections of 157.1 m turning 90°
    /// each are quarter circles of 100 m radius, so they close on the start. 90° in 20 m is twice
    /// as tight as the allowed 90° in 40 m or 45° in 20 m. A climb of 150 m in 400 m exceeds one in
    /// four, which would allow 100 m, or need 600 m of road. The four barriers stand within 3 m
    /// along the road and 3 m apart across it, so they are judged together as one wall.
    /// </summary>
    public static TheoryData<string, LevelContent, string, string> BadRoutes => new()
    {
        // what, the route, the place, part of the message
        { "a full circle back over its start", Route(S(300), S(157.1f, 90), S(157.1f, 90), S(157.1f, 90), S(157.1f, 90), S(200)), "section", "runs over the road of section 1" },
        { "a hairpin in 20 m", Route(S(400), S(20, 90)), "section 2", "too sharp: make it at least 40 m long or turn it at most 45°" },
        { "a wall for a hill", Route(S(400, 0, 150)), "section 1", "too steep: climb at most 100 m or make it at least 600 m long" },
        { "a finish past the end", Route(S(400)) with { FinishAt = 500 }, "finish", "move the finish back or lengthen the road" },
        { "a start past the finish", Route(S(400)) with { FinishAt = 20 }, "your start", "move the finish further on" },
        { "barriers across the road", Route(S(400)) with { Obstacles = [Across(200, -4.5f), Across(202, -1.5f), Across(203, 1.5f), Across(201, 4.5f)] },
            "obstacles at 200 m", "leave no gap of 3 m across the road" },
        { "longer than a level may be", Route(Enumerable.Repeat(S(1000), 9).ToArray()), "road.segments", "a level may have at most 8000 m" },
        { "too short to race", Route(S(150)), "road.segments", "a level needs at least 200 m" },
    };

    [Theory]
    [MemberData(nameof(BadRoutes))]
    public void ABadRoute_IsShownWithItsPlaceAndWhatToChange(string what, LevelContent route, string place, string message)
    {
        var problems = RouteCheck.Check(route);
        // One matching problem is enough, as a bad route may raise others too. The place is
        // matched by its start, so the circle's row can say "section" without fixing which one is
        // reported.
        Assert.True(problems.Any(p => p.Place.StartsWith(place, StringComparison.Ordinal) && p.Message.Contains(message, StringComparison.Ordinal)),
            $"{what}: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void AFairRoute_HasNoProblems_WithObstaclesThatLeaveALane()
    {
        // The two barriers block only the left side, leaving the right open, and the cones stand
        // 300 m further on, so they do not close that gap.
        var route = Route(S(300), S(200, 40, 8), S(250, -60), S(300)) with { Obstacles = [Across(200, -4.5f), Across(201, -1.5f), new(500, 5f, "cones")] };
        Assert.Empty(RouteCheck.Check(route));
    }

    [Fact]
    public void TheHeadlessCheck_ExitsZeroForARaceableRoute_AndOneOtherwise()
    {
        var dir = Directory.CreateTempSubdirectory("route-check-");
        try
        {
            // The local function's name hides the File class inside this method, hence the full
            // System.IO.File in its body.
            string File(string name, string text) { var p = Path.Combine(dir.FullName, name); System.IO.File.WriteAllText(p, text); return p; }
            var good = File("good.json", RouteFile.Write(Route(S(300), S(200, 30))));
            var sharp = File("sharp.json", RouteFile.Write(Route(S(400), S(20, 90))));
            var broken = File("broken.json", "{ \"kind\": \"custom\", ");
            // Exit code 1 covers a route with problems, unreadable JSON and a missing file alike;
            // only the printed line tells them apart. The good route is 300 + 200 m, printed as
            // 0.50 km.
            foreach (var (path, code, line) in new[]
                     {
                         (good, 0, "good.json: \"Check\", 0.50 km, 2 sections: ready to race"),
                         (sharp, 1, "sharp.json: section 2: turns 90° in 20 m"),
                         (broken, 1, "broken.json: is not a route file"),
                         (Path.Combine(AppContext.BaseDirectory, "content", "levels", "level-01.json"), 0, "level-01.json: \"Valley Road\", 1.65 km, 7 sections: ready to race"),
                         (Path.Combine(dir.FullName, "missing.json"), 1, "missing.json: there is no such file"),
                     })
            {
                // A fresh writer for each path keeps an earlier file's output from satisfying a
                // later check.
                var output = new StringWriter();
                Assert.Equal(code, RouteCheckCommand.Run(path, output));
                Assert.Contains(line, output.ToString());
            }
        }
        finally { dir.Delete(recursive: true); }
    }
}
