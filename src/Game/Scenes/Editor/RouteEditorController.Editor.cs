using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Editor;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Widgets;

namespace RivalRoads.Game.Scenes.Editor;

// The editor itself: the toolbar along the top, the map on the left, the panel of values on the right, the status
// line under the map. Every edit redraws the map at once, is checked, and is kept in the recovery copy a moment later.
internal sealed partial class RouteEditorController
{
    // The map's size in the 1280×720 canvas; in any other it takes the room the toolbar and the panel leave.
    private const float MapWidth = 872, MapHeight = 580;
    private const float PanelWidth = 372;
    private const float StatusLine = 30, NarrowMap = 700;
    private const string MouseKeys = "Click: add or insert · drag: move · right-click: delete · wheel: zoom · ";
    private const string KeyboardKeys = "arrows, Enter, Delete, Tab · 1 2 3 obstacles · F finish · Ctrl+Z/Y";
    private Text _panelKeys = null!;
    private const double AutosaveDelay = 2.0;

    private RouteMap _map = null!;
    private Text _title = null!, _status = null!, _problemsText = null!, _sectionHeading = null!;
    private LabelledSlider _length = null!, _turn = null!, _climb = null!;
    private LabelledSlider _lanes = null!, _width = null!, _traffic = null!, _banking = null!, _rival = null!, _time = null!, _checkpoints = null!;
    private Button _world = null!, _undo = null!, _redo = null!, _drive = null!;
    private Text _worldLabel = null!;
    private readonly List<(LabelledSlider Slider, Func<float, string> Format)> _formats = new();
    private IReadOnlyList<RouteProblem> _problems = [];
    private int _checkedVersion = -1;
    private int _syncedVersion = -1;
    private int? _syncedSelection = -2;
    private bool _syncing;
    private double _changedAt;

    private RouteEdits Edits => Session.Edits!;

    /// <summary>
    /// A control of the editor's screen that acts on the open route: does nothing while none is open (the screen on the
    /// way out, or shown before a route was opened), rather than reaching for a route that is not there.
    /// </summary>
    private Action OnRoute(Action act) => () => { if (Session.Edits is not null) act(); };

