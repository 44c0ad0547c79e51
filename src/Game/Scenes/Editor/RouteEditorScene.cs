/*
 * Builds the "RouteEditor" scene and runs its list of routes, its list of routes to race and their
 * dialogs. The scene's Build gives the controller its session, store and catalogs, then the
 * controller's Build makes the screens hidden and Show turns one of them on. The session outlives
 * the scene: it holds the open route and the screen to come back to. List actions go to the store
 * and then fill the rows afresh. A race hands its route to CustomRace before the level scene
 * loads, and the menu's saved mode is put back when this scene is next built.
 */
using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Editor;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Widgets;

namespace RivalRoads.Game.Scenes.Editor;

/// <summary>
/// The scene "RouteEditor": the player's own routes. It opens on the list of routes (Create on the home screen: new,
/// open, duplicate, rename, export, delete with a confirmation, import), on the editor itself (a route open, or back
/// from a test drive), or on the routes to race (Play → Custom, each with its best time).
/// </summary>
public static class RouteEditorScene
{
    public const string Name = "RouteEditor";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(GameEngine e)
    {
        SoundManagerFactory.Create(e);
        var session = RouteEditorSession.Of(e);
        // Back from a race: the level is over, and the menu's mode goes back to what the player had chosen.
        var race = CustomRace.Of(e);
        // SavedMode is set by Race alone, so on an ordinary visit it is null and the preference
        // stays as it is. It is emptied after use, or a later visit would write an old mode over a
        // newer choice.
        if (race.SavedMode is { } mode) e.Prefs.SetInt(GameConstant.ModePref, mode);
        race.SavedMode = null;
        race.Clear();

        var environments = EnvironmentCatalog.Load(GameContent.Root, e.Log);
        var vehicles = VehicleCatalog.Load(GameContent.Root, e.Log);
        var canvas = UiKit.Canvas(e, "EditorCanvas", 0);
        var dialogs = UiKit.Canvas(e, "EditorDialogs", 10);
        var root = e.CreateObject("RouteEditor");
        // RivalCount is kept at 1 or more because it is the top of the panel's rival slider, which
        // starts at 1: with no rivals in the catalog the range would otherwise run from 1 down to
        // 0.
        var controller = root.AddComponent(new RouteEditorController
        {
            Session = session,
            Store = RouteStore.Of(e),
            Environments = environments,
            RivalCount = Math.Max(1, vehicles.Rivals.Count),
        });
        // Comes after the fields are set: building the screens already reads them, the map taking
        // the session and the rival slider its upper end.
        controller.Build(canvas, dialogs);
    }
}

/// <summary>Builds and runs the three screens of the route editor's scene and its dialogs.</summary>
internal sealed partial class RouteEditorController : Component
{
    private static UiTheme Theme => UiTheme.Current;

    /// <summary>
    /// The scene fills these four in before it calls Build; nothing here checks them for null.
    /// </summary>
    public RouteEditorSession Session = null!;
    public RouteStore Store = null!;
    public EnvironmentCatalog Environments = null!;
    public int RivalCount = 1;

    private FocusScope _list = null!, _editor = null!, _custom = null!;
    private SceneObject _listRows = null!, _customRows = null!;
    private Text _listStatus = null!, _customStatus = null!;
    private Toast _toast = null!;
    /// <summary>
    /// Kept so that FillList has a button to focus when there are no rows.
    /// </summary>
    private Button _create = null!;

    private TextDialog _text = null!;
    private UiDialog _confirm = null!;
    private Text _confirmText = null!;
    /// <summary>
    /// What the confirm dialog's red button will run. Cancel leaves it in place, which does no more
    /// than wait: the next Confirm replaces it before the dialog is shown again.
    /// </summary>
    private Action? _confirmed;

