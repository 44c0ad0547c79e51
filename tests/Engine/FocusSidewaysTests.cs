/*
 * Checks who gets Left and Right on a screen that has a Sideways handler. Carousel boots such a
 * screen and hands back the host with the list its handler fills, +1 for right and -1 for left.
 * The tests then tap keys or move the pointer, and compare that list with the focused control.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Engine;

/// <summary>A screen that pages sideways takes Left and Right itself; a focused slider still gets them first.</summary>
public sealed class FocusSidewaysTests
{
    // A carousel screen: a button over a slider, side by side with a second button, so Left and Right would move focus.
    private static (HeadlessHost Host, List<int> Pages) Carousel()
    {
        var pages = new List<int>();
        var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            var screen = UiKit.Screen(canvas, "Carousel");
            var row = UiKit.Row(screen.SceneObject, "Row");
            var column = UiKit.Column(row, "Column");
            column.Prefer(300, 300);
            UiKit.Button(column, "Choose", "Choose", () => { }).Prefer(280, 64);
            // Starts at 0.5, away from both ends, so a step to the right has room to show.
            UiKit.Slider(column, "Volume", "Volume", 0f, 1f, 0.5f, _ => { });
            UiKit.Button(row, "Other", "Other", () => { }).Prefer(200, 64);
            screen.FirstFocused = column.GetChild(0).GetComponent<Button>();
            screen.Sideways = pages.Add;
        });
        host.Step();
        // The caller takes over the host and has to dispose it.
        return (host, pages);
    }

    private static void Tap(HeadlessHost host, Key k)
    {
        host.Input.Tap(k);
        // One frame for the key going down and one for it coming up, so that a following tap is a
        // new press.
        host.Step(2);
    }

    [Fact]
    public void LeftAndRight_PageTheScreen_AndLeaveTheFocusWhereItIs()
    {
        var (host, pages) = Carousel();
        using var _ = host;
        Tap(host, Key.Right);
        Tap(host, Key.Left);
        host.Input.Tap(GamepadButton.DpadRight);
        host.Step(2);
        Assert.Equal(new[] { 1, -1, 1 }, pages);
        // Without the handler, Right would have moved the focus to Other.
        Assert.Equal("Choose", host.Engine.Ui.Focused?.Name);
    }

    [Fact]
    public void AHiddenFocusRing_StillPages_ForAPlayerWhoJustUsedTheMouse()
    {
        var (host, pages) = Carousel();
        using var _ = host;
        host.Input.Pointer = new Vector2(5f, 5f);
        host.Step();
        host.Input.Pointer = new Vector2(60f, 60f);
        host.Step();
        // Confirms the ring is hidden first; unlike a focus move, paging must not spend the first
        // key on showing it again.
        Assert.False(host.Engine.Ui.FocusVisible);
        Tap(host, Key.Right);
        Assert.Equal(new[] { 1 }, pages);
    }

    [Fact]
    public void AFocusedSlider_TakesLeftAndRight_AndUpStillLeavesIt()
    {
        var (host, pages) = Carousel();
        using var _ = host;
        Tap(host, Key.Down);
        Assert.Equal("Volume", host.Engine.Ui.Focused?.Name);
        var slider = host.Engine.Ui.Focused as Slider;
        Tap(host, Key.Right);
        // An empty list shows that the slider used the key up before the screen could page.
        Assert.Empty(pages);
        Assert.True(slider!.Value > 0.5f);
        Tap(host, Key.Up);
        Assert.Equal("Choose", host.Engine.Ui.Focused?.Name);
    }
}
