using System.ComponentModel;
using System.Diagnostics;

namespace RivalRoads.Desktop.Ui;

/// <summary>
/// Finds the system's fonts. On Linux: fontconfig's choice first (<c>fc-match</c>, run directly, never through a
/// shell, with a short time limit), then the well-known DejaVu paths. On Windows the fonts folder's Segoe UI or Arial;
/// on macOS the system's Arial or Helvetica files. Only TrueType and OpenType files are offered, since those are what
/// raylib can load.
/// </summary>
internal static class FontLocator
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    private static readonly string[] RegularFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    private static readonly string[] BoldFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    private static readonly string[] MacRegular =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
    ];

    private static readonly string[] MacBold =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
    ];

    /// <summary>Font files to try for regular or bold text, best first; may be empty.</summary>
    public static IEnumerable<string> Candidates(bool bold)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && FcMatch(bold ? "sans:bold" : "sans") is { } matched && seen.Add(matched)) yield return matched;
        foreach (var path in Fallbacks(bold))
            if (IsLoadable(path) && seen.Add(path)) yield return path;
    }

    private static IEnumerable<string> Fallbacks(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (fonts.Length == 0) fonts = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
            return (bold ? new[] { "segoeuib.ttf", "arialbd.ttf", "tahomabd.ttf" } : ["segoeui.ttf", "arial.ttf", "tahoma.ttf"])
                .Select(f => Path.Combine(fonts, f));
        }
        if (OperatingSystem.IsMacOS()) return bold ? MacBold : MacRegular;
        return bold ? BoldFallbacks : RegularFallbacks;
    }

    private static string? FcMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            var path = output.Wait(Timeout) ? output.Result.Trim() : "";
            return process.ExitCode == 0 && IsLoadable(path) ? path : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the fallbacks still apply.
            return null;
        }
    }

    private static bool IsLoadable(string path) =>
        path.Length > 0 && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
