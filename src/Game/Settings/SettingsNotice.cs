using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Settings;

/// <summary>
/// A toast that outlives scene changes, for what the game tells the player about a setting it chose on its own (the
/// low preset on a software renderer). Its canvas sits above the game's screens and below the ads.
/// </summary>
public static class SettingsNotice
{
    public const string CanvasName = "SettingsNoticeCanvas";
    public const int SortOrder = 31_000;

    public static Toast Show(GameEngine engine, string text, float seconds = 6f)
    {
        var canvas = engine.FindIncludingInactive(CanvasName);
        if (canvas is null)
        {
            canvas = UiKit.Canvas(engine, CanvasName, SortOrder);
            // Below the level's own toasts, so the two can show at once.
            UiKit.Toast(canvas, "SettingsNotice").Box!.Place(UiAnchor.Top, new System.Numerics.Vector2(0, 210), new System.Numerics.Vector2(760, 72));
            engine.DontDestroyOnLoad(canvas);
        }
        var toast = canvas.GetComponentInChildren<Toast>(includeInactive: true)!;
        toast.Show(text, seconds);
        return toast;
    }
}
