using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// What the game leaves behind when it crashes: one text file holding the version, the system, what went wrong and
/// the end of the log, in the crash folder (<see cref="UserFolders.Crashes"/>), named by the time, so that a player
/// can attach it to a report. The game then says where the file is.
/// </summary>
public static class CrashReport
{
    /// <summary>How many of the newest log lines a report carries.</summary>
    public const int LogTail = 200;

    /// <summary>The report's text.</summary>
    public static string Text(string version, Exception error, IReadOnlyList<LogEntry> log, DateTimeOffset when)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Rival Roads crash report");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"version: {version}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"time: {when.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"runtime: {RuntimeInformation.FrameworkDescription}, {(RuntimeFeature.IsDynamicCodeSupported ? "compiled as it runs" : "compiled ahead of time")}, {Environment.ProcessorCount} processors");
        sb.AppendLine();
        sb.AppendLine("what went wrong:");
        sb.AppendLine(error.ToString());
        sb.AppendLine();
        var start = Math.Max(0, log.Count - LogTail);
        sb.AppendLine(CultureInfo.InvariantCulture, $"the log's last {log.Count - start} lines:");
        for (var i = start; i < log.Count; i++)
        {
            var line = log[i];
            var level = line.Level switch { LogLevel.Error => "error", LogLevel.Warning => "warn", _ => "info" };
            sb.AppendLine(CultureInfo.InvariantCulture, $"[{level}] {line.Text}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes a report into <paramref name="folder"/> and returns its path, or null with the reason when it cannot be
    /// written (the caller then shows the error itself).
    /// </summary>
    public static string? Write(string folder, string version, Exception error, IReadOnlyList<LogEntry> log, DateTimeOffset when, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"crash-{stamp}.txt");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
            File.WriteAllText(path, Text(version, error, log, when));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }
}
