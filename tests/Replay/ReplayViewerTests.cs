/*
 * Opens a recorded run in the replay viewer and checks poses under seeks and play, the cameras,
 * the traffic, the controls by keys, pad and mouse, the way out, and the refusal of bad files.
 * ViewerRunFixture records one run and writes it to disk; the tests share that record and file and
 * only read them. Most tests start with Watch, which boots a fresh headless game on the file and
 * returns once a ReplayViewer exists. A test then gives input or calls the viewer, steps the host
 * so that a frame takes it up, and compares the scene with the record or with the state before.
 */
using RivalRoads.Tests.Engine;
using System.Numerics;
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Replay;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Replay;

/// <summary>A short bot run of level 1, recorded once and written to a file for the viewer's tests.</summary>
public sealed class ViewerRunFixture : IDisposable
{
    /// <summary>
    /// The GUID keeps test processes that run at the same time apart. Tests also put their hosts'
    /// data directories and their bad files in here, so that Dispose clears those too.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), $"rr-viewer-{Guid.NewGuid():N}");
    public ReplayRecord Record { get; }
    public string File { get; }

    public ViewerRunFixture()
    {
        Directory.CreateDirectory(Folder);
        // The autopilot drives, so the run needs no keys. It ends at its result or once 25 s of
        // game time have passed, whichever comes first, so exact times should be read from the
        // record.
        Record = ReplayRuns.Record(1, bot: true, seed: 5, seconds: 25);
        File = Path.Combine(Folder, "run.rrreplay");
        // The File property hides System.IO.File inside this class, hence the full name.
        System.IO.File.WriteAllBytes(File, ReplayCodec.ToBytes(Record));
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw an IOException; a leftover in the temp
        // folder must not fail tests that passed.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The viewer plays a record's poses in its level: seeking, speeds, Esc, and files it refuses.</summary>
public sealed class ReplayViewerTests(ViewerRunFixture run) : IClassFixture<ViewerRunFixture>
{
    /// <summary>
    /// Boots a game straight into the viewer on the shared file. The caller owns the returned host
    /// and must dispose of it. Each host gets a new data directory, so nothing that one test stores
    /// can reach another.
    /// </summary>
    private HeadlessHost Watch(out ReplayViewer viewer)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 3, DataDirectory = Path.Combine(run.Folder, Guid.NewGuid().ToString("N")) });
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--replay", run.File), new ManualAdScheduler());
        // A lambda may not assign an out parameter, so the search fills this local and it is
        // handed over afterwards.
        ReplayViewer? found = null;
        Assert.True(host.RunUntil(() => (found = host.Engine.FindObjectsOfType<ReplayViewer>().FirstOrDefault()) is not null, 30), "the viewer did not open");
        viewer = found!;
        return host;
    }

    /// <summary>
    /// Poses is one flat array, sample after sample, with PoseSlots entries in each: with 10 slots,
    /// slot 1 of sample 3 is at index 31. Slot 0 is the player, slot 1 the rival, and traffic
    /// starts at slot 2.
    /// </summary>
    private static ReplayPose Recorded(ReplayRecord r, int sample, int slot) => r.Poses[sample * r.PoseSlots + slot];

    [Fact]
    public void ASeek_PutsEveryCarOnItsRecordedPose()
    {
        var r = run.Record;
        using var host = Watch(out var viewer);
        // The viewer opens playing, so this toggle pauses it. Left playing, the step after each
        // seek would carry the time past the sample being compared.
        viewer.TogglePlay();
        var gsh = Gameplay_Script_Handler.gsh!;
        var last = r.PoseSampleCount - 1;
        var mid = last / 2;
        var a = Recorded(r, mid, 0);
        var b = Recorded(r, mid + 1, 0);
        // Between two samples the position must be blended in a straight line, so half the time
        // gives a Lerp at 0.5. That row carries sample -1, because no single sample holds the
        // rival's pose to compare with.
        var halfway = (r.PoseSamples[mid].Seconds + r.PoseSamples[mid + 1].Seconds) / 2;
        (float Seconds, Vector3 Player, int Sample)[] table =
        [
            (0f, Recorded(r, 0, 0).Position, 0),
            (r.PoseSamples[mid].Seconds, a.Position, mid),
            (halfway, Vector3.Lerp(a.Position, b.Position, 0.5f), -1),
            (r.PoseSamples[last].Seconds, Recorded(r, last, 0).Position, last),
            (r.PoseSamples[last].Seconds + 100f, Recorded(r, last, 0).Position, last),
        ];
        foreach (var (seconds, player, sample) in table)
        {
            viewer.Seek(seconds);
            host.Step();
            Assert.True(Vector3.Distance(player, gsh.Player!.Transform.Position) < 0.01f, $"player at {seconds} s");
            if (sample < 0) continue;
            var rival = gsh.returnCurrentLevelViewModel()!.opponentPlayer!.Transform;
            Assert.True(Vector3.Distance(Recorded(r, sample, 1).Position, rival.Position) < 0.01f, $"rival at {seconds} s");
        }
        // The last row sought 100 s past the final sample, so equality here shows that the seek
        // stopped at the end.
        Assert.Equal(viewer.Length, viewer.Seconds);
        // The level itself stands still: no physics, no clock.
        Assert.Equal(0f, host.Time.TimeScale);
    }

    [Fact]
    public void PlayingAt2x_AdvancesTwiceAsFastAs1x_AndTheArrowsJumpFiveSeconds()
    {
        using var host = Watch(out var viewer);
        // Play goes from 2 s to about 4 s at 1x and then to about 8 s at 2x. The jump back of five
        // seconds therefore lands near 3 s, clear of the start, and the jump forward can return to
        // the same time.
        viewer.Seek(2f);
        var from = viewer.Seconds;
        host.StepSeconds(2);
        var at1 = viewer.Seconds - from;
        // Every clock shown over the timeline follows the play (none stays at the start).
        var clocks = host.Object("ReplayTimeRow").GetComponentsInChildren<Text>().Where(t => t.Value.Contains(':')).ToList();
        Assert.NotEmpty(clocks);
        // Play is near 4 s by now, so a text that still begins with 0:00.0 belongs to a clock that
        // does not follow it.
        Assert.All(clocks, t => Assert.DoesNotMatch(@"^0:00\.0", t.Value));
        host.Input.Tap(Key.Up);
        host.Step();
        Assert.Equal(2f, viewer.Speed);
        from = viewer.Seconds;
        host.StepSeconds(2);
        var at2 = viewer.Seconds - from;
        Assert.InRange(at1, 1.8f, 2.2f);
        Assert.InRange(at2 / at1, 1.9f, 2.1f);

        host.Input.Tap(GamepadButton.A);
        host.Step();
        Assert.False(viewer.Playing);
        // Paused, only the jumps move the time, which lets the checks below hold to three
        // decimals.
        from = viewer.Seconds;
        host.Input.Tap(Key.Left);
        host.Step();
        Assert.Equal(from - ReplayViewer.JumpSeconds, viewer.Seconds, 3);
        host.Input.Tap(GamepadButton.DpadRight);
        host.Step();
        Assert.Equal(from, viewer.Seconds, 3);
        // The timeline seeks too.
        host.SetSlider("ReplayTimeline", 3f);
        Assert.Equal(3f, viewer.Seconds, 3);
        // The bar says where the replay is, of how long, and at what speed.
        var length = viewer.Length;
        // Minutes are cut to a whole number and the rest is padded to two digits and a tenth: 83.4
        // s reads 1:23.4. The invariant culture keeps the decimal point on machines that would
        // write a comma.
        Assert.Equal($"0:03.0 / {(int)(length / 60)}:{(length % 60).ToString("00.0", System.Globalization.CultureInfo.InvariantCulture)}",
            host.Object("ReplayTime").GetComponent<Text>()!.Value);
        Assert.Equal("2\u00d7", host.Object("ReplaySpeed").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void C_CyclesTheCameras_AndTheFreeCameraOrbitsTheCarWhenDragged()
    {
        using var host = Watch(out var viewer);
        viewer.TogglePlay();
        var camera = host.Object("ReplayCamera").Transform;
        var seen = new List<ReplayCamera>();
        // C and the pad's Y take turns.
        for (var i = 0; i < 4; i++)
        {
            if (i % 2 == 0) host.Input.Tap(Key.C);
            else host.Input.Tap(GamepadButton.Y);
            host.Step(2);
            seen.Add(viewer.View);
        }
        Assert.Equal([ReplayCamera.Turn, ReplayCamera.TrackSide, ReplayCamera.Free, ReplayCamera.Chase], seen);
        // The four presses above ended on Chase, so three more go through Turn and TrackSide to
        // Free.
        for (var i = 0; i < 3; i++)
        {
            host.Input.Tap(Key.C);
            host.Step(2);
        }
        Assert.Equal(ReplayCamera.Free, viewer.View);

        var car = Gameplay_Script_Handler.gsh!.Player!.Transform.Position;
        var before = camera.Position;
        host.Input.Pointer = new Vector2(300, 200);
        host.Input.PointerDown = true;
        host.Step();
        // The pointer moves 20 pixels a frame with the button down, so the viewer sees a drag over
        // ten frames and not one leap.
        for (var x = 320; x <= 500; x += 20)
        {
            host.Input.Pointer = new Vector2(x, 200);
            host.Step();
        }
        host.Input.PointerDown = false;
        host.Step();
        Assert.True(Vector3.Distance(before, camera.Position) > 3f, "dragging did not move the free camera");
        // Orbiting changes the direction from the car but not the distance, which must agree to
        // one decimal place.
        Assert.Equal(Vector3.Distance(before, car), Vector3.Distance(camera.Position, car), 1);
    }

    [Fact]
    public void TheFreeCamera_ZoomsWithTheWheel_AndOrbitsWithTheRightStick()
    {
        using var host = Watch(out var viewer);
        // With play paused the car stands still, so a change in the orbit can come only from the
        // input under test.
        viewer.TogglePlay();
        while (viewer.View != ReplayCamera.Free) viewer.CycleCamera();
        host.Step();
        var camera = host.Object("ReplayCamera").Transform;
        (float Distance, float Yaw, float Pitch) Orbit()
        {
            var offset = camera.Position - Gameplay_Script_Handler.gsh!.Player!.Transform.Position;
            // Yaw is the angle about the vertical, from +Z towards +X; pitch is the angle above
            // the level of the car's position. An offset of (0, 3, 4) gives distance 5, yaw 0 and
            // pitch about 0.64 rad.
            return (offset.Length(), MathF.Atan2(offset.X, offset.Z), MathF.Asin(offset.Y / offset.Length()));
        }
        void Stick(GamepadAxis axis, float value)
        {
            // Holds the stick for half a second, then centres it and steps once more, so that it
            // no longer turns the camera when the orbit is read. The table's changes of 1 and 0.75
            // rad mean rates of 2 and 1.5 rad a second.
            host.Input.SetAxis(axis, value);
            host.StepSeconds(0.5);
            host.Input.SetAxis(axis, 0f);
            host.Step();
        }
        // What each input does to the camera's distance from the car and its angles round and above it.
        (string Input, Action Do, Func<(float D, float Y, float P), (float D, float Y, float P)> Expected)[] table =
        [
            ("wheel away a notch", () => { host.Input.Wheel(1); host.Step(); }, o => (o.D * 0.88f, o.Y, o.P)),
            ("wheel back two notches", () => { host.Input.Wheel(-2); host.Step(); }, o => (o.D / 0.88f / 0.88f, o.Y, o.P)),
            ("right stick right for 0.5 s", () => Stick(GamepadAxis.RightX, 1f), o => (o.D, o.Y - 1f, o.P)),
            ("right stick down for 0.5 s", () => Stick(GamepadAxis.RightY, 1f), o => (o.D, o.Y, o.P + 0.75f)),
            ("right stick up for 2 s", () => { for (var i = 0; i < 4; i++) Stick(GamepadAxis.RightY, -1f); }, o => (o.D, o.Y, 0.05f)),
            ("a worn stick resting a little off centre", () => { Stick(GamepadAxis.RightX, 0.12f); Stick(GamepadAxis.RightY, -0.12f); }, o => o),
            ("wheel away 40 notches", () => { host.Input.Wheel(40); host.Step(); }, o => (4f, o.Y, o.P)),
            ("wheel back 80 notches", () => { host.Input.Wheel(-80); host.Step(); }, o => (200f, o.Y, o.P)),
        ];
        // The rows run in order on one viewer, and each is judged from the orbit the row before
        // left. Those with a fixed result test limits: 40 notches in would leave less than 1 % of
        // the distance, so it stops at 4, and 80 notches back from there stop at 200. Likewise two
        // seconds of stick up would lower the pitch by 3 rad, but it stops at 0.05.
        foreach (var (input, act, expected) in table)
        {
            var want = expected(Orbit());
            act();
            var got = Orbit();
            Assert.True(MathF.Abs(got.Distance - want.D) < want.D * 0.01f, $"{input}: distance {got.Distance:0.00}, not {want.D:0.00}");
            // The remainder by a full turn brings the difference into -π to π, so 3.1 against -3.1
            // counts as about 0.08 apart and not 6.2.
            Assert.True(MathF.Abs(MathF.IEEERemainder(got.Yaw - want.Y, MathF.Tau)) < 0.03f, $"{input}: angle round the car {got.Yaw:0.00}, not {want.Y:0.00}");
            Assert.True(MathF.Abs(got.Pitch - want.P) < 0.03f, $"{input}: angle above the car {got.Pitch:0.00}, not {want.P:0.00}");
        }
    }

    [Fact]
    public void TheTurnCamera_IsTheLevelsTurnWhileTheCarIsInItsVolume_AndTrackSideBetweenTurns()
    {
        var r = run.Record;
        using var host = Watch(out var viewer);
        viewer.TogglePlay();
        host.Input.Tap(Key.C);
        host.Step();
        Assert.Equal(ReplayCamera.Turn, viewer.View);
        var camera = host.Object("ReplayCamera").Transform;
        var volumes = host.Engine.FindObjectsOfType<TurnCameras>().Select(v => (v.Transform, Box: v.SceneObject.GetComponent<BoxCollider>()!)).ToList();
        Assert.NotEmpty(volumes);
        bool InATurn(Vector3 p) => volumes.Any(v =>
        {
            // The point is taken into the volume's own axes, so a box turned along the road is
            // tested correctly. Height is left out: only X and Z decide whether a point is in the
            // turn.
            var local = v.Transform.InverseTransformPoint(p) - v.Box.Center;
            return MathF.Abs(local.X) <= v.Box.Size.X / 2 && MathF.Abs(local.Z) <= v.Box.Size.Z / 2;
        });
        var inside = 0;
        var outside = 0;
        // Holds exact positions, so a turn camera that drifted even slightly would add entries and
        // could push the count past the number of volumes.
        var spots = new HashSet<Vector3>();
        for (var sample = 0; sample < r.PoseSampleCount; sample += 3)
        {
            var seconds = r.PoseSamples[sample].Seconds;
            viewer.Seek(seconds);
            host.Step();
            var car = Recorded(r, sample, 0).Position;
            if (InATurn(car))
            {
                inside++;
                spots.Add(camera.Position);
                // A fixed camera beside the bend, off the road and above it, that turns to follow the car.
                Assert.False(InATurn(camera.Position), $"{seconds:0.00} s: the turn camera stands in the turn");
                Assert.True(camera.Position.Y > car.Y + 6f, $"{seconds:0.00} s: the turn camera is not raised");
                Assert.True(Vector3.Distance(viewer.NearestTrackSide(car), camera.Position) > 1f, $"{seconds:0.00} s: in a turn the view is the track-side one");
                // 0.95 is the cosine of about 18 degrees, the most the view may point away from
                // the car.
                Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(car - camera.Position)) > 0.95f, $"{seconds:0.00} s: the turn camera does not look at the car");
            }
            else
            {
                outside++;
                Assert.True(Vector3.Distance(viewer.NearestTrackSide(car), camera.Position) < 0.01f, $"{seconds:0.00} s: between turns the view is not the nearest track-side one");
            }
        }
        // Each branch of the loop checks only its own kind of sample. Without this, a run with no
        // turn, or with nothing else, would pass with half the rules untested.
        Assert.True(inside > 0 && outside > 0, $"the run went through no turn ({inside} samples in one, {outside} outside)");
        // One camera a turn: it stays put while the car goes round.
        Assert.InRange(spots.Count, 1, volumes.Count);
    }

    [Fact]
    public void TheTraffic_IsWhereTheRecordHasIt_ThroughSeeksBothWaysAndPlayAt4x()
    {
        var r = run.Record;
        using var host = Watch(out var viewer);
        var cars = Gameplay_Script_Handler.gsh!.velaspawner.Cars;
        var faults = new List<string>();
        var shown = 0;
        void Check(string when)
        {
            // Traffic car n is recorded in slot n + 2, after the player and the rival.
            for (var slot = 2; slot < r.PoseSlots; slot++)
            {
                var pose = viewer.PoseAt(slot, viewer.Seconds);
                // The recorded height alone says whether a car was in play: a pose at or below
                // half of RunProbe.OffRoadHeight counts as off the road, and its car must then be
                // inactive.
                var onRoad = pose.Position.Y > RunProbe.OffRoadHeight / 2;
                // The record may have more slots than the spawner has cars. A slot without a car
                // counts as not shown, which is a fault only where its pose is on the road.
                var car = slot - 2 < cars.Count ? cars[slot - 2] : null;
                var active = car?.SceneObject.ActiveInHierarchy == true;
                if (active != onRoad) faults.Add($"{when}, {viewer.Seconds:0.00} s: traffic car {slot - 2} {(onRoad ? "missing" : "shown off the road")}");
                else if (active && Vector3.Distance(car!.Transform.Position, pose.Position) > 0.01f) faults.Add($"{when}, {viewer.Seconds:0.00} s: traffic car {slot - 2} off its pose");
                // Counted so that the test cannot pass on a run in which no traffic was ever
                // visible.
                if (active) shown++;
            }
        }
        viewer.TogglePlay();
        // The times go forwards and backwards and include the very end. The key jump after each
        // goes back from late times and forward from early ones, so 20 s leads to 15 s and 1 s to
        // 6 s, and neither is cut short at an end of the run.
        foreach (var seconds in new[] { 0f, 12f, 20f, 4f, 18f, 1f, viewer.Length, 6f })
        {
            viewer.Seek(seconds);
            host.Step();
            Check($"seek to {seconds:0}");
            host.Input.Tap(seconds > 10 ? Key.Left : Key.Right);
            host.Step();
            Check("after a jump");
        }
        viewer.Seek(2f);
        // Two steps up from 1x: first 2x, then 4x.
        for (var i = 0; i < 2; i++) viewer.ChangeSpeed(1);
        viewer.TogglePlay();
        // Stops early if the replay reaches its end and is no longer playing.
        for (var frame = 0; frame < 120 && viewer.Playing; frame++)
        {
            host.Step();
            Check("playing at 4x");
        }
        // Serves only the failure message below: it tells a record without traffic from a viewer
        // that fails to show it.
        var onRoadInRecord = Enumerable.Range(0, r.PoseSampleCount).Sum(s => Enumerable.Range(2, r.PoseSlots - 2).Count(k => r.Poses[s * r.PoseSlots + k].Position.Y > RunProbe.OffRoadHeight / 2));
        Assert.True(shown > 0, $"no traffic car was ever on the road: {cars.Count} cars, {r.PoseSlots} slots, {onRoadInRecord} on-road poses in {r.PoseSampleCount} samples, {viewer.Length} s");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Fact]
    public void Tab_WalksTheFocusAlongTheControls_AndEnterPressesTheFocusedOne()
    {
        using var host = Watch(out var viewer);
        var ui = host.Engine.Ui;
        Assert.Equal("ReplayPlay", ui.Focused?.Name);
        // Presses a key, with Shift held if asked. The first step lets the interface see both
        // together; Shift is released only afterwards and a second step passes, so that it cannot
        // leak into the next press.
        void Key_(Key key, bool shift = false)
        {
            if (shift) host.Input.Hold(Key.LeftShift);
            host.Input.Tap(key);
            host.Step();
            host.Input.Release(Key.LeftShift);
            host.Step();
        }
        (Key Key, bool Shift, string Focused)[] walk =
        [
            (Key.Tab, false, "ReplaySlower"), (Key.Tab, false, "ReplayFaster"), (Key.Tab, false, "ReplayCameraButton"),
            (Key.Tab, true, "ReplayFaster"), (Key.Tab, false, "ReplayCameraButton"), (Key.Tab, false, "ReplayHide"),
            (Key.Tab, false, "ReplayBack"), (Key.Tab, false, "ReplayTimeline"), (Key.Tab, true, "ReplayBack"), (Key.Tab, true, "ReplayHide"),
            (Key.Tab, true, "ReplayCameraButton"),
        ];
        // The focus starts on ReplayPlay. The walk turns back twice, so that Shift+Tab is shown to
        // retrace the same order, and it ends on ReplayCameraButton, which the next step relies
        // on.
        foreach (var (key, shift, focused) in walk)
        {
            Key_(key, shift);
            Assert.Equal(focused, ui.Focused?.Name);
            Assert.True(ui.FocusVisible, "the focus ring is not shown");
        }
        Key_(Key.Enter);
        Assert.Equal(ReplayCamera.Turn, viewer.View);
        // One control back from the camera button is ReplayFaster, so Enter there raises the speed
        // from 1x to 2x.
        Key_(Key.Tab, shift: true);
        Key_(Key.Enter);
        Assert.Equal(2f, viewer.Speed);
        Assert.True(viewer.Playing, "Enter on a button also played or paused");
        // From ReplayFaster, three tabs pass the camera button and ReplayHide and reach
        // ReplayBack.
        foreach (var _ in Enumerable.Range(0, 3)) Key_(Key.Tab);
        Assert.Equal("ReplayBack", ui.Focused?.Name);
        Key_(Key.Enter);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Main_Menu", 20), "Enter on BACK did not leave the viewer");
    }

    [Fact]
    public void TheControls_KeepTheirSizeInEveryWindowAndUiScale_TakingTwoLinesWhenNarrow()
    {
        using var host = Watch(out _);
        var ui = host.Engine.Ui;
        var bar = host.Object("ReplayBar");
        var faults = new List<string>();
        var lines = new HashSet<int>();
        try
        {
            foreach (var scale in new[] { 0.8f, 1f, 1.1f, 1.25f, 1.5f })
            foreach (var (width, height) in new[] { (800, 600), (1280, 720), (1920, 1080), (2560, 1440) })
            {
                // Layout is called directly after the change of window, so the rectangles below
                // belong to this size and scale without a frame being stepped.
                UiWindow.Set(ui, width, height, scale);
                ui.Layout();
                var where = $"{width}×{height} at {scale:0.##}";
                var inside = ui.ScreenRectOf(bar.GetComponent<Image>()!)!.Value;
                // Collects the distinct top edges of the buttons, rounded to whole pixels; their
                // number is the number of lines the buttons take.
                var rows = new HashSet<float>();
                foreach (var button in bar.GetComponentsInChildren<Button>())
                {
                    var r = ui.ScreenRectOf(button)!.Value;
                    var wanted = button.SceneObject.GetComponent<LayoutElement>()!.PreferredWidth;
                    // Screen pixels divided by the scale give layout units, the measure of
                    // PreferredWidth: 120 pixels at scale 1.5 are 80 units. Half a unit is allowed
                    // for rounding.
                    if (r.Width / ui.Scale < wanted - 0.5f) faults.Add($"{where}: '{button.Name}' squeezed to {r.Width / ui.Scale:0} of {wanted:0}");
                    if (r.X < inside.X || r.Right > inside.Right || r.Y < inside.Y || r.Bottom > inside.Bottom) faults.Add($"{where}: '{button.Name}' sticks out of the bar");
                    rows.Add(MathF.Round(r.Y));
                }
                var timeline = ui.ScreenRectOf(host.Object("ReplayTimeline").GetComponent<Slider>()!)!.Value;
                if (timeline.Width / ui.Scale < 250f) faults.Add($"{where}: the timeline is only {timeline.Width / ui.Scale:0} wide");
                lines.Add(rows.Count);
            }
        }
        finally
        {
            // Runs even when a lookup above throws, so the window is put back either way.
            UiWindow.Set(ui, 1280, 720, 1f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Both arrangements must have turned up among the twenty combinations, and no third line
        // in any of them.
        Assert.Equal([1, 2], lines.Order());
    }

    [Fact]
    public void TheCar_IsSeenAboveTheControls_NotBehindThem_AtEveryUiScale()
    {
        using var host = Watch(out var viewer);
        viewer.TogglePlay();
        var ui = host.Engine.Ui;
        var camera = host.Object("ReplayCamera").GetComponent<Camera>()!;
        var bar = host.Object("ReplayBar").GetComponent<Image>()!;
        // Where a point of the car is drawn, from the top of the window (0) to its foot (1).
        float CarOnScreen(float above)
        {
            var t = camera.Transform;
            var to = Gameplay_Script_Handler.gsh!.Player!.Transform.Position + Vector3.UnitY * above - t.Position;
            var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
            // Height above the view's axis divided by depth along it gives the tangent of the
            // angle at which the point is seen.
            var height = Vector3.Dot(to, up) / Vector3.Dot(to, t.Forward);
            // FieldOfView is the full vertical angle in degrees, so multiplying by π/360 gives
            // half of it in radians. At 60 degrees the half tangent is 0.577, and a point with a
            // tangent of 0.289 is drawn at 0.25, halfway between the middle and the top.
            return 0.5f - height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        }
        var faults = new List<string>();
        try
        {
            foreach (var view in new[] { ReplayCamera.Chase, ReplayCamera.Turn, ReplayCamera.TrackSide, ReplayCamera.Free })
            {
                while (viewer.View != view) viewer.CycleCamera();
                foreach (var (width, height) in new[] { (800, 600), (1280, 720) })
                foreach (var scale in new[] { 1f, 1.5f })
                {
                    UiWindow.Set(ui, width, height, scale);
                    host.Step(2);
                    // The top edge of the bar as a share of the window's height, the same measure
                    // as CarOnScreen returns.
                    var top = ui.ScreenRectOf(bar)!.Value.Y / height;
                    // From its wheels to its roof.
                    var (wheels, roof) = (CarOnScreen(0f), CarOnScreen(1.6f));
                    // Written as a negated condition so that a NaN from the projection, which
                    // fails both comparisons, is also reported as a fault.
                    if (!(roof > 0.02f && wheels < top)) faults.Add($"{view} at {width}×{height}, {scale:0.##}: the car is drawn from {roof:0.00} to {wheels:0.00} of the height, the controls start at {top:0.00}");
                }
            }
        }
        finally
        {
            UiWindow.Set(ui, 1280, 720, 1f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void ByTheMouseAlone_HideThenAClickBringsTheControlsBack_ButADragOfTheViewDoesNot()
    {
        using var host = Watch(out var viewer);
        var ui = host.Engine.Ui;
        // Moves the pointer to the start, presses, travels in five equal parts with a frame for
        // each, and releases. With the same point given twice it is a plain click.
        void Mouse(Vector2 from, Vector2 to)
        {
            host.Input.Pointer = from;
            host.Step();
            host.Input.PointerDown = true;
            host.Step();
            for (var k = 1; k <= 5; k++)
            {
                host.Input.Pointer = Vector2.Lerp(from, to, k / 5f);
                host.Step();
            }
            host.Input.PointerDown = false;
            host.Step();
        }
        var hide = ui.ScreenRectOf(host.Object("ReplayHide").GetComponent<Button>()!)!.Value;
        var centre = new Vector2(hide.X + hide.Width / 2, hide.Y + hide.Height / 2);
        Mouse(centre, centre);
        Assert.False(viewer.ControlsShown, "clicking HIDE did not hide the controls");
        Assert.True(host.IsActive("ReplayShowHint"), "nothing says how to bring the controls back");
        Mouse(new Vector2(300, 200), new Vector2(500, 220));
        Assert.False(viewer.ControlsShown, "dragging the view brought the controls back");
        // One pixel of travel must still count as a click, as a hand seldom holds quite still; the
        // 200 pixels before it were a drag.
        Mouse(new Vector2(640, 300), new Vector2(641, 300));
        Assert.True(viewer.ControlsShown, "a click did not bring the controls back");
        Assert.False(host.IsActive("ReplayShowHint"));
    }

    [Fact]
    public void Esc_LeavesTheViewerForTheMenu_WithThePlayersOwnChoicesBack()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        using (host)
        {
            // Set before the start, so that a season taken on for the replay and left in the
            // preferences would show up when it is read back below.
            host.Prefs.SetInt(GameConstant.Season, 2);
            GameStartup.Start(host.Engine, LaunchOptions.Parse("--replay", run.File), new ManualAdScheduler());
            Assert.True(host.RunUntil(() => host.Engine.FindObjectsOfType<ReplayViewer>().Count > 0, 30));
            host.Input.Tap(Key.Escape);
            Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Main_Menu", 20), "Esc did not go back to the menu");
            // Inactive objects are searched too: a viewer that was merely switched off would be
            // found here.
            Assert.Empty(host.Engine.FindObjectsOfType<ReplayViewer>(includeInactive: true));
            Assert.Equal(2, host.Prefs.GetInt(GameConstant.Season));
            // The viewer holds the time scale at 0, and a menu left with that would stand still.
            Assert.Equal(1f, host.Time.TimeScale);
        }
    }

    [Fact]
    public void WatchReplay_OnTheResult_ShowsTheRunJustPlayed_AndEscComesBackToTheResult()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 8, DataDirectory = Path.Combine(run.Folder, Guid.NewGuid().ToString("N")) });
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--level", "1", "--mode", "career", "--autopilot", "--ads", "nofill"), new ManualAdScheduler());
        Assert.True(host.RunUntil(() => Gameplay_Script_Handler.gsh?.engineButton.ActiveInHierarchy == true, 30));
        host.Press(Gameplay_Script_Handler.gsh!.engineButton.Name);
        Assert.True(host.RunUntil(() => host.CanPress(SaveReplayButton.WatchName), 200), "no result with a watch button");
        // Read on the result before the viewer opens, because what must come back is the result's
        // own time scale, whatever it is.
        var scale = host.Time.TimeScale;
        var spawner = Gameplay_Script_Handler.gsh!.velaspawner;
        // Notes which cars were active, since the viewer moves and switches these same cars while
        // it plays.
        var traffic = spawner.Cars.Select(c => c.SceneObject.ActiveSelf).ToList();

        host.Press(SaveReplayButton.WatchName);
        host.Step();
        var viewer = Assert.Single(host.Engine.FindObjectsOfType<ReplayViewer>());
        // The viewer must show the very record the recorder holds in memory, not a copy read from
        // a file.
        Assert.Same(ReplayRecorder.Of(host.Engine).Last, viewer.Record);
        Assert.False(host.CanPress(SaveReplayButton.WatchName));

        host.Input.Tap(Key.Escape);
        host.Step(2);
        Assert.Empty(host.Engine.FindObjectsOfType<ReplayViewer>(includeInactive: true));
        Assert.True(host.CanPress(SaveReplayButton.Name));
        Assert.Equal(scale, host.Time.TimeScale);
        // The traffic the viewer drove is the level's again, as it stood.
        Assert.True(spawner.Enabled);
        // Only as many cars as were noted are compared, so cars the spawner may have gained since
        // do not count.
        Assert.Equal(traffic, spawner.Cars.Take(traffic.Count).Select(c => c.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("missing")]
    public void AFileTheViewerCannotUse_IsRefusedWithOneLine(string kind)
    {
        var path = Path.Combine(run.Folder, $"bad-{kind}-{Guid.NewGuid():N}.rrreplay");
        var good = File.ReadAllBytes(run.File);
        // A repeating byte pattern, the same on each run: i * 37 is cut to its low eight bits, so
        // index 7 gives 259 and is stored as 3.
        if (kind == "garbage") File.WriteAllBytes(path, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))]);
        if (kind == "truncated") File.WriteAllBytes(path, good[..(good.Length / 2)]);
        using var host = new HeadlessHost();

        // For "missing" nothing was written, so the path names no file. All three kinds must come
        // back as false with an error text; an exception would fail the test.
        var started = GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--replay", path), out _, out var error, new ManualAdScheduler());

        Assert.False(started);
        Assert.StartsWith($"replay refused: {Path.GetFileName(path)}: ", error);
        // The message must be a single line and, by the check above, begin with the file's name
        // and not its full path.
        Assert.DoesNotContain('\n', error!);
    }
}