    /// <summary>
    /// The order matters at the end: Show touches all three screens, and opening the editor may
    /// raise a toast for the session's notice, so the screens and the toast must exist before it is
    /// called.
    /// </summary>
    public void Build(SceneObject canvas, SceneObject dialogs)
    {
        BuildList(canvas);
        BuildCustom(canvas);
        BuildEditor(canvas);
        BuildDialogs(dialogs);
        _toast = UiKit.Toast(dialogs, "EditorToast");
        // Low on the screen, clear of the list's rows and the editor's toolbar; on a short canvas (150 % in a wide
        // window) at the foot, over the status lines rather than across the middle of the map.
        dialogs.AddComponent<CanvasReflow>().Reflow = room =>
            _toast.Box!.Place(UiAnchor.Bottom, new Vector2(0, room.Y < 560 ? -20 : -150), new Vector2(MathF.Min(1000, room.X - 32), 72));
        // The session may still name the editor as its screen while no route is open; the list is
        // shown then, since the editor has nothing to draw.
        Show(Session.OpenOn == RouteEditorScreen.Editor && Session.Edits is null ? RouteEditorScreen.List : Session.OpenOn);
    }

    /// <summary>
    /// Switches the screens first and fills the chosen one after, because FillList moves the focus
    /// only when its screen is active. OpenEditor calls back here with List if no route is open;
    /// that ends there, as List does not open the editor.
    /// </summary>
    public void Show(RouteEditorScreen screen)
    {
        // Remembered in the session, so the scene comes back to this screen when it is built again
        // after a race.
        Session.OpenOn = screen;
        _list.SceneObject.SetActive(screen == RouteEditorScreen.List);
        _custom.SceneObject.SetActive(screen == RouteEditorScreen.Custom);
        _editor.SceneObject.SetActive(screen == RouteEditorScreen.Editor);
        if (screen == RouteEditorScreen.List) FillList();
        if (screen == RouteEditorScreen.Custom) FillCustom();
        if (screen == RouteEditorScreen.Editor) OpenEditor();
    }

    private void Toast(string text) => _toast.Show(text, 3.5f);

    // The list of routes -----------------------------------------------------------------------------------------------

    private void BuildList(SceneObject canvas)
    {
        var (scope, layout) = Screen(canvas, "RouteListScreen", "Create: your routes", () => Scenes.LoadScene(MainMenu.MainMenuScene.Name), "RouteListBack");
        _list = scope;
        _listRows = UiKit.ScrollView(layout, "RouteRows", 10).Content!;
        _listRows.GetComponent<ColumnLayout>()!.MainAlign = LayoutAlign.Start;
        _listStatus = UiKit.Label(layout, "RouteListStatus", "", Theme.SmallSize + 2, Theme.InkSoft);
        _listStatus.Prefer(0, 34);
        var bottom = UiKit.Row(layout, "RouteListActions", 16);
        bottom.Prefer(0, 60);
        var create = _create = UiKit.Button(bottom, "NewRouteButton", "+ New route", NewRoute, ButtonStyle.Primary);
        create.Prefer(300, 60);
        UiKit.Button(bottom, "ImportRouteButton", "Import a file…", () => _text.Open("Import a route", "The route file's full path:", "", ImportFrom), ButtonStyle.Secondary)
            .Prefer(300, 60);
        _list.FirstFocused = create;
    }

