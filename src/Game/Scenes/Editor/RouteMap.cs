/*
 * Turns pointer, keyboard and gamepad input over one UI control into route edits, and shows the
 * result as a fixed set of polylines. Update runs the chain: it takes the size from the layout,
 * handles the pointer gesture, then the keys if the control has focus, and calls Draw only when
 * something differs from the last drawing. Picking, editing and drawing share one view made from
 * the session's centre and zoom, which converts between ground metres and map units; ground Y
 * grows upwards and map Y downwards. Road positions pass through a matching pair: Along turns a
 * ground point into distance and sideways offset, and Ground turns those back.
 */
using System.Numerics;
using RivalRoads.Game.Editor;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.Editor;

/// <summary>
/// The editor's map: the road drawn from above over its ground, its points, the starts, checkpoints, obstacles and
/// finish, the problems in red, and the cursor. The map is a control of the editor's screen; while it has the focus
/// it takes the arrows (the cursor), Enter (place), Delete (remove), Tab (the next point) and the gamepad's d-pad,
/// A, X and bumpers. With the mouse: click to add a point at the end or on the road, drag a point, right-click to
/// delete, scroll to zoom, drag the ground to pan.
/// </summary>
internal sealed class RouteMap : Component
{
    private const float PointRadius = 9f;
    /// <summary>
    /// Wider than the drawn point, so a near miss still grabs it. Points, obstacles and the bend
    /// handle share this reach, in map units, so it covers more ground when zoomed out.
    /// </summary>
    private const float PickRadius = 14f;
    /// <summary>
    /// Map units the pointer must get from where it was pressed before a press counts as a drag; a
    /// shorter slip on the ground is still a click.
    /// </summary>
    private const float DragThreshold = 5f;
    /// <summary>
    /// Seconds. A held direction steps at once, again after 0.35, then every 0.05, with at most one
    /// step a frame.
    /// </summary>
    private const double RepeatDelay = 0.35, RepeatInterval = 0.05;

    /// <summary>
    /// Must be set before the first Update, which reads it at once. Its Edits may be null while
    /// there is no route.
    /// </summary>
    public RouteEditorSession Session = null!;
    /// <summary>
    /// Gives the map its size, its hit area and its key focus. Its scene object must carry an
    /// Image, because Draw colours it.
    /// </summary>
    public Button Control = null!;
    /// <summary>Where the marks are drawn: over the map, outside the control, so hovering the map does not brighten them.</summary>
    public SceneObject Marks = null!;
    /// <summary>The map's size in canvas units, taken from where the layout put it each frame.</summary>
    public Vector2 Size;
    /// <summary>Called after every edit the map makes, and when the selection moves.</summary>
    public Action? Changed;
    public Action<string>? Status;
    /// <summary>
    /// Read only while drawing, and not compared with the last drawing, so a new list of problems
    /// needs a call to Redraw to show. The same holds for GroundColour.
    /// </summary>
    public Func<IReadOnlyList<RouteProblem>> Problems = () => [];
    public Color GroundColour = new(0.33f, 0.5f, 0.24f);

    /// <summary>
    /// These fields record what the last Draw used, and Update compares each with the present
    /// value. Anything further that Draw comes to depend on needs a field here or a call to Redraw.
    /// </summary>
    private int _drawnVersion = -1;
    private RouteMapView _drawnView;
    private Vector2 _drawnCursor;
    private int? _drawnSelected;
    private bool _drawnKeys;
    private bool _dirty = true;

    // Pointer gesture in progress.
    private enum Grab { None, Pending, Point, Obstacle, Pan, Bend }
    /// <summary>Screen units of the bend handle's reach for a full 180° turn.</summary>
    private const float BendReach = 120f;
    /// <summary>
    /// Taken when the handle is pressed, in map units, so the whole drag is measured against one
    /// fixed line.
    /// </summary>
    private Vector2 _bendBase, _bendNormal;
    private Grab _grab;
    /// <summary>
    /// A point index or an obstacle index, depending on _grab. Bending goes by the selected point
    /// instead.
    /// </summary>
    private int _grabIndex;
    /// <summary>
    /// Goes up with each press, so the frames of one drag use the same merge key, such as "drag-7",
    /// and the next drag gets another.
    /// </summary>
    private int _gesture;
    private Vector2 _pressAt;
    private Vector2 _panFrom;
    private Vector2 _lastPointer;
    private Key _heldKey;
    private double _repeatAt;

