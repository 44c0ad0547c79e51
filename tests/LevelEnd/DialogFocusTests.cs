/*
 * Opens a dialog over a running career level and walks the focus to its active buttons in turn,
 * with Tab and Enter or with the d-pad and A. The buttons' own actions are replaced by one that
 * records the name, so pressing one cannot close the dialog or leave the level midway.
 */
using RivalRoads.Platform.Engine;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.LevelEnd;

/// <summary>Every button of every level dialog can be reached and pressed with the keyboard alone and with a gamepad alone.</summary>
public class DialogFocusTests
{
    /// <summary>
    /// Pairs seven dialogs with keyboard and gamepad, giving 14 cases.
    /// </summary>
    public static TheoryData<string, bool> Dialogs()
    {
        var data = new TheoryData<string, bool>();
        foreach (var d in new[] { "objective_dailoug", "pause_dailoug", "level_fail", "rate_us_dialoug", "RewardedVideoDialogue",
                     "RewardedVideoDialogue_timeover", "level_complete_canvas" })
        {
            data.Add(d, false);
            data.Add(d, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void EveryButtonIsReachedAndPressed(string dialog, bool gamepad)
    {
        using var run = EndRun.Career();
        run.Driving();
        var root = run.Host.Engine.FindIncludingInactive(dialog)!;
        root.SetActive(true);
        run.Step(2);

        var buttons = root.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(buttons);
        var ui = run.Host.Engine.Ui;
        Assert.Contains(ui.Focused, buttons);
        var pressed = new List<string>();
        foreach (var b in buttons)
        {
            // Only the press is under test here; what each button does is tested with its dialog.
            b.RemoveAllListeners();
            b.AddListener(() => pressed.Add(b.Name));
        }

        foreach (var target in buttons)
        {
            // The limit of 12 moves turns an unreachable button into a failure with a message
            // instead of an endless loop.
            for (var tries = 0; ui.Focused != target && tries < 12; tries++)
            {
                if (gamepad) Tap(run, Toward(ui, target));
                else Tap(run, Key.Tab);
            }
            Assert.True(ui.Focused == target, $"{target.Name} in {dialog} cannot be reached ({(gamepad ? "d-pad" : "Tab")}); focus is on {ui.Focused?.Name}");
            if (gamepad) Tap(run, GamepadButton.A);
            else Tap(run, Key.Enter);
            Assert.Equal(target.Name, pressed.LastOrDefault());
        }
        // An equal count shows that no press fired twice.
        Assert.Equal(buttons.Count, pressed.Count);
    }

    /// <summary>
    /// Picks the next d-pad move, settling the vertical distance first. Screen Y grows downwards,
    /// so a target 40 to the right and 20 below gives down; once the heights differ by 8 or less,
    /// it gives right.
    /// </summary>
    private static GamepadButton Toward(UiSystem ui, Button target)
    {
        var from = ui.ScreenRectOf(ui.Focused!)!.Value.Center;
        var to = ui.ScreenRectOf(target)!.Value.Center;
        var d = to - from;
        if (MathF.Abs(d.Y) > 8) return d.Y < 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown;
        return d.X < 0 ? GamepadButton.DpadLeft : GamepadButton.DpadRight;
    }

    private static void Tap(EndRun run, Key k) { run.Host.Input.Tap(k); run.Step(2); }
    private static void Tap(EndRun run, GamepadButton b) { run.Host.Input.Tap(b); run.Step(2); }
}
