using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.State;

/// <summary>
/// Tells the player, in the window, whenever progress will not be kept: a second copy of the game on the same save,
/// a data folder that cannot be written, or a save that could not be read and was moved aside. A toast stays until
/// the player closes it (OK, or Esc); a warning that arrives later, or comes back, shows it again. While a warning
/// lasts the home screen carries a line about it too (<see cref="SaveWarningLine"/>). A save moved aside can be
/// asked back from the toast: it is tried again at the next start.
/// <para>
/// The toast outlives scene changes and sits above the game's screens and below the ads. While a level is driven it
/// leaves the keys to the car (the mouse still closes it, and so do the keys once the level is paused); in the menus
/// its buttons take the focus until it is closed.
/// </para>
/// </summary>
public sealed class SaveWarningNotice : Component
{
    public const string CanvasName = "SaveWarningCanvas";
    public const int SortOrder = 31_100;
    public const string ToastName = "SaveWarning";
    public const string RetryButtonName = "SaveWarningRetry";

    private Toast _toast = null!;
    private Button _retry = null!;
    private int _seenVersion = -1;
    private readonly HashSet<SaveWarningKind> _shownKinds = new();

    /// <summary>Puts the notice into <paramref name="engine"/> once; it shows what the store warns of from then on.</summary>
    public static SaveWarningNotice Install(GameEngine engine)
    {
        if (engine.FindIncludingInactive(CanvasName)?.GetComponent<SaveWarningNotice>() is { } existing) return existing;
        var canvas = UiKit.Canvas(engine, CanvasName, SortOrder);
        var toast = UiKit.Toast(canvas, ToastName, "OK");
        // Clear of the home screen's buttons below it: the box ends above the first of them.
        toast.Box!.Place(UiAnchor.Top, new Vector2(0, 8), new Vector2(880, 176));
        toast.Label!.FontSize = UiTheme.Current.SmallSize;
        toast.Label.Color = UiTheme.Current.Accent;
        var retry = UiKit.Button(toast.Buttons!, RetryButtonName, "Try again next start", () => { }, ButtonStyle.Primary);
        retry.Prefer(300, UiTheme.Current.ButtonHeight);
        var notice = canvas.AddComponent<SaveWarningNotice>();
        notice._toast = toast;
        notice._retry = retry;
        retry.AddListener(notice.AskRetry);
        engine.DontDestroyOnLoad(canvas);
        notice.Refresh();
        return notice;
    }

    public Toast Toast => _toast;

    /// <summary>The warning shown now: the one that matters most of those the store holds, or null.</summary>
    public static SaveWarning? Top(Preferences prefs)
    {
        SaveWarning? top = null;
        foreach (var w in prefs.Warnings)
            if (top is null || w.Kind < top.Kind) top = w;
        return top;
    }

    protected override void Update()
    {
        // While a level runs its keys drive the car; elsewhere, and while the level stands frozen under its pause or
        // its result, the toast's buttons take the focus until it is closed.
        var driving = Engine.Scenes.ActiveSceneName == Gameplay_Script_Handler.LevelSceneName
                      && Time.TimeScale > Gameplay_Script_Handler.FrozenTimeScale * 10;
        if (_toast.TakesFocus == driving) _toast.TakesFocus = !driving;
        if (Prefs.WarningsVersion != _seenVersion) Refresh();
    }

    private void Refresh()
    {
        _seenVersion = Prefs.WarningsVersion;
        var top = Top(Prefs);
        if (top is null)
        {
            _toast.Hide();
            _shownKinds.Clear();
            return;
        }
        _retry.SceneObject.SetActive(top.Kind == SaveWarningKind.SaveSetAside && !top.RetryAsked && Prefs.CanSave);
        // Shown again for a warning the player has not seen yet; one already closed only has its text kept current.
        var fresh = false;
        foreach (var w in Prefs.Warnings) fresh |= _shownKinds.Add(w.Kind);
        _shownKinds.IntersectWith(Prefs.Warnings.Select(w => w.Kind));
        if (fresh || _toast.IsShowing) _toast.ShowUntilDismissed(top.Message);
    }

    private void AskRetry()
    {
        if (!Prefs.RetryKeptSaveOnNextStart()) return;
        Refresh();
        if (_toast.DismissButton is { } ok) Engine.Ui.Focus(ok);
    }
}

/// <summary>The home screen's line about a warning that lasts (see <see cref="SaveWarningNotice"/>); hidden while there is none.</summary>
public sealed class SaveWarningLine : Component
{
    public const string ObjectName = "SaveWarningLine";
    private Text _text = null!;
    private int _seenVersion = -1;

    /// <summary>Adds the line at the foot of <paramref name="screen"/>.</summary>
    public static SaveWarningLine Build(SceneObject screen)
    {
        var box = UiKit.Panel(screen, ObjectName, UiTheme.Current.Danger.WithAlpha(0.9f));
        box.RaycastTarget = false;
        box.Place(UiAnchor.Bottom, new Vector2(0, -18), new Vector2(860, 44));
        var text = UiKit.Label(box.SceneObject, ObjectName + "Text", "", UiTheme.Current.SmallSize + 2, UiTheme.Current.Ink, bold: true);
        text.Stretch(12, 2, 12, 2);
        // The component lives on the screen, so it keeps looking while the line itself is hidden.
        var line = screen.AddComponent<SaveWarningLine>();
        line._text = text;
        line.Refresh();
        return line;
    }

    public bool IsShowing => _text.SceneObject.Parent?.ActiveSelf == true;
    public string Text => _text.Value;

    protected override void Update()
    {
        if (Prefs.WarningsVersion != _seenVersion) Refresh();
    }

    private void Refresh()
    {
        _seenVersion = Prefs.WarningsVersion;
        var top = SaveWarningNotice.Top(Prefs);
        _text.Value = top?.Line ?? "";
        _text.SceneObject.Parent?.SetActive(top is not null);
    }
}