    /// <summary>
    /// Makes the rows anew from the store. Nothing watches the store, so whatever changes it
    /// (duplicate, rename, delete, import) has to call this afterwards or the list shows old names.
    /// </summary>
    private void FillList()
    {
        Clear(_listRows);
        var routes = Store.List();
        _listStatus.Value = routes.Count == 0
            ? "No routes yet: make one with New route."
            : $"{routes.Count} route{(routes.Count == 1 ? "" : "s")} in {Store.Folder}";
        Selectable? first = null;
        foreach (var r in routes)
        {
            // The route's name and its four actions: one line, or the actions under the name where the canvas is narrow.
            var line = Engine.CreateObject("Route_" + r.Id, _listRows);
            line.AddComponent<RectTransform>();
            line.AddComponent(new WrapRow { Spacing = 6 });
            var open = UiKit.Button(line, "Open_" + r.Id, $"{r.Name}   {Km(r.Length)}{(r.HasRecovery ? "   (unsaved changes)" : "")}", () => Open(r.Id), ButtonStyle.Secondary, fontSize: Theme.SmallSize + 3);
            open.Prefer(560, 56);
            first ??= open;
            var row = UiKit.Row(line, "Actions_" + r.Id, 10);
            Small(row, "Duplicate_" + r.Id, "Duplicate", () => { Store.Duplicate(r.Id); FillList(); });
            Small(row, "Rename_" + r.Id, "Rename", () => _text.Open("Rename the route", "New name:", r.Name, name => { Store.Rename(r.Id, name); FillList(); }));
            Small(row, "Export_" + r.Id, "Export", () => Export(r.Id, r.Name));
            // The name is the one read when the row was made, so the toast can still give it once
            // the route is gone from the store.
            Small(row, "Delete_" + r.Id, "Delete", () => Confirm($"Delete \"{r.Name}\"? It cannot be brought back.", () => { Store.Delete(r.Id); FillList(); Toast($"\"{r.Name}\" deleted"); }), ButtonStyle.Danger);
        }
        _list.FirstFocused = first ?? _create;
        // The rows were made anew: the focus goes to the first of them (or to New route when there are none).
        if (_list.SceneObject.ActiveInHierarchy) Engine.Ui.Focus(_list.FirstFocused);
    }

    private static Button Small(SceneObject row, string name, string text, Action onClick, ButtonStyle style = ButtonStyle.Ghost)
    {
        var b = UiKit.Button(row, name, text, onClick, style, fontSize: Theme.SmallSize);
        b.Prefer(130, 56);
        return b;
    }

    /// <summary>
    /// The route is written to the store before it is opened, so a failed write leaves the session
    /// and the screen as they were.
    /// </summary>
    private void NewRoute()
    {
        var id = Store.NewId();
        // Cuts the six characters of "route-" off the id: "route-7" gives "7", and the route is
        // called "Route 7". This relies on NewId giving ids that begin that way.
        var number = id["route-".Length..];
        var route = RouteEdits.NewRoute($"Route {number}");
        if (!Store.Save(id, route)) { Toast("The route could not be written: see the log"); return; }
        Session.Open(id, new RouteEdits(route), recovered: false);
        Show(RouteEditorScreen.Editor);
    }

    /// <summary>
    /// A null from the store means the route did not open: the reason is shown and the session
    /// keeps what it had.
    /// </summary>
    private void Open(string id)
    {
        if (Store.Open(id, out var recovered, out var error) is not { } route) { Toast(error); return; }
        Session.Open(id, new RouteEdits(route), recovered);
        Show(RouteEditorScreen.Editor);
    }

