using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Widgets;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// The result screen of a won (or, in race mode, finished) level on its own canvas: stars, the place, the XP counted
/// up, the double-XP offer, and home, restart and next, with next focused for the keyboard and the gamepad.
/// </summary>
internal static class LevelResultScreen
{
    public static void Build(GameEngine e, Gameplay_Script_Handler c, RaceStanding standing)
    {
        var theme = UiTheme.Current;
        var canvas = UiKit.Canvas(e, "level_complete_canvas", 30, active: false);
        var d = UiKit.Dialog(canvas, "Result", "LEVEL COMPLETE", new Vector2(680, 610));
        // Where a large UI scale leaves the panel shorter than its parts, they scroll under the title at their own size
        // while home, restart and next stay in view.
        var body = UiKit.ScrollView(d.Body, "ResultScroll", theme.Spacing).Content!;

        c.stars = StarDisplay.Create(e, body, "stars", UiAnchor.Top, Vector2.Zero);
        c.rank_first_image = UiKit.Label(body, "rank_first_image", "1ST PLACE", 36, new Color(1f, 0.85f, 0.2f), bold: true, active: false).Prefer(400, 48).SceneObject;
        c.rank_second_image = UiKit.Label(body, "rank_second_image", "2ND PLACE", 36, new Color(0.8f, 0.82f, 0.88f), bold: true, active: false).Prefer(400, 48).SceneObject;
        var xp = UiKit.Row(body, "XpRow", 12);
        xp.Prefer(420, 46);
        UiKit.Label(xp, "XpLabel", "XP", 26, theme.InkSoft, TextAlign.Right, bold: true).Prefer(80, 44);
        c.Xptext = UiKit.Label(xp, "Xptext", "   0", 34, align: TextAlign.Left, bold: true).Prefer(220, 44);
        LevelRunSummary.Build(body, c, standing);
        c.watchVideo_reward_doublexp = UiKit.Button(body, "watchVideo_reward_doublexp", "WATCH VIDEO: DOUBLE XP", c.WatchVideoClicked_DoubleXp,
            ButtonStyle.Good, fontSize: 22, active: false).Prefer(420, 54).SceneObject;
        Replay.SaveReplayButton.BuildRow(body);

        UiKit.Button(d.Buttons, "HomeButton", "HOME", c.home, ButtonStyle.Secondary).Prefer(180, theme.ButtonHeight);
        UiKit.Button(d.Buttons, "RestartButton", "RESTART", c.restart_game_play, ButtonStyle.Secondary).Prefer(180, theme.ButtonHeight);
        var next = UiKit.Button(d.Buttons, "NextButton", "NEXT", c.next_button_pressed);
        next.Prefer(180, theme.ButtonHeight);
        c.result_next_label = next.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        d.Scope.FirstFocused = next;
        // A result is left only by its buttons: Esc here would be a slip, not a wish to pause.
        d.Scope.BackDoesNothing();
        c.level_complete_canvas = canvas;
    }
}