    private void BuildEditor(SceneObject canvas)
    {
        _editor = UiKit.Screen(canvas, "EditorScreen", Theme.Backdrop, active: false);
        var screen = _editor.SceneObject;
        KeepBannersOff(screen);

        // The screen is laid out from the canvas it has: the toolbar along the top (two lines when the canvas is
        // narrow), under it the map, taking all the room the panel of values leaves, with the status lines at its foot.
        var layout = UiKit.Column(screen, "EditorLayout", 12);
        layout.Stretch();
        var column = layout.GetComponent<ColumnLayout>()!;
        column.Padding = new UiPadding(16, 12, 12, 8);
        column.MainAlign = LayoutAlign.Start;
        column.CrossAlign = LayoutAlign.Stretch;

        // Toolbar.
        var bar = Engine.CreateObject("EditorToolbar", layout);
        bar.AddComponent<RectTransform>().Stretch();
        var wrap = bar.AddComponent(new WrapRow { Spacing = 8, Padding = new UiPadding(0, 0, 8, 0) });
        Button Tool(string name, string text, Action onClick, ButtonStyle style = ButtonStyle.Secondary, float width = 118)
        {
            var b = UiKit.Button(bar, name, text, OnRoute(onClick), style, fontSize: Theme.SmallSize);
            b.Prefer(width, 48);
            return b;
        }
        var back = UiKit.Button(bar, "EditorBack", "< Routes", LeaveEditor, ButtonStyle.Secondary, fontSize: Theme.SmallSize);
        back.Prefer(118, 48);
        _editor.BackPresses(back);
        _undo = Tool("UndoButton", "Undo", () => { if (Edits.Undo()) Edited("Undone"); });
        _redo = Tool("RedoButton", "Redo", () => { if (Edits.Redo()) Edited("Redone"); });
        Tool("SaveButton", "Save", () => Save(true));
        Tool("FitButton", "Fit", Fit, width: 90);
        Tool("PreviewButton", "Preview (P)", Preview, width: 150);
        Tool("SuggestButton", "Suggest time", SuggestTime, width: 160);
        _drive = Tool("DriveButton", "Test drive (T)", TestDrive, ButtonStyle.Primary, width: 180);
        // The route's name ends the toolbar's last line, on its right.
        _title = UiKit.Label(bar, "EditorTitle", "", Theme.SmallSize + 3, Theme.Accent, TextAlign.Right, bold: true);
        _title.Wrap = false;
        _title.Prefer(120, 40);
        _title.SceneObject.Flex();

        var body = UiKit.Row(layout, "EditorBody", 8);
        body.Prefer(0, 0);
        body.Flex();
        body.GetComponent<RowLayout>()!.CrossAlign = LayoutAlign.Stretch;
        var mapColumn = UiKit.Column(body, "EditorMapColumn", 2);
        mapColumn.Prefer(0, 0);
        mapColumn.Flex();
        mapColumn.GetComponent<ColumnLayout>()!.CrossAlign = LayoutAlign.Stretch;

        // The map: a control the keyboard can focus, the marks drawn over it.
        var mapObject = Engine.CreateObject("RouteMap", mapColumn);
        mapObject.AddComponent<RectTransform>().Stretch();
        mapObject.Prefer(0, 0);
        mapObject.Flex();
        mapObject.AddComponent(new Image { Color = new Color(0.33f, 0.5f, 0.24f) });
        var control = mapObject.AddComponent<Button>();
        var marks = UiKit.Group(mapColumn, "RouteMapMarks");
        marks.Stretch();
        marks.Over(mapObject);
        _map = screen.AddComponent(new RouteMap
        {
            Session = Session,
            Control = control,
            Marks = marks,
            Size = new Vector2(MapWidth, MapHeight),
            Changed = () => { _changedAt = Time.UnscaledTotal; },
            Status = text => _status.Value = text,
            Problems = () => _problems,
        });
        _editor.FirstFocused = control;
        // While the map has the focus it steers the cursor; Esc then moves the focus to the toolbar, and Esc there leaves.
        _editor.KeysTaken = () => _map.HasKeys;
        _editor.Back = () =>
        {
            if (_map.HasKeys && Session.Selected is not null) _map.Select(null);
            else if (_map.HasKeys) Engine.Ui.Focus(_drive.Interactable ? _drive : back);
            else back.Click();
        };

        _status = UiKit.Label(mapColumn, "EditorStatus", "", Theme.SmallSize, Theme.InkSoft, TextAlign.Left);
        _status.Wrap = true;
        _status.Prefer(0, StatusLine);
        // The keys, under the map only (the panel of values comes down to the window's foot beside it): one line
        // where the map is wide, two where it is not.
        var keys = Engine.CreateObject("EditorKeys", mapColumn);
        keys.AddComponent<RectTransform>().Stretch();
        keys.AddComponent(new WrapRow { Spacing = 0 });
        foreach (var (name, text, width) in new[] { ("EditorKeysMouse", MouseKeys, 440f), ("EditorKeysKeyboard", KeyboardKeys, 432f) })
        {
            var hint = UiKit.Label(keys, name, text, Theme.SmallSize - 4, Theme.InkSoft, TextAlign.Left);
            hint.Wrap = false;
            hint.Prefer(width, 26);
        }

        BuildPanel(body);
        // On a short canvas (150 % in a wide window) the key hints go to the foot of the panel's rows, and the map
        // takes their room.
        layout.AddComponent<CanvasReflow>().Reflow = room =>
        {
            var tight = room.Y < 560;
            keys.SetActive(!tight);
            _panelKeys.SceneObject.SetActive(tight);
        };
        BuildPreviewScreen(canvas);
    }