    private void ImportFrom(string path)
    {
        // Takes a path pasted with quotes round it. The spaces go first, since quotes are trimmed
        // only when they stand at the very ends.
        path = path.Trim().Trim('"');
        // The home shortcut is a shell's doing and .NET does not expand it, so "~/maps/a" becomes
        // the user's home folder plus "maps/a". Other forms, such as "~name/a", pass through
        // unchanged.
        if (path.StartsWith("~/", StringComparison.Ordinal)) path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path[2..]);
        if (Store.Import(path, out var error) is { } id)
        {
            FillList();
            // Import gives back only an id, so the name is looked up in a fresh listing.
            Toast($"Imported as \"{Store.List().FirstOrDefault(r => r.Id == id)?.Name}\"");
        }
        else
        {
            Log.Warning($"routes: import refused: {error}");
            Toast($"Not imported: {error}");
        }
    }

    private void Export(string id, string name)
    {
        // The exports folder stands beside the store's folder, not inside it.
        var folder = Path.Combine(Path.GetDirectoryName(Store.Folder)!, "exports");
        // Makes a file name of plain letters, digits and hyphens: "My Route #2" becomes
        // "my-route--2", one hyphen for each other character. A name with no ASCII letter or
        // digit, such as "!!!", trims down to nothing, and the id is used in its place.
        var slug = new string(name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
        var path = Path.Combine(folder, (slug.Length == 0 ? id : slug) + RouteFile.Extension);
        Toast(Store.Export(id, path, out var error) ? $"Exported to {path}" : $"Not exported: {error}");
    }

    // Play → Custom -------------------------------------------------------------------------------------------------

    private void BuildCustom(SceneObject canvas)
    {
        var (scope, layout) = Screen(canvas, "CustomRouteScreen", "Custom: race your own routes", () =>
        {
            GameConstant.isModeScreen = true;
            GameConstant.isHomeScreen = false;
            Scenes.LoadScene(MainMenu.MainMenuScene.Name);
        }, "CustomBack", bottom: 50);
        _custom = scope;
        _customRows = UiKit.ScrollView(layout, "CustomRows", 10).Content!;
        _customRows.GetComponent<ColumnLayout>()!.MainAlign = LayoutAlign.Start;
        _customStatus = UiKit.Label(layout, "CustomStatus", "", Theme.SmallSize + 2, Theme.InkSoft);
        _customStatus.Prefer(0, 34);
    }

    /// <summary>
    /// Fills the race list as FillList does the other, but leaves the focus alone; with no routes
    /// there is no first button and FirstFocused is null.
    /// </summary>
    private void FillCustom()
    {
        Clear(_customRows);
        var routes = Store.List();
        _customStatus.Value = routes.Count == 0 ? "No routes yet: draw one under Create on the home screen." : "Pick a route to race it against the rival.";
        Selectable? first = null;
        foreach (var r in routes)
        {
            var best = CustomRace.BestTime(Prefs, r.Id);
            // A best time of zero or less counts as none and shows as a dash.
            var text = $"{r.Name}   {Km(r.Length)}   best {(best > 0 ? Clock(best) : "—")}";
            var b = UiKit.Button(_customRows, "Race_" + r.Id, text, () => RaceFromList(r.Id), ButtonStyle.Secondary, fontSize: Theme.SmallSize + 3);
            b.Prefer(760, 56);
            first ??= b;
        }
        _custom.FirstFocused = first;
    }

    /// <summary>
    /// The row knows only the route's id, so the route is read and checked here, at the click. The
    /// session's route is not touched, and its screen is still Custom, so the player returns to
    /// this list after the race.
    /// </summary>
    private void RaceFromList(string id)
    {
        if (Store.Open(id, out _, out var error) is not { } route) { Toast(error); return; }
        var problems = RouteCheck.Check(route);
        if (problems.Count > 0)
        {
            Toast($"Not ready to race: {problems[0]}. Fix it under Create.");
            return;
        }
        Race(route, id, fromEditor: false);
    }

    /// <summary>Races a route as a career level plays: the level scene puts it in slot 0.</summary>
    private void Race(LevelContent route, string id, bool fromEditor)
    {
        var race = CustomRace.Of(Engine);
        // Read before the next line overwrites it; the scene's Build writes it back. A player with
        // no stored mode gets 0.
        race.SavedMode = Prefs.GetInt(GameConstant.ModePref, 0);
        Prefs.SetInt(GameConstant.ModePref, 0);
        // Must come before the load, so the route is in place when the level scene starts.
        race.Start(route, id, fromEditor);
        Scenes.LoadScene(Level1.Level1Scene.Name);
    }

    // Dialogs -------------------------------------------------------------------------------------------------------

    private void BuildDialogs(SceneObject dialogs)
    {
        _confirm = UiKit.Dialog(dialogs, "ConfirmDialog", "Are you sure?", new Vector2(640, 300), active: false);
        _confirmText = UiKit.Label(_confirm.Body, "ConfirmText", "", Theme.BodySize, Theme.Ink);
        _confirmText.Prefer(560, 90);
        // The dialog is hidden before the action runs: the other way round, an action that asked a
        // second question would have it closed at once.
        var yes = UiKit.Button(_confirm.Buttons, "ConfirmYes", "Delete", () => { _confirm.Root.SetActive(false); _confirmed?.Invoke(); }, ButtonStyle.Danger);
        yes.Prefer(220, 60);
        var no = UiKit.Button(_confirm.Buttons, "ConfirmCancel", "Cancel", () => _confirm.Root.SetActive(false), ButtonStyle.Secondary);
        no.Prefer(220, 60);
        _confirm.Scope.BackPresses(no);
        // Cancel has the focus first, so a hasty Enter does not delete.
        _confirm.Scope.FirstFocused = no;
        _text = TextDialog.Build(dialogs);
    }

    private void Confirm(string question, Action yes)
    {
        _confirmText.Value = question;
        _confirmed = yes;
        _confirm.Root.SetActive(true);
    }

    // Shared parts --------------------------------------------------------------------------------------------------

    /// <summary>
    /// A screen of the list kind, laid out from the canvas: a top bar (back, and the heading centred over the screen, or
    /// under the back button where the canvas is narrow), then what the screen adds to the column it returns.
    /// </summary>
    private static (FocusScope Scope, SceneObject Layout) Screen(SceneObject canvas, string name, string heading, Action back, string backName, float bottom = 40)
    {
        var scope = UiKit.Screen(canvas, name, Theme.Backdrop, active: false);
        var layout = UiKit.Column(scope.SceneObject, name + "Layout", 16);
        layout.Stretch();
        var reflow = layout.AddComponent<CanvasReflow>();
        var column = layout.GetComponent<ColumnLayout>()!;
        column.MainAlign = LayoutAlign.Start;
        column.CrossAlign = LayoutAlign.Stretch;
        var bar = canvas.Engine.CreateObject(name + "TopBar", layout);
        bar.AddComponent<RectTransform>().Stretch();
        var wrap = bar.AddComponent(new WrapRow { Spacing = 16 });
        // A short canvas (150 % in a wide window) closes the gaps up, so two routes still show whole.
        reflow.Reflow = room =>
        {
            var tight = room.Y < 560;
            // On a canvas 540 high the foot gets 12 and the gaps 8; on one 720 high they are the
            // caller's bottom and 16.
            column.Padding = new UiPadding(32, 48, 32, tight ? 12 : bottom);
            column.Spacing = tight ? 8 : 16;
            wrap.Padding = new UiPadding(0, 0, 0, tight ? 0 : 20);
        };
        var button = UiKit.Button(bar, backName, "< Back", back, ButtonStyle.Secondary);
        button.Prefer(BackWidth, 56);
        scope.BackPresses(button);
        var title = UiKit.Label(bar, name + "Heading", heading, Theme.HeadingSize, Theme.Ink, bold: true);
        title.Wrap = false;
        // The heading does not wrap, so it asks for its measured width and 24 to spare. The size
        // and boldness measured must match those given to the label above.
        title.Prefer(TextMeasure.Of(canvas.Engine).Width(heading, 0, heading.Length, Theme.HeadingSize, true) + 24, 56);
        title.SceneObject.Flex();
        // As wide as the back button, so the heading stands in the middle of the screen.
        UiKit.Group(bar, name + "TopBarBalance").Prefer(BackWidth, 0);
        return (scope, layout);
    }

    private const float BackWidth = 170;

    private void Clear(SceneObject parent)
    {
        // Counts down, so that removing a child does not shift the indices still to be visited.
        for (var i = parent.ChildCount - 1; i >= 0; i--) Engine.DestroyImmediate(parent.GetChild(i));
    }

    /// <summary>
    /// Two decimals from a kilometre up, whole metres below: 1234.5 gives "1.23 km", 850 gives "850
    /// m". The invariant culture keeps the decimal point the same in any locale.
    /// </summary>
    internal static string Km(float metres) => metres >= 1000f
        ? (metres / 1000f).ToString("0.00", CultureInfo.InvariantCulture) + " km"
        : metres.ToString("0", CultureInfo.InvariantCulture) + " m";

    /// <summary>
    /// Minutes and seconds with one decimal, the seconds padded to two digits: 65 gives "1:05.0".
    /// There is no hours part, so 3600 gives "60:00.0".
    /// </summary>
    internal static string Clock(float seconds) =>
        $"{(int)(seconds / 60)}:{(seconds % 60).ToString("00.0", CultureInfo.InvariantCulture)}";
}

