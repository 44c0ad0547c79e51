/*
 * Checks the layout, clipping and movement of a scrolling list, and a row that stacks its children
 * when it is narrow. The scroll tests share Build, which boots a screen with a given number of
 * equal rows and steps once so that rectangles can be read. They then send wheel, pointer or key
 * input, step the host, and compare the view's offset with the part of a row that Seen reports.
 * The stacking test builds its own scene and resizes the frame between steps.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class ScrollViewTests
{
    /// <summary>A 300×200 window (at 1280×720, one unit a pixel) onto <paramref name="rows"/> buttons 50 tall, 10 apart, in a screen of their own.</summary>
    private static (HeadlessHost Host, ScrollView View) Build(int rows)
    {
        // Filled in by the scene callback, which runs during Boot, and so set by the time it is
        // returned.
        ScrollView? view = null;
        var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            var screen = UiKit.Screen(canvas, "Screen");
            var frame = UiKit.Column(screen.SceneObject, "Frame", 0);
            frame.Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(300, 200));
            view = UiKit.ScrollView(frame, "List", 10);
            view.Content!.GetComponent<ColumnLayout>()!.MainAlign = LayoutAlign.Start;
            view.Content.GetComponent<ColumnLayout>()!.CrossAlign = LayoutAlign.Start;
            // Rows start 60 apart, so unscrolled row i stands at y = 100 + 60 × i and n rows are
            // 60 × n − 10 tall.
            for (var i = 0; i < rows; i++) UiKit.Button(view.Content, $"Row{i}", $"{i}", () => { }).Prefer(200, 50);
            screen.FirstFocused = view.Content.GetChild(0).GetComponent<Button>();
        });
        // The layout needs a frame before any rectangle is read. The host is handed over
        // undisposed, so each caller takes it into a using.
        host.Step();
        return (host, view!);
    }

    /// <summary>
    /// Gives only the part of the button left visible by the window, and null when none of it is.
    /// </summary>
    private static UiRect? Seen(HeadlessHost host, string name) => host.Engine.Ui.ScreenRectOf(host.FindActive<Button>(name));

    [Fact]
    public void ContentThatFits_IsLaidOutAsAColumn_WithNoBar()
    {
        var (host, view) = Build(3);
        using var _ = host;
        Assert.False(view.Overflows);
        // Three rows take 3 × 50 + 2 × 10 = 170 of the 200, so nothing is cut, and Row2 stands at
        // 100 + 120 = 220.
        Assert.Equal(new UiRect(100, 100, 200, 50), Seen(host, "Row0"));
        Assert.Equal(new UiRect(100, 220, 200, 50), Seen(host, "Row2"));
        Assert.Equal(0f, host.Engine.Ui.ScreenRectOf(view.Thumb!)!.Value.Height);
    }

    [Fact]
    public void ContentTallerThanTheWindow_IsCutToIt_AndTheWheelAndTheBarMoveIt()
    {
        var (host, view) = Build(10); // 590 tall in a window of 200
        using var _ = host;
        Assert.True(view.Overflows);
        Assert.Equal(390f, view.MaxOffset, 2);
        // Row 3 (180–230) is cut at the window's bottom, row 4 is not drawn nor hit, and the bar stands clear of the rows.
        Assert.Equal(new UiRect(100, 280, 200, 20), Seen(host, "Row3"));
        Assert.Null(Seen(host, "Row4"));
        // Uncut, Row3 would reach from 280 to 330, so this point lies on its hidden part, which
        // must not take the pointer.
        Assert.Null(host.Engine.Ui.HitTest(new Vector2(150, 310)));
        var thumb = host.Engine.Ui.ScreenRectOf(view.Thumb!)!.Value;
        Assert.True(thumb.X >= 100 + 200 && thumb.Right <= 400 && thumb.Height < 200, $"thumb at {thumb}");

        // The pointer is put over the list so that the wheel acts on it.
        host.Input.Pointer = new Vector2(150, 150);
        host.Input.Wheel(-2);
        host.Step();
        Assert.Equal(2 * ScrollView.WheelStep, view.Offset, 2);
        // Row2 starts 120 into the content, so standing whole at the window's top means the two
        // notches moved it by 120.
        Assert.Equal(new UiRect(100, 100, 200, 50), Seen(host, "Row2"));
        // Far more than the list can move: the offset stops at 390, which puts Row9 at 100 + 540 −
        // 390 = 250, its bottom flush with the window's at 300.
        host.Input.Wheel(-100);
        host.Step();
        Assert.Equal(390f, view.Offset, 2);
        Assert.Equal(new UiRect(100, 250, 200, 50), Seen(host, "Row9"));

        // Dragging the thumb to the top of the track brings the first row back.
        thumb = host.Engine.Ui.ScreenRectOf(view.Thumb!)!.Value;
        host.Input.Pointer = thumb.Center;
        host.Input.PointerDown = true;
        // The press gets a frame of its own on the thumb, so that the move in the next frame is a
        // drag that began there.
        host.Step();
        // Zero is well above the window's top at 100; the overshoot must end at offset 0 and not
        // go below it.
        host.Input.Pointer = new Vector2(thumb.Center.X, 0);
        host.Step();
        host.Input.PointerDown = false;
        host.Step();
        Assert.Equal(0f, view.Offset, 2);
        Assert.Equal(new UiRect(100, 100, 200, 50), Seen(host, "Row0"));
    }

    [Fact]
    public void TheFocusMovingOutOfView_ScrollsTheControlIntoView()
    {
        var (host, view) = Build(10);
        using var _ = host;
        var ui = host.Engine.Ui;
        Assert.Equal("Row0", ui.Focused!.Name);
        // Unscrolled, Row5 spans 400 to 450 while the window ends at 300, so the list has to move
        // by at least 150 to show it whole.
        for (var i = 0; i < 5; i++)
        {
            host.Input.Tap(Key.Down);
            host.Step(2);
        }
        Assert.Equal("Row5", ui.Focused!.Name);
        var seen = Seen(host, "Row5")!.Value;
        // The full height of 50 matters, because a row cut by the window's edge would also lie
        // within its bounds.
        Assert.True(seen.Height == 50 && seen.Y >= 100 && seen.Bottom <= 300, $"the focused row is at {seen}");
        // Back up to the first row: it scrolls back.
        for (var i = 0; i < 5; i++)
        {
            host.Input.Tap(Key.Up);
            host.Step(2);
        }
        Assert.Equal(0f, view.Offset, 2);
    }

    [Fact]
    public void ARowThatStacks_StandsItsChildrenOneUnderAnother_WhenNarrowerThanItsThreshold()
    {
        SceneObject? frame = null;
        using var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            frame = UiKit.Column(canvas, "Frame", 0);
            frame.GetComponent<ColumnLayout>()!.MainAlign = LayoutAlign.Start;
            frame.GetComponent<ColumnLayout>()!.CrossAlign = LayoutAlign.Start;
            frame.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(700, 600));
            var row = UiKit.Row(frame, "Pair", 20);
            row.GetComponent<RowLayout>()!.StackBelowWidth = 600;
            row.GetComponent<RowLayout>()!.MainAlign = LayoutAlign.Start;
            UiKit.Panel(row, "Left").Prefer(280, 100);
            UiKit.Panel(row, "Right").Prefer(280, 150);
            UiKit.Panel(frame, "Below").Prefer(100, 30);
        });
        host.Step();
        var ui = host.Engine.Ui;
        Image Find(string n) => host.FindActive<Image>(n);
        // The frame is 700 wide, above the threshold of 600, so the two stand side by side: Right
        // starts at 280 + 20 = 300, and the row is as tall as its taller child, 150.
        Assert.Equal(new UiRect(300, 0, 280, 150), ui.ScreenRectOf(Find("Right")));
        Assert.Equal(150f, ui.ScreenRectOf(Find("Below"))!.Value.Y);

        // At 500 the row falls below its threshold. The gap of 20 now lies between the two
        // vertically: Right starts at 100 + 20 = 120 and the row ends at 120 + 150 = 270.
        frame!.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(500, 600));
        host.Step();
        Assert.Equal(new UiRect(0, 0, 280, 100), ui.ScreenRectOf(Find("Left")));
        Assert.Equal(new UiRect(0, 120, 280, 150), ui.ScreenRectOf(Find("Right")));
        // The column around it makes room for both.
        Assert.Equal(270f, ui.ScreenRectOf(Find("Below"))!.Value.Y);

        // Told how wide to be when stacked, it is, and a child flexible across fills it.
        var pair = host.Object("Pair");
        pair.GetComponent<RowLayout>()!.StackedWidth = 400;
        // Only Right is made flexible, so it grows to the stacked width of 400 while Left keeps
        // its preferred 280.
        Find("Right").SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        host.Step();
        Assert.Equal(new UiRect(0, 0, 280, 100), ui.ScreenRectOf(Find("Left")));
        Assert.Equal(new UiRect(0, 120, 400, 150), ui.ScreenRectOf(Find("Right")));
    }
}
