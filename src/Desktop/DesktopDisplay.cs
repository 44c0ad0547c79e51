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
    private bool _seenFullscreenPref;
    private bool _seenFullscreenState;
    private int? _seenFpsPref;
    private bool _seenVsyncPref;
    private (int, int)? _seenSizePref;
    private (int, int) _savedSize;
    private (int, int) _savedPosition;
    private bool _holding;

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
        if (Array.IndexOf(args, "--size") < 0 && !Fullscreen && PlayerSettings.WindowPosition(_prefs, _log) is { } at)
            Raylib.SetWindowPosition(at.X, at.Y);
        _seenFullscreenPref = PlayerSettings.Fullscreen(_prefs, _log);
        _seenFullscreenState = IsFullscreen;
        _seenFpsPref = PlayerSettings.FpsCap(_prefs, _log);
        _seenVsyncPref = PlayerSettings.Vsync(_prefs, _log);
        ApplyVsync(_seenVsyncPref);
        _seenSizePref = PlayerSettings.WindowSize(_prefs, _log);
        _savedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var p = Raylib.GetWindowPosition();
        _savedPosition = ((int)p.X, (int)p.Y);
        if (_engine.Device is DesktopDevice device) device.RumbleAllowed = () => PlayerSettings.Rumble(_prefs, _log);
        CheckRenderer();
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Once a frame, before the game's frame: follow the settings, remember the window, hold on focus loss.</summary>
    public void Update()
    {
        if (_window is not { } window) return;
        var hold = !Raylib.IsWindowFocused() && PlayerSettings.PauseOnFocusLoss(_prefs, _log);
        if (hold != _holding)
        {
            _holding = hold;
            if (hold) _engine.Hold(this);
            else _engine.Release(this);
            _log.Info(hold ? "window: lost the focus; the game stands still" : "window: has the focus again");
        }

        var fullPref = PlayerSettings.Fullscreen(_prefs, _log);
        if (fullPref != _seenFullscreenPref)
        {
            _seenFullscreenPref = fullPref;
            if (IsFullscreen != fullPref) window.ToggleFullscreen();
        }
        else if (IsFullscreen != _seenFullscreenState)
        {
            // F11 or Alt+Enter: remembered for the next run.
            _seenFullscreenPref = IsFullscreen;
            PlayerSettings.Set(_prefs, PlayerSettings.FullscreenKey, IsFullscreen);
        }
        _seenFullscreenState = IsFullscreen;

        var fps = PlayerSettings.FpsCap(_prefs, _log);
        if (fps != _seenFpsPref)
        {
            _seenFpsPref = fps;
            Raylib.SetTargetFPS(fps ?? LaunchOptions.DefaultMaxFps);
            _log.Info(fps is 0 or null ? "window: no frame cap" : $"window: frame cap {fps}");
        }
        var vsync = PlayerSettings.Vsync(_prefs, _log);
        if (vsync != _seenVsyncPref)
        {
            _seenVsyncPref = vsync;
            ApplyVsync(vsync);
        }

        var sizePref = PlayerSettings.WindowSize(_prefs, _log);
        if (sizePref != _seenSizePref)
        {
            _seenSizePref = sizePref;
            if (sizePref is { } s && !IsFullscreen && (s.Width, s.Height) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            {
                Raylib.SetWindowSize(s.Width, s.Height);
                _savedSize = s;
                _log.Info($"window: {s.Width}x{s.Height}");
            }
        }
        RememberWindow();
    }

    /// <summary>The windowed size and place as the player left them (a fullscreen or minimised window is not remembered).</summary>
    private void RememberWindow()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _savedSize && size.Item1 >= PlayerSettings.MinWidth && size.Item2 >= PlayerSettings.MinHeight)
        {
            _savedSize = size;
            _seenSizePref = size;
            _prefs.SetInt(PlayerSettings.WindowWidthKey, size.Item1);
            _prefs.SetInt(PlayerSettings.WindowHeightKey, size.Item2);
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
