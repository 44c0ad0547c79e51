using System.Numerics;
using RivalRoads.Game.Editor;
using RivalRoads.Platform.Engine;
using Xunit;
using Xunit.Abstractions;

namespace RivalRoads.Tests.Editor;

/// <summary>A route drawn with the editor's own edits, saved and read back, is driven by the bot, timed, and won on the time it suggests.</summary>
public sealed class RouteTimeTrialTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("trial-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void ADrawnRoute_IsWonByTheBot_OnTheTimeItSuggests()
    {
        var edits = new RouteEdits(RouteEdits.NewRoute("Bot's test"));
        // North, a long bend right, a climb and a bend back left: drawn as a player clicks points on the map.
        edits.AddPoint(new Vector2(120, 700));
        edits.AddPoint(new Vector2(200, 950));
        edits.SetSection(2, edits.Current.Segments[2].Length, edits.Current.Segments[2].Turn, 8f);
        edits.AddObstacle(300, 6.5f, "cones");
        edits.SetTraffic(4);
        Assert.Empty(RouteCheck.Check(edits.Current));

        var store = new RouteStore(Path.Combine(_dir.FullName, RouteStore.FolderName), new Log(null));
        var id = store.NewId();
        Assert.True(store.Save(id, edits.Current));
        var loaded = store.Open(id, out _, out var error)!;
        Assert.True(loaded is not null, error);

        var timed = RouteTimeTrial.Drive(loaded);
        output.WriteLine($"timed: {timed}");
        Assert.True(timed.Won, timed.Reason);
        Assert.Equal(RouteTimeTrial.Allowance(timed.Seconds), timed.SuggestedAllowance);

        edits.SetTimeAllowed(timed.SuggestedAllowance);
        store.Save(id, edits.Current);
        var raced = RouteTimeTrial.Drive(store.Open(id, out _, out _)!, ownClock: true);
        output.WriteLine($"raced on {timed.SuggestedAllowance} s: {raced}");
        Assert.True(raced.Won, raced.Reason);
        var spare = 1f - raced.Seconds / timed.SuggestedAllowance;
        Assert.InRange(spare, 0.15f, 0.35f);
    }
}
