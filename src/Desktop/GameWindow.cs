using RivalRoads.Game.Settings;
using System.Globalization;
using Raylib_cs;
using RivalRoads.Game;
using RivalRoads.Desktop.Input;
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
    private readonly ScreenshotKey _screenshotKey;

    private GameWindow(Log log, ScreenshotKey screenshotKey)
    {
        _log = log;
        _screenshotKey = screenshotKey;
    }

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
        Raylib.SetWindowMinSize(WindowFit.SmallestWidth, WindowFit.SmallestHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(maxFps);
        var screenshotKey = ScreenshotKey.Install(out var why);
        if (!screenshotKey.Hooked)
            log.Warning($"window: F12 held back from the window library's own capture the slow way ({why}); a screenshot is taken when F12 is let go");
        var window = new GameWindow(log, screenshotKey);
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

    /// <summary>
    /// F12 (Ctrl+F12 too) was pressed since the last frame. The window library never sees the key, so only the game's
    /// own screenshot is taken, into the data folder (see <see cref="ScreenshotKey"/>).
    /// </summary>
    public bool ScreenshotKeyPressed => _screenshotKey.TakePress();

    /// <summary>Ends the frame: shows it and reads the window's events for the next one.</summary>
    public void EndFrame()
    {
        _screenshotKey.BeforeFrameEnds();
        Raylib.EndDrawing();
    }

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

    /// <summary>
    /// Saves the frame into the screenshots folder of the data directory, under a name no other file has: the name is
    /// taken (made as an empty file) before the picture is written over it, so two shots in one second, or two copies
    /// of the game, never write to the same file.
    /// </summary>
    public bool SaveScreenshotInto(string dataDirectory)
    {
        var dir = Path.Combine(dataDirectory, "screenshots");
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(dir);
            for (var n = 1; n < 1000; n++)
            {
                var path = Path.Combine(dir, n == 1 ? $"rival-roads-{stamp}.png" : $"rival-roads-{stamp}-{n}.png");
                try { new FileStream(path, FileMode.CreateNew, FileAccess.Write).Dispose(); }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path)) { continue; }
                if (SaveScreenshot(path)) return true;
                try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                return false;
            }
            _log.Error($"window: no free screenshot name left in {dir} for this second");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"window: could not write a screenshot into {dir}: {e.Message}");
        }
        return false;
    }

    public void Dispose() => Raylib.CloseWindow();
}
