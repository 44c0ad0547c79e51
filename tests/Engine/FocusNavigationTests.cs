/*
 * Drives the UI's keyboard, gamepad and mouse focus through a headless host and checks which
 * control ends up focused, which buttons were pressed and whether the game saw the key. Fixture
 * boots a scene from a builder such as Row or GridWithGap, then offers taps that hold the input
 * and step the frames. Input is only acted on when the host steps, so a test sets the input,
 * steps, and then reads Focused or Pressed. KeyWatcher stands on the game's side and tells whether
 * a key got past the UI.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class FocusNavigationTests
{
    /// <summary>A screen of buttons named by the layout's builder, each counting its presses into the log of presses.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<string> Pressed = new();

        public Fixture(Action<Fixture, GameEngine, SceneObject> build)
        {
            // The builder runs inside Boot, before Host is assigned, so it must work with the
            // engine it is given and not touch Host. Pressed is already there, since field
            // initialisers run before the constructor's body.
            Host = TestScenes.Boot(e =>
            {
                var canvas = UiKit.Canvas(e, "Canvas", 0);
                build(this, e, canvas);
            });
            // The row case without keys expects B right after construction, so the first focus has
            // to be in place after this one frame.
            Host.Step();
        }

        /// <summary>
        /// The same name goes to the object and to the press log, so Focused and Pressed can be
        /// compared with the same strings.
        /// </summary>
        public Button Button(SceneObject parent, string name, ButtonStyle style = ButtonStyle.Primary) =>
            UiKit.Button(parent, name, name, () => Pressed.Add(name), style);

        public string? Focused => Host.Engine.Ui.Focused?.Name;

        // A tap is one frame down and one frame up, as two presses in a row are.
        public void Tap(Key k) { Host.Input.Tap(k); Host.Step(2); }
        public void Tap(GamepadButton b) { Host.Input.Tap(b); Host.Step(2); }

        public void Dispose() => Host.Dispose();
    }

    private static void Row(Fixture f, GameEngine e, SceneObject canvas)
    {
        var screen = UiKit.Screen(canvas, "Screen");
        var row = UiKit.Row(screen.SceneObject, "Row");
        foreach (var n in new[] { "A", "B", "C" }) f.Button(row, n).Prefer(200, 64);
        // Child 1 is B, the middle button, which leaves a neighbour on both sides to move to.
        screen.FirstFocused = row.GetChild(1).GetComponent<Button>();
    }

    // A 3×2 grid with the middle of the top row left empty and its bottom-right button switched off for play.
    private static void GridWithGap(Fixture f, GameEngine e, SceneObject canvas)
    {
        var screen = UiKit.Screen(canvas, "Screen");
        var grid = UiKit.Grid(screen.SceneObject, "Grid", 3, new Vector2(200, 120));
        f.Button(grid, "G1");
        // The empty group takes up a cell. Without it G3 would slide into the middle column and
        // the moves expected below would change.
        UiKit.Group(grid, "Gap");
        f.Button(grid, "G3");
        f.Button(grid, "G4");
        f.Button(grid, "G5");
        f.Button(grid, "G6").Interactable = false;
        screen.FirstFocused = grid.GetChild(0).GetComponent<Button>();
    }

    /// <summary>
    /// Arrows stop at the end of a row, while Tab wraps: from B, Right twice stays on C, but Tab
    /// twice goes C, then A. In the grid, Right from G1 jumps the gap to G3, and Down from G3 lands
    /// on G5 because G6 below it is switched off. Four Tabs go G3, G4, G5 and back to G1, again
    /// passing over G6.
    /// </summary>
    public static TheoryData<string, string[], string> Moves => new()
    {
        // layout, keys pressed in turn, the control focused after them
        { "row", [], "B" },
        { "row", ["Right"], "C" },
        { "row", ["Right", "Right"], "C" },
        { "row", ["Left", "Left"], "A" },
        { "row", ["Tab"], "C" },
        { "row", ["Tab", "Tab"], "A" },
        { "row", ["ShiftTab"], "A" },
        { "row", ["PadLeft"], "A" },
        { "row", ["StickRight"], "C" },
        { "grid", ["Right"], "G3" },
        { "grid", ["Down"], "G4" },
        { "grid", ["Right", "Down"], "G5" },
        { "grid", ["Down", "Right", "Right"], "G3" }, // past the switched-off G6 to the nearest control that way
        { "grid", ["Tab", "Tab", "Tab", "Tab"], "G1" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void FocusMovesToTheNearestControlThatWay(string layout, string[] keys, string expected)
    {
        using var f = new Fixture(layout == "row" ? Row : GridWithGap);
        foreach (var k in keys) Press(f, k);
        Assert.Equal(expected, f.Focused);
    }

    /// <summary>
    /// Names without a case of their own are parsed as a Key, so a misspelt one throws and fails
    /// the test instead of pressing nothing.
    /// </summary>
    private static void Press(Fixture f, string k)
    {
        var input = f.Host.Input;
        switch (k)
        {
            case "ShiftTab":
                // Shift stays down through both frames of the tap, so the UI sees it together with
                // Tab.
                input.Hold(Key.LeftShift);
                f.Tap(Key.Tab);
                input.Release(Key.LeftShift);
                break;
            case "PadLeft": f.Tap(GamepadButton.DpadLeft); break;
            case "StickRight":
                input.SetAxis(GamepadAxis.LeftX, 1f);
                f.Host.Step();
                // The stick is centred again for a frame, or it would stay pushed over into
                // whatever is stepped next.
                input.SetAxis(GamepadAxis.LeftX, 0f);
                f.Host.Step();
                break;
            default: f.Tap(Enum.Parse<Key>(k)); break;
        }
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpacePressesTheFocusedButtonOnceAndNothingElseSeesTheKey(Key key)
    {
        using var f = new Fixture(Row);
        var seen = 0;
        // The watcher would count on any frame in which the key reads as pressed or down, so zero
        // after five held frames means the UI kept the key from the game throughout.
        f.Host.Engine.CreateObject("Car").AddComponent(new KeyWatcher(key, () => seen++));
        f.Host.Input.Hold(key);
        f.Host.Step(5);
        f.Host.Input.Release(key);
        f.Host.Step(2);
        Assert.Equal(["B"], f.Pressed);
        Assert.Equal(0, seen);
    }

    [Fact]
    public void GamepadAPressesTheFocusedButton()
    {
        using var f = new Fixture(GridWithGap);
        // From G1, Down goes to G4 and Right to G5, so the gamepad's A acts on a focus that the
        // keyboard moved.
        f.Tap(Key.Down);
        f.Tap(Key.Right);
        Assert.Equal("G5", f.Focused);
        f.Tap(GamepadButton.A);
        Assert.Equal(["G5"], f.Pressed);
    }

    [Fact]
    public void ADialogKeepsTheFocusAndGivesItBackWhenItCloses()
    {
        UiDialog? dialog = null;
        using var f = new Fixture((fx, e, canvas) =>
        {
            Row(fx, e, canvas);
            dialog = UiKit.Dialog(canvas, "Dialog", "Sure?", new Vector2(600, 300), active: false);
            var yes = fx.Button(dialog.Buttons, "Yes");
            fx.Button(dialog.Buttons, "No", ButtonStyle.Secondary);
            dialog.Scope.FirstFocused = yes;
        });
        // Moved off B, the screen's first focus, so that C after the dialog closes proves the old
        // focus was remembered and not merely reset.
        f.Tap(Key.Right);
        Assert.Equal("C", f.Focused);

        dialog!.Root.SetActive(true);
        f.Host.Step();
        Assert.Equal("Yes", f.Focused);
        // Covers both directions along the two buttons, both across them, and enough Tabs to wrap
        // around.
        foreach (var k in new[] { Key.Right, Key.Right, Key.Down, Key.Up, Key.Tab, Key.Tab, Key.Tab })
        {
            f.Tap(k);
            Assert.True(f.Focused is "Yes" or "No", $"focus left the dialog after {k}: {f.Focused}");
        }
        Assert.False(f.Host.CanPress("A"));

        dialog.Root.SetActive(false);
        f.Host.Step();
        Assert.Equal("C", f.Focused);
    }

    [Fact]
    public void AKeyHeldAsADialogOpens_NeitherMovesNorRepeatsInIt()
    {
        UiDialog? dialog = null;
        using var f = new Fixture((fx, e, canvas) =>
        {
            Row(fx, e, canvas);
            dialog = UiKit.Dialog(canvas, "Dialog", "Sure?", new Vector2(600, 300), active: false);
            dialog.Scope.FirstFocused = fx.Button(dialog.Buttons, "Yes");
            fx.Button(dialog.Buttons, "No", ButtonStyle.Secondary);
        });
        // Held long enough to be repeating on the screen below when the dialog comes up.
        f.Host.Input.Hold(Key.Right);
        f.Host.Step(60);
        dialog!.Root.SetActive(true);
        f.Host.Step(90);
        Assert.Equal("Yes", f.Focused);
        // The key has to be seen as up for a frame before the next tap counts as a new press,
        // which then moves from Yes to No.
        f.Host.Input.Release(Key.Right);
        f.Host.Step();
        f.Tap(Key.Right);
        Assert.Equal("No", f.Focused);
    }

    [Fact]
    public void AMouseMoveHidesTheRingAndAKeyShowsItWithoutMoving()
    {
        using var f = new Fixture(Row);
        var ui = f.Host.Engine.Ui;
        Assert.True(ui.FocusVisible);
        f.Host.Input.Pointer = new Vector2(40, 40);
        f.Host.Step();
        // A second position on a later frame makes this a move, wherever the pointer stood at the
        // start.
        f.Host.Input.Pointer = new Vector2(90, 60);
        f.Host.Step();
        Assert.False(ui.FocusVisible);

        // With the ring hidden, the first key only brings it back and the focus stays on B. The
        // second one moves to C.
        f.Tap(Key.Right);
        Assert.True(ui.FocusVisible);
        Assert.Equal("B", f.Focused);
        f.Tap(Key.Right);
        Assert.Equal("C", f.Focused);
    }

    [Fact]
    public void KeysOutsideEveryScopeMoveNoFocusAndReachTheGame()
    {
        // The button sits straight on the canvas with no screen around it, so there is no scope to
        // take the focus.
        using var f = new Fixture((fx, e, canvas) => fx.Button(canvas, "HudButton").Place(UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(80, 80)));
        var seen = 0;
        f.Host.Engine.CreateObject("Car").AddComponent(new KeyWatcher(Key.Space, () => seen++));
        f.Tap(Key.Space);
        f.Tap(Key.Right);
        Assert.Null(f.Focused);
        Assert.Empty(f.Pressed);
        // One tap is down for a single frame, hence one count.
        Assert.Equal(1, seen);
    }

    [Fact]
    public void ASliderAndAToggleAnswerLeftAndRight()
    {
        Slider? slider = null;
        Toggle? toggle = null;
        using var f = new Fixture((fx, e, canvas) =>
        {
            var screen = UiKit.Screen(canvas, "Settings");
            var column = UiKit.Column(screen.SceneObject, "Form");
            slider = UiKit.Slider(column, "Volume", "Volume", 0, 1, 0.5f, _ => { });
            toggle = UiKit.Toggle(column, "Vsync", "Vsync", false, _ => { });
            screen.FirstFocused = slider;
        });
        f.Tap(Key.Right);
        // One press of Right adds 0.05 on this slider from 0 to 1, and the label beside it must
        // follow.
        Assert.Equal(0.55f, slider!.Value, 3);
        Assert.Equal("55%", f.Host.FindActive<Text>("VolumeValue").Value);
        f.Tap(Key.Down);
        Assert.Equal("Vsync", f.Focused);
        // Right switches the toggle on, and Enter then flips it back off.
        f.Tap(Key.Right);
        Assert.True(toggle!.IsOn);
        f.Tap(Key.Enter);
        Assert.False(toggle.IsOn);
    }

    /// <summary>Counts the frames in which the game reads a key as pressed, as the car's controls would.</summary>
    private sealed class KeyWatcher(Key key, Action seen) : Component
    {
        protected internal override void Update()
        {
            // Counts at most once a frame, even when both readings are true, so a key held for
            // several frames counts once for each frame the game sees it.
            if (Input.WasKeyPressed(key) || Input.IsKeyDown(key)) seen();
        }
    }
}