    private void BuildPanel(SceneObject body)
    {
        var panel = UiKit.Panel(body, "EditorPanel", Theme.Panel);
        panel.Prefer(PanelWidth, 0);
        var column = UiKit.Column(panel.SceneObject, "EditorPanelColumn", 2);
        column.Stretch();
        var layout = column.GetComponent<ColumnLayout>()!;
        // The scroll bar's gutter at the right leaves the rows their 340 when they scroll.
        layout.Padding = new UiPadding(12, 8, 2, 8);
        layout.MainAlign = LayoutAlign.Start;
        layout.CrossAlign = LayoutAlign.Start;
        // The rows scroll when the panel is shorter than they are (a large UI scale); the problems stay in view below them.
        var view = UiKit.ScrollView(column, "EditorPanelRows", 2);
        var rows = view.Content!;
        rows.GetComponent<ColumnLayout>()!.MainAlign = LayoutAlign.Start;
        rows.GetComponent<ColumnLayout>()!.CrossAlign = LayoutAlign.Start;
        _sectionHeading = Heading(rows, "SectionHeading", "Section");
        _length = Row(rows, "SectionLength", "Length", 5, 1000, false, v => $"{v:0} m", v => SetSection(length: MathF.Round(v / 5f) * 5f));
        _turn = Row(rows, "SectionTurn", "Turn", -180, 180, false, v => $"{v:0}°", v => SetSection(turn: MathF.Round(v)));
        _climb = Row(rows, "SectionClimb", "Climb", -100, 100, false, v => $"{v:0} m", v => SetSection(climb: MathF.Round(v)));
        Heading(rows, "RouteHeading", "Route");
        _world = UiKit.Button(rows, "WorldButton", "World: Forest", OnRoute(() => { if (Edits.SetEnvironment(((Edits.Current.Environment ?? 0) + 1) % 3)) Edited("World changed"); }), ButtonStyle.Secondary, fontSize: Theme.SmallSize);
        _world.Prefer(340, 40);
        _worldLabel = _world.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
        _lanes = Row(rows, "RouteLanes", "Lanes", 1, 3, true, v => $"{v:0} a side", v => Change(() => Edits.SetRoad(Edits.Current.RoadWidth, (int)v)));
        _width = Row(rows, "RouteWidth", "Width", 6, 40, false, v => $"{v:0} m", v => Change(() => Edits.SetRoad(MathF.Round(v), Edits.Current.LanesPerSide)));
        _traffic = Row(rows, "RouteTraffic", "Traffic", 0, LevelContent.MaxTraffic, true, v => $"{v:0} cars", v => Change(() => Edits.SetTraffic((int)v)));
        _banking = Row(rows, "RouteBanking", "Banking", 0, 8, true, v => $"{v:0}°", v => Change(() => Edits.SetBanking(v)));
        _rival = Row(rows, "RouteRival", "Rival car", 1, RivalCount, true, v => $"{v:0}", v => Change(() => Edits.SetRival((int)v - 1)));
        _time = Row(rows, "RouteTime", "Time", 10, 600, false, v => Clock(MathF.Round(v / 5f) * 5f), v => Change(() => Edits.SetTimeAllowed((int)(MathF.Round(v / 5f) * 5f))));
        _checkpoints = Row(rows, "RouteCheckpoints", "Checkpoints", 0, 9, true, v => $"{v:0}", v => Change(() => Edits.SetCheckpointCount((int)v)));
        var obstacles = UiKit.Row(rows, "ObstacleButtons", 6);
        foreach (var (name, kind) in new[] { ("Cones", "cones"), ("Barrels", "barrels"), ("Barrier", "barrier") })
            UiKit.Button(obstacles, $"Add{name}", "+ " + name, OnRoute(() => AddObstacle(kind)), ButtonStyle.Ghost, fontSize: Theme.SmallSize - 2).Prefer(110, 38);
        UiKit.Button(rows, "FinishHereButton", "Finish at the cursor (F)", OnRoute(FinishHere), ButtonStyle.Ghost, fontSize: Theme.SmallSize - 1).Prefer(340, 38);
        var hints = MouseKeys + KeyboardKeys;
        _panelKeys = UiKit.Label(rows, "EditorPanelKeys", hints, Theme.SmallSize - 4, Theme.InkSoft, TextAlign.TopLeft);
        _panelKeys.Wrap = true;
        _panelKeys.Prefer(ProblemsWidth, LinesOf(hints, _panelKeys.FontSize) * _panelKeys.FontSize * 1.3f + 6);
        _panelKeys.SceneObject.SetActive(false);
        _problemsText = UiKit.Label(column, "ProblemsText", "", Theme.SmallSize - 3, new Color(1f, 0.55f, 0.5f), TextAlign.TopLeft);
        _problemsText.Prefer(ProblemsWidth, 0);
    }

    private const float ProblemsWidth = 340;

    /// <summary>How many lines the problems take in the panel's width, each problem starting a line of its own (a word-wrap
    /// leaves the end of a line short, hence the room kept).</summary>
    private float ProblemLines(string text) => LinesOf(text, _problemsText.FontSize);