/// <summary>A dialog that asks for a line of text (a route's name, a file's path): type, Backspace, Enter to take it, Esc to leave it.</summary>
internal sealed class TextDialog : Component
{
    private UiDialog _dialog = null!;
    private Text _prompt = null!, _field = null!;
    private Action<string>? _done;
    /// <summary>
    /// The whole text as typed; the field on screen may show just its end.
    /// </summary>
    private string _value = "";

    public static TextDialog Build(SceneObject canvas)
    {
        var dialog = UiKit.Dialog(canvas, "TextDialog", "", new Vector2(760, 330), active: false);
        // The component sits on the canvas, not on the dialog's root, which starts hidden; Update
        // therefore checks for itself whether the dialog is open. It is added before the buttons
        // because they call its methods.
        var t = canvas.AddComponent<TextDialog>();
        t._dialog = dialog;
        t._prompt = UiKit.Label(dialog.Body, "TextPrompt", "", UiTheme.Current.BodySize, UiTheme.Current.InkSoft, TextAlign.Left);
        t._prompt.Prefer(680, 40);
        var box = UiKit.Panel(dialog.Body, "TextBox", UiTheme.Current.BarTrack);
        box.Prefer(680, 56);
        t._field = UiKit.Label(box.SceneObject, "TextField", "", UiTheme.Current.BodySize, UiTheme.Current.Ink, TextAlign.Left);
        t._field.Stretch(14, 4, 14, 4);
        t._field.Wrap = false;
        var ok = UiKit.Button(dialog.Buttons, "TextOk", "OK", t.Take, ButtonStyle.Primary);
        ok.Prefer(200, 60);
        var cancel = UiKit.Button(dialog.Buttons, "TextCancel", "Cancel", t.Close, ButtonStyle.Secondary);
        cancel.Prefer(200, 60);
        dialog.Scope.BackPresses(cancel);
        // Enter takes the text; the arrows stay in the dialog's buttons.
        dialog.Scope.KeysTaken = () => true;
        return t;
    }

