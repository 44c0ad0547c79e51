using Raylib_cs;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Settings;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop;

/// <summary>
/// The display settings on the desktop: the window opens as they say (unless the command line says otherwise for this
/// run), follows every change of them at once, and remembers the window's size, place and fullscreen state as the
/// player leaves them. While the window is without the focus the game is held still, if the player wants that. On a
/// software renderer the first run picks the low quality preset and says so once.
/// </summary>
internal sealed class DesktopDisplay
{
    /// <summary>Renderer names of software rasterisers.</summary>
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer"];
    private const int LowPreset = 2;

    private readonly GameEngine _engine;
    private readonly Preferences _prefs;
    private readonly Log _log;
    private GameWindow? _window;
    // The display settings as last applied; a change of one reaches here through the store's Changed event.
    private bool _pauseOnFocusLoss;
    private bool _fullscreenChanged, _fpsChanged, _vsyncChanged, _sizeChanged;
    private bool _seenFullscreenState;
    private (int, int) _savedSize;
    /// <summary>The size the window was shrunk from and to, to fit this screen; neither is remembered as the player's own.</summary>
    private ((int, int) From, (int, int) To)? _fitted;
    private (int, int) _savedPosition;
    private bool _holding;
    // Set while the window writes its own size and place, which it need not hear back.
    private bool _remembering;

    private DesktopDisplay(GameEngine engine, int width, int height, bool fullscreen, int fpsCap)
    {
        _engine = engine;
        _prefs = engine.Prefs;
        _log = engine.Log;
        Width = width;
        Height = height;
        Fullscreen = fullscreen;
        FpsCap = fpsCap;
    }

    public int Width { get; }
    public int Height { get; }
    public bool Fullscreen { get; }
    public int FpsCap { get; }

    /// <summary>How the window opens: the stored settings, except where this run's command line names its own.</summary>
    public static DesktopDisplay Choose(GameEngine engine, LaunchOptions options)
    {
        var args = Environment.GetCommandLineArgs();
        bool Given(string option) => Array.IndexOf(args, option) >= 0;
        var prefs = engine.Prefs;
        var log = engine.Log;
        var (w, h) = (options.Width, options.Height);
        if (!Given("--size") && PlayerSettings.WindowSize(prefs, log) is { } size) (w, h) = size;
        var fullscreen = Given("--fullscreen") ? options.Fullscreen : PlayerSettings.Fullscreen(prefs, log) || options.Fullscreen;
        var fps = !Given("--max-fps") && PlayerSettings.FpsCap(prefs, log) is { } cap ? cap : options.MaxFps;
        return new DesktopDisplay(engine, w, h, fullscreen, fps);
    }

    /// <summary>With the window open: its remembered place, vsync, and the software-renderer check.</summary>
    public void Attach(GameWindow window)
    {
        _window = window;
        var args = Environment.GetCommandLineArgs();
        var sizeGiven = Array.IndexOf(args, "--size") >= 0;
        var shrunk = !sizeGiven && !Fullscreen ? FitToScreen() : null;
        if (!sizeGiven && shrunk is null && !Fullscreen && PlayerSettings.WindowPosition(_prefs, _log) is { } at)
        {
            if (WindowFit.Reachable(at, Raylib.GetScreenWidth(), Screens())) Raylib.SetWindowPosition(at.X, at.Y);
            else _log.Info($"window: the remembered place {at.X},{at.Y} is on no screen there is now; opened where the desktop puts it");
        }
        _seenFullscreenState = IsFullscreen;
        _pauseOnFocusLoss = PlayerSettings.PauseOnFocusLoss(_prefs, _log);
        ApplyVsync(PlayerSettings.Vsync(_prefs, _log));
        _prefs.Changed += OnSettingChanged;
        // A window shrunk to fit this screen is not remembered at that size: the player's own size waits for a bigger one.
        _savedSize = shrunk ?? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var p = Raylib.GetWindowPosition();
        _savedPosition = ((int)p.X, (int)p.Y);
        if (_engine.Device is DesktopDevice device) device.RumbleAllowed = () => PlayerSettings.Rumble(_prefs, _log);
        CheckRenderer();
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// A remembered or default size bigger than the screen the window opened on is shrunk to fit it, centred, for this
    /// run; the remembered size is kept for a bigger screen. The size it was shrunk to, or null.
    /// </summary>
    private (int, int)? FitToScreen((int Width, int Height)? chosen = null)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var screen = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var wished = chosen ?? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var fit = WindowFit.Fit(wished, screen);
        if (fit == wished) return null;
        _fitted = (wished, fit);
        Raylib.SetWindowSize(fit.Width, fit.Height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (screen.Item1 - fit.Width) / 2, (int)origin.Y + (screen.Item2 - fit.Height) / 2);
        _log.Info($"window: {wished.Item1}x{wished.Item2} is bigger than the {screen.Item1}x{screen.Item2} screen; opened at {fit.Width}x{fit.Height}");
        return fit;
    }

