using RivalRoads.Game.Settings;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using RivalRoads.Platform.Ads;
using Engine = RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Launch;

/// <summary>
/// What the game was asked to do on its command line. Parsing never throws: a bad command line gives an error message
/// that names the option and says what is wrong with it, so the executable can print it and exit.
/// Both <c>--option value</c> and <c>--option=value</c> are accepted; a repeated option keeps its last value.
/// </summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    /// <summary>Past this a window is no longer a sensible request (and some drivers refuse it).</summary>
    public const int MaxDimension = 16384;
    public const int DefaultMaxFps = 60;
    public const int MaxFpsLimit = 1000;
    /// <summary>The level objects the player can start: career levels 1–9 and race levels 10 and 11.</summary>
    public const int MaxLevel = 11;
    /// <summary>Vehicles are numbered from 1 as the garage shows them.</summary>
    public const int MaxVehicle = 6;
    /// <summary>The most traffic cars <c>--traffic</c> may ask for in a level.</summary>
    public const int MaxTraffic = 60;

    /// <summary>
    /// Returns null once the value is stored, or the full error message. The option's name is
    /// passed in so that shared checkers such as Int can name it in their messages.
    /// </summary>
    private delegate string? Apply(LaunchOptions options, string option, string value);

    /// <summary>
    /// A rule has either a Handler with a ValueName, or a Flag and neither of those. TryParse
    /// relies on this when it calls Handler without a null check, so build rules through Value and
    /// Switch.
    /// </summary>
    private sealed record OptionRule(string Name, string? ValueName, string Help, Apply? Handler, Action<LaunchOptions>? Flag);

    private static readonly OptionRule[] Rules =
    [
        Value("--data-dir", "DIR", "where preferences and screenshots are kept (default: the system's data folder)",
            (o, n, v) => NonEmpty(n, v, "a folder", s => o.DataDirectory = s)),
        Value("--content", "DIR", $"read the game's content from DIR (default: ${ContentVariable}, else the installed content)",
            (o, n, v) => NonEmpty(n, v, "a folder", s => o.ContentDirectory = s)),
        Value("--size", "WxH", $"window size in pixels (default {DefaultWidth}x{DefaultHeight}, at least {MinWidth}x{MinHeight})",
            (o, n, v) => ParseSize(o, n, v)),
        Switch("--fullscreen", "start in fullscreen (F11 or Alt+Enter toggles it)", o => o.Fullscreen = true),
        Value("--frames", "N", "quit after N frames have been drawn",
            (o, n, v) => Int(n, v, 1, int.MaxValue, "a number of frames", i => o.Frames = i)),
        Value("--max-fps", "N", $"frame cap (default {DefaultMaxFps}; 0 for none)",
            (o, n, v) => Int(n, v, 0, MaxFpsLimit, "frames per second", i => o.MaxFps = i)),
        Value("--screenshot", "FILE", "save the last frame drawn as a PNG file",
            (o, n, v) => ParseScreenshot(o, n, v)),
        Value("--scene", "NAME", "start in this scene instead of the first one",
            (o, n, v) => NonEmpty(n, v, "a scene name", s => o.Scene = s)),
        Value("--seed", "N", "seed for the game's random numbers, so a run can be repeated",
            (o, n, v) => Int(n, v, int.MinValue, int.MaxValue, "a whole number", i => o.Seed = i)),
        Switch("--autopilot", "a bot drives the player's vehicle (demos and smoke tests)", o => o.Autopilot = true),
        Value("--level", "N", $"go straight to level N (1-{MaxLevel})",
            (o, n, v) => Int(n, v, 1, MaxLevel, "a level number", i => o.Level = i)),
        Value("--mode", "career|race", "game mode for --level",
            (o, n, v) => OneOf<LaunchMode>(n, v, m => o.Mode = m)),
        Value("--env", "forest|desert|snow", "environment for --level",
            (o, n, v) => OneOf<LaunchEnvironment>(n, v, e => o.Environment = e)),
        Value("--vehicle", "K", $"vehicle for --level (1-{MaxVehicle})",
            (o, n, v) => Int(n, v, 1, MaxVehicle, "a vehicle number", i => o.Vehicle = i)),
        Value("--render-scale", "PERCENT|auto", "the 3D world's resolution in percent of the window's (50-100; the UI stays sharp), or auto to lower it as needed to hold the frame cap; this run only",
            (o, n, v) => string.Equals(v, "auto", StringComparison.OrdinalIgnoreCase)
                ? Set(() => o.RenderScale = 0)
                : Int(n, v, PlayerSettings.MinRenderScale, 100, "a percentage or auto", i => o.RenderScale = i)),
        Value("--ui-scale", "PERCENT", $"text and controls drawn bigger or smaller ({string.Join(", ", PlayerSettings.UiScales)}); this run only",
            (o, n, v) => Int(n, v, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale, "a percentage", i => o.UiScale = i)),
        Value("--traffic", "N", $"traffic cars in every level (1-{MaxTraffic}), for performance work (default: the level's own; also ${TrafficVariable})",
            (o, n, v) => Int(n, v, 1, MaxTraffic, "a number of cars", i => o.Traffic = i)),
        Value("--ads", "capped|normal|nofill|offline", "how the simulated ad network behaves: capped (the default) as a player meets it, normal serves every request",
            (o, n, v) => OneOf<AdNetworkMode>(n, v, a => o.Ads = a)),
        Switch("--version", "print the game's version and exit", o => o.ShowVersion = true),
        Switch("--editor", "open the route editor", o => o.Editor = true),
        Value("--route", "FILE", "race a route file drawn in the editor",
            (o, n, v) => NonEmpty(n, v, "a route file", s => o.RouteFile = s)),
        Value("--check-route", "FILE", "check a route file, print each problem and exit (0: it can be raced, 1: it cannot)",
            (o, n, v) => NonEmpty(n, v, "a route file", s => o.CheckRoute = s)),
        Value("--verify-replay", "FILE", "play a replay again headless and say whether it comes out the same (exit 0) or not (exit 1)",
            (o, n, v) => NonEmpty(n, v, "a replay file", s => o.VerifyReplay = s)),
        Value("--replay", "FILE", "watch a replay file: play, pause, seek and change the camera",
            (o, n, v) => NonEmpty(n, v, "a replay file", s => o.ReplayFile = s)),
        Switch("--help", "show this text and exit", o => o.ShowHelp = true),
    ];

    /// <summary>
    /// Private, so instances come only from Default and TryParse, and values from a command line
    /// have passed their checks.
    /// </summary>
    private LaunchOptions() { }

    /// <summary>The options of a plain start with no arguments.</summary>
    public static LaunchOptions Default { get; } = new();

    /// <summary>The environment variable that points the game at another content folder, when --content does not.</summary>
    public const string ContentVariable = "RIVAL_ROADS_CONTENT";

    /// <summary>The environment variable that sets the levels' traffic, when --traffic does not.</summary>
    public const string TrafficVariable = "RIVAL_ROADS_TRAFFIC";

    public string? DataDirectory { get; private set; }
    /// <summary>The content folder asked for with --content; null for the default.</summary>
    public string? ContentDirectory { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }
    /// <summary>Quit after this many drawn frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }
    /// <summary>Frame cap; 0 means none.</summary>
    public int MaxFps { get; private set; } = DefaultMaxFps;
    public string? ScreenshotPath { get; private set; }
    public string? Scene { get; private set; }
    public int? Seed { get; private set; }
    public bool Autopilot { get; private set; }
    public int? Level { get; private set; }
    public LaunchMode? Mode { get; private set; }
    public LaunchEnvironment? Environment { get; private set; }
    /// <summary>Vehicle number from 1, as the garage shows it.</summary>
    public int? Vehicle { get; private set; }
    public AdNetworkMode? Ads { get; private set; }
    /// <summary>The 3D world's resolution in percent for this run (0: automatic); null keeps the player's setting.</summary>
    public int? RenderScale { get; private set; }
    /// <summary>The UI scale in percent for this run; null keeps the player's setting.</summary>
    public int? UiScale { get; private set; }

    /// <summary>Traffic cars in every level instead of the level's own count; null keeps the level's.</summary>
    public int? Traffic { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }
    /// <summary>Start in the route editor.</summary>
    public bool Editor { get; private set; }
    /// <summary>A route file to race straight away.</summary>
    public string? RouteFile { get; private set; }
    /// <summary>A route file to check with no window.</summary>
    public string? CheckRoute { get; private set; }
    /// <summary>The replay file --verify-replay re-simulates; null for a normal start.</summary>
    public string? VerifyReplay { get; private set; }
    /// <summary>The replay file --replay opens in the viewer; null for a normal start.</summary>
    public string? ReplayFile { get; private set; }

    /// <summary>
    /// Reads a command line. <c>--help</c> anywhere wins over everything else, so asking for help always works, and
    /// <c>--version</c> over everything but help.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out LaunchOptions? options, [NotNullWhen(false)] out string? error)
    {
        options = null;
        error = null;
        if (args.Any(a => a == "--help" || a == "-h"))
        {
            options = new LaunchOptions { ShowHelp = true };
            return true;
        }
        if (args.Any(a => a == "--version"))
        {
            options = new LaunchOptions { ShowVersion = true };
            return true;
        }

        var parsed = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{arg}' (options start with --; see --help)";
                return false;
            }
            var eq = arg.IndexOf('=');
            var name = eq < 0 ? arg : arg[..eq];
            var rule = Array.Find(Rules, s => s.Name == name);
            if (rule is null)
            {
                error = $"unknown option '{name}' (see --help)";
                return false;
            }
            if (rule.Flag is not null)
            {
                if (eq >= 0)
                {
                    error = $"{name} takes no value";
                    return false;
                }
                rule.Flag(parsed);
                continue;
            }
            string value;
            if (eq >= 0) value = arg[(eq + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else
            {
                error = $"{name} needs a value ({rule.ValueName})";
                return false;
            }
            error = rule.Handler!(parsed, name, value);
            if (error is not null) return false;
        }
        options = parsed;
        return true;
    }

    /// <summary>Reads a command line that is known to be good (tests, the bench); a bad one throws with the parser's message.</summary>
    public static LaunchOptions Parse(params string[] args) =>
        TryParse(args, out var options, out var error) ? options : throw new ArgumentException(error, nameof(args));

    /// <summary>
    /// These options with the traffic of <see cref="TrafficVariable"/> (its value <paramref name="variable"/>) when
    /// <c>--traffic</c> gave none. A value that is not a count is logged and ignored: the levels keep their own traffic.
    /// </summary>
    public LaunchOptions WithTrafficVariable(string? variable, Engine.Log log)
    {
        if (Traffic is not null || string.IsNullOrWhiteSpace(variable)) return this;
        if (!int.TryParse(variable, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cars) || cars is < 1 or > MaxTraffic)
        {
            log.Warning($"traffic: {TrafficVariable} is '{variable}', not a count 1..{MaxTraffic}; the level's own traffic is used");
            return this;
        }
        var copy = (LaunchOptions)MemberwiseClone();
        copy.Traffic = cars;
        return copy;
    }

    /// <summary>The text <c>--help</c> prints.</summary>
    public static string HelpText
    {
        get
        {
            var lines = new List<string>
            {
                "Rival Roads - drive, race and beat the clock.",
                "",
                "usage: rival-roads [options]",
                "",
                "options:",
            };
            // The longest usage sets the column, currently the 27 characters of "--ads
            // normal|nofill|offline", so the descriptions line up.
            var width = Rules.Max(s => Usage(s).Length);
            lines.AddRange(Rules.Select(s => $"  {Usage(s).PadRight(width)}  {s.Help}"));
            lines.Add("");
            lines.Add("keys: W/Up throttle, S/Down brake, A/D or Left/Right steer, Shift nitro, Space handbrake,");
            lines.Add("      C camera, R reset, Esc back/pause, F11 or Alt+Enter fullscreen, F12 screenshot");
            // System.Environment is spelled out because the Environment property of this class
            // would otherwise take the name.
            return string.Join(System.Environment.NewLine, lines) + System.Environment.NewLine;
        }
    }

    private static string Usage(OptionRule s) => s.ValueName is null ? s.Name : $"{s.Name} {s.ValueName}";

    private static OptionRule Value(string name, string valueName, string help, Apply handler) => new(name, valueName, help, handler, null);

    private static OptionRule Switch(string name, string help, Action<LaunchOptions> flag) => new(name, null, help, null, flag);

    private static string? NonEmpty(string name, string value, string what, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value)) return $"{name} needs {what}, got an empty value";
        set(value);
        return null;
    }

    private static string? Set(Action set)
    {
        set();
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive, and checking them before the cast keeps it from wrapping. For
    /// example, --level 12 parses, fails against 1-11 and stores nothing. Spaces, decimals and
    /// thousands separators are rejected.
    /// </summary>
    private static string? Int(string name, string value, int min, int max, string what, Action<int> set)
    {
        // Read wider than an int so that a huge number is reported as out of range rather than as not a number.
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return $"{name}: '{value}' is not a whole number ({what})";
        // The wording follows the bounds, most specific case first: --seed 3000000000 is told
        // about 32-bit numbers, --frames 0 gets "at least 1", and --level 12 gets "1-11".
        if (n < min || n > max)
            return (min, max) switch
            {
                (int.MinValue, int.MaxValue) => $"{name}: {n} is out of range (a 32-bit whole number)",
                (_, int.MaxValue) => $"{name}: {n} is out of range (at least {min})",
                _ => $"{name}: {n} is out of range ({min}-{max})",
            };
        set((int)n);
        return null;
    }

    /// <summary>
    /// Compares names, ignoring case, instead of using Enum.Parse, which would also accept numbers
    /// such as "1". A new enum member is accepted here at once, but the choices shown in the rule's
    /// ValueName are typed by hand and need the same addition.
    /// </summary>
    private static string? OneOf<T>(string name, string value, Action<T> set) where T : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<T>())
        {
            if (!string.Equals(candidate.ToString(), value, StringComparison.OrdinalIgnoreCase)) continue;
            set(candidate);
            return null;
        }
        var names = string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()));
        return $"{name}: '{value}' is not one of {names}";
    }

    private static string? ParseSize(LaunchOptions o, string name, string value)
    {
        // NumberStyles.None admits digits only, so "-1280x720", "1280 x 720" and "1280x" fail, as
        // does a third part. A side too big for an int gets this message too, not the "too large"
        // one.
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return $"{name}: '{value}' is not a size like 1280x720";
        if (w < MinWidth || h < MinHeight) return $"{name}: {w}x{h} is too small (at least {MinWidth}x{MinHeight})";
        if (w > MaxDimension || h > MaxDimension) return $"{name}: {w}x{h} is too large (at most {MaxDimension} on a side)";
        // Both sides are stored together after every check, so a rejected size changes neither.
        o.Width = w;
        o.Height = h;
        return null;
    }

    private static string? ParseScreenshot(LaunchOptions o, string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return $"{name} needs a file name, got an empty value";
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"{name}: '{value}' must be a .png file";
        // Catches an existing folder whose name ends in .png. This looks at the disk during
        // parsing; whether the parent folder exists is not checked here.
        if (Directory.Exists(value)) return $"{name}: '{value}' is a folder, not a file";
        o.ScreenshotPath = value;
        return null;
    }
}
