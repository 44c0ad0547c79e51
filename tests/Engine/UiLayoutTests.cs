/*
 * Builds small UI scenes in a headless engine, lets the layout run and compares the resulting
 * rectangles with sums worked out by hand. Each test boots a scene through TestScenes.Boot, steps
 * the host so that the objects get their places, then reads window rectangles with ScreenRectOf.
 * The window starts at 1280×720 with a UI scale of 1, which the expected numbers rely on. After a
 * test changes a size, a scale or a child, it must step the host or call Layout before it reads
 * again. Sizes are stated in canvas units, so at another scale they are multiplied by ui.Scale.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class UiLayoutTests
{
    /// <summary>
    /// The range runs from 800×600 to 2560×1440 in several aspect ratios. The home screen's column
    /// ends 380 units from the left and its grid starts 800 from the right, 1180 in all, so the 800
    /// and 1024 wide windows pass only if the layout adapts.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 800 }, { 1440, 900 }, { 1920, 1080 }, { 2560, 1440 }, { 1600, 1200 },
    };

    /// <summary>A menu-like screen: a title, a column of buttons, a grid of nine cards and a settings form, and a dialog.</summary>
    private static void BuildScreen(GameEngine e)
    {
        var canvas = UiKit.Canvas(e, "Canvas", 0);
        var screen = UiKit.Screen(canvas, "Home", UiTheme.Current.Backdrop);
        UiKit.Label(screen.SceneObject, "Title", "RIVAL ROADS", UiTheme.Current.TitleSize, bold: true)
            .Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(900, 90));
        var buttons = UiKit.Column(screen.SceneObject, "Buttons");
        buttons.Place(UiAnchor.Left, new Vector2(60, 40), new Vector2(320, 480));
        // These names, the level names and the dialog's names must stay distinct, because the
        // overlap test sorts controls into layers by name and checks for duplicates.
        foreach (var n in new[] { "Play", "Settings", "Rate", "Quit" }) UiKit.Button(buttons, n, n, () => { });
        var grid = UiKit.Grid(screen.SceneObject, "Levels", 3, new Vector2(220, 150));
        // Offsets count right and down from the anchor, so a part anchored to the right needs a
        // negative X to stay inside the window.
        grid.Place(UiAnchor.Right, new Vector2(-40, 40), new Vector2(760, 520));
        // Nine cells in three columns make three rows. The cells take 660 of the 760 units across
        // and 450 of the 520 down, and the rest is left for gaps and padding.
        for (var i = 1; i <= 9; i++) UiKit.Button(grid, $"Level{i}", $"{i}", () => { });
        var dialog = UiKit.Dialog(canvas, "SettingsDialog", "Settings", new Vector2(700, 520));
        UiKit.Slider(dialog.Body, "Music", "Music", 0, 1, 0.5f, _ => { });
        UiKit.Slider(dialog.Body, "Effects", "Effects", 0, 1, 1f, _ => { });
        UiKit.Toggle(dialog.Body, "Vsync", "Vsync", true, _ => { });
        UiKit.Button(dialog.Buttons, "Close", "Close", () => { }, ButtonStyle.Secondary);
        UiKit.Button(dialog.Buttons, "Apply", "Apply", () => { });
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void EveryControlIsOnScreenAndNoTwoOverlap(int width, int height)
    {
        using var host = TestScenes.Boot(BuildScreen);
        var ui = host.Engine.Ui;
        ui.ScreenWidth = width;
        ui.ScreenHeight = height;
        // The scene was booted at the default size, so this step is what lays it out for the
        // window size under test.
        host.Step();

        var screen = new UiRect(0, 0, width, height);
        var controls = new List<(string Name, UiRect Rect)>();
        // The draw list also holds labels and panels. They must lie inside the window too, with
        // half a pixel allowed for rounding.
        foreach (var e in ui.DrawList)
        {
            var r = ui.ScreenRectOf(e.Component)!.Value;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f,
                $"{e.Component.Name} at {r} is outside the {width}×{height} window");
            // Only selectable controls are kept for the overlap check, since a label or a panel
            // rightly shares its area with the button on it.
            if (e.Component is Selectable) controls.Add((e.Component.Name, r));
        }
        // The dialog's controls sit over the home screen by design; each layer must be clean on its own.
        var dialogNames = new HashSet<string> { "Music", "Effects", "Vsync", "Close", "Apply" };
        // A control added to the dialog must be added to dialogNames as well, or it is compared
        // with the home screen beneath it and reported as an overlap.
        foreach (var layer in new[] { controls.Where(c => dialogNames.Contains(c.Name)), controls.Where(c => !dialogNames.Contains(c.Name)) })
        {
            var list = layer.ToList();
            // Starting j after i compares each pair once and never a control with itself: 10 pairs
            // for the five dialog controls, 78 for the thirteen on the home screen.
            for (var i = 0; i < list.Count; i++)
                for (var j = i + 1; j < list.Count; j++)
                    Assert.False(Overlap(list[i].Rect, list[j].Rect), $"{list[i].Name} {list[i].Rect} overlaps {list[j].Name} {list[j].Rect}");
        }
        Assert.Equal(controls.Count, controls.Select(c => c.Name).Distinct().Count());
        // Nine levels, four menu buttons and five dialog controls. Without this count a control
        // missing from the draw list would go unnoticed, as the loops above check only what they
        // find.
        Assert.Equal(9 + 4 + 5, controls.Count);
    }

    /// <summary>
    /// The shared width and the shared height must both exceed half a pixel. Edges that touch give
    /// 0 and a gap gives a negative number, so neither counts: a right edge at 100 against a left
    /// edge at 99.6 shares 0.4 and passes.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X) > 0.5f && Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y) > 0.5f;


    [Fact]
    public void ARowShrinksChildrenThatDoNotFitAndGivesFlexibleOnesTheRoomLeft()
    {
        // Kept outside the boot callback so that the second half can change the children of the
        // same row.
        SceneObject? row = null;
        using var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            row = UiKit.Row(canvas, "Row", 20);
            row.Place(UiAnchor.Centre, Vector2.Zero, new Vector2(600, 80));
            UiKit.Panel(row, "Fixed").Prefer(100, 50);
            UiKit.Panel(row, "Grows").Prefer(100, 50).Flex();
            // An inactive child takes neither width nor a gap. If it did, the flexible panel would
            // come out narrower than the 480 expected below.
            UiKit.Panel(row, "Off", active: false).Prefer(100, 50);
        });
        host.Step();
        var ui = host.Engine.Ui;
        var fixedRect = ui.ScreenRectOf(host.FindActive<Image>("Fixed"))!.Value;
        var grows = ui.ScreenRectOf(host.FindActive<Image>("Grows"))!.Value;
        Assert.Equal(100, fixedRect.Width, 2);
        // 600 less the fixed 100 and one gap of 20 leaves 480 for the flexible panel.
        Assert.Equal(600 - 100 - 20, grows.Width, 2);
        Assert.Equal(fixedRect.Right + 20, grows.X, 2);

        // With no flexible child left, the second layout tests shrinking alone. The loop also
        // visits the inactive panel, which has a LayoutElement like its siblings.
        foreach (var c in row!.Transform.Children) c.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        row.GetChild(0).Prefer(500, 50);
        row.GetChild(1).Prefer(500, 50);
        host.Step();
        fixedRect = ui.ScreenRectOf(host.FindActive<Image>("Fixed"))!.Value;
        grows = ui.ScreenRectOf(host.FindActive<Image>("Grows"))!.Value;
        // The children ask for 500 + 20 + 500 = 1020 in a row of 600. The gap is kept and the
        // remaining 580 is shared equally, 290 each.
        Assert.Equal(290, fixedRect.Width, 2);
        Assert.Equal(290, grows.Width, 2);
        // The row is centred, so its left edge, where the first child starts, is at (1280 - 600) /
        // 2 = 340.
        Assert.Equal(340, fixedRect.X, 2);
    }

    [Theory]
    [InlineData(0.8f, 4000f)]
    [InlineData(1.0f, 4000f)]
    [InlineData(1.1f, 1280f / 1.1f - 2 * UiSystem.CanvasMargin)]
    public void APartStatedWiderThanTheWindow_RunsOffItsEdges_UnlessTheUiScaleLeavesTooLittleRoom(float scale, float width)
    {
        // The start-up backdrop's road is meant to run off both sides of the window; only a scale above 100 %, where the
        // canvas shrinks below the size the screens are stated in, cuts a part down to the room there is.
        using var host = TestScenes.Boot(e =>
        {
            e.Ui.UiScale = scale;
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            var road = UiKit.Panel(canvas, "Road");
            road.Place(UiAnchor.Bottom, new Vector2(0, -70), new Vector2(4000, 150));
            var dashes = UiKit.Row(road.SceneObject, "Dashes", 60);
            // 24 dashes of 110 and 23 gaps of 60 come to 4020 units, 20 more than the road. Shared
            // out, that costs each dash less than one unit, hence the narrow range checked at the
            // end.
            for (var i = 0; i < 24; i++) UiKit.Panel(dashes, $"Dash{i}").Prefer(110, 10);
        });
        host.Step();
        var ui = host.Engine.Ui;
        // The expected width is in canvas units and ScreenRectOf answers in window pixels, so it
        // is multiplied by the scale. At 1.1 the canvas is about 1164 units wide, and the road
        // gets that less a margin on both sides.
        Assert.Equal(width * ui.Scale, ui.ScreenRectOf(host.FindActive<Image>("Road"))!.Value.Width, 1);
        // The dashes keep (nearly) their 110 units: the row is only a little wider than the road.
        if (scale <= 1f) Assert.InRange(ui.ScreenRectOf(host.FindActive<Image>("Dash0"))!.Value.Width / ui.Scale, 105f, 110f);
    }

    [Fact]
    public void AContainerPlacedAtAPoint_IsAsBigAsItsChildrenAskFor_AndANestedOneAsksForItsOwn()
    {
        SceneObject? column = null, grid = null;
        using var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            column = UiKit.Column(canvas, "Column", 10);
            // The order is left, top, right, bottom, as the sums below show: the content starts at
            // 20 + 5 across and 30 + 6 down.
            column.GetComponent<ColumnLayout>()!.Padding = new UiPadding(5, 6, 7, 8);
            UiKit.Panel(column, "Wide").Prefer(300, 40);
            var row = UiKit.Row(column, "Row", 4);
            UiKit.Panel(row, "A").Prefer(50, 30);
            UiKit.Panel(row, "B").Prefer(60, 70);
            UiKit.Panel(row, "Hidden", active: false).Prefer(500, 500);
            // A free child takes no room in the column but covers its whole rectangle, so the test
            // can read the column's size from it.
            UiKit.Panel(column, "Badge").Free();
            // No size is given here, so the column takes the size its children ask for.
            column.Place(UiAnchor.TopLeft, new Vector2(20, 30));
            grid = UiKit.Grid(canvas, "Grid", 3, new Vector2(100, 50), 10);
            for (var i = 0; i < 4; i++) UiKit.Panel(grid, $"Cell{i}");
            grid.Place(UiAnchor.BottomRight, Vector2.Zero);
        });
        host.Step();
        var ui = host.Engine.Ui;
        // The width is the widest child, 300, plus padding. The height is both children, 40 and
        // 70, with the gap of 10 and the padding: 312 by 134. The hidden 500×500 panel adds
        // nothing.
        Assert.Equal(new UiRect(20, 30, 5 + 300 + 7, 6 + 40 + 10 + 70 + 8), ui.ScreenRectOf(host.FindActive<Image>("Badge"))!.Value);
        var row = ui.ScreenRectOf(host.FindActive<Image>("B"))!.Value;
        // The row asks for 50 + 4 + 60 = 114, which sits in the middle of the column's 300, 93 in
        // from its left. B comes 54 after that, so X is 25 + 93 + 54 = 172.
        Assert.Equal(new UiRect(25 + (300 - 114) / 2f + 54, 30 + 6 + 40 + 10, 60, 70), row);
        // Three to a row, two rows; laid out again when a cell is switched off.
        Assert.Equal(new UiRect(1280 - 320, 720 - 110, 100, 50), ui.ScreenRectOf(host.FindActive<Image>("Cell0"))!.Value);
        // Three cells fit one line, so the grid's height falls from 110 to 50. As it hangs from
        // the bottom right corner, its first cell moves down from 610 to 670.
        grid!.GetChild(3).SetActive(false);
        host.Step();
        Assert.Equal(new UiRect(1280 - 320, 720 - 50, 100, 50), ui.ScreenRectOf(host.FindActive<Image>("Cell0"))!.Value);
    }

    [Fact]
    public void AChildOverAnotherObject_IsPlacedInThatObjectsRectangle_WhereverItsContainerPutIt()
    {
        using var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            var row = UiKit.Row(canvas, "Row", 20);
            row.Place(UiAnchor.TopLeft, new Vector2(100, 100));
            UiKit.Panel(row, "Caption").Prefer(80, 20);
            var track = UiKit.Panel(row, "Track").Prefer(200, 10).SceneObject;
            // Over takes the panel out of the row's flow: it adds no width and is placed in the
            // track's rectangle, which it fills when no place is given.
            UiKit.Panel(row, "Fill").Over(track);
            UiKit.Panel(row, "Marker").Place(UiAnchor.Left, new Vector2(50, 0), new Vector2(16, 16)).Over(track);
        });
        host.Step();
        var ui = host.Engine.Ui;
        var track = ui.ScreenRectOf(host.FindActive<Image>("Track"))!.Value;
        // X is 100 + 80 + 20. The caption makes the row 20 high, and the 10 high track is centred
        // in it, at 100 + 5.
        Assert.Equal(new UiRect(200, 105, 200, 10), track);
        Assert.Equal(track, ui.ScreenRectOf(host.FindActive<Image>("Fill"))!.Value);
        // The marker starts 50 in from the track's left edge. Its 16 units are centred on the
        // track's middle at 110, so its top is at 102.
        Assert.Equal(new UiRect(250, 102, 16, 16), ui.ScreenRectOf(host.FindActive<Image>("Marker"))!.Value);
    }

    [Fact]
    public void AReflow_PlacesTheChildrenForTheCanvasSize_BeforeTheyAreLaidOut_AndOnlyWhenThatSizeChanges()
    {
        var calls = new List<Vector2>();
        using var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            var screen = UiKit.Group(canvas, "Screen");
            var card = UiKit.Panel(screen, "Card");
            // Top right where the canvas is wide, under the top bar on the left where it is not.
            screen.AddComponent<CanvasReflow>().Reflow = size =>
            {
                calls.Add(size);
                if (size.X >= 1000) card.Place(UiAnchor.TopRight, Vector2.Zero, new Vector2(200, 100));
                else card.Place(UiAnchor.TopLeft, new Vector2(0, 120), new Vector2(200, 100));
            };
        });
        var ui = host.Engine.Ui;
        host.Step();
        host.Step();
        // Two steps at one canvas size must give a single call.
        Assert.Equal([new Vector2(1280, 720)], calls);
        Assert.Equal(new UiRect(1080, 0, 200, 100), ui.ScreenRectOf(host.FindActive<Image>("Card"))!.Value);

        // At 1.5 the canvas is about 853 units wide, below the limit of 1000, so the card goes to
        // the left. Its 120, 200 and 100 units become 180, 300 and 150 pixels.
        ui.UiScale = 1.5f;
        ui.Layout();
        Assert.Equal(2, calls.Count);
        Assert.Equal(ui.CanvasSize, calls[^1]);
        Assert.Equal(new UiRect(0, 120 * 1.5f, 300, 150), ui.ScreenRectOf(host.FindActive<Image>("Card"))!.Value);
    }

    [Fact]
    public void ADialogWithoutASize_IsAsBigAsItsTitleBodyAndButtonsAskFor()
    {
        using var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            var d = UiKit.Dialog(canvas, "Ask", "Sure?");
            UiKit.Label(d.Body, "Text", "Leave now?").Prefer(400, 60);
            UiKit.Button(d.Buttons, "Yes", "Yes", () => { }).Prefer(300, 64);
            UiKit.Button(d.Buttons, "No", "No", () => { }).Prefer(300, 64);
        });
        host.Step();
        var ui = host.Engine.Ui;
        var t = UiTheme.Current;
        var panel = ui.ScreenRectOf(host.FindActive<Image>("AskPanel"))!.Value;
        // The two buttons with their gap are wider than the 400 of the text, so they decide the
        // panel's width.
        Assert.Equal(2 * t.Padding + 300 + t.Spacing + 300, panel.Width, 2);
        // From the top: the title line at 1.4 times the heading size, the body's 60 and the button
        // row, with a gap between each and padding at both ends.
        Assert.Equal(2 * t.Padding + t.HeadingSize * 1.4f + t.Spacing + 60 + t.Spacing + t.ButtonHeight, panel.Height, 2);
        Assert.Equal(new Vector2(640, 360), panel.Center);
        var no = ui.ScreenRectOf(host.FindActive<Button>("No"))!.Value;
        // The buttons are packed towards the bottom right, so the last one added ends exactly one
        // padding from both edges.
        Assert.Equal(panel.Right - t.Padding, no.Right, 2);
        Assert.Equal(panel.Bottom - t.Padding, no.Bottom, 2);
    }

    [Fact]
    public void ARowOrColumn_SwitchedByACanvasReflow_StacksInTheSameLayout_AndTheReflowRunsOnlyWhenTheCanvasChanges()
    {
        var calls = new List<Vector2>();
        using var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            var pair = UiKit.Group(canvas, "Pair");
            var flip = pair.AddComponent<RowOrColumnLayout>();
            flip.Spacing = 10;
            UiKit.Panel(pair, "First").Prefer(100, 40);
            UiKit.Panel(pair, "Second").Prefer(100, 40);
            canvas.AddComponent(new CanvasReflow
            {
                // Side by side where the canvas is wide, one over the other where it is not.
                Reflow = room =>
                {
                    calls.Add(room);
                    // The same layout component changes direction, so the children and their
                    // spacing stay as they are and only the arrangement differs.
                    flip.AsRow = room.X >= 1000;
                    pair.Place(UiAnchor.TopRight, new Vector2(-20, 20));
                },
            });
        });
        host.Step();
        var ui = host.Engine.Ui;
        // The pair's right edge is 20 in from the window's, and Second is the right one of the
        // two, so it starts at 1160.
        Assert.Equal(new UiRect(1280 - 20 - 100, 20, 100, 40), ui.ScreenRectOf(host.FindActive<Image>("Second"))!.Value);
        ui.Layout();
        Assert.Single(calls);
        // 150 % in a 1280×720 window leaves an 853×480 canvas: the pair stacks, laid out at once.
        ui.UiScale = 1.5f;
        ui.Layout();
        Assert.Equal(2, calls.Count);
        Assert.Equal(1280 / 1.5f, calls[1].X, 2);
        var second = ui.ScreenRectOf(host.FindActive<Image>("Second"))!.Value;
        var first = ui.ScreenRectOf(host.FindActive<Image>("First"))!.Value;
        Assert.Equal(first.X, second.X, 2);
        // Stacked, Second starts one gap below First. The gap of 10 units is 15 pixels at this
        // scale.
        Assert.Equal(first.Bottom + 10 * ui.Scale, second.Y, 2);
        Assert.Equal(1280 - 20 * ui.Scale, second.Right, 2);
    }
}
