using System.Globalization;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>
/// <c>--replay FILE</c>: the game starts in the record's level (its mode, environment and vehicle), with nothing
/// recorded, no ghost and no ads, and the viewer opens as the level has been built. Esc leaves to the menu, with the
/// player's own choices of level, mode, environment and vehicle given back (a shared record may name a car the
/// player has not bought).
/// </summary>
public static class ReplayViewerLaunch
{
    /// <summary>Reads the record and readies its level; false, with one line saying why, when the file is refused.</summary>
    public static bool TryPrepare(GameEngine engine, string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        ReplayRecord record;
        try { record = ReplayCodec.Read(path); }
        catch (ReplayFormatException e)
        {
            error = $"replay refused: {Path.GetFileName(path)}: {e.Message}";
            return false;
        }
        var h = record.Header;
        var route = ReplayRoute.ContentOf(h);
        if (route is null && ReplayRoute.KeyOf(engine, h.Level) != h.RouteKey)
        {
            error = $"replay refused: {Path.GetFileName(path)}: it was made on another route of level {h.Level} than this game has";
            return false;
        }
        var args = new List<string>
        {
            // A player's own route (carried in the record) races in the level scene's spare slot.
            "--level", (route is null ? h.Level : 1).ToString(CultureInfo.InvariantCulture), "--mode", h.Mode == 0 ? "career" : "race",
            "--env", ((LaunchEnvironment)h.Environment).ToString().ToLowerInvariant(), "--vehicle", h.Vehicle.ToString(CultureInfo.InvariantCulture),
        };
        if (!LaunchOptions.TryParse(args, out var options, out var problem))
        {
            error = $"replay refused: {Path.GetFileName(path)}: its choices do not start the game: {problem}";
            return false;
        }

        var prefs = engine.Prefs;
        var keys = new[] { GameConstant.ModePref, GameConstant.currentLevelpref, GameConstant.Season, GameConstant.VehicleModePref };
        var saved = keys.Select(k => (Key: k, Had: prefs.HasKey(k), Value: prefs.GetInt(k))).ToArray();
        var vehicle = GameConstant.vehicle_no;
        LevelLaunch.Of(engine).Apply(options, engine);
        ReplayRecorder.Of(engine).Enabled = false;
        if (route is not null) Editor.CustomRace.Of(engine).Start(route, null, fromEditor: false);
        AdSdk.Of(engine).Settings.Mode = AdNetworkMode.NoFill;

        var opened = false;
        engine.Scenes.SceneLoaded += scene =>
        {
            if (opened || scene != Level1Scene.Name) return;
            opened = true;
            engine.CreateObject("ReplayViewerStart").AddComponent(new Starter { Record = record, Restore = Restore });
        };
        engine.Log.Info($"replay: watching {Path.GetFileName(path)} (level {h.Level}, {h.Seconds:0.00} s)");
        error = null;
        return true;

        void Restore()
        {
            foreach (var (key, had, value) in saved)
            {
                if (had) prefs.SetInt(key, value);
            }
            GameConstant.vehicle_no = vehicle;
            ReplayRecorder.Of(engine).Enabled = true;
            // Leaving a watched route goes to the menu, as leaving any watched level does, not to the route lists.
            Editor.CustomRace.Of(engine).Clear();
            if (Gameplay_Script_Handler.gsh is { } level) level.CustomRoute = null;
        }
    }

    /// <summary>Opens the viewer on the level's first frame, once every part of it (the traffic too) has been built.</summary>
    private sealed class Starter : Component
    {
        public ReplayRecord Record = null!;
        public Action Restore = null!;

        protected override void Update()
        {
            var engine = Engine;
            engine.Destroy(SceneObject);
            ReplayViewer.Open(engine, Record, () =>
            {
                Restore();
                Gameplay_Script_Handler.gsh?.home();
            });
        }
    }
}
