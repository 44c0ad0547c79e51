using RivalRoads.Game;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop;

/// <summary>What the game does when it crashes: a report in the crash folder, and the player told where it is.</summary>
internal static class Crash
{
    public static void Report(Exception e, Log log, UserFolders folders, bool showWindow, int? frames = null)
    {
        log.Error($"crash: {e}");
        var path = CrashReport.Write(folders.Crashes, GameVersion.Text, e, log.Lines, DateTimeOffset.Now, out var problem);
        var told = path is not null
            ? $"The game stopped because of an error it did not expect ({e.GetType().Name}: {e.Message}). A report is in {path}; please attach it when you tell us."
            : $"The game stopped because of an error it did not expect ({e.GetType().Name}: {e.Message}). No report could be written ({problem}).";
        Console.Error.WriteLine($"rival-roads: {told}");
        if (!showWindow) return;
        try { MessageWindow.Show("Rival Roads stopped", told, frames); }
        catch (Exception) { /* The message has gone to standard error and the log already. */ }
    }
}