    /// <summary>
    /// Update returns early while there is no route, so the methods it calls can use this freely.
    /// Select and Ground are public and need a route to be there when called from outside.
    /// </summary>
    private RouteEdits Edits => Session.Edits!;

    /// <summary>
    /// Built afresh on each read. A copy kept in a local does not follow later changes to the
    /// centre or zoom.
    /// </summary>
    public RouteMapView View => new(Vector2.Zero, Size, Session.MapCentre, Session.MapZoom);

    public bool HasKeys => Engine.Ui.Focused == Control;

    public void Redraw() => _dirty = true;

    protected override void Update()
    {
        if (Session.Edits is null) return;
        // The map is as big as the room the screen's layout gave it; its units are the canvas's.
        if (Engine.Ui.ScreenRectOf(Control) is { Width: > 0, Height: > 0 } r) Session.MapSize = Size = new Vector2(r.Width, r.Height) / Engine.Ui.Scale;
        // Pointer first, keys second, drawing last: a point selected by a press is already
        // selected for the keys, and edits from both show in the same frame.
        HandlePointer();
        if (HasKeys) HandleKeys();
        if (_dirty || _drawnVersion != Edits.Version || _drawnView != View || _drawnCursor != Session.Cursor || _drawnSelected != Session.Selected || _drawnKeys != HasKeys) Draw();
    }

    // Pointer -------------------------------------------------------------------------------------------------------

    /// <summary>The pointer in the map's own units, or null when the map is not laid out.</summary>
    private Vector2? Local()
    {
        if (Engine.Ui.ScreenRectOf(Control) is not { } r || r.Width <= 0) return null;
        var p = Input.Pointer;
        // Screen pixels to map units: with the map at X 200, 800 pixels wide and Size.X 400, a
        // pointer at 600 gives 400 / 800 * 400 = 200. The result is not clamped, so it runs past
        // the edges when the pointer leaves the map.
        return new Vector2((p.X - r.X) / r.Width * Size.X, (p.Y - r.Y) / r.Height * Size.Y);
    }

