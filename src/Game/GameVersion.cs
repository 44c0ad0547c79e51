using System.Reflection;

namespace RivalRoads.Game;

/// <summary>
/// The game's version, as the build stamped it from the git tags: what `--version`, the log's run header, crash reports
/// and every replay's header say. Read once from the program that runs the game; a string that never changes.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } =
        (Assembly.GetEntryAssembly() ?? typeof(GameVersion).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "unknown";
}
