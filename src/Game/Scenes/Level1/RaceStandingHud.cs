using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Game.Settings;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using static RivalRoads.Platform.Engine.UiAnchor;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// What the HUD adds to say who is winning: under the clock, the player's place, the gap to the rival and the road
/// left to the finish (career levels); an arrow at the screen's edge towards the rival while it is out of view; and
/// the hint to reset the car when it is stuck with the throttle held.
/// </summary>
internal static class RaceStandingHud
{
    private static UiTheme Theme => UiTheme.Current;

    public static RaceStanding Build(GameEngine e, Gameplay_Script_Handler c, LevelHud hud)
    {
        var standing = hud.TopCentre.AddComponent(new RaceStanding { Controller = c, Bindings = ControlBindings.For(e) });

        // Placed by the HUD's reflow: under the clock, or under the rival's panel in a compact canvas.
        var panel = UiKit.Panel(hud.Reflow.StandingSlot, "RaceStanding", active: false);
        panel.RaycastTarget = false;
        var row = UiKit.Row(panel.SceneObject, "RaceStandingRow", 10);
        row.Stretch(12, 2, 12, 2);
        standing.Panel = panel.SceneObject;
        standing.Place = UiKit.Label(row, "RacePlace", "1ST", 28, Theme.Accent, TextAlign.Left, bold: true).Prefer(72, 40);
        standing.Gap = UiKit.Label(row, "RaceGap", "", 22, Theme.Ink, TextAlign.Center, bold: true).Prefer(290, 40);
        standing.ToGo = UiKit.Label(row, "RaceToGo", "", 20, Theme.InkSoft, TextAlign.Right).Prefer(160, 40);
        var reflow = hud.Reflow;
        (reflow.Standing, reflow.StandingPlace, reflow.StandingGap, reflow.StandingToGo) = (panel.SceneObject, standing.Place, standing.Gap, standing.ToGo);
        reflow.Layout.Invalidate();

        var slot = hud.Reflow.StandingSlot;
        var arrow = UiKit.Panel(slot, "RivalArrow", Theme.HudRival, active: false);
        arrow.RaycastTarget = false;
        arrow.Place(Left, Vector2.Zero, new Vector2(210, 40));
        standing.Arrow = arrow.GetComponent<RectTransform>()!;
        standing.ArrowText = UiKit.Label(arrow.SceneObject, "RivalArrowText", "", 22, Theme.HudBarInk, bold: true).Stretch();

        var stuck = UiKit.Panel(slot, "StuckHint", Theme.PanelRaised, active: false);
        stuck.RaycastTarget = false;
        stuck.Place(Centre, new Vector2(0, 90), new Vector2(420, 60));
        standing.StuckHint = stuck.SceneObject;
        standing.StuckText = UiKit.Label(stuck.SceneObject, "StuckHintText", "", Theme.BodySize, Theme.Ink, bold: true).Stretch(12, 4, 12, 4);
        return standing;
    }
}

/// <summary>Keeps the standing, the rival arrow and the stuck hint up to date while the level is driven.</summary>
public sealed class RaceStanding : Component
{
    /// <summary>Seconds at a standstill with the throttle held before the reset hint shows.</summary>
    public const float StuckAfter = 3f;
    private const float StandstillKmh = 1f;
    private const float RollingKmh = 4f;
    private const float RefreshSeconds = 0.2f;

    public Gameplay_Script_Handler Controller = null!;
    public PilotBindings Bindings = null!;
    public SceneObject Panel = null!;
    public Text Place = null!, Gap = null!, ToGo = null!, ArrowText = null!, StuckText = null!;
    public RectTransform Arrow = null!;
    public SceneObject StuckHint = null!;

    /// <summary>The top of the rival's arrow while the rival is above the view: under the standing (104 + 44).</summary>
    private const float RoomyArrowTop = 160;
    /// <summary>The rival's arrow in a compact canvas: right of the scheme button, under the standing, over the pedals.</summary>
    private static readonly Vector2 CompactArrowAt = new(0.61f, 0.53f);

    private float _stuckFor, _refreshIn, _clock;
    // Where each car has been along the road, so the gap in time is how long ago the leader passed the chaser's point.
    private readonly RoadTrail _playerTrail = new(), _rivalTrail = new();
    private int _shownTenths = int.MinValue;
    private int _shownGap = int.MinValue, _shownToGo = int.MinValue, _shownArrowGap = int.MinValue;
    private bool? _shownFirst;
    private string _shownArrow = "";

