using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Settings;

/// <summary>
/// Puts the player's UI scale on the engine's UI when the game starts and again the moment a new one is chosen, so
/// the settings dialog itself is redrawn at the new size under the pointer. A launch's --ui-scale holds for its run.
/// </summary>
public static class UiScaleSetting
{
    public static void Follow(GameEngine engine, int? forced)
    {
        var prefs = engine.Prefs;
        var log = engine.Log;
        var percent = forced ?? PlayerSettings.UiScale(prefs, log);
        void Apply() => engine.Ui.UiScale = percent / 100f;
        Apply();
        if (forced is not null) return;
        prefs.Changed += key =>
        {
            if (key != PlayerSettings.UiScaleKey) return;
            percent = PlayerSettings.UiScale(prefs, log);
            Apply();
            log.Info($"window: UI scale {percent} %");
        };
    }
}
