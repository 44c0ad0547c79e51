using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop;

/// <summary>The machine as the game sees it on a desktop: memory from the kernel, web pages through the system's opener.</summary>
internal sealed class DesktopDevice(Log log, int seed) : IDevice
{

    public int SystemMemoryMB { get; } = ReadSystemMemoryMB();
    public string PlatformName => "Desktop";
    public GameRandom Random { get; } = new(seed);

    /// <summary>What ends the game loop; the desktop points it at the engine's quit request.</summary>
    public Action? QuitHandler { get; set; }

    /// <summary>Whether the player allows the gamepad to rumble; the display settings point it at the saved choice.</summary>
    public Func<bool>? RumbleAllowed { get; set; }

    /// <summary>A short rumble of the first gamepad, where one is connected and the player allows it.</summary>
    public void Vibrate()
    {
        if (RumbleAllowed?.Invoke() != false && Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            Raylib_cs.Raylib.SetGamepadVibration(0, 0.7f, 0.7f, 0.35f);
            log.Info("device: vibrate (gamepad rumble)");
        }
        else log.Info("device: vibrate (no gamepad to rumble)");
    }

    public void Quit()
    {
        log.Info("device: quit requested");
        QuitHandler?.Invoke();
    }

    /// <summary>
    /// Opens an http or https address in the browser. Every caller (the level end, the menus, the text links, the
    /// boards) comes through here, so the check is here: the opener gets the normalised address (parsed, escaped, no
    /// control or shell characters, not too long) as its one argument, never through a shell, so nothing in it can run
    /// as a command; anything else is refused before the opener is started.
    /// </summary>
    private const int OpenerLookMilliseconds = 400;

    public bool OpenUrl(string url)
    {
        if (!WebAddress.TryNormalise(url, out var normalised, out var problem))
        {
            log.Warning($"device: refused to open '{Shown(url)}': {problem}");
            return false;
        }
        url = normalised;
        var start = Opener(url);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return false;
            // An opener that finds no browser gives up at once with an error; one that found a browser hands the page
            // over and ends with success, or is still busy doing so. A short look tells the two apart.
            if (process.WaitForExit(OpenerLookMilliseconds) && process.ExitCode != 0)
            {
                log.Warning($"device: could not open {url}: the opener ended with code {process.ExitCode}");
                return false;
            }
            log.Info($"device: opening {url}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning($"device: could not open {url}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The system's way to open a web address: the shell's own handler on Windows (given only a checked http or https
    /// address, it starts the browser), <c>open</c> on macOS, <c>xdg-open</c> elsewhere, each given the address as its
    /// one argument.
    /// </summary>
    private static ProcessStartInfo Opener(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(url);
        return start;
    }

    /// <summary>A refused address as the log shows it: short, and with its control characters made visible.</summary>
    private static string Shown(string? url)
    {
        if (url is null) return "";
        var cut = url.Length > 120 ? url[..120] + "…" : url;
        return string.Concat(cut.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
    }

    /// <summary>MemTotal from /proc/meminfo; what the runtime knows of the machine where that cannot be read.</summary>
    private static int ReadSystemMemoryMB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) && kb > 0)
                    return (int)Math.Min(int.MaxValue, kb / 1024);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}