    /// <summary>The player is ahead of the rival on the road (or level with it).</summary>
    public bool PlayerFirst { get; private set; } = true;
    /// <summary>Metres from the player to the rival along the road: positive while the player leads.</summary>
    public float GapMetres { get; private set; }
    /// <summary>
    /// The gap in seconds: how long ago the car ahead passed the point where the car behind is now. It holds steady while
    /// the car behind speeds up or brakes, and grows while it stands. Null until the car ahead has been seen there
    /// (a rival that starts ahead has not).
    /// </summary>
    public float? GapSeconds { get; private set; }

    /// <summary>Metres of road left to the finish line.</summary>
    public float MetresToGo { get; private set; }
    /// <summary>Seconds the player has been stuck with the throttle held.</summary>
    public float StuckSeconds => _stuckFor;

    /// <summary>Seconds of game time the player has driven this run: from the first moment of control to the level's end.</summary>
    public float RunSeconds { get; private set; }

    /// <summary>The XP held when the level began, so the result can say what this run earned.</summary>
    public int XpAtStart { get; private set; }

    protected override void Start() => XpAtStart = Prefs.GetInt(PrefKeys.XP, 0);

    protected override void Update()
    {
        var c = Controller;
        var level = c.returnCurrentLevelViewModel();
        var car = c.PlayerCar;
        var rival = level?.opponentPlayer?.GetComponent<PilotCarController>();
        if (level?.RoadDistance is not { } along || car is null || rival is null || c.Player is not { ActiveInHierarchy: true })
        {
            Show(Panel, false);
            Show(Arrow.SceneObject, false);
            Show(StuckHint, false);
            return;
        }
        var player = along(car.Transform.Position);
        var opponent = along(rival.Transform.Position);
        PlayerFirst = player >= opponent;
        GapMetres = player - opponent;
        MetresToGo = MathF.Max(0f, level.FinishDistance - player);
        var playing = !c.level_complete_or_fail_event;
        // Game time, so a pause or a slow-motion moment does not open the gap.
        _clock += Time.DeltaTime;
        _playerTrail.Note(_clock, player);
        _rivalTrail.Note(_clock, opponent);
        var passed = PlayerFirst ? _playerTrail.TimeAt(opponent, _clock, player) : _rivalTrail.TimeAt(player, _clock, opponent);
        GapSeconds = passed is { } t ? _clock - t : null;
        if (playing && car.CanControl) RunSeconds += Time.DeltaTime;

        _refreshIn -= Time.UnscaledDeltaTime;
        var refresh = _refreshIn <= 0f;
        if (refresh) _refreshIn = RefreshSeconds;

        var career = Prefs.GetInt(GameConstant.ModePref, 0) == 0;
        Show(Panel, career && playing && car.CanControl);
        if (career && refresh) ShowStanding();
        UpdateArrow(rival, playing && car.CanControl, refresh);
        UpdateStuck(car, playing);
    }

    private void ShowStanding()
    {
        if (_shownFirst != PlayerFirst)
        {
            _shownFirst = PlayerFirst;
            Place.Value = PlayerFirst ? "1ST" : "2ND";
            Place.Color = PlayerFirst ? UiTheme.Current.Good : UiTheme.Current.Danger;
        }
        var gap = (int)MathF.Round(GapMetres);
        var tenths = GapSeconds is { } s ? (int)MathF.Round(MathF.Min(s, 99.9f) * 10f) : -1;
        if (gap != _shownGap || tenths != _shownTenths)
        {
            _shownGap = gap;
            _shownTenths = tenths;
            Span<char> line = stackalloc char[64];
            var n = Write(line, gap >= 0 ? "+" : "\u2212");
            n += WriteMetres(line[n..], Math.Abs(gap));
            if (tenths >= 0)
            {
                n += Write(line[n..], "  ");
                n += Write(line[n..], tenths / 10f, "0.0");
                n += Write(line[n..], " s");
            }
            n += Write(line[n..], gap >= 0 ? " ahead" : " behind");
            Gap.SetChars(line[..n]);
        }
        var toGo = (int)MathF.Round(MetresToGo / 10f) * 10;
        if (toGo != _shownToGo)
        {
            _shownToGo = toGo;
            Span<char> line = stackalloc char[32];
            var n = WriteMetres(line, toGo);
            n += Write(line[n..], " to go");
            ToGo.SetChars(line[..n]);
        }
    }

    // The HUD's figures change several times a second: they are written into a buffer the label keeps, not into new strings.

    /// <summary>A distance as a player reads it: metres up to a kilometre, then kilometres to a tenth.</summary>
    private static int WriteMetres(Span<char> to, int metres)
    {
        if (metres < 1000)
        {
            var m = Write(to, metres);
            return m + Write(to[m..], " m");
        }
        var n = Write(to, metres / 1000f, "0.0");
        return n + Write(to[n..], " km");
    }

