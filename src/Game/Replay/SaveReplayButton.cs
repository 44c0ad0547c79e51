using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>
/// "SAVE REPLAY" on a level's result: keeps the run just played for good (the folder otherwise keeps only the last ten
/// runs and each level's best), and says so on the button.
/// </summary>
public static class SaveReplayButton
{
    public const string Name = "SaveReplayButton";

    public const string WatchName = "WatchReplayButton";

    /// <summary>SAVE REPLAY and WATCH REPLAY side by side, for a result screen.</summary>
    public static SceneObject BuildRow(SceneObject parent)
    {
        var row = UiKit.Row(parent, "ReplayRow", 12);
        row.Prefer(520, 44);
        Build(row).Prefer(250, 44);
        UiKit.Button(row, WatchName, "WATCH REPLAY", () => Watch(parent.Engine), ButtonStyle.Secondary, fontSize: 20).Prefer(250, 44);
        row.AddComponent<OnlyForARecordedRun>();
        return row;
    }

    /// <summary>A run that went unrecorded has no replay to save or watch: its result offers neither.</summary>
    private sealed class OnlyForARecordedRun : Component
    {
        protected override void Update()
        {
            var shown = ReplayRecorder.Of(Engine).RunRecorded;
            var row = SceneObject;
            for (var i = 0; i < row.ChildCount; i++)
                if (row.GetChild(i).ActiveSelf != shown) row.GetChild(i).SetActive(shown);
        }
    }

    /// <summary>Watches the run just played over the level, and comes back to this result when the viewer is left.</summary>
    private static void Watch(GameEngine engine)
    {
        if (ReplayRecorder.Of(engine).Last is not { } record || record.PoseSampleCount == 0)
        {
            engine.Log.Warning("replay: there is no recorded run to watch");
            return;
        }
        ReplayViewer.Open(engine, record, static () => { });
    }

    public static Button Build(SceneObject parent)
    {
        Button? button = null;
        button = UiKit.Button(parent, Name, "SAVE REPLAY", () => Save(button!), ButtonStyle.Secondary, fontSize: 20);
        return button;
    }

    private static void Save(Button button)
    {
        var engine = button.Engine;
        var saved = ReplayStore.Of(engine).SaveLastRun();
        if (button.SceneObject.Transform.ChildCount > 0 && button.SceneObject.GetChild(0).GetComponent<Text>() is { } label)
            label.Value = saved is null ? "NOTHING TO SAVE" : "REPLAY SAVED";
        button.Interactable = false;
    }
}
