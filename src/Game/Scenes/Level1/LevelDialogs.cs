using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Game.Menus;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// The level's dialogs, bound to the level controller: the objectives shown before the start, the fail dialog, the
/// rating dialog, the two continue offers and the pause dialog. Each is a modal dialog of the UI toolkit, so its buttons
/// are reached by keyboard and gamepad as well as the mouse, and each names the button focused when it opens.
/// </summary>
internal static class LevelDialogs
{
    private static UiTheme Theme => UiTheme.Current;
    private static readonly Vector2 Size = new(660, 380);

    public static void Build(GameEngine e, Gameplay_Script_Handler c)
    {
        var canvas = UiKit.Canvas(e, "DialogCanvas", 40);
        BuildFail(canvas, c);
        BuildRate(canvas, c);
        c.RewardedVideoDialogue = Offer(canvas, "RewardedVideoDialogue", "WRECKED!", "Hit", c.WatchVideoClicked_Hit, c.CrossButton);
        c.RewardedVideoDialogue_timeover = Offer(canvas, "RewardedVideoDialogue_timeover", "TIME UP!", "Time", c.WatchVideoClicked_Time, c.CrossButton);
        // Last, so that the back key's pause dialog shows in front of any other dialog it is opened over.
        BuildPause(canvas, c);
    }

    /// <summary>The objectives, on the HUD's canvas: read them, then OK (Enter, A or a click) to start.</summary>
    public static void BuildObjective(SceneObject canvas, Gameplay_Script_Handler c)
    {
        var d = UiKit.Dialog(canvas, "objective_dailoug", "OBJECTIVE", new Vector2(660, 340), active: false);
        c.objectives = UiKit.Label(d.Body, "objectives", "", Theme.BodySize).Flex();
        d.Scope.FirstFocused = UiKit.Button(d.Buttons, "ObjectiveOkButton", "OK", c.Ok_dailoug_pressed).Prefer(200, Theme.ButtonHeight);
        d.Scope.BackPresses((Button)d.Scope.FirstFocused);
        c.objective_dailoug = d.Root;
    }

    private static void BuildFail(SceneObject canvas, Gameplay_Script_Handler c)
    {
        var d = UiKit.Dialog(canvas, "level_fail", "LEVEL FAILED", Size, active: false);
        d.Title.Color = new Color(1f, 0.35f, 0.3f);
        c.hitReason = Reason(d, "hitReason", "Your car is wrecked.");
        c.timeoverReason = Reason(d, "timeoverReason", "Time is up.");
        c.secondReason = Reason(d, "secondReason", "Your rival finished first.");
        Replay.SaveReplayButton.BuildRow(d.Body);
        UiKit.Button(d.Buttons, "FailHomeButton", "HOME", c.home, ButtonStyle.Secondary).Prefer(200, Theme.ButtonHeight);
        d.Scope.FirstFocused = UiKit.Button(d.Buttons, "FailRestartButton", "RESTART", c.restart_game_play).Prefer(200, Theme.ButtonHeight);
        // A result is left only by its buttons: Esc here would be a slip, not a wish to pause.
        d.Scope.BackDoesNothing();
        c.level_fail = d.Root;

        static SceneObject Reason(UiDialog d, string name, string text) =>
            UiKit.Label(d.Body, name, text, 28, active: false).Prefer(580, 80).SceneObject;
    }

    private static void BuildRate(SceneObject canvas, Gameplay_Script_Handler c)
    {
        var d = UiKit.Dialog(canvas, "rate_us_dialoug", "ENJOYING THE RIDE?", Size, active: false);
        UiKit.Label(d.Body, "RateText", "Rate Rival Roads and tell us what you think.", 24).Prefer(580, 80);
        d.Scope.FirstFocused = UiKit.Button(d.Buttons, "RateButton", "RATE", c.rateUSButton).Prefer(180, Theme.ButtonHeight);
        d.Scope.BackPresses(UiKit.Button(d.Buttons, "NotNowButton", "NOT NOW", c.not_now_rate, ButtonStyle.Secondary, fontSize: 22).Prefer(180, Theme.ButtonHeight));
        UiKit.Button(d.Buttons, "DontLikeButton", "NO THANKS", c.dont_like_rate, ButtonStyle.Secondary, fontSize: 22).Prefer(180, Theme.ButtonHeight);
        c.rate_us_dialoug = d.Root;
    }

    /// <summary>A continue offer: watch a video to drive on, or close it and lose; its countdown frame holds the offer's timer text.</summary>
    private static SceneObject Offer(SceneObject canvas, string name, string title, string suffix, Action watch, Action close)
    {
        var d = UiKit.Dialog(canvas, name, title, Size, active: false);
        UiKit.Label(d.Body, "OfferText" + suffix, "Watch a video to continue the level.", 24).Prefer(580, 40);
        var frameImage = UiKit.Panel(d.Body, "RewardTimerFrame" + suffix, Theme.Backdrop).Prefer(110, 70);
        frameImage.OutlineColor = Theme.Accent;
        var frame = frameImage.SceneObject;
        var countdown = UiKit.Label(frame, "RewardTimerText" + suffix, "10", 44, bold: true).Stretch();
        d.Root.AddComponent(new RewardTimer { TimerVal = 10f, TimerText = countdown });
        d.Scope.FirstFocused = UiKit.Button(d.Buttons, "WatchVideo" + suffix + "Button", "WATCH VIDEO", watch, ButtonStyle.Good, fontSize: 24)
            .Prefer(250, Theme.ButtonHeight);
        d.Scope.BackPresses(UiKit.Button(d.Buttons, "Close" + suffix + "Button", "NO THANKS", close, ButtonStyle.Secondary, fontSize: 22).Prefer(200, Theme.ButtonHeight));
        return d.Root;
    }

    private static void BuildPause(SceneObject canvas, Gameplay_Script_Handler c)
    {
        var d = UiKit.Dialog(canvas, "pause_dailoug", "PAUSED", Size, active: false);
        d.Title.Color = Theme.Ink;
        var resume = UiKit.Button(d.Body, "ResumeButton", "RESUME", c.resume_game_play).Prefer(280, Theme.ButtonHeight);
        d.Scope.FirstFocused = resume;
        d.Scope.BackPresses(resume);
        var controls = ControlsScreen.Build(canvas);
        var settings = SettingsPanels.BuildDialog(canvas, sound: true);
        var more = UiKit.Row(d.Body, "PauseMore", 16);
        more.Prefer(580, 52);
        UiKit.Button(more, "PauseControlsButton", "CONTROLS", () => controls.SetActive(true), ButtonStyle.Secondary, fontSize: 22).Prefer(250, 52);
        UiKit.Button(more, "PauseSettingsButton", "SETTINGS", () => settings.SetActive(true), ButtonStyle.Secondary, fontSize: 22).Prefer(250, 52);
        UiKit.Button(d.Buttons, "PauseHomeButton", "HOME", c.home, ButtonStyle.Secondary).Prefer(200, Theme.ButtonHeight);
        UiKit.Button(d.Buttons, "PauseRestartButton", "RESTART", c.restart_game_play, ButtonStyle.Secondary).Prefer(200, Theme.ButtonHeight);
        c.pause_dailoug = d.Root;
    }
}
