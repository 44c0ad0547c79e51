/*
 * Times the route editor without a window. EditorOn5Km generates a zigzag route, checks and saves
 * it, and opens it in the session before the editor scene boots; both measurements start from that
 * state and dispose the host it returns. EditorFrame feeds scripted input and times blocks of
 * frames with a stopwatch, while EditorPreviewRebuild takes the build times from the lines the
 * game writes to its log.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using RivalRoads.Game;
using RivalRoads.Game.Editor;
using RivalRoads.Game.Launch;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

/// <summary>
/// The route editor on a 5 km route of 25 sections, headless (the map's drawing on the graphics card is not in these):
/// a frame with the cursor moving, a frame while a point is dragged (an edit, the checks and the map redrawn every
/// frame), and the 3D preview built again after an edit.
/// </summary>
public static partial class Benchmarks
{
    public static IEnumerable<Benchmark> EditorBenchmarks()
    {
        yield return new("editor-5km-cursor-frame", "route editor on a 5 km route, the cursor moving every frame: wall time per frame, headless, best of 3 blocks of 300", "ms",
            () => EditorFrame(drag: false));
        yield return new("editor-5km-drag-frame", "route editor on a 5 km route, a point dragged every frame (edit, checks, map redrawn): wall time per frame, headless, best of 3 blocks of 300", "ms",
            () => EditorFrame(drag: true));
        yield return new("editor-5km-preview-rebuild", "route editor on a 5 km route: the 3D preview built again after an edit, median of 5", "ms", EditorPreviewRebuild);
    }

    /// <summary>
    /// The host comes back running, and the caller must dispose it. A failed start or a route with
    /// problems throws, so no figure is taken on a broken set-up.
    /// </summary>
    private static (HeadlessHost Host, RouteEditorSession Session) EditorOn5Km()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        var e = host.Engine;
        if (!GameStartup.TryPrepare(e, LaunchOptions.Parse("--scene", "RouteEditor"), out _, out var error, new ManualAdScheduler()))
            throw new InvalidOperationException(error);
        var edits = new RouteEdits(RouteEdits.NewRoute("Bench 5 km"));
        // Points alternate between x = 50 and x = -50, 196 further on each time: (50, 596), (-50,
        // 792), (50, 988). Neighbours lie about 220 apart, and points are added until the route's
        // length reaches 5000.
        for (var i = 1; edits.Current.RouteLength < 5000f; i++) edits.AddPoint(new Vector2(i % 2 == 0 ? -50f : 50f, 400f + i * 196f));
        var problems = RouteCheck.Check(edits.Current);
        if (problems.Count > 0) throw new InvalidOperationException($"the bench route has problems: {problems[0]}");
        var store = RouteStore.Of(e);
        var id = store.NewId();
        store.Save(id, edits.Current);
        var session = RouteEditorSession.Of(e);
        session.Open(id, edits, recovered: false);
        session.OpenOn = RouteEditorScreen.Editor;
        // The scene boots only now, when the session already holds the route and the screen to
        // open on.
        GameStartup.Boot(e, "RouteEditor");
        host.Step(60);
        return (host, session);
    }

    private static double EditorFrame(bool drag)
    {
        var (host, session) = EditorOn5Km();
        using (host)
        {
            var edits = session.Edits!;
            var best = double.MaxValue;
            // Repeats the map's projection to turn a route point into a pointer position. The
            // rectangle has to match the editor's map, or the press misses the point.
            var view = new RouteMapView(new Vector2(16, 72), new Vector2(872, 580), session.MapCentre, session.MapZoom);
            var point = edits.PointCount / 2;
            var at = view.ToScreen(edits.Points()[point].Ground);
            // The press gets a frame of its own before the clock starts, so the timed frames hold
            // only the drag.
            if (drag)
            {
                host.Input.Pointer = at;
                host.Input.PointerDown = true;
                host.Step();
            }
            for (var block = 0; block < 3; block++)
            {
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < 300; i++)
                {
                    // The offset runs from 10 to 49 across and from -10 to 9 down, and differs
                    // from one frame to the next, so the point keeps moving.
                    if (drag) host.Input.Pointer = at + new Vector2(10f + (i % 40), (i % 20) - 10f);
                    else if (i % 2 == 0) host.Input.Tap(i % 4 == 0 ? Key.Right : Key.Left);
                    host.Step();
                }
                best = Math.Min(best, watch.Elapsed.TotalMilliseconds / 300);
            }
            // A press that missed the point would leave plain idle frames under the drag's name.
            if (drag && edits.UndoCount == 0) throw new InvalidOperationException("the drag made no edit");
            return best;
        }
    }

    private static double EditorPreviewRebuild()
    {
        var (host, session) = EditorOn5Km();
        using (host)
        {
            var times = new List<double>();
            var pattern = new Regex(@"preview: .* built in (\d+) ms");
            for (var i = 0; i < 6; i++)
            {
                // The second argument goes 200, 205, up to 225, so each round is a real change to
                // the section.
                session.Edits!.SetSection(3, 200f + i * 5f, 20f, 0f);
                host.Step();
                host.Input.Tap(Key.P);
                host.Step();
                // Earlier builds stay in the log, so the last match is taken; with no match at
                // all, Last throws.
                var line = host.Engine.Log.Lines.Last(l => pattern.IsMatch(l.Text)).Text;
                // The first build also warms the code; it is not counted.
                if (i > 0) times.Add(double.Parse(pattern.Match(line).Groups[1].Value, CultureInfo.InvariantCulture));
                // Leaves the preview, so that P opens it again in the next round.
                host.Input.Tap(Key.Escape);
                host.Step(2);
            }
            times.Sort();
            if (host.Engine.Log.Lines.LastOrDefault(l => l.Text.StartsWith("preview: road", StringComparison.Ordinal)) is { Text: { } parts })
                Console.Error.WriteLine($"editor-5km-preview-rebuild: last build {parts["preview: ".Length..]}");
            // Six rounds less the first leave five times; index 5 / 2 = 2 is the middle one.
            return times[times.Count / 2];
        }
    }
}
