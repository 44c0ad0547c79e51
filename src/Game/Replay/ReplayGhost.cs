using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Game.Settings;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>
/// Puts the ghost of the best run into a level as it starts: the level's best won run in its mode, from the replays
/// folder, unless the setting is off. A best run recorded by another game version or on another route would drive a
/// different road or car, so it is left out, with a line in the log. One per engine (<see cref="Of"/>).
/// </summary>
public sealed class ReplayGhost
{
    /// <summary>How see-through the ghost is (0 invisible, 1 solid).</summary>
    public const float Opacity = 0.38f;

    private readonly GameEngine _engine;

    private ReplayGhost(GameEngine engine)
    {
        _engine = engine;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public static ReplayGhost Of(GameEngine engine) => engine.Service(e => new ReplayGhost(e));

    /// <summary>The ghost of the level running now, or null.</summary>
    public GhostCar? Current { get; private set; }

    private void OnSceneLoaded(string scene)
    {
        Current = null;
        if (scene != Level1Scene.Name || Gameplay_Script_Handler.gsh is not { } level) return;
        if (!PlayerSettings.Ghost(_engine.Prefs, _engine.Log)) return;
        var mode = _engine.Prefs.GetInt(GameConstant.ModePref, 0) != 0 ? 1 : 0;
        var number = level.selectedLevel_Prefs;
        // A player's own route keeps its best run by the route's fingerprint: an edited route has none yet.
        var custom = level.CustomRoute is not null;
        var routeKey = ReplayRoute.KeyOf(_engine, number);
        var store = ReplayStore.Of(_engine);
        if ((custom ? store.RouteBestPath(routeKey) : store.BestPath(number, mode)) is not { } path || !File.Exists(path)) return;
        var what = custom ? "the route" : $"level {number}";
        ReplayRecord record;
        try { record = ReplayCodec.Read(path); }
        catch (ReplayFormatException e)
        {
            _engine.Log.Warning($"replay: the ghost of {what} is left out: {e.Message}");
            return;
        }
        if (record.Header.GameVersion != ReplayRecorder.GameVersion)
        {
            _engine.Log.Info($"replay: the ghost of {what} is left out: it was recorded by game version {record.Header.GameVersion}, this is {ReplayRecorder.GameVersion}");
            return;
        }
        if (record.Header.RouteKey != routeKey || (record.Header.Route is not null) != custom)
        {
            _engine.Log.Info($"replay: the ghost of {what} is left out: it was recorded on another route");
            return;
        }
        Current = Build(level, record);
    }

    /// <summary>Whether a part shows when its car does (the nitro flame, switched off until used, does not).</summary>
    private static bool ShownOnTheCar(SceneObject part, SceneObject car)
    {
        for (var o = part; o is not null && o != car; o = o.Parent)
            if (!o.ActiveSelf) return false;
        return true;
    }

    private GhostCar? Build(Gameplay_Script_Handler level, ReplayRecord record)
    {
        if (level.Player is not { } player || record.PoseSampleCount == 0) return null;
        var root = _engine.CreateObject("Ghost");
        var car = player.Transform;
        // The player's own car, as a see-through shell: the same meshes, no collider, no body.
        foreach (var r in player.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // A lamp's glow the car switches on only when lit (brake, reversing, headlights) is left out too.
            if (r.Mesh is null || !r.Enabled || !ShownOnTheCar(r.SceneObject, player)) continue;
            var part = _engine.CreateObject("GhostPart", root);
            var t = r.Transform;
            part.Transform.LocalPosition = car.InverseTransformPoint(t.Position);
            part.Transform.LocalRotation = Quaternion.Inverse(car.Rotation) * t.Rotation;
            part.Transform.LocalScale = t.LossyScale;
            var materials = r.Materials;
            var see = new Material[materials.Length];
            for (var i = 0; i < materials.Length; i++)
            {
                var m = materials[i].Clone("Ghost " + materials[i].Name);
                var c = m.Color;
                m.Color = new Color(c.R * 0.6f + 0.25f, c.G * 0.6f + 0.35f, c.B * 0.6f + 0.4f, Opacity);
                m.Transparent = true;
                see[i] = m;
            }
            var ghostRenderer = part.AddComponent<MeshRenderer>();
            ghostRenderer.Mesh = r.Mesh;
            ghostRenderer.Materials = see;
            ghostRenderer.CastShadows = false;
        }
        if (root.ChildCount == 0)
        {
            _engine.Destroy(root);
            return null;
        }
        // The HUD keeps a place for the gap, clear of its readouts at every window size and UI scale.
        var gap = level.GhostGap ?? UiKit.Label(level.primary_Canvas, "GhostGap", "", size: 40, bold: true, active: false);
        var checkpoints = new List<Vector3>();
        foreach (var c in _engine.FindObjectsOfType<DistanceCalculate>(includeInactive: false)) checkpoints.Add(c.Transform.Position);
        var ghost = root.AddComponent(new GhostCar
        {
            Record = record, StartSeconds = ReplayRecorder.Of(_engine).StartSeconds, Player = car, Gap = gap, Checkpoints = [.. checkpoints],
        });
        _engine.Log.Info($"replay: the ghost of {(level.CustomRoute is not null ? "the route" : $"level {level.selectedLevel_Prefs}")} drives its best run ({record.Header.Seconds:0.00} s)");
        return ghost;
    }
}
