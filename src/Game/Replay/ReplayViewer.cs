using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Traffic;

namespace RivalRoads.Game.Replay;

/// <summary>The views the replay viewer cycles through with C.</summary>
public enum ReplayCamera { Chase, Turn, TrackSide, Free }

/// <summary>
/// Watches a record inside its level: the level's own scene (road, environment, the player's car, the rival and the
/// traffic as the level built them) with nothing driving it. Time stands still for the level — no physics, no clock,
/// no countdown — and every frame the cars are put where the record had them, between two pose samples, so a seek
/// lands exactly on the run. Controls are buttons on screen (play/pause, timeline, speed, camera, back) with keys
/// for each: Space, ← →, ↑ ↓, C, H and Esc. Opened from a result screen (<see cref="Open"/>) or, with
/// <c>--replay FILE</c>, as the level loads (<see cref="ReplayViewerLaunch"/>).
/// </summary>
public sealed class ReplayViewer : Component
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    /// <summary>Seconds ← and → jump.</summary>
    public const float JumpSeconds = 5f;
    /// <summary>Track-side cameras stand this far apart along the player's recorded path.</summary>
    public const float TrackSideSpacing = 60f;
    /// <summary>Faster than any car drives, m/s: two samples further apart than this are a jump, not a drive.</summary>
    private const float MaxCarSpeed = 120f;
    /// <summary>The chase and free cameras' angle of view, degrees.</summary>
    private const float FieldOfView = 60f;
    private const float NearClip = 0.3f;

    public ReplayRecord Record = null!;
    /// <summary>What Esc and BACK do: back to the result screen, or to the menu.</summary>
    public Action Leave = null!;

    private Transform?[] _cars = [];
    private Camera _camera = null!;
    private SceneObject _controls = null!, _canvas = null!;
    private Image _bar = null!;
    private Slider _timeline = null!;
    private Text _timeText = null!, _speedText = null!, _cameraText = null!, _playText = null!;
    private float _speedShown = float.NaN;
    private readonly List<(SceneObject Object, bool Active)> _hidden = new();
    private readonly List<(Platform.Physics.Rigidbody Body, bool Kinematic, bool Active)> _bodies = new();
    private (VelaTrafficSpawner Spawner, bool Enabled)? _spawner;
    private Vector3[] _trackSide = [];
    private TurnSpot[] _turns = [];
    private float _savedTimeScale;
    private int _sample;
    private bool _closed;
    private Vector2 _lastPointer, _pressedAt;
    private float _pressedTime, _hintUntil;
    private SceneObject _hint = null!;
    private float _yaw = 0.6f, _pitch = 0.45f, _distance = 22f;

    public float Seconds { get; private set; }
    public bool Playing { get; private set; } = true;
    public int SpeedIndex { get; private set; } = 2;
    public float Speed => Speeds[SpeedIndex];
    public ReplayCamera View { get; private set; } = ReplayCamera.Chase;
    public float Length => Record.PoseSampleCount == 0 ? 0f : Record.PoseSamples[Record.PoseSampleCount - 1].Seconds;
    public bool ControlsShown => _controls.ActiveSelf;

    /// <summary>
    /// Opens the viewer over the level running now: its HUD and dialogs hidden, time stopped, the cars driven by the
    /// record. <paramref name="leave"/> runs after the level has been given back as it was.
    /// </summary>
    public static ReplayViewer Open(GameEngine engine, ReplayRecord record, Action leave)
    {
        var root = engine.CreateObject("ReplayViewer");
        return root.AddComponent(new ReplayViewer { Record = record, Leave = leave });
    }

    protected override void Awake()
    {
        var e = Engine;
        foreach (var canvas in e.FindObjectsOfType<Canvas>(includeInactive: false))
        {
            var o = canvas.SceneObject;
            if (o.Parent is not null) continue;
            _hidden.Add((o, o.ActiveSelf));
            o.SetActive(false);
        }
        if (ReplayGhost.Of(e).Current is { } ghost) { _hidden.Add((ghost.SceneObject, ghost.SceneObject.ActiveSelf)); ghost.SceneObject.SetActive(false); }
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        if (Gameplay_Script_Handler.gsh is { } level) level.Enabled = false;
        FindCars();
        PlaceTrackSideCameras();
        PlaceTurnCameras();

        var cam = e.CreateObject("ReplayCamera", SceneObject);
        _camera = cam.AddComponent(new Camera { Depth = 100, FieldOfView = FieldOfView, FarClip = 1500f });
        BuildControls();
        Seek(0f);
    }

    private void FindCars()
    {
        _cars = new Transform?[Math.Max(0, Record.PoseSlots)];
        if (Gameplay_Script_Handler.gsh is not { } level) return;
        if (_cars.Length > 0) _cars[0] = level.Player?.Transform;
        if (_cars.Length > 1) _cars[1] = level.returnCurrentLevelViewModel()?.opponentPlayer?.Transform;
        // The spawner builds its pool one car a frame: a replay opened with its level needs every car at once.
        var spawner = level.velaspawner;
        spawner?.BuildAllCars();
        var traffic = spawner?.Cars;
        for (var i = 2; i < _cars.Length && traffic is not null && i - 2 < traffic.Count; i++) _cars[i] = traffic[i - 2].Transform;
        // Nothing pushes the cars about while they are placed by hand.
        foreach (var t in _cars)
        {
            if (t?.SceneObject.GetComponent<Platform.Physics.Rigidbody>() is not { } body) continue;
            _bodies.Add((body, body.IsKinematic, t.SceneObject.ActiveSelf));
            body.IsKinematic = true;
        }
        // Nor does the spawner take them off the road or put others on as the player's car jumps about.
        if (spawner is not null)
        {
            _spawner = (spawner, spawner.Enabled);
            spawner.Enabled = false;
        }
    }

    private void PlaceTrackSideCameras()
    {
        var spots = new List<Vector3>();
        var last = new Vector3(float.NaN);
        var side = 1f;
        for (var s = 0; s < Record.PoseSampleCount; s++)
        {
            var p = Record.Poses[s * Record.PoseSlots];
            if (!float.IsNaN(last.X) && Vector3.Distance(p.Position, last) < TrackSideSpacing) continue;
            last = p.Position;
            var right = Vector3.Transform(Vector3.UnitX, p.Rotation);
            var ahead = Vector3.Transform(Vector3.UnitZ, p.Rotation);
            // Beside the road a little ahead of where the car is, alternately left and right, at head height and more.
            spots.Add(p.Position + right * (9f * side) + ahead * 25f + Vector3.UnitY * 3.5f);
            side = -side;
        }
        _trackSide = [.. spots];
    }

    /// <summary>
    /// A camera of the level's own at a turn: the turn's volume (where the level's chase camera comes in close while the
    /// player is inside it) and a fixed spot on the outside of the bend, raised over the roadside, from which the car
    /// is followed as it goes round.
    /// </summary>
    private readonly record struct TurnSpot(Transform Volume, Vector3 Centre, Vector3 HalfSize, Vector3 Camera);

    /// <summary>The turn the recorded car is in at a moment, if any (-1 between turns).</summary>
    public int TurnAt(float seconds)
    {
        var car = PoseAt(0, seconds).Position;
        for (var i = 0; i < _turns.Length; i++)
            if (Inside(_turns[i], car)) return i;
        return -1;
    }

    /// <summary>Where the camera of the level's turn <paramref name="turn"/> stands.</summary>
    public Vector3 TurnCameraAt(int turn) => _turns[turn].Camera;

    public int TurnCount => _turns.Length;

    private static bool Inside(in TurnSpot turn, Vector3 point)
    {
        var local = turn.Volume.InverseTransformPoint(point) - turn.Centre;
        // The level's volume is a few metres tall above the road; a car's origin sits a little under its floor.
        return MathF.Abs(local.X) <= turn.HalfSize.X && MathF.Abs(local.Z) <= turn.HalfSize.Z && MathF.Abs(local.Y) <= turn.HalfSize.Y + 2f;
    }

    private void PlaceTurnCameras()
    {
        var spots = new List<TurnSpot>();
        foreach (var volume in Engine.FindObjectsOfType<TurnCameras>(includeInactive: true))
        {
            if (volume.SceneObject.GetComponent<Platform.Physics.BoxCollider>() is not { } box) continue;
            var t = volume.Transform;
            var spot = new TurnSpot(t, box.Center, box.Size / 2f, default);
            // The outside of the turn is where the run's path bulges away from the line between where it came into the
            // volume and where it left it; a volume the run never went through gets no view (it is never shown).
            var first = -1;
            var last = -1;
            for (var s = 0; s < Record.PoseSampleCount; s++)
            {
                var inside = Inside(spot, Record.Poses[s * Record.PoseSlots].Position);
                if (inside && first < 0) first = s;
                if (inside) last = s;
                else if (first >= 0) break;
            }
            if (first < 0) continue;
            var a = Record.Poses[first * Record.PoseSlots].Position;
            var b = Record.Poses[last * Record.PoseSlots].Position;
            var apex = Record.Poses[(first + last) / 2 * Record.PoseSlots].Position;
            var outward = apex - (a + b) / 2f;
            outward.Y = 0f;
            outward = outward.LengthSquared() > 0.25f ? Vector3.Normalize(outward) : t.Right;
            var centre = t.Position + Vector3.Transform(box.Center, t.Rotation);
            var across = MathF.Abs(Vector3.Dot(outward, t.Right)) * spot.HalfSize.X + MathF.Abs(Vector3.Dot(outward, t.Forward)) * spot.HalfSize.Z;
            spots.Add(spot with { Camera = new Vector3(centre.X, apex.Y, centre.Z) + outward * (across + 1f) + Vector3.UnitY * 9f });
        }
        _turns = [.. spots];
    }

    /// <summary>The controls' bar on a canvas wide enough for one line of buttons; on a narrower one they take two.</summary>
    private const float WideBar = 1180f, ButtonLine = 1130f, TimeWidth = 220f;

    private void BuildControls()
    {
        var theme = UiTheme.Current;
        var canvas = UiKit.Canvas(Engine, "ReplayViewerCanvas", 90);
        _canvas = canvas;
        var scope = UiKit.Screen(canvas, "ReplayViewerScreen");
        scope.Back = Close;
        scope.KeysTaken = static () => true;
        _controls = scope.SceneObject;
        var bar = UiKit.Panel(_controls, "ReplayBar", new Color(0f, 0f, 0f, 0.55f));
        _bar = bar;
        var column = UiKit.Column(bar.SceneObject, "ReplayColumn", 6);
        column.Stretch(16, 8, 16, 8);
        var top = UiKit.Row(column, "ReplayTimeRow", 12);
        var timeline = UiKit.SliderRow(top, "ReplayTimeline", "REPLAY", 0f, Math.Max(Length, 0.01f), 0f, v => Seek(v));
        // The time is written beside the row, kept current while playing; the row's own value text would not be.
        timeline.Value.SceneObject.SetActive(false);
        _timeline = timeline.Bar;
        _timeText = UiKit.Label(top, "ReplayTime", "", 22, theme.Ink, TextAlign.Left, bold: true).Prefer(TimeWidth, 44);
        // Two groups of buttons, side by side when there is room for all of them, one above the other when not
        // (a large UI scale or a small window): a button is never squeezed narrower than its words.
        var row = UiKit.Row(column, "ReplayButtons", 10);
        row.GetComponent<LinearLayout>()!.StackBelowWidth = ButtonLine;
        var transport = UiKit.Row(row, "ReplayTransport", 10);
        var play = UiKit.Button(transport, "ReplayPlay", "PAUSE", TogglePlay, fontSize: 18).Prefer(180, 48);
        _playText = play.SceneObject.GetChild(0).GetComponent<Text>()!;
        UiKit.Button(transport, "ReplaySlower", "SLOWER", () => ChangeSpeed(-1), ButtonStyle.Secondary, fontSize: 18).Prefer(120, 48);
        _speedText = UiKit.Label(transport, "ReplaySpeed", "", 24, theme.Ink, bold: true).Prefer(70, 48);
        UiKit.Button(transport, "ReplayFaster", "FASTER", () => ChangeSpeed(1), ButtonStyle.Secondary, fontSize: 18).Prefer(120, 48);
        var views = UiKit.Row(row, "ReplayViews", 10);
        var camera = UiKit.Button(views, "ReplayCameraButton", "", CycleCamera, ButtonStyle.Secondary, fontSize: 18).Prefer(300, 48);
        _cameraText = camera.SceneObject.GetChild(0).GetComponent<Text>()!;
        UiKit.Button(views, "ReplayHide", "HIDE (H)", ToggleControls, ButtonStyle.Secondary, fontSize: 18).Prefer(130, 48);
        UiKit.Button(views, "ReplayBack", "BACK (ESC)", Close, ButtonStyle.Secondary, fontSize: 18).Prefer(150, 48);
        scope.FirstFocused = play;
        var hint = UiKit.Label(canvas, "ReplayShowHint", "H OR CLICK: SHOW THE CONTROLS", 20, theme.Ink, bold: true);
        hint.SceneObject.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(520, 40));
        _hint = hint.SceneObject;
        _hint.SetActive(false);
        _controls.AddComponent<CanvasReflow>().Reflow = room =>
        {
            // The bar spans the canvas less a margin when the canvas is narrower than the whole bar.
            var width = MathF.Min(WideBar, room.X - 32f);
            var twoLines = width - 32f < ButtonLine;
            var height = twoLines ? 190f : 130f;
            // Its foot a little above the window's bottom edge.
            bar.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -12f), new Vector2(width, height));
            var inner = width - 32f;
            top.Prefer(inner, 52);
            timeline.Row.Prefer(inner - 12f - TimeWidth, 52);
            row.Prefer(inner, twoLines ? 106f : 52f);
        };
        Labels();
    }

    /// <summary>Writes "m:ss.s" at <paramref name="at"/>, moving it past what was written.</summary>
    private static void Clock(Span<char> into, ref int at, float seconds)
    {
        var s = Math.Max(0f, seconds);
        ((int)(s / 60)).TryFormat(into[at..], out var written, default, CultureInfo.InvariantCulture);
        at += written;
        into[at++] = ':';
        (s % 60).TryFormat(into[at..], out written, "00.0", CultureInfo.InvariantCulture);
        at += written;
    }

    /// <summary>The bar's labels; the clock moves every frame of playing, so it is written without a new string.</summary>
    private void Labels()
    {
        Span<char> time = stackalloc char[48];
        var at = 0;
        Clock(time, ref at, Seconds);
        " / ".CopyTo(time[at..]);
        at += 3;
        Clock(time, ref at, Length);
        _timeText.SetChars(time[..at]);
        if (Speed != _speedShown)
        {
            _speedShown = Speed;
            _speedText.Value = Speed.ToString("0.##", CultureInfo.InvariantCulture) + "\u00d7";
        }
        _playText.Value = Playing ? "PAUSE (SPACE)" : "PLAY (SPACE)";
        _cameraText.Value = View switch
        {
            ReplayCamera.Chase => "CAMERA (C): CHASE",
            ReplayCamera.Turn => "CAMERA (C): TURN",
            ReplayCamera.TrackSide => "CAMERA (C): TRACK-SIDE",
            _ => "CAMERA (C): FREE",
        };
    }

    public void TogglePlay()
    {
        // Play at the end starts again from the start.
        if (!Playing && Seconds >= Length) Seek(0f);
        Playing = !Playing;
        Labels();
    }

    public void ChangeSpeed(int by)
    {
        SpeedIndex = Math.Clamp(SpeedIndex + by, 0, Speeds.Length - 1);
        Labels();
    }

    public void CycleCamera()
    {
        View = (ReplayCamera)(((int)View + 1) % 4);
        Labels();
        Aim();
    }

    public void ToggleControls()
    {
        _controls.SetActive(!_controls.ActiveSelf);
        // Hidden, the controls leave a word on how to bring them back, for a few seconds.
        _hint.SetActive(!_controls.ActiveSelf);
        _hintUntil = Time.UnscaledTime + 4f;
    }

    /// <summary>With the controls hidden, a click that does not drag the view brings them back (the mouse's H).</summary>
    private void ClickToShow(InputState input)
    {
        // Only a press made while they are hidden: the click on HIDE itself does not bring them straight back.
        if (input.PointerPressed) { _pressedAt = input.Pointer; _pressedTime = _controls.ActiveSelf ? float.NegativeInfinity : Time.UnscaledTime; }
        if (!input.PointerReleased || _controls.ActiveSelf) return;
        if (Vector2.Distance(input.Pointer, _pressedAt) < 8f && Time.UnscaledTime - _pressedTime < 0.5f) ToggleControls();
    }

    /// <summary>Puts every car where the record has it at <paramref name="seconds"/> from the start (clamped to the run).</summary>
    public void Seek(float seconds)
    {
        Seconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, Length) : 0f;
        Place();
        if (_timeline is not null)
        {
            _timeline.SetValueWithoutNotify(Seconds);
            Labels();
        }
    }

    /// <summary>The recorded pose of a car (0 the player, 1 the rival, then the traffic) at a moment, between samples.</summary>
    public ReplayPose PoseAt(int slot, float seconds)
    {
        var count = Record.PoseSampleCount;
        var samples = Record.PoseSamples;
        if (count == 0) return new ReplayPose { Rotation = Quaternion.Identity };
        if (_sample >= count || samples[_sample].Seconds > seconds) _sample = 0;
        while (_sample + 1 < count && samples[_sample + 1].Seconds <= seconds) _sample++;
        var a = Record.Poses[_sample * Record.PoseSlots + slot];
        if (_sample + 1 >= count || seconds <= samples[_sample].Seconds) return a;
        var b = Record.Poses[(_sample + 1) * Record.PoseSlots + slot];
        // A traffic car taken off the road or put back on it jumps; it is never drawn sliding up from under the world.
        if (a.Position.Y <= RunProbe.OffRoadHeight / 2 || b.Position.Y <= RunProbe.OffRoadHeight / 2) return a;
        var span = samples[_sample + 1].Seconds - samples[_sample].Seconds;
        // Nor is a car the spawner took away and put back somewhere else in one frame drawn streaking between the two.
        if (Vector3.DistanceSquared(a.Position, b.Position) > MathF.Pow(MaxCarSpeed * span + 2f, 2)) return a;
        var k = span > 0 ? Math.Clamp((seconds - samples[_sample].Seconds) / span, 0f, 1f) : 1f;
        return new ReplayPose { Position = Vector3.Lerp(a.Position, b.Position, k), Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, k) };
    }

    private void Place()
    {
        for (var i = 0; i < _cars.Length; i++)
        {
            if (_cars[i] is not { } t) continue;
            var pose = PoseAt(i, Seconds);
            var onRoad = pose.Position.Y > RunProbe.OffRoadHeight / 2;
            if (i >= 2 && t.SceneObject.ActiveSelf != onRoad) t.SceneObject.SetActive(onRoad);
            if (!onRoad) continue;
            t.Position = pose.Position;
            t.Rotation = pose.Rotation;
        }
    }

    protected override void Update()
    {
        if (_closed) return;
        Keys();
        if (Playing)
        {
            Seek(Seconds + Time.UnscaledDeltaTime * Speed);
            if (Seconds >= Length) { Playing = false; Labels(); }
        }
        else Place();
        FreeCameraInput();
    }

    /// <summary>Advances the replay by <paramref name="realSeconds"/> of watching, as a frame does while playing.</summary>
    public void Advance(float realSeconds)
    {
        if (Playing) Seek(Seconds + realSeconds * Speed);
    }

    /// <summary>
    /// The viewer's keys, as a video player's: Space / A plays and pauses, ← → (d-pad) jump, ↑ ↓ (d-pad) change the
    /// speed, C / Y the camera, H / X hides the controls. The arrows are the viewer's, so the controls' focus does not
    /// move with them; the mouse clicks the buttons, and Esc / B goes back through the screen's back action.
    /// </summary>
    private void Keys()
    {
        var input = Input;
        if (input.WasKeyPressed(Key.H) || input.WasButtonPressed(GamepadButton.X)) ToggleControls();
        if (input.WasKeyPressed(Key.C) || input.WasButtonPressed(GamepadButton.Y)) CycleCamera();
        if (input.WasKeyPressed(Key.Space) || input.WasButtonPressed(GamepadButton.A)) TogglePlay();
        if (input.WasKeyPressed(Key.Left) || input.WasButtonPressed(GamepadButton.DpadLeft)) Seek(Seconds - JumpSeconds);
        if (input.WasKeyPressed(Key.Right) || input.WasButtonPressed(GamepadButton.DpadRight)) Seek(Seconds + JumpSeconds);
        if (input.WasKeyPressed(Key.Up) || input.WasButtonPressed(GamepadButton.DpadUp)) ChangeSpeed(1);
        if (input.WasKeyPressed(Key.Down) || input.WasButtonPressed(GamepadButton.DpadDown)) ChangeSpeed(-1);
        if (_controls.ActiveSelf) FocusKeys(input);
        ClickToShow(input);
        if (_hint.ActiveSelf && Time.UnscaledTime > _hintUntil) _hint.SetActive(false);
        // With the controls hidden their screen is closed, so back is the viewer's own.
        if (!_controls.ActiveSelf && (input.BackPressed || input.WasButtonPressed(GamepadButton.B))) Close();
    }

    /// <summary>
    /// The arrows and Space are the viewer's own, so Tab and Shift+Tab walk the focus along the controls (the ring
    /// shows where) and Enter presses the focused one, as on every other screen of the game.
    /// </summary>
    private void FocusKeys(InputState input)
    {
        var ui = Engine.Ui;
        if (input.WasKeyPressed(Key.Tab))
        {
            var controls = _controls.GetComponentsInChildren<Selectable>();
            if (controls.Count == 0) return;
            var back = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
            var at = ui.Focused is { } focused ? controls.IndexOf(focused) : -1;
            var next = at < 0 ? (back ? controls.Count - 1 : 0) : (at + (back ? controls.Count - 1 : 1)) % controls.Count;
            ui.Focus(controls[next]);
        }
        if (input.WasKeyPressed(Key.Enter) && ui.Focused is Button { Interactable: true } button && button.IsActiveAndEnabled && IsMine(button)) button.Click();
    }

    private bool IsMine(Component c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
            if (o == _controls) return true;
        return false;
    }

    private void FreeCameraInput()
    {
        var input = Input;
        var pointer = input.Pointer;
        if (View == ReplayCamera.Free)
        {
            // Dragging with the right button, or the left one away from the controls, orbits; the wheel zooms.
            var dragging = input.SecondaryDown || (input.PointerDown && Engine.Ui.HitTest(pointer) is null);
            if (dragging)
            {
                var d = pointer - _lastPointer;
                _yaw -= d.X * 0.008f;
                _pitch = Math.Clamp(_pitch + d.Y * 0.006f, 0.05f, 1.45f);
            }
            if (input.Scroll != 0f) _distance = Math.Clamp(_distance * MathF.Pow(0.88f, input.Scroll), 4f, 200f);
            var stick = DeadZone(new Vector2(input.Axis(GamepadAxis.RightX), input.Axis(GamepadAxis.RightY)));
            _yaw -= stick.X * 2f * Time.UnscaledDeltaTime;
            _pitch = Math.Clamp(_pitch + stick.Y * 1.5f * Time.UnscaledDeltaTime, 0.05f, 1.45f);
        }
        _lastPointer = pointer;
    }

    /// <summary>
    /// A stick resting a little off centre (a worn pad) does not creep the camera round; past the dead zone the push
    /// is scaled so a full push still turns it at full speed.
    /// </summary>
    private static Vector2 DeadZone(Vector2 stick)
    {
        const float zone = 0.2f;
        var length = stick.Length();
        if (length <= zone) return Vector2.Zero;
        return stick / length * (Math.Min(length, 1f) - zone) / (1f - zone);
    }

    protected override void LateUpdate()
    {
        if (!_closed) Aim();
    }

    private void Aim()
    {
        if (_camera is null) return;
        var car = PoseAt(0, Seconds);
        var t = _camera.Transform;
        _camera.NearClip = NearClip;
        switch (View)
        {
            case ReplayCamera.Chase:
            {
                var back = Vector3.Transform(-Vector3.UnitZ, car.Rotation);
                back.Y = 0;
                back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : -Vector3.UnitZ;
                t.Position = car.Position + back * 9f + Vector3.UnitY * 3.6f;
                t.LookAt(car.Position + Vector3.UnitY * 1.2f);
                _camera.FieldOfView = FieldOfView;
                break;
            }
            case ReplayCamera.Turn when TurnAt(Seconds) is var turn and >= 0:
                // In one of the level's turns: its camera, standing on the outside of the bend.
                t.Position = _turns[turn].Camera;
                t.LookAt(car.Position + Vector3.UnitY * 0.8f);
                _camera.FieldOfView = Lens(t.Position, car.Position);
                // The roadside trees next to the camera are left out of its picture, as a camera on a mast sees over
                // them: only what stands well on the camera's side of the car is cut, never the road around it.
                _camera.NearClip = MathF.Max(NearClip, Vector3.Distance(t.Position, car.Position) * 0.4f);
                break;
            case ReplayCamera.Turn:
            case ReplayCamera.TrackSide:
                // Between turns the turn view falls back to the track-side cameras.
                t.Position = NearestTrackSide(car.Position);
                t.LookAt(car.Position + Vector3.UnitY * 0.8f);
                _camera.FieldOfView = Lens(t.Position, car.Position);
                break;
            default:
            {
                var offset = new Vector3(MathF.Sin(_yaw) * MathF.Cos(_pitch), MathF.Sin(_pitch), MathF.Cos(_yaw) * MathF.Cos(_pitch)) * _distance;
                t.Position = car.Position + offset;
                t.LookAt(car.Position + Vector3.UnitY);
                _camera.FieldOfView = FieldOfView;
                break;
            }
        }
        ClearOfTheControls(car.Position);
    }

    /// <summary>
    /// With the controls shown, every view tilts down by half the share of the picture they cover, so the car sits in
    /// the middle of the picture left above them rather than behind them (they cover 40 % of a 16:9 window at 150 %).
    /// </summary>
    private void ClearOfTheControls(Vector3 car)
    {
        if (!_controls.ActiveSelf || Engine.Ui.ScreenRectOf(_bar) is not { } bar || Engine.Ui.ScreenHeight <= 0) return;
        var covered = Math.Clamp((Engine.Ui.ScreenHeight - bar.Y) / Engine.Ui.ScreenHeight, 0f, 0.6f);
        var t = _camera.Transform;
        var forward = t.Forward;
        var up = Vector3.UnitY - forward * Vector3.Dot(forward, Vector3.UnitY);
        if (up.LengthSquared() < 1e-6f) return;
        up = Vector3.Normalize(up);
        var tilt = covered / 2f * _camera.FieldOfView * MathF.PI / 180f;
        t.LookAt(t.Position + forward * MathF.Cos(tilt) - up * MathF.Sin(tilt));
    }

    /// <summary>
    /// A fixed camera's lens closes in on a car far from it, as a broadcast camera's does, keeping about 20 m of road
    /// around the car in the picture; near, it opens up to the chase camera's angle.
    /// </summary>
    private static float Lens(Vector3 camera, Vector3 car)
    {
        var distance = Vector3.Distance(camera, car);
        return Math.Clamp(2f * MathF.Atan(10f / MathF.Max(distance, 0.1f)) * 180f / MathF.PI, 18f, FieldOfView);
    }

    /// <summary>The nearest track-side camera to the car, cutting to the next as the car passes it.</summary>
    public Vector3 NearestTrackSide(Vector3 car)
    {
        var best = car + new Vector3(10f, 4f, 10f);
        var bestD = float.PositiveInfinity;
        foreach (var spot in _trackSide)
        {
            var d = Vector3.DistanceSquared(spot, car);
            if (d < bestD) { bestD = d; best = spot; }
        }
        return best;
    }

    /// <summary>Gives the level back as it was (its screens, time, its cars where they stood) and goes back.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Seek(Length);
        foreach (var (body, kinematic, active) in _bodies)
        {
            body.IsKinematic = kinematic;
            body.SceneObject.SetActive(active);
        }
        if (_spawner is { } held) held.Spawner.Enabled = held.Enabled;
        foreach (var (o, active) in _hidden) o.SetActive(active);
        if (Gameplay_Script_Handler.gsh is { } level) level.Enabled = true;
        Time.TimeScale = _savedTimeScale;
        Engine.Destroy(_canvas);
        Engine.Destroy(SceneObject);
        Leave();
    }
}
