using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Menus;

/// <summary>
/// Opens a web page for the player, and when no browser can be opened says so in a toast with the page's address, so
/// the press is never met with nothing. The toast sits on a canvas of its own above the scene's, made when first needed
/// in each scene.
/// </summary>
public sealed class PageOpener
{
    public const float ToastSeconds = 6f;
    private readonly GameEngine _engine;
    private Toast? _toast;

    private PageOpener(GameEngine engine) => _engine = engine;

    public static PageOpener Of(GameEngine engine) => engine.Service(e => new PageOpener(e));

    /// <summary>True when the page was handed to a browser; otherwise the warning is logged and the toast shows the address.</summary>
    public bool Open(string page, string what = "page")
    {
        if (_engine.Device.OpenUrl(page)) return true;
        _engine.Log.Warning($"the {what} {page} could not be opened");
        if (_toast is not { IsDestroyed: false })
        {
            var canvas = UiKit.Canvas(_engine, "PageOpenerCanvas", 95);
            var toast = UiKit.Toast(canvas, "PageOpenerToast");
            _toast = toast;
            // Low in the middle, clear of the titles at the top of the menu's screens and of a dialog's buttons; where a
            // large UI scale leaves a short canvas, in which a dialog reaches down to the bottom, at the top instead.
            canvas.AddComponent<CanvasReflow>().Reflow = room => toast.Box!.Place(room.Y >= 600 ? UiAnchor.Bottom : UiAnchor.Top,
                new System.Numerics.Vector2(0, room.Y >= 600 ? -12 : 8), new System.Numerics.Vector2(680, 72));
        }
        _toast.Show("No browser could be opened. The page is " + page, ToastSeconds);
        return false;
    }
}