    private float LinesOf(string text, float size)
    {
        if (text.Length == 0) return 0;
        var measure = TextMeasure.Of(Engine);
        var lines = 0;
        foreach (var line in text.Split('\n'))
            lines += Math.Max(1, (int)MathF.Ceiling(measure.Width(line, 0, line.Length, size, false) / (ProblemsWidth - 40)));
        return lines;
    }

    private static Text Heading(SceneObject column, string name, string text)
    {
        var label = UiKit.Label(column, name, text, Theme.SmallSize + 2, Theme.Accent, TextAlign.Left, bold: true);
        label.Prefer(340, 30);
        return label;
    }

    private LabelledSlider Row(SceneObject column, string name, string label, float min, float max, bool whole, Func<float, string> format, Action<float> changed)
    {
        var row = UiKit.SliderRow(column, name, label, min, max, min, v => { if (!_syncing && Session.Edits is not null) changed(v); }, format);
        row.Bar.WholeNumbers = whole;
        row.Row.Prefer(340, 36);
        row.Caption.FontSize = Theme.SmallSize - 2;
        row.Caption.Wrap = false;
        row.Caption.Prefer(112, 32);
        row.Value.FontSize = Theme.SmallSize - 2;
        row.Value.Wrap = false;
        row.Value.Prefer(84, 32);
        row.Bar.SceneObject.Prefer(130, 12);
        _formats.Add((row, format));
        return row;
    }

    // Opening and leaving -------------------------------------------------------------------------------------------

    private void OpenEditor()
    {
        if (Session.Edits is null) { Show(RouteEditorScreen.List); return; }
        _syncedVersion = -1;
        _checkedVersion = -1;
        _map.Redraw();
        _status.Value = Session.Notice ?? "Click on the map, or press Enter on it, to add the next section";
        if (Session.Notice is { } notice) Toast(notice);
        Session.Notice = null;
        Engine.Ui.Focus(_map.Control);
    }

    private void LeaveEditor()
    {
        Save(false);
        Session.Close();
        Show(RouteEditorScreen.List);
    }

    private bool Save(bool say)
    {
        if (Session.RouteId is not { } id || Session.Edits is null) return false;
        if (!Store.Save(id, Edits.Current))
        {
            Toast("The route could not be saved: see the log");
            return false;
        }
        Session.SavedVersion = Session.AutosavedVersion = Edits.Version;
        _title.Value = Edits.Current.Name;
        if (say) _status.Value = $"Saved \"{Edits.Current.Name}\"";
        return true;
    }

    // Every frame ---------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!_editor.SceneObject.ActiveInHierarchy) return;
        // Nothing to edit: the list of routes is where one is chosen.
        if (Session.Edits is null) { Show(RouteEditorScreen.List); return; }
        var ctrl = Input.IsKeyDown(Key.LeftControl) || Input.IsKeyDown(Key.RightControl);
        var shift = Input.IsKeyDown(Key.LeftShift) || Input.IsKeyDown(Key.RightShift);
        var dialogOpen = _confirm.Root.ActiveInHierarchy;
        if (!dialogOpen)
        {
            if (ctrl && Input.WasKeyPressed(Key.Z)) { if (shift ? Edits.Redo() : Edits.Undo()) Edited(shift ? "Redone" : "Undone"); }
            else if (ctrl && Input.WasKeyPressed(Key.Y)) { if (Edits.Redo()) Edited("Redone"); }
            else if (ctrl && Input.WasKeyPressed(Key.S)) Save(true);
            else if (!ctrl && Input.WasKeyPressed(Key.T)) TestDrive();
            else if (!ctrl && Input.WasKeyPressed(Key.P)) Preview();
            else if (!ctrl && Input.WasKeyPressed(Key.F)) FinishHere();
            else if (!ctrl && Input.WasKeyPressed(Key.D1)) AddObstacle("cones");
            else if (!ctrl && Input.WasKeyPressed(Key.D2)) AddObstacle("barrels");
            else if (!ctrl && Input.WasKeyPressed(Key.D3)) AddObstacle("barrier");
            else if (Input.WasKeyPressed(Key.Home)) Fit();
        }
        // The preview (P) puts the editor away: its panel catches up with the map's last change when it is back.
        if (!_editor.SceneObject.ActiveInHierarchy) return;