    private void HandlePointer()
    {
        if (Local() is not { } local) return;
        // Gates only scrolling, right-clicks and new presses. A drag already begun carries on when
        // the pointer leaves the map.
        var over = Engine.Ui.HitTest(Input.Pointer) == Control;
        var view = View;
        if (over && Input.Scroll != 0f)
        {
            // A power keeps steps even: a scroll of 2 gives 1.44, and the factors for 1 and -1
            // multiply to 1.
            var zoomed = view.ZoomAbout(local, MathF.Pow(1.2f, Input.Scroll));
            (Session.MapCentre, Session.MapZoom) = (zoomed.Centre, zoomed.Zoom);
        }
        if (over && Input.SecondaryPressed) RightClick(local);

        if (Input.PointerPressed && over)
        {
            _pressAt = local;
            _lastPointer = local;
            _gesture++;
            // The order of these tests decides what overlapping marks do: point, bend handle,
            // obstacle, then bare ground. Point 0, the start of the road, cannot be dragged, so a
            // press on it falls through to the later tests.
            if (PointAt(local) is { } k && k > 0)
            {
                _grab = Grab.Point;
                _grabIndex = k;
                Select(k);
            }
            else if (BendHandle() is { } bend && Vector2.Distance(bend.Handle, local) <= PickRadius)
            {
                _grab = Grab.Bend;
                (_bendBase, _bendNormal) = (bend.Base, bend.Normal);
            }
            else if (ObstacleAt(local) is { } o)
            {
                _grab = Grab.Obstacle;
                _grabIndex = o;
            }
            else
            {
                // Not yet known to be a click or a pan: passing the drag threshold makes it a pan,
                // and releasing before that makes it a click.
                _grab = Grab.Pending;
                _panFrom = Session.MapCentre;
            }
        }
        else if (_grab != Grab.None && Input.PointerDown)
        {
            var moved = Vector2.Distance(local, _pressAt) > DragThreshold;
            var ground = view.ToGround(local);
            switch (_grab)
            {
                case Grab.Pending when moved:
                    _grab = Grab.Pan;
                    break;
                case Grab.Point when moved && local != _lastPointer:
                    using (Edits.Merge($"drag-{_gesture}"))
                        if (Edits.MovePoint(_grabIndex, ground)) Changed?.Invoke();
                    // The cursor follows the pointer even when MovePoint refuses the move.
                    Session.Cursor = ground;
                    break;
                case Grab.Bend when local != _lastPointer && Session.Selected is { } bent:
                    // Point k closes section k - 1, so the selected point's own section is one
                    // index lower. Only its turn changes; length and climb are handed back as they
                    // were.
                    var section = Edits.Current.Segments[bent - 1];
                    // The pointer's reach along the stored normal sets the turn: 60 units to the
                    // right gives 60 / 120 * 180 = 90°, and the left side is negative. Rounding
                    // keeps whole degrees.
                    var turn = MathF.Round(Math.Clamp(Vector2.Dot(local - _bendBase, _bendNormal) / BendReach * 180f, -180f, 180f));
                    using (Edits.Merge($"drag-{_gesture}"))
                        if (Edits.SetSection(bent - 1, section.Length, turn, section.Climb))
                        {
                            Status?.Invoke($"Section {bent} turns {turn:0}°");
                            Changed?.Invoke();
                        }
                    break;
                case Grab.Obstacle when moved && local != _lastPointer:
                    // The pointer is turned into a place along the road, so the obstacle slides
                    // with it; its offset is held to half the road's width plus
                    // LevelCatalog.Beside on either side.
                    var (at, offset) = Along(ground);
                    using (Edits.Merge($"drag-{_gesture}"))
                        if (Edits.MoveObstacle(_grabIndex, at, Math.Clamp(offset, -Edits.Current.RoadWidth / 2 - LevelCatalog.Beside, Edits.Current.RoadWidth / 2 + LevelCatalog.Beside))) Changed?.Invoke();
                    break;
            }
            // Outside the switch, so the frame that turns a pending press into a pan already moves
            // the map.
            if (_grab == Grab.Pan)
            {
                // Measured from the press rather than the last frame, so rounding does not build
                // up. At zoom 0.5, dragging 100 units right moves the centre 200 m left; Y keeps
                // its sign because the two Y axes run opposite ways.
                var d = (local - _pressAt) / view.Zoom;
                Session.MapCentre = _panFrom + new Vector2(-d.X, d.Y);
            }
            _lastPointer = local;
        }
        else if (_grab != Grab.None && !Input.PointerDown)
        {
            // Only a press that never became a pan is a click, and it acts where the button went
            // down, not where it came up.
            if (_grab == Grab.Pending) Click(view.ToGround(_pressAt), _pressAt);
            _grab = Grab.None;
        }
    }

    /// <summary>A click on the map that was not a drag: on the road it puts a point there, elsewhere a new end.</summary>
    private void Click(Vector2 ground, Vector2 local)
    {
        Session.Cursor = ground;
        Place(ground, RoadAt(local));
    }

    private void RightClick(Vector2 local)
    {
        // Point 0 cannot be deleted, so a right-click on it goes on to look for an obstacle.
        if (PointAt(local) is { } k && k > 0) Delete(k);
        else if (ObstacleAt(local) is { } o && Edits.RemoveObstacle(o))
        {
            Status?.Invoke($"Obstacle {o + 1} removed");
            Changed?.Invoke();
        }
    }

    // Keys ----------------------------------------------------------------------------------------------------------

