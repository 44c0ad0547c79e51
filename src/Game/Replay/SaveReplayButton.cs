using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>
/// "SAVE REPLAY" on a level's result: keeps the run just played for good (the folder otherwise keeps only the last ten
/// runs and each level's best), and says so on the button.
/// </summary>
public static class SaveReplayButton
{
    public const string Name = "SaveReplayButton";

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
