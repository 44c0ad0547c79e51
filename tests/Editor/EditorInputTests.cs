using RivalRoads.Tests.Engine;
using System.Numerics;
using RivalRoads.Game;
using RivalRoads.Game.Editor;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Editor;

/// <summary>The editor's screen played with the gamepad, the keyboard and the mouse, as a player draws with each.</summary>
public sealed class EditorInputTests
{
    private static (HeadlessHost Host, RouteEditorSession Session) OpenEditor(LevelContent? route = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        Assert.True(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--scene", "RouteEditor"), out _, out var error, new ManualAdScheduler()), error);
        var store = RouteStore.Of(host.Engine);
        var id = store.NewId();
        store.Save(id, RouteEdits.NewRoute("Pad"));
        var session = RouteEditorSession.Of(host.Engine);
        session.Open(id, new RouteEdits(route ?? RouteEdits.NewRoute("Pad")), recovered: false);
        session.OpenOn = RouteEditorScreen.Editor;
        GameStartup.Boot(host.Engine, "RouteEditor");
        host.Step(5);
        return (host, session);
    }

    private static void Tap(HeadlessHost host, GamepadButton b)
    {
        host.Input.Tap(b);
        host.Step(2);
    }

    [Fact]
    public void TheTitle_MarksUnsavedChanges_UntilCtrlSSavesThem()
    {
        var (host, _) = OpenEditor();
        using (host)
        {
            Tap(host, GamepadButton.A);
            Assert.Equal("Pad *", host.FindActive<Text>("EditorTitle").Value);
            host.Input.Hold(Key.LeftControl);
            host.Input.Tap(Key.S);
            host.Step(2);
            host.Input.Release(Key.LeftControl);
            Assert.Equal("Pad", host.FindActive<Text>("EditorTitle").Value);
        }
    }

    [Fact]
    public void TheGamepadAndKeys_PlaceSelectDeleteAndUndo_ThenBackLeavesTheEditor()
    {
        var (host, session) = OpenEditor();
        using (host)
        {
            var edits = session.Edits!;
            var start = session.Cursor;
            Tap(host, GamepadButton.DpadRight);
            Tap(host, GamepadButton.DpadUp);
            Assert.Equal(start + new Vector2(10, 10), session.Cursor);
            Tap(host, GamepadButton.A);
            Assert.Equal(2, edits.Current.Segments.Length);

            Tap(host, GamepadButton.RightBumper);
            Assert.Equal(1, session.Selected);
            Tap(host, GamepadButton.X);
            Assert.Single(edits.Current.Segments);

            host.Input.Hold(Key.LeftControl);
            host.Input.Tap(Key.Z);
            host.Step(2);
            host.Input.Release(Key.LeftControl);
            Assert.Equal(2, edits.Current.Segments.Length);

            // Back from the map moves to the toolbar; back there saves and leaves for the list of routes.
            Tap(host, GamepadButton.B);
            Assert.NotNull(session.Edits);
            Tap(host, GamepadButton.B);
            Assert.Null(session.Edits);
            Assert.Equal(2, RouteStore.Of(host.Engine).Open(RouteStore.Of(host.Engine).List().Single().Id, out _, out _)!.Segments.Length);
        }
    }

    [Fact]
    public void AClickOnEmptyGround_AddsASection_AndADragMovesItsPoint_InOneUndoStep()
    {
        var (host, session) = OpenEditor();
        using (host)
        {
            var edits = session.Edits!;
            // Panned on to the end of the road, as a player would before drawing on from it.
            session.MapCentre = new Vector2(0, 450);
            host.Step();
            var view = new RouteMapView(new Vector2(16, 72), new Vector2(872, 580), session.MapCentre, session.MapZoom);
            var target = view.ToScreen(new Vector2(60, 600));
            host.Input.Pointer = target;
            host.Input.PointerDown = true;
            host.Step();
            host.Input.PointerDown = false;
            host.Step();
            Assert.Equal(2, edits.Current.Segments.Length);
            var end = edits.Points()[^1].Ground;
            Assert.True(Vector2.Distance(end, new Vector2(60, 600)) < 3f, $"the new end is at {end}");

            host.Input.Pointer = view.ToScreen(end);
            host.Input.PointerDown = true;
            host.Step();
            for (var i = 1; i <= 10; i++)
            {
                host.Input.Pointer = view.ToScreen(end + new Vector2(-6 * i, 0));
                host.Step();
            }
            host.Input.PointerDown = false;
            host.Step();
            Assert.True(edits.Points()[^1].X < end.X - 40f, "the point follows the drag");
            Assert.True(edits.Undo());
            Assert.Equal(end, edits.Points()[^1].Ground);
        }
    }

    [Fact]
    public void TheBendHandle_DraggedAcross_TurnsTheSelectedSection_KeepingItsLength()
    {
        var (host, session) = OpenEditor();
        using (host)
        {
            var edits = session.Edits!;
            session.MapCentre = new Vector2(0, 200);
            session.Selected = 1;
            host.Step();
            var view = new RouteMapView(new Vector2(16, 72), new Vector2(872, 580), session.MapCentre, session.MapZoom);
            // The handle of a straight section sits on the road half-way along it; dragged right, the section turns right.
            var handle = view.ToScreen(new Vector2(0, 200));
            host.Input.Pointer = handle;
            host.Input.PointerDown = true;
            host.Step();
            host.Input.Pointer = handle + new Vector2(30, 0);
            host.Step();
            host.Input.Pointer = handle + new Vector2(60, 0);
            host.Step();
            host.Input.PointerDown = false;
            host.Step();
            Assert.Equal(new(400f, 90f, 0f), edits.Current.Segments[0]);
            Assert.True(edits.Undo());
            Assert.Equal(0f, edits.Current.Segments[0].Turn);
        }
    }

    /// <summary>
    /// At 150 % in an 800×600 window the map is laid out in the canvas that is left: beside the panel, under the
    /// toolbar's two lines, down to the status lines. A click on it still lands on the ground under the pointer.
    /// </summary>
    [Fact]
    public void AtALargeUiScale_TheMapFillsTheRoomLeft_AndAClickLandsOnTheGroundUnderThePointer()
    {
        var (host, session) = OpenEditor();
        using (host)
        {
            var ui = host.Engine.Ui;
            UiWindow.Set(ui, 800, 600, 1.5f);
            session.MapCentre = new Vector2(0, 450);
            host.Step(2);
            var map = ui.ScreenRectOf(host.Object("RouteMap").GetComponent<Button>()!)!.Value;
            var panel = ui.ScreenRectOf(host.FindActive<Image>("EditorPanel"))!.Value;
            var drive = ui.ScreenRectOf(host.FindActive<Button>("DriveButton"))!.Value;
            Assert.True(map.Right < panel.X && map.X > 0 && map.Y > drive.Bottom && map.Bottom < 600, $"map {map}, panel {panel}");
            Assert.True(panel.Right <= 800 && panel.Bottom <= 600, $"panel {panel}");
            // The map is most of the window left of the panel, and its height less the toolbar and the two key lines.
            Assert.True(map.Width > panel.X - 40 && map.Height > 600 - drive.Bottom - 130, $"map {map}");

            var edits = session.Edits!;
            var view = new RouteMapView(Vector2.Zero, new Vector2(map.Width, map.Height) / ui.Scale, session.MapCentre, session.MapZoom);
            var target = new Vector2(60, 560);
            host.Input.Pointer = new Vector2(map.X, map.Y) + view.ToScreen(target) * ui.Scale;
            host.Input.PointerDown = true;
            host.Step();
            host.Input.PointerDown = false;
            host.Step();
            Assert.Equal(2, edits.Current.Segments.Length);
            var end = edits.Points()[^1].Ground;
            Assert.True(Vector2.Distance(end, target) < 3f, $"the new end is at {end}");

            // A route opened here shows the whole road on this smaller map.
            var route = RouteEdits.NewRoute("Long");
            route = route with { Segments = [new(900f, 0f, 0f), new(300f, 60f, 0f)] };
            session.Open(session.RouteId!, new RouteEdits(route), recovered: false);
            host.Step(2);
            view = new RouteMapView(Vector2.Zero, new Vector2(map.Width, map.Height) / ui.Scale, session.MapCentre, session.MapZoom);
            foreach (var p in session.Edits!.Points())
            {
                var s = view.ToScreen(p.Ground);
                Assert.True(view.Contains(s), $"point {p.Ground} is at {s}, outside the {view.Size} map");
            }
        }
    }

    /// <summary>
    /// The editor's screen shown with no route open (the soak switches screens on that a player has not reached): its
    /// sliders and buttons do nothing, and the next frame goes back to the list of routes.
    /// </summary>
    [Fact]
    public void TheEditorScreen_WithNoRouteOpen_IgnoresItsControls_AndGoesBackToTheList()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        Assert.True(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--scene", "RouteEditor"), out _, out var error, new ManualAdScheduler()), error);
        GameStartup.Boot(host.Engine, "RouteEditor");
        host.Step(5);
        Assert.True(host.IsActive("RouteListScreen"));
        host.Object("RouteListScreen").SetActive(false);
        host.Object("EditorScreen").SetActive(true);

        foreach (var slider in new[] { "SectionTurn", "SectionLength", "RouteTime", "RouteWidth" })
            host.SetSlider(slider, 42f);
        foreach (var button in new[] { "UndoButton", "SuggestButton", "PreviewButton", "DriveButton", "FitButton", "WorldButton", "AddCones", "FinishHereButton" })
            host.Object(button).GetComponent<Button>()!.Click();
        host.Step(2);

        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Null(RouteEditorSession.Of(host.Engine).Edits);
        Assert.True(host.IsActive("RouteListScreen"));
        Assert.False(host.IsActive("EditorScreen"));
    }

    [Fact]
    public void ThePreviewOfARouteTooLongToBuild_SaysSo_WithoutAnErrorLine()
    {
        var straight = RouteEdits.NewRoute("Long").Segments[0] with { Length = 1000f, Turn = 0f, Climb = 0f };
        var (host, _) = OpenEditor(RouteEdits.NewRoute("Long") with { Segments = Enumerable.Repeat(straight, 22).ToArray() });
        using (host)
        {
            host.Input.Tap(Key.P);
            host.Step(2);
            Assert.True(host.IsActive("PreviewScreen"));
            Assert.StartsWith("This route cannot be built yet", host.Object("PreviewTitle").GetComponent<Text>()!.Value);
            Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        }
    }
    /// <summary>
    /// Opened from the list, the map takes its keys and presses after the editor's own step of the frame, so a point
    /// selected or placed there reaches the side panel a frame later. P pressed on that frame puts the editor away for
    /// the preview before the panel has caught up: the panel waits for the editor to come back.
    /// </summary>
    [Theory]
    [InlineData("Tab selects point 1")]
    [InlineData("Enter places a point at the cursor")]
    [InlineData("a press on point 1 selects it")]
    public void PressingP_OnTheFrameAfterTheMapChangedTheRoute_OpensThePreview_AndThePanelShowsTheChangeOnReturn(string change)
    {
        // Opened from the list of routes, as a player opens one.
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        Assert.True(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--scene", "RouteEditor"), out _, out var error, new ManualAdScheduler()), error);
        var store = RouteStore.Of(host.Engine);
        var id = store.NewId();
        store.Save(id, RouteEdits.NewRoute("Pad"));
        GameStartup.Boot(host.Engine, "RouteEditor");
        host.Step(5);
        host.Press("Open_" + id);
        host.Step(2);
        var session = RouteEditorSession.Of(host.Engine);
        var edits = session.Edits!;
        session.MapCentre = new Vector2(0, 200);
        host.Step(2);
        switch (change[..3])
        {
            case "Tab":
                host.Input.Tap(Key.Tab);
                break;
            case "Ent":
                session.Cursor = new Vector2(60, 600);
                host.Input.Tap(Key.Enter);
                break;
            default:
                var view = new RouteMapView(new Vector2(16, 72), new Vector2(872, 580), session.MapCentre, session.MapZoom);
                host.Input.Pointer = view.ToScreen(edits.Points()[1].Ground);
                host.Input.PointerDown = true;
                break;
        }
        host.Step();
        host.Input.PointerDown = false;
        Assert.True(session.Selected == 1 || edits.Current.Segments.Length == 2, change);
        host.Input.Tap(Key.P);
        host.Step(2);

        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(host.IsActive("PreviewScreen"));
        host.Press("PreviewBack");
        host.Step(2);
        Assert.True(host.IsActive("EditorScreen"));
        // The panel shows the section leading to the selected point, else the last one.
        var section = session.Selected ?? edits.Current.Segments.Length;
        Assert.StartsWith($"Section {section} of {edits.Current.Segments.Length} ", host.FindActive<Text>("SectionHeading").Value);
        Assert.Equal("World: Forest", host.Object("WorldButton").GetComponentInChildren<Text>()!.Value);
    }
}
