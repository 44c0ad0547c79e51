using System.Globalization;
using Raylib_cs;
using RivalRoads.Game;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop;

/// <summary>
/// The game's window: resizable, Escape left to the game (it means back, not quit), F11 or Alt+Enter for fullscreen,
/// and screenshots of the frame being drawn.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private const string Title = "Rival Roads";
    private readonly Log _log;

    private GameWindow(Log log) => _log = log;

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// Opens the window. Multisampling can only be chosen here, when the window's framebuffer is made: the engine's
    /// anti-aliasing wish is read once, at start, and later changes of it wait for the next start. The engine's
    /// vertical-sync wish is not applied: the frame cap is <c>--max-fps</c> (Xvfb ignores vsync in any case).
    /// </summary>
    public static GameWindow? Open(int width, int height, bool fullscreen, bool multisample, int maxFps, Log log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return null;
        SetIcon();
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(maxFps);
        var window = new GameWindow(log);
        if (fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>The icon the game paints, on the window's title bar and task switcher (macOS takes the bundle's instead).</summary>
    internal static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = GameIcon.Paint(size);
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels, so they need to live only through the call.
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>F11 or Alt+Enter switches between a window and fullscreen.</summary>
    public void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
    }

    public static bool ScreenshotKeyPressed => Raylib.IsKeyPressed(KeyboardKey.F12);

    /// <summary>
    /// Fullscreen as a borderless window over the whole monitor: no video mode change, so switching is instant and
    /// the desktop is left as it was.
    /// </summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        // The new size arrives with the next window events, so it is not logged here.
        _log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "window: fullscreen" : "window: windowed");
    }

    /// <summary>
    /// Saves what has been drawn so far this frame; call it after everything is drawn and before the frame ends.
    /// The 2D batch is flushed first, or the UI would be missing from the picture.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) _log.Info($"window: screenshot saved to {full}");
            else _log.Error($"window: could not write the screenshot {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"window: could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A fresh file name in the screenshots folder of the data directory.</summary>
    public static string NextScreenshotPath(string dataDirectory)
    {
        var dir = Path.Combine(dataDirectory, "screenshots");
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"rival-roads-{stamp}.png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"rival-roads-{stamp}-{n}.png");
        return path;
    }

    public void Dispose() => Raylib.CloseWindow();
}
