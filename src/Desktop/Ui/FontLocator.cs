using System.ComponentModel;
using System.Diagnostics;

namespace RivalRoads.Desktop.Ui;

/// <summary>
/// Finds the system's fonts: fontconfig's choice first (<c>fc-match</c>, run directly, never through a shell, with a
/// short time limit), then the well-known DejaVu paths. Only TrueType and OpenType files are offered, since those are
/// what raylib can load.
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

    /// <summary>Font files to try for regular or bold text, best first; may be empty.</summary>
    public static IEnumerable<string> Candidates(bool bold)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (FcMatch(bold ? "sans:bold" : "sans") is { } matched && seen.Add(matched)) yield return matched;
        foreach (var path in bold ? BoldFallbacks : RegularFallbacks)
            if (IsLoadable(path) && seen.Add(path)) yield return path;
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
