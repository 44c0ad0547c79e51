using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop;

/// <summary>The machine as the game sees it on a desktop: memory from the kernel, web pages through the system's opener.</summary>
internal sealed class DesktopDevice(Log log, int seed) : IDevice
{
    private const string UrlOpener = "xdg-open";

    public int SystemMemoryMB { get; } = ReadSystemMemoryMB();
    public string PlatformName => "Desktop";
    public GameRandom Random { get; } = new(seed);

    /// <summary>What ends the game loop; the desktop points it at the engine's quit request.</summary>
    public Action? QuitHandler { get; set; }

    /// <summary>Desktops have no rumble; the request is only logged.</summary>
    public void Vibrate() => log.Info("device: vibrate (no rumble on the desktop)");

    public void Quit()
    {
        log.Info("device: quit requested");
        QuitHandler?.Invoke();
    }

    /// <summary>
    /// Opens an http or https address in the browser. The address goes to the opener as one argument, never through a
    /// shell, so nothing in it can run as a command.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsWebPage(url))
        {
            log.Warning($"device: refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        var start = new ProcessStartInfo(UrlOpener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            log.Info($"device: opening {url}");
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning($"device: could not open {url}: {e.Message}");
            return false;
        }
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