    private void HandleKeys()
    {
        var shift = Input.IsKeyDown(Key.LeftShift) || Input.IsKeyDown(Key.RightShift);
        // Metres of ground per step. Shift also reverses Tab below.
        var step = (shift ? 50f : 10f);
        var move = Vector2.Zero;
        var key = Key.None;
        // One direction at a time, left before right before up before down, so there are no
        // diagonal steps. The d-pad is mapped to the arrow keys so both share one repeat timer.
        if (Input.IsKeyDown(Key.Left) || Input.IsButtonDown(GamepadButton.DpadLeft)) { move.X = -step; key = Key.Left; }
        else if (Input.IsKeyDown(Key.Right) || Input.IsButtonDown(GamepadButton.DpadRight)) { move.X = step; key = Key.Right; }
        else if (Input.IsKeyDown(Key.Up) || Input.IsButtonDown(GamepadButton.DpadUp)) { move.Y = step; key = Key.Up; }
        else if (Input.IsKeyDown(Key.Down) || Input.IsButtonDown(GamepadButton.DpadDown)) { move.Y = -step; key = Key.Down; }
        var now = Time.UnscaledTotal;
        var fire = false;
        // Letting go forgets the direction, so the next press steps at once. Pressed at 10.00 s, a
        // direction steps at 10.00, at 10.35 and then about every 0.05 s.
        if (key == Key.None) _heldKey = Key.None;
        else if (key != _heldKey) { _heldKey = key; _repeatAt = now + RepeatDelay; fire = true; }
        else if (now >= _repeatAt) { _repeatAt = now + RepeatInterval; fire = true; }
        if (fire)
        {
            Session.Cursor += move;
            KeepInView(Session.Cursor);
        }

        if (Input.WasKeyPressed(Key.Enter) || Input.WasKeyPressed(Key.Space) || Input.WasButtonPressed(GamepadButton.A))
        {
            // With a point selected, Enter moves that point to the cursor; without one it places a
            // new point there.
            if (Session.Selected is { } k)
            {
                if (Edits.MovePoint(k, Session.Cursor))
                {
                    Status?.Invoke($"Point {k} moved");
                    Changed?.Invoke();
                }
            }
            else Place(Session.Cursor, RoadAt(View.ToScreen(Session.Cursor)));
        }
        if (Input.WasKeyPressed(Key.Delete) || Input.WasKeyPressed(Key.Backspace) || Input.WasButtonPressed(GamepadButton.X))
        {
            if (Session.Selected is { } k) Delete(k);
            else Status?.Invoke("Tab to a point first, then Delete removes it");
        }
        var back = shift || Input.WasButtonPressed(GamepadButton.LeftBumper);
        if (Input.RawKeyPressed(Key.Tab) || Input.WasButtonPressed(GamepadButton.LeftBumper) || Input.WasButtonPressed(GamepadButton.RightBumper))
        {
            Input.Swallow(Key.Tab);
            var count = Edits.PointCount;
            // Walks points 1 to count - 1, leaving out the start. With 4 points and none selected,
            // forward begins at 1 and back at 3; from 3 forward gives 4, which wraps to 1, and
            // from 1 back gives 0, which wraps to 3.
            var next = Session.Selected is { } s ? s + (back ? -1 : 1) : back ? count - 1 : 1;
            if (next < 1) next = count - 1;
            if (next >= count) next = 1;
            Select(next);
            Session.Cursor = Edits.Points()[next].Ground;
            KeepInView(Session.Cursor);
        }
        // 1.25 and 0.8 multiply to 1, so one step in and one step out cancel.
        if (Input.WasKeyPressed(Key.Equal) || Input.WasKeyPressed(Key.PageUp)) Zoom(1.25f);
        if (Input.WasKeyPressed(Key.Minus) || Input.WasKeyPressed(Key.PageDown)) Zoom(0.8f);
    }

    private void Zoom(float factor)
    {
        // ZoomAbout takes a map position, so the cursor is converted from ground first.
        var zoomed = View.ZoomAbout(View.ToScreen(Session.Cursor), factor);
        (Session.MapCentre, Session.MapZoom) = (zoomed.Centre, zoomed.Zoom);
    }

    /// <summary>Pans so that a ground point the cursor went to stays inside the map.</summary>
    private void KeepInView(Vector2 ground)
    {
        var s = View.ToScreen(ground);
        var margin = 40f;
        var shift = Vector2.Zero;
        // The shift is how far the point lies past the 40-unit margin. On a map 600 wide, a point
        // at 620 is 60 past 560, and at zoom 0.5 the centre moves 120 m right.
        if (s.X < margin) shift.X = s.X - margin;
        if (s.X > Size.X - margin) shift.X = s.X - (Size.X - margin);
        if (s.Y < margin) shift.Y = s.Y - margin;
        if (s.Y > Size.Y - margin) shift.Y = s.Y - (Size.Y - margin);
        if (shift != Vector2.Zero) Session.MapCentre += new Vector2(shift.X, -shift.Y) / Session.MapZoom;
    }

    // Edits ---------------------------------------------------------------------------------------------------------

    public void Select(int? point)
    {
        // Null, the start and an index past the end all clear the selection. Changed is raised
        // even if nothing differs, and Delete and the insert branch of Place rely on that to
        // report their edits.
        Session.Selected = point is { } k && k > 0 && k < Edits.PointCount ? k : null;
        Changed?.Invoke();
    }