    private static IEnumerable<(int X, int Y, int Width, int Height)> Screens()
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    /// <summary>
    /// A setting changed: the pause-on-focus-loss choice is taken at once; the window follows the others at the start of
    /// the next frame, so a size written as its width and then its height is applied once, whole.
    /// </summary>
    private void OnSettingChanged(string key)
    {
        switch (key)
        {
            case PlayerSettings.PauseOnFocusLossKey: _pauseOnFocusLoss = PlayerSettings.PauseOnFocusLoss(_prefs, _log); break;
            case PlayerSettings.FullscreenKey: _fullscreenChanged = true; break;
            case PlayerSettings.FpsCapKey: _fpsChanged = true; break;
            case PlayerSettings.VsyncKey: _vsyncChanged = true; break;
            case PlayerSettings.WindowWidthKey or PlayerSettings.WindowHeightKey: _sizeChanged |= !_remembering; break;
        }
    }

    /// <summary>Once a frame, before the game's frame: apply the settings that changed, remember the window, hold on focus loss.</summary>
    public void Update()
    {
        if (_window is not { } window) return;
        var hold = !Raylib.IsWindowFocused() && _pauseOnFocusLoss;
        if (hold != _holding)
        {
            _holding = hold;
            if (hold) _engine.Hold(this);
            else _engine.Release(this);
            _log.Info(hold ? "window: lost the focus; the game stands still" : "window: has the focus again");
        }

        if (_fullscreenChanged)
        {
            _fullscreenChanged = false;
            if (IsFullscreen != PlayerSettings.Fullscreen(_prefs, _log)) window.ToggleFullscreen();
        }
        else if (IsFullscreen != _seenFullscreenState)
        {
            // F11 or Alt+Enter: remembered for the next run (the store tells back a change the window already made).
            PlayerSettings.Set(_prefs, PlayerSettings.FullscreenKey, IsFullscreen);
            _fullscreenChanged = false;
        }
        _seenFullscreenState = IsFullscreen;

        if (_fpsChanged)
        {
            _fpsChanged = false;
            var fps = PlayerSettings.FpsCap(_prefs, _log);
            Raylib.SetTargetFPS(fps ?? LaunchOptions.DefaultMaxFps);
            _log.Info(fps is 0 or null ? "window: no frame cap" : $"window: frame cap {fps}");
        }
        if (_vsyncChanged)
        {
            _vsyncChanged = false;
            ApplyVsync(PlayerSettings.Vsync(_prefs, _log));
        }
        if (_sizeChanged)
        {
            _sizeChanged = false;
            if (PlayerSettings.WindowSize(_prefs, _log) is { } s && !IsFullscreen && (s.Width, s.Height) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            {
                _savedSize = s;
                _fitted = null;
                if (FitToScreen(s) is null)
                {
                    Raylib.SetWindowSize(s.Width, s.Height);
                    _log.Info($"window: {s.Width}x{s.Height}");
                }
            }
        }
        RememberWindow();
    }

    /// <summary>The windowed size and place as the player left them (a fullscreen or minimised window is not remembered).</summary>
    private void RememberWindow()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_fitted is { } f && (size == f.From || size == f.To)) size = _savedSize;
        else _fitted = null;
        if (size != _savedSize && size.Item1 >= PlayerSettings.MinWidth && size.Item2 >= PlayerSettings.MinHeight)
        {
            _savedSize = size;
            _remembering = true;
            try
            {
                _prefs.SetInt(PlayerSettings.WindowWidthKey, size.Item1);
                _prefs.SetInt(PlayerSettings.WindowHeightKey, size.Item2);
            }
            finally { _remembering = false; }
        }
        var p = Raylib.GetWindowPosition();
        var position = ((int)p.X, (int)p.Y);
        if (position != _savedPosition)
        {
            _savedPosition = position;
            _prefs.SetInt(PlayerSettings.WindowXKey, position.Item1);
            _prefs.SetInt(PlayerSettings.WindowYKey, position.Item2);
        }
    }

    private void ApplyVsync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void CheckRenderer()
    {
        if (_prefs.GetInt(PlayerSettings.SoftwareRendererCheckedKey, 0) == 1) return;
        _prefs.SetInt(PlayerSettings.SoftwareRendererCheckedKey, 1);
        var renderer = RendererName();
        var lower = renderer.ToLowerInvariant();
        if (!SoftwareRenderers.Any(lower.Contains)) return;
        _prefs.SetInt(PrefKeys.Quality, LowPreset);
        _engine.Render.SetQualityLevel(LowPreset, false);
        _log.Info($"window: software renderer ({renderer}); the low quality preset is chosen");
        SettingsNotice.Show(_engine, "Software graphics: quality set to Low", 7f);
    }

    private string RendererName()
    {
        if (Rendering.GlCalls.RendererName() is { } name) return name;
        _log.Info("window: the renderer's name cannot be read");
        return "";
    }
}
