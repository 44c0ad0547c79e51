using RivalRoads.Tests.Engine;
using System.Numerics;
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Tests.Level;
using RivalRoads.Tests.LevelEnd;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>
/// The settings dialogs at the large UI scales, where their rows no longer fit: nothing is squeezed to fit, and every
/// control can still be reached, by the focus (keys, gamepad) and by the mouse wheel, with DONE or Close always in view.
/// </summary>
public class SettingsReflowTests
{
    /// <summary>How each dialog is opened, the dialog's root, and its button that closes it.</summary>
    private static readonly Dictionary<string, (string[] Presses, string Root, string Close)> Dialogs = new()
    {
        ["settings"] = (["SettingsButton"], "SettingsDialog", "SettingsCloseButton"),
        ["display and play"] = (["SettingsButton", "DisplaySettingsButton"], SettingsPanels.DialogName, "SettingsDoneButton"),
        ["controls"] = (["SettingsButton", "ControlsButton"], ControlsScreen.RootName, "ControlsDoneButton"),
        ["paused settings"] = (["PauseButton", "PauseSettingsButton"], SettingsPanels.DialogName, "SettingsDoneButton"),
    };

    public static TheoryData<string, int, int, float> Cases()
    {
        var data = new TheoryData<string, int, int, float>();
        foreach (var name in Dialogs.Keys)
        {
            data.Add(name, 1280, 720, 1.5f); // the least room: 853×480
            data.Add(name, 1920, 1080, 1.25f); // 1024×576
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADialogTooTallForTheWindow_ScrollsItsRows_WithEveryControlReachable_AndNoneSqueezed(string dialog, int width, int height, float scale)
    {
        var (presses, rootName, closeName) = Dialogs[dialog];
        using var world = Open(dialog, presses);
        var host = world.Host;
        var ui = host.Engine.Ui;
        UiWindow.Set(ui, width, height, scale);
        host.Step(2);
        var root = host.Object(rootName);
        Assert.True(root.ActiveInHierarchy, $"{dialog} is not open");
        var view = root.GetComponentInChildren<ScrollView>()!;
        Assert.True(view.Overflows, $"{dialog} fits at {width}×{height}, {scale:0.##}: nothing to check");

        // Nothing drawn smaller than it asks for, as far down as the rows go.
        foreach (var le in root.GetComponentsInChildren<LayoutElement>())
        {
            var o = le.SceneObject;
            if (le.PreferredHeight <= 0 || le.FlexibleHeight > 0 || !o.ActiveInHierarchy || o.GetComponent<RectTransform>() is not { } rt) continue;
            if (o.GetComponent<Selectable>() is null && o.GetComponent<Text>() is null) continue;
            Assert.True(rt.LaidOut.Height >= le.PreferredHeight - 0.5f, $"{dialog}: '{o.Name}' is {rt.LaidOut.Height:0.#} tall, asks for {le.PreferredHeight}");
        }

        var controls = root.GetComponentsInChildren<Selectable>().Where(s => s.Interactable && s.Navigable && IsInside(s.SceneObject, view.Content!)).ToList();
        Assert.NotEmpty(controls);
        // The focus moving to each control brings it whole into view; the close button never leaves it.
        foreach (var control in controls)
        {
            ui.Focus(control);
            host.Step(2);
            Assert.True(WholeInView(ui, control, view), $"{dialog}: focused '{control.Name}' is not whole in view (offset {view.Offset:0})");
            Assert.True(WholeInView(ui, host.FindActive<Button>(closeName), null), $"{dialog}: '{closeName}' left the view");
        }

        // The wheel over the rows goes to the top and back to the bottom.
        var pointer = ui.ToScreen(view.Viewport.Center);
        host.Input.Pointer = pointer;
        host.Input.Wheel(100);
        host.Step(2);
        Assert.Equal(0f, view.Offset);
        Assert.True(WholeInView(ui, controls[0], view), $"{dialog}: '{controls[0].Name}' is not in view at the top");
        host.Input.Wheel(-100);
        host.Step(2);
        Assert.Equal(view.MaxOffset, view.Offset);
        Assert.True(WholeInView(ui, controls[^1], view), $"{dialog}: '{controls[^1].Name}' is not in view at the bottom");
    }

    /// <summary>
    /// The gamepad's d-pad walks down the controls list at 150 % from the first binding to the last action's: each
    /// binding it lands on is scrolled whole into view.
    /// </summary>
    [Fact]
    public void TheDpad_WalksDownTheScrolledControlsList_ToTheLastAction()
    {
        var (presses, rootName, _) = Dialogs["controls"];
        using var world = Open("controls", presses);
        var host = world.Host;
        var ui = host.Engine.Ui;
        ui.UiScale = 1.5f;
        host.Step(2);
        var view = host.Object(rootName).GetComponentInChildren<ScrollView>()!;
        ui.Focus(host.FindActive<Button>("BindThrottleKey1"));
        host.Step(2);
        var last = "Bind" + RivalRoads.Platform.Vehicles.PilotAction.Pause + "Key1";
        var steps = 0;
        while (ui.Focused!.Name != last && steps++ < 40)
        {
            host.Input.Tap(GamepadButton.DpadDown);
            host.Step(2);
            Assert.StartsWith("Bind", ui.Focused!.Name);
            Assert.True(WholeInView(ui, ui.Focused, view), $"'{ui.Focused.Name}' is not whole in view");
        }
        Assert.Equal(last, ui.Focused!.Name);
        Assert.Equal(view.MaxOffset, view.Offset, 1);
    }

    public static TheoryData<string> DialogNames => new(Dialogs.Keys);

    /// <summary>At 100 % the smallest canvas (a 16:9 window) holds every row: nothing to scroll.</summary>
    [Theory]
    [MemberData(nameof(DialogNames))]
    public void ADialogAtOneHundredPercent_FitsWithoutScrolling(string dialog)
    {
        var (presses, rootName, _) = Dialogs[dialog];
        using var world = Open(dialog, presses);
        world.Host.Step(2);
        var view = world.Host.Object(rootName).GetComponentInChildren<ScrollView>()!;
        Assert.False(view.Overflows, $"{dialog} scrolls by {view.MaxOffset:0.#} at 1280×720, 100 %");
    }

    private static bool WholeInView(UiSystem ui, Component c, ScrollView? view)
    {
        foreach (var e in ui.DrawList)
        {
            if (e.Component.SceneObject != c.SceneObject) continue;
            var seen = e.Visible;
            var whole = MathF.Abs(seen.Width - e.Rect.Width) < 0.5f && MathF.Abs(seen.Height - e.Rect.Height) < 0.5f;
            var inWindow = e.Rect.X >= -0.5f && e.Rect.Y >= -0.5f && e.Rect.Right * ui.Scale <= ui.ScreenWidth + 0.5f && e.Rect.Bottom * ui.Scale <= ui.ScreenHeight + 0.5f;
            var inView = view is null || (e.Rect.Y >= view.Viewport.Y - 0.5f && e.Rect.Bottom <= view.Viewport.Bottom + 0.5f);
            return whole && inWindow && inView;
        }
        return false;
    }

    private static bool IsInside(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>The menu with the dialog opened, or a level paused with its settings open.</summary>
    private static Opened Open(string dialog, string[] presses)
    {
        if (dialog.StartsWith("paused", StringComparison.Ordinal))
        {
            var run = EndRun.Start(LevelChoice.Career());
            run.Driving();
            run.MoveMouseLow();
            foreach (var button in presses)
            {
                run.Host.Press(button);
                run.Step();
            }
            return new Opened(run.Host, run);
        }
        var world = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, 3));
        foreach (var button in presses) world.Press(button);
        return new Opened(world.Host, world);
    }

    private sealed record Opened(HeadlessHost Host, IDisposable Owner) : IDisposable
    {
        public void Dispose() => Owner.Dispose();
    }
}