    /// <summary>On the road: a point there. Elsewhere: a new section from the end of the road to here.</summary>
    private void Place(Vector2 ground, (int Section, float Fraction)? onRoad)
    {
        if (onRoad is { } r)
        {
            if (Edits.InsertPoint(r.Section, r.Fraction))
            {
                // Splitting section n puts the new point at the end of its first part, which is
                // point n + 1.
                Select(r.Section + 1);
                Status?.Invoke($"Point {r.Section + 1} put on section {r.Section + 1}");
            }
            // Returns even when the insert is refused, so a click on the road never adds a section
            // at the end.
            return;
        }
        if (Edits.AddPoint(ground))
        {
            // With nothing selected, the next Enter places another point instead of moving one.
            Select(null);
            Status?.Invoke($"Section {Edits.Current.Segments.Length} added: {Edits.Current.Segments[^1].Length:0} m");
            Changed?.Invoke();
        }
        else Status?.Invoke(Edits.Current.Segments.Length >= LevelCatalog.MaxSegments ? $"A route has at most {LevelCatalog.MaxSegments} sections" : "Too near the end of the road for a new section");
    }

    private void Delete(int point)
    {
        if (Edits.DeletePoint(point))
        {
            // The points after the deleted one move down an index, so a kept selection could mean
            // another point. This also raises Changed.
            Select(null);
            Status?.Invoke($"Point {point} removed");
        }
        else Status?.Invoke("The road keeps at least one section");
    }

    // Picking -------------------------------------------------------------------------------------------------------

