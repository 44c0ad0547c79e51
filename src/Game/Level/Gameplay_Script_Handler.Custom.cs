using System.Globalization;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Editor;

namespace RivalRoads.Game.Level;

// A player's own route: won, it keeps the route's best time and shows it on the result; left, it goes back to the
// editor (a test drive) or to the list of routes to race.
public sealed partial class Gameplay_Script_Handler
{
    /// <summary>The scene the player's own routes are drawn and picked in.</summary>
    public const string RouteEditorSceneName = "RouteEditor";

    /// <summary>The key a saved custom route's best times and runs are kept under ("custom:route-3"); null for every other level.</summary>
    public string? CustomLevelKey => CustomRouteId is { } id ? RouteStore.LevelKeyOf(id) : null;

    /// <summary>Seconds from the green light to the line on a won custom route; 0 before.</summary>
    public float CustomRouteTime { get; private set; }

    private void CustomRouteWon()
    {
        Prefs.FlushIfDirty();
        Vibrate();
        hide_all_game_play_buttons();
        // The run's own clock, from the moment the car could be driven; the countdown's seconds when there is none.
        var time = Engine.FindObjectsOfType<Scenes.Level1.RaceStanding>().FirstOrDefault() is { RunSeconds: > 0f } standing
            ? standing.RunSeconds
            : LevelTimer is { } timer ? AllowanceFor(0) - timer.TimerVal : 0f;
        CustomRouteTime = time;
        var best = CustomRouteId is { } id && CustomRace.RecordTime(Prefs, id, time);
        Prefs.FlushIfDirty();
        var clock = $"{(int)(time / 60)}:{(time % 60).ToString("00.0", CultureInfo.InvariantCulture)}";
        Log.Info($"custom route \"{CustomRoute!.Name}\" won in {clock}{(best ? ", a new best" : "")}");
        foreach (var title in level_complete_canvas.GetComponentsInChildren<Platform.Engine.Text>(includeInactive: true))
            if (title.SceneObject.Name == "ResultTitle") title.Value = best ? "NEW BEST TIME!" : "ROUTE COMPLETE";
        watchVideo_reward_doublexp.SetActive(false);
        // The forward button leaves for the editor (a test drive) or the list of routes: say which.
        if (result_next_label is not null) result_next_label.Value = CustomFromEditor ? "EDITOR" : "ROUTES";
        StartSequence(delayedTimeScaler_CompleteFail());
        level_complete_canvas.SetActive(true);
        primary_Canvas.SetActive(false);
        if (CustomFromEditor) RouteEditorSession.Of(Engine).Notice = $"Test drive won in {clock}";
    }

    private void LeaveCustomRoute()
    {
        SoundManager_Script._instance?.buttonClickSound();
        SoundManager_Script._instance?.Stop_levelFail_Or_CompleteSound();
        LeaveLevel();
        var session = RouteEditorSession.Of(Engine);
        session.OpenOn = CustomFromEditor && session.Edits is not null ? RouteEditorScreen.Editor : RouteEditorScreen.Custom;
        Scenes.LoadScene(RouteEditorSceneName);
        Audio.ListenerVolume = SoundManager_Script.SavedMasterVolume(Engine);
    }
}