    /// <summary>
    /// One dialog serves both renaming and importing: each opening replaces the text and the
    /// callback, so nothing is left from the time before.
    /// </summary>
    public void Open(string title, string prompt, string value, Action<string> done)
    {
        _dialog.Title.Value = title;
        _dialog.Title.SceneObject.SetActive(true);
        _prompt.Value = prompt;
        _value = value;
        _done = done;
        _dialog.Root.SetActive(true);
        Refresh();
    }

    private void Close() => _dialog.Root.SetActive(false);

    /// <summary>
    /// Closes first, so the callback may open the dialog again. Blank text is dropped without a
    /// call; other text is passed on untrimmed, and the callback must trim it if that matters.
    /// </summary>
    private void Take()
    {
        Close();
        if (_value.Trim().Length > 0) _done?.Invoke(_value);
    }

    protected override void Update()
    {
        if (!_dialog.Root.ActiveInHierarchy) return;
        var typed = Input.Typed;
        // From 300 characters on, typing is ignored, while Backspace and Enter still work.
        if (typed.Length > 0 && _value.Length < 300) _value += typed;
        if (Input.WasKeyPressed(Key.Backspace) && _value.Length > 0) _value = _value[..^1];
        if (Input.WasKeyPressed(Key.Enter)) { Take(); return; }
        Refresh();
    }

    /// <summary>
    /// Beyond 48 characters the field shows an ellipsis and the last 47, so the end being typed
    /// stays in view: of 60 characters, the 14th to the 60th. The cursor is on for half of each
    /// second, which is why Update calls this even when nothing was typed.
    /// </summary>
    private void Refresh() => _field.Value = (_value.Length > 48 ? "…" + _value[^47..] : _value) + (Time.UnscaledTotal % 1 < 0.5 ? "|" : " ");
}