    private int? PointAt(Vector2 local)
    {
        var view = View;
        var ends = Edits.Points();
        int? best = null;
        // The limit shrinks to each closer point, so the nearest wins, and on a tie the later one.
        // Point 0 can be returned; callers that must not touch it test for that.
        var bestDistance = PickRadius;
        for (var i = 0; i < ends.Count; i++)
        {
            var d = Vector2.Distance(view.ToScreen(ends[i].Ground), local);
            if (d <= bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private int? ObstacleAt(Vector2 local)
    {
        var view = View;
        var obstacles = Edits.Current.Obstacles;
        // Searches from the end of the list, so among overlapping obstacles the last one within
        // reach is taken, not the nearest.
        for (var i = obstacles.Length - 1; i >= 0; i--)
            if (Vector2.Distance(view.ToScreen(Ground(obstacles[i].At, obstacles[i].Offset)), local) <= PickRadius) return i;
        return null;
    }

    /// <summary>The section and the share of it under a map position, when it is on the road and clear of the points.</summary>
    private (int Section, float Fraction)? RoadAt(Vector2 local)
    {
        var view = View;
        var ground = view.ToGround(local);
        var (at, offset) = Along(ground);
        var c = Edits.Current;
        // The 6 map units of slack become metres: at zoom 0.5 they add 12 m to each side. Along
        // clamps ground beyond either end to that end, so positions at 0 or at the full length do
        // not count as on the road.
        if (MathF.Abs(offset) > c.RoadWidth / 2 + 6f / view.Zoom || at <= 0f || at >= c.RouteLength) return null;
        if (PointAt(local) is not null) return null;
        var section = RouteCheck.SectionAt(c, at);
        var start = c.Segments.Take(section).Sum(s => s.Length);
        // For sections of 100 m and 200 m, 150 m along is section 1, which starts at 100, so the
        // fraction is 50 / 200 = 0.25.
        var fraction = (at - start) / c.Segments[section].Length;
        // Both parts must come out longer than the minimum. A section no longer than twice the
        // minimum has no fraction that passes, so it cannot be split.
        var minimum = RouteEdits.MinSectionLength / c.Segments[section].Length;
        return fraction > minimum && fraction < 1f - minimum ? (section, fraction) : null;
    }

    /// <summary>How far along the road, and how far right of it, a ground point lies.</summary>
    private (float At, float Offset) Along(Vector2 ground)
    {
        var points = SegmentPath.ControlPoints(Edits.Current.Segments);
        var best = float.MaxValue;
        (float, float) result = (0f, 0f);
        // Length of the stretches already passed, which turns a position on one stretch into a
        // distance along the whole road.
        var distance = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1].Ground;
            var b = points[i].Ground;
            var ab = b - a;
            var length = ab.Length();
            // A stretch of almost no length has no usable direction, and the divisions below would
            // blow up.
            if (length < 1e-3f) continue;
            var t = Math.Clamp(Vector2.Dot(ground - a, ab) / (length * length), 0f, 1f);
            var foot = a + ab * t;
            var d = Vector2.Distance(ground, foot);
            if (d < best)
            {
                best = d;
                // For a stretch from (0, 0) to (0, 100) and ground at (5, 40), t is 0.4, the foot
                // is (0, 40) and right is (1, 0), giving 40 m along and 5 m right. A point to the
                // left gets a negative offset.
                var right = new Vector2(ab.Y, -ab.X) / length;
                result = (distance + length * t, Vector2.Dot(ground - foot, right));
            }
            distance += length;
        }
        return result;
    }

    /// <summary>The ground point at <paramref name="at"/> metres along the road and <paramref name="offset"/> right of it.</summary>
    public Vector2 Ground(float at, float offset = 0f)
    {
        var points = SegmentPath.ControlPoints(Edits.Current.Segments);
        var distance = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1].Ground;
            var b = points[i].Ground;
            var length = Vector2.Distance(a, b);
            if (distance + length >= at || i == points.Count - 1)
            {
                // The last stretch takes whatever is left over, and the clamp pins a distance
                // before the start or past the end to that end of the road.
                var t = length > 0f ? Math.Clamp((at - distance) / length, 0f, 1f) : 0f;
                var dir = length > 0f ? (b - a) / length : Vector2.UnitY;
                // The same right-hand direction as in Along: heading (0, 1) has (1, 0) on its
                // right. The two must agree, or a dragged obstacle would land on the other side of
                // the road.
                return Vector2.Lerp(a, b, t) + new Vector2(dir.Y, -dir.X) * offset;
            }
            distance += length;
        }
        // Reached only when there is a single point and so no stretch to walk.
        return points[0].Ground;
    }

    // Drawing -------------------------------------------------------------------------------------------------------

    // One polyline per layer, bottom to top: the map is the same handful of objects however long the road is.
    private Polyline? _gridLayer;
    private Polyline _grid = null!, _verge = null!, _road = null!, _centre = null!, _checkpoints = null!, _finishWhite = null!, _finishBlack = null!,
        _obstacles = null!, _player = null!, _rival = null!, _pointShadows = null!, _points = null!, _start = null!, _selected = null!,
        _problemRings = null!, _cursorLines = null!, _cursorRing = null!, _bendLine = null!, _bendHandle = null!;

    private Polyline Layer(string name, PolylineMode mode, float thickness, Color colour)
    {
        var o = Engine.CreateObject(name, Marks);
        o.AddComponent<RectTransform>().Stretch();
        return o.AddComponent(new Polyline { Mode = mode, Thickness = thickness, Color = colour });
    }

    private void MakeLayers()
    {
        _grid = Layer("MapGrid", PolylineMode.Pairs, 1f, new Color(0f, 0f, 0f, 0.12f));
        // The thickness given here for the verge, road and obstacles is only a start; Draw sets it
        // from the zoom each time.
        _verge = Layer("MapVerge", PolylineMode.Strip, 6f, new Color(0.45f, 0.38f, 0.28f));
        _road = Layer("MapRoad", PolylineMode.Strip, 4f, new Color(0.2f, 0.2f, 0.22f));
        _centre = Layer("MapCentreLine", PolylineMode.Strip, 1.5f, new Color(0.95f, 0.9f, 0.6f, 0.7f));
        _checkpoints = Layer("MapCheckpoints", PolylineMode.Pairs, 3f, new Color(0.35f, 0.75f, 1f));
        _finishWhite = Layer("MapFinish", PolylineMode.Pairs, 6f, Color.White);
        _finishBlack = Layer("MapFinishLine", PolylineMode.Pairs, 2f, new Color(0.1f, 0.1f, 0.1f));
        _obstacles = Layer("MapObstacles", PolylineMode.Dots, 9f, new Color(1f, 0.55f, 0.1f));
        _player = Layer("MapPlayerStart", PolylineMode.Dots, 12f, new Color(0.3f, 0.75f, 1f));
        _rival = Layer("MapRivalStart", PolylineMode.Dots, 12f, new Color(0.95f, 0.3f, 0.25f));
        // The 18-unit shadow under a 14-unit dot leaves a dark rim of 2 units. The selected mark,
        // at 22, covers both.
        _pointShadows = Layer("MapPointShadows", PolylineMode.Dots, PointRadius * 2f, new Color(0f, 0f, 0f, 0.6f));
        _points = Layer("MapPoints", PolylineMode.Dots, PointRadius * 2f - 4f, Color.White);
        _start = Layer("MapStartPoint", PolylineMode.Dots, PointRadius * 2f - 4f, new Color(0.3f, 0.8f, 0.4f));
        _selected = Layer("MapSelectedPoint", PolylineMode.Dots, PointRadius * 2f + 4f, new Color(1f, 0.8f, 0.3f));
        _problemRings = Layer("MapProblems", PolylineMode.Rings, 36f, new Color(1f, 0.2f, 0.15f));
        _cursorLines = Layer("MapCursor", PolylineMode.Pairs, 2f, Color.White);
        _cursorRing = Layer("MapCursorRing", PolylineMode.Rings, 20f, Color.White);
        _bendLine = Layer("MapBendLine", PolylineMode.Pairs, 2f, new Color(1f, 0.55f, 0.1f, 0.8f));
        _bendHandle = Layer("MapBendHandle", PolylineMode.Dots, 16f, new Color(1f, 0.55f, 0.1f));
    }

    private void Draw()
    {
        if (_gridLayer is null) { MakeLayers(); _gridLayer = _grid; }
        _dirty = false;
        _drawnVersion = Edits.Version;
        _drawnView = View;
        _drawnCursor = Session.Cursor;
        _drawnSelected = Session.Selected;
        _drawnKeys = HasKeys;
        var view = View;
        var c = Edits.Current;
        Control.SceneObject.GetComponent<Image>()!.Color = GroundColour;

        // A grid of 100 m (500 m, 1 km when far out), so distances read at a glance.
        _grid.Points.Clear();
        // Each change comes where lines would stand 30 units apart: 100 m at zoom 0.3 and 500 m at
        // 0.06.
        var grid = view.Zoom > 0.3f ? 100f : view.Zoom > 0.06f ? 500f : 1000f;
        // The top left and bottom right corners on the ground. Ground Y grows upwards, so from.Y
        // is the larger one and the second loop counts up from to.Y.
        var from = view.ToGround(Vector2.Zero);
        var to = view.ToGround(Size);
        // Starting on a multiple of the spacing fixes the lines to the ground while panning: a
        // left edge at -130 starts at -200.
        for (var x = MathF.Floor(from.X / grid) * grid; x <= to.X; x += grid) Pair(_grid, view.ToScreen(new(x, from.Y)), view.ToScreen(new(x, to.Y)));
        for (var z = MathF.Floor(to.Y / grid) * grid; z <= from.Y; z += grid) Pair(_grid, view.ToScreen(new(from.X, z)), view.ToScreen(new(to.X, z)));

        var points = SegmentPath.ControlPoints(c.Segments);
        _road.Points.Clear();
        foreach (var p in points) _road.Points.Add(view.ToScreen(p.Ground));
        _verge.Points.Clear();
        _verge.Points.AddRange(_road.Points);
        _centre.Points.Clear();
        _centre.Points.AddRange(_road.Points);
        // Never under 3 units, so the road stays visible far out. A 10 m road at zoom 0.2 would be
        // 2 units and is drawn at 3, with the verge at 3 + 2 = 5.
        var width = MathF.Max(3f, c.RoadWidth * view.Zoom);
        _road.Thickness = width;
        _verge.Thickness = width + MathF.Max(2f, 5f * view.Zoom);

        _checkpoints.Points.Clear();
        // Checkpoints are shares of the route's length, while the finish, starts and obstacles are
        // already in metres.
        foreach (var f in c.Checkpoints) Across(_checkpoints, f * c.RouteLength, c.RoadWidth, view);
        _finishWhite.Points.Clear();
        _finishBlack.Points.Clear();
        Across(_finishWhite, c.FinishAt, c.RoadWidth + 4f, view);
        Across(_finishBlack, c.FinishAt, c.RoadWidth + 4f, view);
        Marks1(_player, view.ToScreen(Ground(c.PlayerStart.At, c.PlayerStart.Offset)));
        Marks1(_rival, view.ToScreen(Ground(c.OpponentStart.At, c.OpponentStart.Offset)));
        _obstacles.Points.Clear();
        foreach (var o in c.Obstacles) _obstacles.Points.Add(view.ToScreen(Ground(o.At, o.Offset)));
        _obstacles.Thickness = MathF.Max(9f, 3f * view.Zoom);

        // Entry 0 is the start of the road and entry i is the end of section i - 1, the same
        // numbering as the selection.
        var ends = SegmentPath.SectionEnds(c.Segments);
        _pointShadows.Points.Clear();
        _points.Points.Clear();
        for (var i = 0; i < ends.Count; i++)
        {
            var s = view.ToScreen(ends[i].Ground);
            _pointShadows.Points.Add(s);
            if (i > 0) _points.Points.Add(s);
        }
        Marks1(_start, view.ToScreen(ends[0].Ground));
        _selected.Points.Clear();
        // Select checks the range only at the moment of selecting, so it is checked again here in
        // case the route has become shorter since.
        if (Session.Selected is { } k && k < ends.Count) _selected.Points.Add(view.ToScreen(ends[k].Ground));
        _problemRings.Points.Clear();
        // A problem with a negative At gets no ring.
        foreach (var p in Problems())
            if (p.At >= 0f) _problemRings.Points.Add(view.ToScreen(Ground(p.At)));

        // The cursor: a cross with a ring, and a line from a selected point to where Enter would put it.
        var cursor = view.ToScreen(Session.Cursor);
        var ink = HasKeys ? new Color(0.35f, 0.85f, 1f) : new Color(1f, 1f, 1f, 0.75f);
        _cursorLines.Color = _cursorRing.Color = ink;
        _cursorLines.Points.Clear();
        Pair(_cursorLines, cursor - new Vector2(14, 0), cursor + new Vector2(14, 0));
        Pair(_cursorLines, cursor - new Vector2(0, 14), cursor + new Vector2(0, 14));
        if (Session.Selected is { } sel && sel < ends.Count && Vector2.Distance(ends[sel].Ground, Session.Cursor) > 1f)
            Pair(_cursorLines, view.ToScreen(ends[sel].Ground), cursor);
        Marks1(_cursorRing, cursor);

        // The selected point's section has a handle beside its middle: dragged across, it sets how far the section turns.
        _bendLine.Points.Clear();
        _bendHandle.Points.Clear();
        if (BendHandle() is { } bend)
        {
            Pair(_bendLine, bend.Base, bend.Handle);
            _bendHandle.Points.Add(bend.Handle);
        }
    }

    /// <summary>Where the bend handle of the selected point's section stands on the map: its base on the road, the way right across it, the handle.</summary>
    private (Vector2 Base, Vector2 Normal, Vector2 Handle)? BendHandle()
    {
        if (Session.Selected is not { } k || k < 1 || k > Edits.Current.Segments.Length) return null;
        var c = Edits.Current;
        var view = View;
        var section = c.Segments[k - 1];
        // The base is half the section ahead of its start on its first heading, so it stays put as the bend changes.
        var ends = SegmentPath.SectionEnds(c.Segments);
        var forward = ends[k - 1].Forward;
        var ahead = view.ToScreen(ends[k - 1].Ground + forward * (section.Length / 2f));
        // Converting a second point 1 m to the right lets the view deal with the flipped Y axis.
        // The difference is as long as the zoom, so it is normalised, unless it is too short to
        // give a direction.
        var right = view.ToScreen(ends[k - 1].Ground + forward * (section.Length / 2f) + new Vector2(forward.Y, -forward.X)) - ahead;
        if (right.LengthSquared() < 1e-6f) return null;
        var normal = Vector2.Normalize(right);
        // The reverse of the sum made while dragging: a turn of 90° stands 60 units to the right,
        // none stands on the base, and -180° stands 120 units to the left.
        return (ahead, normal, ahead + normal * (section.Turn / 180f * BendReach));
    }

    private static void Pair(Polyline line, Vector2 a, Vector2 b)
    {
        line.Points.Add(a);
        line.Points.Add(b);
    }

    private static void Marks1(Polyline line, Vector2 at)
    {
        line.Points.Clear();
        line.Points.Add(at);
    }

    /// <summary>A bar across the road at <paramref name="at"/> metres along it.</summary>
    private void Across(Polyline line, float at, float span, RouteMapView view) =>
        Pair(line, view.ToScreen(Ground(at, -span / 2)), view.ToScreen(Ground(at, span / 2)));
}
