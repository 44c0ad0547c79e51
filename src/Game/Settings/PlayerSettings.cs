using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Settings;

/// <summary>When the on-screen driving controls show: only while the mouse is used (auto), always, or never.</summary>
public enum TouchControlsMode { Auto = 0, Always = 1, Never = 2 }

/// <summary>
/// The desktop player's settings, kept in the preference store beside the game's own keys: display (fullscreen,
/// window size and place, frame cap, vsync, pausing when the window loses the focus, the software-renderer notice)
/// and play (on-screen controls, speed unit, reduced motion, camera shake, gamepad rumble). Every read checks its
/// value: one out of range is logged once and read as the default, and the store keeps it until a new choice replaces it.
/// </summary>
public static class PlayerSettings
{
    public const string FullscreenKey = "Display Fullscreen";
    public const string WindowWidthKey = "Display Window Width";
    public const string WindowHeightKey = "Display Window Height";
    public const string WindowXKey = "Display Window X";
    public const string WindowYKey = "Display Window Y";
    public const string FpsCapKey = "Display Fps Cap";
    public const string VsyncKey = "Display Vsync";
    public const string PauseOnFocusLossKey = "Display Pause On Focus Loss";
    public const string SoftwareRendererCheckedKey = "Display Software Renderer Checked";
    public const string TouchControlsKey = "Play Touch Controls";
    public const string SpeedInMphKey = "Play Speed In Mph";
    public const string ReducedMotionKey = "Play Reduced Motion";
    public const string CameraShakeKey = "Play Camera Shake";
    public const string RumbleKey = "Play Rumble";
    public const string GhostKey = "Play Ghost";
    public const string RenderScaleKey = "Display Render Scale";
    public const string UiScaleKey = "Display UI Scale";

    /// <summary>The 3D world's resolution in percent of the window's; 0 is automatic (lowered as needed to hold the frame cap).</summary>
    public const int AutoRenderScale = 0;
    public const int MinRenderScale = 50;
    public static readonly int[] RenderScales = [AutoRenderScale, 50, 70, 85, 100];

    /// <summary>
    /// The UI scales offered, in percent: every text and control drawn that much bigger or smaller together. Every
    /// screen is laid out to fit the window at each of them.
    /// </summary>
    public static readonly int[] UiScales = [80, 90, 100, 110, 125, 150];
    public const int MinUiScale = 80;
    public const int MaxUiScale = 150;

    /// <summary>The frame caps offered; 0 is none.</summary>
    public static readonly int[] FpsCaps = [30, 60, 120, 144, 0];
    /// <summary>The window sizes offered in the settings (any size the window is dragged to is kept too).</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    public const int MinWidth = 640;
    public const int MinHeight = 480;
    public const int MaxDimension = 16384;
    public const int DefaultFpsCap = 60;
    /// <summary>A window position not yet remembered.</summary>
    public const int Unplaced = int.MinValue;

    public static bool Fullscreen(Preferences p, Log log) => Flag(p, log, FullscreenKey, false);
    public static bool Vsync(Preferences p, Log log) => Flag(p, log, VsyncKey, false);
    public static bool PauseOnFocusLoss(Preferences p, Log log) => Flag(p, log, PauseOnFocusLossKey, true);
    public static bool SpeedInMph(Preferences p, Log log) => Flag(p, log, SpeedInMphKey, false);
    public static bool ReducedMotion(Preferences p, Log log) => Flag(p, log, ReducedMotionKey, false);
    /// <summary>Whether the best run of a level drives beside the player as a ghost (on unless switched off).</summary>
    public static bool Ghost(Preferences p, Log log) => Flag(p, log, GhostKey, true);
    /// <summary>The phone's vibration as a short shake of the view; never under reduced motion.</summary>
    public static bool CameraShake(Preferences p, Log log) => Flag(p, log, CameraShakeKey, true) && !ReducedMotion(p, log);
    public static bool Rumble(Preferences p, Log log) => Flag(p, log, RumbleKey, true);