        if (_checkedVersion != Edits.Version)
        {
            _checkedVersion = Edits.Version;
            _problems = RouteCheck.Check(Edits.Current);
            _problemsText.Value = _problems.Count == 0
                ? ""
                : string.Join("\n", _problems.Take(3).Select(p => "• " + p)) + (_problems.Count > 3 ? $"\n… and {_problems.Count - 3} more" : "");
            // As tall as its lines, under the panel's rows, which scroll when the two do not fit.
            _problemsText.Prefer(ProblemsWidth, ProblemLines(_problemsText.Value) * _problemsText.FontSize * 1.3f);
            _drive.Interactable = _problems.Count == 0;
            _map.Redraw();
            _changedAt = Time.UnscaledTotal;
        }
        if (_syncedVersion != Edits.Version || _syncedSelection != Session.Selected) SyncPanel();

        // Unsaved changes go to the recovery copy a moment after the last one.
        if (Session.AutosavedVersion != Edits.Version && Time.UnscaledTotal - _changedAt >= AutosaveDelay && Session.RouteId is { } id)
        {
            if (Store.Autosave(id, Edits.Current)) Session.AutosavedVersion = Edits.Version;
        }
        PollTrial();
        // Beside a narrow map (a large UI scale) the status has two lines, so the longer messages are read whole.
        var statusHeight = _map.Size.X < NarrowMap ? 2 * StatusLine - 4 : StatusLine;
        if (_status.SceneObject.GetComponent<LayoutElement>() is { } le && le.PreferredHeight != statusHeight) _status.Prefer(0, statusHeight);
        _undo.Interactable = Edits.CanUndo;
        _redo.Interactable = Edits.CanRedo;
    }

    /// <summary>The section the panel shows: the one leading to the selected point, else the last.</summary>
    private int PanelSection => Session.Selected is { } k && k >= 1 ? Math.Min(k - 1, Edits.Current.Segments.Length - 1) : Edits.Current.Segments.Length - 1;

    private void SyncPanel()
    {
        _syncedVersion = Edits.Version;
        _syncedSelection = Session.Selected;
        var c = Edits.Current;
        var i = PanelSection;
        var s = c.Segments[i];
        _syncing = true;
        try
        {
            _sectionHeading.Value = $"Section {i + 1} of {c.Segments.Length}   ({Km(c.RouteLength)} in all)";
            Set(_length, s.Length);
            Set(_turn, s.Turn);
            Set(_climb, s.Climb);
            Set(_lanes, c.LanesPerSide);
            Set(_width, c.RoadWidth);
            Set(_traffic, c.Traffic ?? 7);
            Set(_banking, c.BankingDegrees);
            Set(_rival, c.OpponentVehicle + 1);
            Set(_time, c.TimeAllow);
            Set(_checkpoints, c.Checkpoints.Length);
            var env = Math.Clamp(c.Environment ?? 0, 0, 2);
            _worldLabel.Value = "World: " + CultureInfo.InvariantCulture.TextInfo.ToTitleCase(LevelContent.EnvironmentNames[env]);
            _map.GroundColour = Environments[env].Terrain;
            _title.Value = c.Name + (Session.SavedVersion == Edits.Version ? "" : " *");
        }
        finally { _syncing = false; }
    }

    private void Set(LabelledSlider row, float value)
    {
        row.Bar.SetValueWithoutNotify(value);
        foreach (var (slider, format) in _formats)
            if (slider == row) row.Value.Value = format(row.Bar.Value);
    }

    private void Edited(string what)
    {
        _status.Value = what;
        _changedAt = Time.UnscaledTotal;
        if (Session.Selected is { } k && k >= Edits.PointCount) Session.Selected = null;
    }

    private void Change(Func<bool> edit)
    {
        if (edit()) Edited("Changed");
    }

    private void SetSection(float? length = null, float? turn = null, float? climb = null)
    {
        var i = PanelSection;
        var s = Edits.Current.Segments[i];
        using (Edits.Merge($"section-{i}-{(length is not null ? "length" : turn is not null ? "turn" : "climb")}"))
            if (Edits.SetSection(i, length ?? s.Length, turn ?? s.Turn, climb ?? s.Climb)) Edited($"Section {i + 1} changed");
    }

    private void AddObstacle(string kind)
    {
        var (at, offset) = CursorOnRoad();
        var half = Edits.Current.RoadWidth / 2 + LevelCatalog.Beside;
        if (Edits.AddObstacle(at, Math.Clamp(offset, -half, half), kind)) Edited($"{char.ToUpperInvariant(kind[0])}{kind[1..]} put at {at:0} m");
    }

    private void FinishHere()
    {
        var (at, _) = CursorOnRoad();
        if (Edits.SetFinish(MathF.Round(at))) Edited($"Finish put at {at:0} m");
    }

    private (float At, float Offset) CursorOnRoad()
    {
        // The map knows the road's shape; the nearest place on it to the cursor.
        var c = Edits.Current;
        var best = (At: 0f, Offset: 0f, D: float.MaxValue);
        var points = SegmentPath.ControlPoints(c.Segments);
        var distance = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1].Ground;
            var ab = points[i].Ground - a;
            var len = ab.Length();
            if (len < 1e-3f) continue;
            var t = Math.Clamp(Vector2.Dot(Session.Cursor - a, ab) / (len * len), 0f, 1f);
            var foot = a + ab * t;
            var d = Vector2.Distance(foot, Session.Cursor);
            if (d < best.D) best = (distance + len * t, Vector2.Dot(Session.Cursor - foot, new Vector2(ab.Y, -ab.X) / len), d);
            distance += len;
        }
        return (best.At, best.Offset);
    }

    private void Fit()
    {
        var ends = SegmentPath.ControlPoints(Edits.Current.Segments);
        var min = new Vector2(ends.Min(p => p.X), ends.Min(p => p.Z));
        var max = new Vector2(ends.Max(p => p.X), ends.Max(p => p.Z));
        Session.MapCentre = (min + max) / 2;
        var size = _map.Size;
        var span = MathF.Max(100f, MathF.Max((max.X - min.X) / size.X, (max.Y - min.Y) / size.Y) * size.X * 1.15f);
        Session.MapZoom = Math.Clamp(size.X / span, RouteMapView.MinZoom, RouteMapView.MaxZoom);
    }

    // Test drive, preview and the suggested time --------------------------------------------------------------------

    private void TestDrive()
    {
        if (_problems.Count > 0)
        {
            Toast($"Not ready to race: {_problems[0]}");
            return;
        }
        if (!Save(false)) return;
        Session.OpenOn = RouteEditorScreen.Editor;
        Race(Edits.Current, Session.RouteId!, fromEditor: true);
    }

    /// <summary>
    /// The editor and its preview use the whole window, the corners too: the menus' banners (the standard one at the
    /// top left, the extra one at the bottom left) go down while such a screen is open and come back when it closes.
    /// </summary>
    private static void KeepBannersOff(SceneObject screen)
    {
        screen.AddComponent<BannerEnableAndDisableScript>().ShowBanner = false;
        screen.AddComponent<ExtraBigBannerLeftEnableAndDisableScript>().ShowExtraBigBanner = false;
    }

    private FocusScope _preview = null!;
    private Text _previewTitle = null!;
    private SceneObject _previewCamera = null!;
    private SceneObject? _previewRoot;

    /// <summary>Milliseconds the last preview took to build.</summary>
    public double PreviewBuildMs { get; private set; }

    private void BuildPreviewScreen(SceneObject canvas)
    {
        _preview = UiKit.Screen(canvas, "PreviewScreen", active: false);
        KeepBannersOff(_preview.SceneObject);
        // The back button and the route's name along the top; the name goes under the button when the two do not fit.
        var bar = Engine.CreateObject("PreviewTopBar", _preview.SceneObject);
        bar.AddComponent<RectTransform>().Stretch(24, 20, 24, 0);
        bar.AddComponent(new WrapRow { Spacing = 8, CrossAlign = LayoutAlign.Center });
        var back = UiKit.Button(bar, "PreviewBack", "< Editor", ClosePreview, ButtonStyle.Secondary);
        back.Prefer(170, 52);
        _preview.BackPresses(back);
        _previewTitle = UiKit.Label(bar, "PreviewTitle", "", Theme.BodySize, Theme.Ink, TextAlign.Right, bold: true);
        _previewTitle.Wrap = false;
        _previewTitle.Prefer(200, 44);
        _previewTitle.SceneObject.Flex();
        _previewCamera = Engine.CreateObject("Main Camera", null, active: false);
        _previewCamera.AddComponent<Camera>().FarClip = 1800f;
        _previewCamera.AddComponent<RoutePreview.Flyover>();
    }

    /// <summary>The 3D fly-over of the route as it stands, built afresh; Esc there comes back to the editor as it was.</summary>
    public void Preview()
    {
        if (Session.Edits is null) return;
        var route = Edits.Current;
        if (_previewRoot is not null) Engine.DestroyImmediate(_previewRoot);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _previewRoot = Engine.CreateObject("Preview");
        var env = Math.Clamp(route.Environment ?? 0, 0, 2);
        RoutePreview.Light(Engine, Environments[env], _previewRoot);
        var built = RoutePreview.Build(Engine, route, Environments, env, _previewRoot);
        PreviewBuildMs = watch.Elapsed.TotalMilliseconds;
        Log.Timing($"preview: \"{route.Name}\" ({route.RouteLength / 1000f:0.00} km) built in {PreviewBuildMs:0} ms");
        var flyover = _previewCamera.GetComponent<RoutePreview.Flyover>()!;
        flyover.Route = built?.Route;
        flyover.Finish = route.FinishAt;
        flyover.Restart();
        _previewCamera.SetActive(true);
        _previewTitle.Value = built is null ? "This route cannot be built yet: see its problems" : $"{route.Name}: {Km(route.RouteLength)}   (Esc: back to the editor)";
        _previewTitle.Prefer(TextMeasure.Of(Engine).Width(_previewTitle.Value, 0, _previewTitle.Value.Length, _previewTitle.FontSize, true) + 16, 44);
        _editor.SceneObject.SetActive(false);
        _preview.SceneObject.SetActive(true);
    }

    private void ClosePreview()
    {
        if (_previewRoot is not null) Engine.DestroyImmediate(_previewRoot);
        _previewRoot = null;
        _previewCamera.SetActive(false);
        _preview.SceneObject.SetActive(false);
        _editor.SceneObject.SetActive(true);
        Engine.Ui.Focus(_map.Control);
    }

    private Task<TimeTrialResult>? _trial;
    private LevelContent? _trialRoute;
    private volatile float _trialProgress;
    private CancellationTokenSource? _trialCancel;

    /// <summary>Leaving the scene stops the bot's drive: nobody is left to take its time.</summary>
    protected override void OnDestroy()
    {
        _trialCancel?.Cancel();
        _trialCancel = null;
    }

    /// <summary>The bot drives the route in a game of its own, off the frame; the time comes back to the panel when it is over.</summary>
    private void SuggestTime()
    {
        if (_trial is not null) { Toast("The bot is still driving the route"); return; }
        if (_problems.Count > 0) { Toast($"Not ready to race: {_problems[0]}"); return; }
        var route = Edits.Current;
        _trialRoute = route;
        _trialProgress = 0f;
        _trialCancel = new CancellationTokenSource();
        var cancel = _trialCancel.Token;
        _trial = Task.Run(() => RouteTimeTrial.Drive(route, progress: p => _trialProgress = p, cancel: cancel), cancel);
        _status.Value = "The bot is driving the route…";
    }

    private void PollTrial()
    {
        if (_trial is null) return;
        if (!_trial.IsCompleted)
        {
            _status.Value = $"The bot is driving the route… {_trialProgress:P0}";
            return;
        }
        TimeTrialResult result;
        try { result = _trial.Result; }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException)
        {
            result = new TimeTrialResult(false, 0f, 0, "stopped");
        }
        catch (AggregateException e)
        {
            Log.Error($"suggest time: the bot's drive failed: {e.InnerException}");
            result = new TimeTrialResult(false, 0f, 0, "the drive failed (see the log)");
        }
        _trial = null;
        if (!result.Won)
        {
            _status.Value = $"No time suggested: {result.Reason}";
            Toast($"No time suggested: {result.Reason}");
            return;
        }
        var changed = !ReferenceEquals(_trialRoute, Edits.Current);
        Edits.SetTimeAllowed(result.SuggestedAllowance);
        var text = $"The bot finished in {Clock(result.Seconds)}: {Clock(result.SuggestedAllowance)} allowed, a quarter to spare";
        _status.Value = changed ? text + " (the route changed while it drove)" : text;
        Toast(text);
        _changedAt = Time.UnscaledTotal;
    }
}
