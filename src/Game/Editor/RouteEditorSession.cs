using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Editor;

/// <summary>Which screen the route editor's scene opens on.</summary>
public enum RouteEditorScreen { List, Editor, Custom }

/// <summary>
/// What the route editor keeps while the game is away from it (a test drive, a race from Play → Custom): the route
/// open with its whole undo history, where the map looked and where the cursor stood, so coming back finds it as it
/// was. One per engine (<see cref="Of"/>).
/// </summary>
public sealed class RouteEditorSession
{
    private RouteEditorSession() { }

    public static RouteEditorSession Of(GameEngine engine) => engine.Service(_ => new RouteEditorSession());

    public RouteEditorScreen OpenOn { get; set; } = RouteEditorScreen.List;
    /// <summary>The route open in the editor and its id in the routes folder; null when none is open.</summary>
    public string? RouteId { get; set; }
    public RouteEdits? Edits { get; set; }
    /// <summary>The edit version last written to the routes folder (as the route or its recovery copy).</summary>
    public int SavedVersion { get; set; }
    public int AutosavedVersion { get; set; }
    /// <summary>The map's centre (ground metres), its scale (screen units per metre) and the cursor.</summary>
    public Vector2 MapCentre { get; set; } = new(0, 200);
    public float MapZoom { get; set; } = 0.8f;
    public Vector2 Cursor { get; set; } = new(0, 420);
    public int? Selected { get; set; }
    /// <summary>A line for the editor's status bar when it opens again (the result of a test drive, a recovered route).</summary>
    public string? Notice { get; set; }

    /// <summary>The editor's map in the 1280×720 canvas, in canvas units.</summary>
    public static readonly Vector2 StandardMapSize = new(872, 580);

    /// <summary>How big the map was last laid out (canvas units), so a route opens fitted to the map there is.</summary>
    public Vector2 MapSize
    {
        get => _mapSize;
        set
        {
            var fitted = _mapSize;
            _mapSize = value;
            // A route opened for a map of another size than the one it is first shown on (the first route opened at a
            // large UI scale) is fitted again, once: later changes keep the player's own pan and zoom.
            if (_refitOnShow && Edits is not null && value != fitted) FitView();
            _refitOnShow = false;
        }
    }

    private Vector2 _mapSize = StandardMapSize;
    private bool _refitOnShow;

    /// <summary>The whole road in view, centred, as a route opens.</summary>
    private void FitView()
    {
        var ends = Edits!.Points();
        var min = new Vector2(ends.Min(p => p.X), ends.Min(p => p.Z));
        var max = new Vector2(ends.Max(p => p.X), ends.Max(p => p.Z));
        MapCentre = (min + max) / 2;
        var span = MathF.Max(200f, MathF.Max(max.X - min.X, max.Y - min.Y) * 1.25f);
        // Sized for the map of the 1280×720 canvas, and smaller for a smaller map (a large UI scale).
        var room = 600f * Math.Clamp(MathF.Min(_mapSize.X / StandardMapSize.X, _mapSize.Y / StandardMapSize.Y), 0.1f, 1f);
        MapZoom = Math.Clamp(room / span, RouteMapView.MinZoom, RouteMapView.MaxZoom);
    }

    public void Open(string id, RouteEdits edits, bool recovered)
    {
        RouteId = id;
        Edits = edits;
        SavedVersion = recovered ? -1 : edits.Version;
        AutosavedVersion = edits.Version;
        Selected = null;
        FitView();
        _refitOnShow = true;
        var ends = edits.Points();
        Cursor = ends[^1].Ground + ends[^1].Forward * 60f;
        Notice = recovered ? "Recovered the changes a hard stop cut off: save to keep them" : null;
    }

    public void Close()
    {
        RouteId = null;
        Edits = null;
        Selected = null;
    }
}

/// <summary>
/// A player's own route raced as a level: the level scene puts it in the unused level slot 0 and plays it as a career
/// level, with its own clock, world and traffic; its end unlocks nothing and keeps the route's own best time. Set
/// before "Level1" loads, cleared by the scenes that the race leads back to. One per engine (<see cref="Of"/>).
/// </summary>
public sealed class CustomRace
{
    private CustomRace() { }

    public static CustomRace Of(GameEngine engine) => engine.Service(_ => new CustomRace());

    public LevelContent? Route { get; private set; }
    /// <summary>The route's id in the routes folder; null for a file raced straight from the command line.</summary>
    public string? RouteId { get; private set; }
    /// <summary>The race is a test drive: leaving it goes back to the editor rather than to the list of routes.</summary>
    public bool FromEditor { get; private set; }
    /// <summary>The menu's mode before the race, put back when the race is left.</summary>
    public int? SavedMode { get; set; }

    public void Start(LevelContent route, string? id, bool fromEditor)
    {
        Route = route with { Number = 0 };
        RouteId = id;
        FromEditor = fromEditor;
    }

    public void Clear()
    {
        Route = null;
        RouteId = null;
        FromEditor = false;
    }

    /// <summary>The best time on a route, seconds from the green light to the line; 0 when it has not been won.</summary>
    public static float BestTime(Preferences prefs, string id) => prefs.GetFloat(RouteStore.BestTimeKey(id), 0f) is var t && float.IsFinite(t) && t > 0f ? t : 0f;

    /// <summary>Keeps <paramref name="seconds"/> as the route's best when it beats it; true when it did.</summary>
    public static bool RecordTime(Preferences prefs, string id, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return false;
        var best = BestTime(prefs, id);
        if (best > 0f && best <= seconds) return false;
        prefs.SetFloat(RouteStore.BestTimeKey(id), seconds);
        return true;
    }
}