    /// <summary>The stored render scale: 0 (automatic) or a percentage from 50 to 100; 100 when none or a bad one is stored.</summary>
    public static int RenderScale(Preferences p, Log log)
    {
        var v = p.GetInt(RenderScaleKey, 100);
        if (v == AutoRenderScale || v is >= MinRenderScale and <= 100) return v;
        Report(log, RenderScaleKey, $"{v} is not 0 (automatic) or a percentage from {MinRenderScale} to 100; using 100");
        return 100;
    }

    /// <summary>The stored UI scale, one of <see cref="UiScales"/>; 100 when none or another value is stored.</summary>
    public static int UiScale(Preferences p, Log log)
    {
        var v = p.GetInt(UiScaleKey, 100);
        if (Array.IndexOf(UiScales, v) >= 0) return v;
        Report(log, UiScaleKey, $"{v} is not one of {string.Join(", ", UiScales)} (percent); using 100");
        return 100;
    }

    public static TouchControlsMode TouchControls(Preferences p, Log log) =>
        (TouchControlsMode)Ranged(p, log, TouchControlsKey, 0, 0, 2, "0 auto, 1 always, 2 never");

    /// <summary>The stored frame cap, one of <see cref="FpsCaps"/>; null when none is stored.</summary>
    public static int? FpsCap(Preferences p, Log log)
    {
        if (!p.HasKey(FpsCapKey)) return null;
        var v = p.GetInt(FpsCapKey, DefaultFpsCap);
        if (Array.IndexOf(FpsCaps, v) >= 0) return v;
        Report(log, FpsCapKey, $"{v} is not one of 30, 60, 120, 144 or 0 (none); using {DefaultFpsCap}");
        return DefaultFpsCap;
    }

    /// <summary>The remembered window size; null when none is stored or it is unusable.</summary>
    public static (int Width, int Height)? WindowSize(Preferences p, Log log)
    {
        if (!p.HasKey(WindowWidthKey) || !p.HasKey(WindowHeightKey)) return null;
        var w = p.GetInt(WindowWidthKey);
        var h = p.GetInt(WindowHeightKey);
        if (w is >= MinWidth and <= MaxDimension && h is >= MinHeight and <= MaxDimension) return (w, h);
        Report(log, WindowWidthKey, $"{w}x{h} is not a usable window size ({MinWidth}x{MinHeight} to {MaxDimension}); using the default");
        return null;
    }

    /// <summary>The remembered top-left corner of the window; null when none is stored or it lies far off any screen.</summary>
    public static (int X, int Y)? WindowPosition(Preferences p, Log log)
    {
        if (!p.HasKey(WindowXKey) || !p.HasKey(WindowYKey)) return null;
        var x = p.GetInt(WindowXKey, Unplaced);
        var y = p.GetInt(WindowYKey, Unplaced);
        if (x is > -MaxDimension and < MaxDimension && y is > -MaxDimension and < MaxDimension) return (x, y);
        Report(log, WindowXKey, $"{x},{y} is not a usable window position; the window opens where the desktop puts it");
        return null;
    }

    public static void Set(Preferences p, string key, bool on) => p.SetInt(key, on ? 1 : 0);

    /// <summary>The speed as the HUD shows it: whole km/h or mph.</summary>
    public static int ShownSpeed(float metresPerSecond, bool mph) =>
        (int)MathF.Round(MathF.Abs(float.IsFinite(metresPerSecond) ? metresPerSecond : 0f) * (mph ? 2.236936f : 3.6f));

    private static bool Flag(Preferences p, Log log, string key, bool fallback) =>
        Ranged(p, log, key, fallback ? 1 : 0, 0, 1, "0 or 1") == 1;

    private static int Ranged(Preferences p, Log log, string key, int fallback, int min, int max, string allowed)
    {
        var v = p.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        Report(log, key, $"{v} is not {allowed}; using {fallback}");
        return fallback;
    }

    private static void Report(Log log, string key, string what)
    {
        // Each bad setting is reported once per run (per log, so a second engine reports it again).
        log.WarningOnce("settings: " + key + what, $"settings: stored \"{key}\" {what}");
    }
}