    private static int Write(Span<char> to, string s)
    {
        s.AsSpan().CopyTo(to);
        return s.Length;
    }

    private static int Write(Span<char> to, int value) =>
        value.TryFormat(to, out var n, default, CultureInfo.InvariantCulture) ? n : 0;

    private static int Write(Span<char> to, float value, string format) =>
        value.TryFormat(to, out var n, format, CultureInfo.InvariantCulture) ? n : 0;

    /// <summary>
    /// While the rival is out of the chase camera's view, an arrow points to it: "↓" over the car while it is behind,
    /// "←" or "→" at that edge while it is off to a side, "↑" under the standing while it is ahead but above or below
    /// the view (over a crest, down a dip). The rival counts as in view while any good part of its body is on screen.
    /// </summary>
    private void UpdateArrow(PilotCarController rival, bool driving, bool refresh)
    {
        if (!driving || Engine.Render.MainCamera is not { } camera)
        {
            Show(Arrow.SceneObject, false);
            return;
        }
        var ui = Engine.Ui;
        var aspect = ui.ScreenHeight > 1f ? ui.ScreenWidth / ui.ScreenHeight : 16f / 9f;
        var at = RivalArrow.Where(camera, rival.Transform.Position + new Vector3(0, 1f, 0), aspect);
        Show(Arrow.SceneObject, at.Direction != RivalArrow.InView);
        if (at.Direction == RivalArrow.InView) return;

        // In the 1280×720 canvas the arrow keeps to the road's middle band, clear of the readouts above and the
        // on-screen controls below. A compact canvas has no band free at the sides: there it stands in the one spot
        // clear of everything, just right of the car and over the pedals, and says the side in its words.
        var compact = PilotMobileButtons.IsCompact(Engine.Ui.CanvasSize);
        string text;
        if (at.Direction is RivalArrow.Behind or RivalArrow.Ahead)
        {
            // Over the car, or under the standing, towards the rival's side.
            var low = at.Direction == RivalArrow.Behind;
            var side = at.Right ? 1f : -1f;
            if (compact) Arrow.Place(CompactArrowAt, Vector2.Zero, Arrow.SizeDelta, pivot: Centre);
            else Arrow.Place(new Vector2(0.5f + side * 0.1f, low ? 0.55f : 0f), new Vector2(0, low ? 0f : RoomyArrowTop), Arrow.SizeDelta);
            text = low ? "\u2193 RIVAL" : "\u2191 RIVAL";
        }
        else
        {
            var left = !at.Right;
            var height = Math.Clamp(0.5f - Math.Clamp(at.ViewY, -0.8f, 0.8f) * 0.4f, 0.33f, 0.52f);
            if (compact) Arrow.Place(CompactArrowAt, Vector2.Zero, Arrow.SizeDelta, pivot: Centre);
            else Arrow.Place(new Vector2(left ? 0f : 1f, height), new Vector2(left ? 120f : -200f, 0f), Arrow.SizeDelta);
            text = left ? "\u2190 RIVAL" : "RIVAL \u2192";
        }
        if (!refresh && ReferenceEquals(text, _shownArrow)) return;
        var gap = (int)MathF.Round(MathF.Abs(GapMetres));
        if (ReferenceEquals(text, _shownArrow) && gap == _shownArrowGap) return;
        _shownArrow = text;
        _shownArrowGap = gap;
        Span<char> line = stackalloc char[40];
        var n = Write(line, text);
        n += Write(line[n..], "  ");
        n += WriteMetres(line[n..], gap);
        ArrowText.SetChars(line[..n]);
    }

    /// <summary>
    /// "Stuck? Press R" after a few seconds at a standstill with the throttle held, naming what the player drives with:
    /// the bound key, the gamepad control, or the on-screen RESET button for the on-screen pedal.
    /// </summary>
    private void UpdateStuck(PilotCarController car, bool playing)
    {
        var throttleByKey = Input.IsKeyDown(Bindings.KeyOf(PilotAction.Throttle, 0)) || Input.IsKeyDown(Bindings.KeyOf(PilotAction.Throttle, 1));
        var throttleByPad = Input.GamepadConnected && PilotBindings.PadValue(Input, Bindings.PadOf(PilotAction.Throttle)) > 0.5f;
        var throttle = Bindings.Value(Input, PilotAction.Throttle) > 0.5f || car.Throttle > 0.5f;
        var speed = car.SpeedKmh;
        if (!playing || !car.CanControl || speed > RollingKmh || Controller.pause_dailoug.ActiveSelf) _stuckFor = 0f;
        else if (throttle && speed < StandstillKmh) _stuckFor += Time.DeltaTime;
        else if (!throttle) _stuckFor = 0f;
        var show = _stuckFor >= StuckAfter;
        if (show && !StuckHint.ActiveSelf)
        {
            var key = Bindings.KeyOf(PilotAction.Reset, 0);
            if (key == Key.None) key = Bindings.KeyOf(PilotAction.Reset, 1);
            var name = throttleByKey && key != Key.None ? ControlBindings.Name(key)
                : throttleByPad ? ControlBindings.Name(Bindings.PadOf(PilotAction.Reset))
                : Input.PointerDown ? "RESET"
                : ControlBindings.Name(key);
            StuckText.Value = "Stuck? Press " + name;
        }
        Show(StuckHint, show);
    }

