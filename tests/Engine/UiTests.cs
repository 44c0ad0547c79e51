/*
 * Checks how UI controls react to presses, pointer input and changes made by code, then how input
 * blocking and text buffers behave. The tests of controls share Menu, which boots a canvas with a
 * Play button and a Volume slider and can add objects on top. They act on it through the headless
 * host, by object name or by pointer position. The tests in InputBlockTests need no scene and work
 * directly on an InputState or a Text.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class UiTests
{
    /// <summary>
    /// The extra objects are created last, so they lie over the button and the slider. The host is
    /// stepped once before it is returned, so the layout is ready for the first press. The caller
    /// owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Menu(Action<GameEngine, SceneObject>? more = null)
    {
        var host = TestScenes.Boot(e =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var play = e.CreateObject("Play", canvas);
            play.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            play.AddComponent<Image>();
            play.AddComponent<Button>();
            var label = e.CreateObject("Label", play);
            // The label covers the whole button, so a pointer over the button is also over its
            // text.
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().Value = "PLAY";
            var volume = e.CreateObject("Volume", canvas);
            volume.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(300, 30));
            volume.AddComponent<Slider>();
            more?.Invoke(e, canvas);
        });
        host.Step();
        return host;
    }

    [Fact]
    public void PressingAButtonByName_CallsItsOperations()
    {
        using var host = Menu();
        var clicks = 0;
        host.FindActive<Button>("Play").AddListener(() => clicks++);
        host.Press("Play");
        Assert.Equal(1, clicks);
    }

    /// <summary>Nothing of the screen behind shows through a dialog's text: its panel is opaque, its shade dims the rest.</summary>
    [Fact]
    public void ADialogsPanel_IsOpaque_OverADimmingShade()
    {
        UiDialog? dialog = null;
        using var host = Menu((e, canvas) => dialog = UiKit.Dialog(canvas, "Box", "Title"));
        Assert.Equal(1f, dialog!.Panel.Color.A);
        var shade = dialog.Root.GetComponent<Image>()!.Color.A;
        // The shade must be strong enough to dim the menu and still let it show, so both ends of
        // the range matter.
        Assert.InRange(shade, 0.3f, 0.9f);
    }

    [Fact]
    public void AButtonUnderADialogCannotBePressed()
    {
        using var host = Menu((e, canvas) =>
        {
            var dialog = e.CreateObject("Dialog", canvas);
            dialog.AddComponent<RectTransform>().Stretch();
            // The image fills the canvas and has no button of its own. Even partly transparent, it
            // covers what lies beneath it.
            dialog.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        });
        var clicks = 0;
        host.FindActive<Button>("Play").AddListener(() => clicks++);
        // A press on a covered button throws instead of doing nothing, so a test cannot pass by
        // pressing something a player could not reach.
        var error = Assert.Throws<InvalidOperationException>(() => host.Press("Play"));
        Assert.Contains("covered", error.Message);
        Assert.Equal(0, clicks);

        // Once the dialog is inactive the same button can be pressed again, which shows that the
        // cover alone caused the failure.
        host.Object("Dialog").SetActive(false);
        host.Press("Play");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APointerClickOverTheLabel_ReachesTheButton()
    {
        using var host = Menu();
        var clicks = 0;
        host.FindActive<Button>("Play").AddListener(() => clicks++);
        // The centre of the 1280×720 window, where Play and its label both lie.
        host.Input.Pointer = new Vector2(640, 360);
        // The pointer goes down in one step and up in the next, so a frame sees each state. The
        // pair must count as one click.
        host.Input.PointerDown = true;
        host.Step();
        host.Input.PointerDown = false;
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ASliderNotifiesItsListenersAlsoWhenCodeMovesIt()
    {
        using var host = Menu();
        var slider = host.FindActive<Slider>("Volume");
        var heard = new List<float>();
        slider.AddListener(heard.Add);
        slider.Value = 0.25f;
        slider.Value = 0.25f; // no change, no call
        slider.Value = 7f;    // clamped
        slider.SetValueWithoutNotify(0.5f);
        // Four changes give two calls: 0.25 once, then 7 limited to 1. The repeated value and
        // SetValueWithoutNotify stay silent.
        Assert.Equal(new[] { 0.25f, 1f }, heard);
    }

    [Fact]
    public void AnchoredElementsKeepToTheirEdgesInAWiderWindow()
    {
        using var host = Menu((e, canvas) =>
        {
            var corner = e.CreateObject("Corner", canvas);
            // Anchor (1, 0) is the top right corner, and the offset moves the element 10 to the
            // left and 10 down.
            corner.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50));
            corner.AddComponent<Image>();
        });
        host.Engine.Ui.ScreenWidth = 1920;
        host.Engine.Ui.ScreenHeight = 720;
        host.Engine.Ui.Layout();
        var rect = host.Engine.Ui.ScreenRectOf(host.Object("Corner").GetComponent<Image>()!)!.Value;
        // 1920 - 10 = 1910. The window grew in width only, so the scale stays 1 and the offset is
        // still 10 pixels.
        Assert.Equal(1910, rect.Right, 3);
        Assert.Equal(10, rect.Y, 3);
    }
}

public class InputBlockTests
{
    [Fact]
    public void WhileAnOverlayOwnsTheInput_TheGameSeesNothingPressed_ButTheOverlayStillHearsTheBackKey()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.W, true);
        input.SetKey(Key.Escape, true);
        input.SetAxis(GamepadAxis.LeftX, -1);
        input.SetPointer(new System.Numerics.Vector2(10, 10), true);

        // Blocking hides the pressed state from the ordinary reads and leaves the Raw ones alone.
        input.Blocked = true;
        Assert.False(input.IsKeyDown(Key.W));
        Assert.False(input.BackPressed);
        Assert.False(input.PointerDown);
        Assert.Equal(0f, input.Axis(GamepadAxis.LeftX));
        Assert.True(input.RawBackPressed);
        Assert.True(input.RawPointerPressed);

        input.Blocked = false;
        // The keys were not set again, so blocking must mask the stored state and not clear it.
        Assert.True(input.IsKeyDown(Key.W));
        Assert.True(input.BackPressed);
    }

    /// <summary>A figure written into a label's own buffer reads back as the same text, and a string set later wins.</summary>
    [Fact]
    public void TextWrittenAsChars_ReadsBackAsItsValue_AndASetStringReplacesIt()
    {
        var text = new Text { Value = "start" };
        text.SetChars("+12 m  1.5 s ahead");
        Assert.Equal("+12 m  1.5 s ahead", text.Chars.ToString());
        Assert.Equal("+12 m  1.5 s ahead", text.Value);
        // Reading twice must give the same string object, so repeated reads do not build a new
        // string each time.
        Assert.Same(text.Value, text.Value);

        text.SetChars("a longer line than the buffer first held, written after a short one");
        // A short text after a long one must not show the tail of the longer text left in the
        // buffer.
        text.SetChars("short");
        Assert.Equal("short", text.Value);

        text.Value = "1ST";
        Assert.Equal("1ST", text.Chars.ToString());
        text.SetChars("");
        Assert.Equal("", text.Value);
    }
}
