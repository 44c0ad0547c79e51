/*
 * Applies edits to a new 400 m straight route and compares what is left. Most cases are rows of a
 * table: an action on the editor object, and the resulting route flattened to one short string, so
 * that sections and finish are checked together. Separate tests cover the depth of the undo
 * history and the trip through the file format.
 */
using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Editor;
using RivalRoads.Game.Level.Content;
using Xunit;

namespace RivalRoads.Tests.Editor;

/// <summary>Edits of a route in the editor, and undo and redo over them, by the route they leave.</summary>
public sealed class RouteEditingTests
{
    /// <summary>The sections as "length/turn/climb", then where the finish stands.</summary>
    private static string Shape(LevelContent c) =>
        string.Join(" ", c.Segments.Select(s => FormattableString.Invariant($"{s.Length:0.#}/{s.Turn:0.#}/{s.Climb:0.#}"))) + $" finish {c.FinishAt.ToString("0.#", CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Points are numbered from the start, so point 1 ends the first section, while sections count
    /// from 0. From the end at (0, 400), a point at (100, 500) needs a quarter circle of radius
    /// 100: 157.1 m and 90°, with the finish 25 m before the end at 532.1. Out-of-range values are
    /// clamped, and a 5 m road puts the finish at 0 rather than -20. In the drag row nine moves,
    /// each in its own Merge with the same key, form one undo step; different keys make two.
    /// </summary>
    public static TheoryData<string, Action<RouteEdits>, string> Edits => new()
    {
        { "a new route", _ => { }, "400/0/0 finish 375" },
        { "a point straight ahead", r => r.AddPoint(new Vector2(0, 600)), "400/0/0 200/0/0 finish 575" },
        { "a point ahead and to the right", r => r.AddPoint(new Vector2(100, 500)), "400/0/0 157.1/90/0 finish 532.1" },
        { "a point too near the end", r => r.AddPoint(new Vector2(0, 402)), "400/0/0 finish 375" },
        { "a point inserted half-way", r => r.InsertPoint(0, 0.5f), "200/0/0 200/0/0 finish 375" },
        { "an inserted point deleted again", r => { r.InsertPoint(0, 0.5f); r.DeletePoint(1); }, "400/0/0 finish 375" },
        { "the last point deleted", r => { r.AddPoint(new Vector2(0, 600)); r.DeletePoint(2); }, "400/0/0 finish 375" },
        { "the only section kept", r => r.DeletePoint(1), "400/0/0 finish 375" },
        { "the end pulled back", r => r.MovePoint(1, new Vector2(0, 300)), "300/0/0 finish 275" },
        { "a moved finish stays put", r => { r.SetFinish(300); r.MovePoint(1, new Vector2(0, 350)); }, "350/0/0 finish 300" },
        { "a section set in the panel", r => r.SetSection(0, 500, 30, 10), "500/30/10 finish 475" },
        { "a value out of range", r => r.SetSection(0, 1, 500, -900), "5/180/-200 finish 0" },
        { "undo of two edits", r => { r.AddPoint(new Vector2(0, 600)); r.InsertPoint(0, 0.5f); r.Undo(); r.Undo(); }, "400/0/0 finish 375" },
        { "redo after undo", r => { r.AddPoint(new Vector2(0, 600)); r.Undo(); r.Redo(); }, "400/0/0 200/0/0 finish 575" },
        { "a drag undone in one step", r => { r.AddPoint(new(0, 600)); for (var y = 610; y < 700; y += 10) using (r.Merge("drag")) r.MovePoint(2, new(0, y)); r.Undo(); }, "400/0/0 200/0/0 finish 575" },
        { "two drags are two steps", r => { using (r.Merge("a")) r.MovePoint(1, new(0, 300)); using (r.Merge("b")) r.MovePoint(1, new(0, 350)); r.Undo(); }, "300/0/0 finish 275" },
        { "a new edit drops the redo", r => { r.AddPoint(new Vector2(0, 600)); r.Undo(); r.InsertPoint(0, 0.25f); r.Redo(); }, "100/0/0 300/0/0 finish 375" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEdit_LeavesTheRouteItDescribes(string what, Action<RouteEdits> edit, string expected)
    {
        // Each row starts from its own new route, so no history carries over between rows.
        var edits = new RouteEdits(RouteEdits.NewRoute("Test"));
        edit(edits);
        Assert.True(expected == Shape(edits.Current), $"{what}: {Shape(edits.Current)}");
    }

    [Fact]
    public void UndoGoesBackAHundredStepsAndNoFurther()
    {
        var edits = new RouteEdits(RouteEdits.NewRoute("Test"));
        // The edits set 101 to 220. A hundred undos take back the newest hundred and stop at the
        // value of the twentieth edit, 120; the hundred redos return to 220.
        for (var i = 1; i <= 120; i++) edits.SetTimeAllowed(100 + i);
        for (var i = 0; i < 100; i++) Assert.True(edits.Undo());
        Assert.False(edits.Undo());
        Assert.Equal(120, edits.Current.TimeAllow);
        for (var i = 0; i < 100; i++) Assert.True(edits.Redo());
        Assert.Equal(220, edits.Current.TimeAllow);
        Assert.False(edits.Redo());
    }

    [Fact]
    public void ARoute_ComesBackFromItsFile_AsItWasSaved()
    {
        var edits = new RouteEdits(RouteEdits.NewRoute("Round trip"));
        // The edits move many fields off their new-route values, so a field lost on reading would
        // show as a difference.
        edits.AddPoint(new Vector2(80, 600));
        edits.SetSection(0, 380, -20, 12);
        edits.AddObstacle(200, 3f, "barrels");
        edits.SetEnvironment(2);
        edits.SetTraffic(4);
        edits.SetRoad(14, 2);
        var text = RouteFile.Write(edits.Current);
        Assert.True(RouteFile.TryParse(text, "round.json", strict: true, out var back, out var error), error);
        // Writing the parsed route again and comparing texts covers whatever the writer puts out,
        // without listing the fields.
        Assert.Equal(text, RouteFile.Write(back!));
        // Checked by value as well, because a field the writer left out would be missing from both
        // texts and they would still match.
        Assert.Equal((2, 4, 2), (back!.Environment, back.Traffic, back.LanesPerSide));
    }
}