    private static void Show(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
    }
}

/// <summary>
/// Where a car was along the road over the last hundred seconds or so, ten samples a second in a ring made once, so
/// the HUD can tell when it passed a point without allocating as the level runs.
/// </summary>
internal sealed class RoadTrail
{
    public const float SampleSeconds = 0.1f;
    public const int Capacity = 1024;
    private readonly float[] _distance = new float[Capacity], _time = new float[Capacity];
    private int _count, _newest = -1;

    /// <summary>Notes the car's distance along the road at <paramref name="time"/> (a sample a tenth of a second at most).</summary>
    public void Note(float time, float distance)
    {
        if (_count > 0 && time - _time[_newest] < SampleSeconds) return;
        _newest = (_newest + 1) % Capacity;
        _distance[_newest] = distance;
        _time[_newest] = time;
        if (_count < Capacity) _count++;
    }

    /// <summary>
    /// The last moment the car came up to <paramref name="distance"/> from behind, between two samples (or the last sample
    /// and where it is now); null when it has been past that point all through the trail.
    /// </summary>
    public float? TimeAt(float distance, float now, float distanceNow)
    {
        if (distanceNow <= distance) return now;
        float laterDistance = distanceNow, laterTime = now;
        for (int n = 0, i = _newest; n < _count; n++, i = (i + Capacity - 1) % Capacity)
        {
            var d = _distance[i];
            var t = _time[i];
            if (d <= distance)
            {
                var span = laterDistance - d;
                return span > 1e-4f ? t + (distance - d) / span * (laterTime - t) : t;
            }
            laterDistance = d;
            laterTime = t;
        }
        return null;
    }
}

/// <summary>Where the rival lies as the chase camera sees it, for the HUD's arrow.</summary>
internal readonly record struct RivalArrow(int Direction, bool Right, float ViewY)
{
    public const int InView = 0, Behind = 1, Side = 2, Ahead = 3;
    /// <summary>A car's body as seen from the camera: a ball this big around its middle.</summary>
    private const float BodyRadius = 1.2f;
    /// <summary>Beyond this bearing from the camera's heading (degrees) the rival is behind rather than to a side.</summary>
    private const float BehindFrom = 150f;

    /// <param name="middle">The middle of the rival's body in the world.</param>
    /// <param name="aspect">The window's width over its height.</param>
    public static RivalArrow Where(Camera camera, Vector3 middle, float aspect)
    {
        // In the camera's own frame, as it is drawn: x to the screen's right, y up, z the way it looks.
        var view = Vector3.Transform(middle, camera.ViewMatrix());
        var local = view with { Z = -view.Z };
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanX = tanY * aspect;
        var right = local.X >= 0f;
        var depth = local.Z;
        var viewY = depth > 0.1f ? local.Y / (depth * tanY) : 0f;
        // The ball reaches into the view: the part of it nearest each edge is inside that edge's plane.
        if (depth > camera.NearClip - BodyRadius
            && EdgeDistance(local.X, depth, tanX) < BodyRadius && EdgeDistance(local.Y, depth, tanY) < BodyRadius)
            return new RivalArrow(InView, right, viewY);
        var bearing = MathF.Abs(MathF.Atan2(local.X, depth)) * 180f / MathF.PI;
        if (bearing >= BehindFrom) return new RivalArrow(Behind, right, viewY);
        if (depth > 0f && MathF.Abs(local.X) <= depth * tanX) return new RivalArrow(Ahead, right, viewY);
        return new RivalArrow(Side, right, viewY);
    }

    /// <summary>How far a point lies outside the view's side planes along one screen axis (negative inside).</summary>
    private static float EdgeDistance(float across, float depth, float tan) =>
        (MathF.Abs(across) - depth * tan) / MathF.Sqrt(1f + tan * tan);
}
