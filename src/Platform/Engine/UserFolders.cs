namespace RivalRoads.Platform.Engine;

/// <summary>The systems the game is released for, as far as where its files go is concerned.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>
/// Where the game keeps a player's files on each system: saved progress and screenshots (<see cref="Data"/>), the log
/// file (<see cref="Logs"/>) and crash reports (<see cref="Crashes"/>).
/// <list type="bullet">
/// <item>Windows: saves in <c>%APPDATA%\Rival Roads</c> (they roam with the profile), logs and crash reports in
/// <c>%LOCALAPPDATA%\Rival Roads</c>.</item>
/// <item>macOS: <c>~/Library/Application Support/Rival Roads</c> and <c>~/Library/Logs/Rival Roads</c>.</item>
/// <item>Linux and the rest: <c>$XDG_DATA_HOME/rival-roads</c> (else <c>~/.local/share</c>) and
/// <c>$XDG_STATE_HOME/rival-roads</c> (else <c>~/.local/state</c>); a relative XDG value is ignored, as the XDG
/// rules say.</item>
/// </list>
/// </summary>
public sealed record UserFolders(string Data, string Logs, string Crashes)
{
    private const string WindowsName = "Rival Roads";
    private const string UnixName = "rival-roads";

    /// <summary>The folders of the system the game runs on, from its environment.</summary>
    public static UserFolders Current() =>
        For(CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>The folders on <paramref name="system"/> with that environment and home folder; nothing is made or checked.</summary>
    public static UserFolders For(DesktopSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
            {
                var roaming = WindowsRooted(environment("APPDATA")) ?? Windows(home, "AppData", "Roaming");
                var local = WindowsRooted(environment("LOCALAPPDATA")) ?? Windows(home, "AppData", "Local");
                return new UserFolders(Windows(roaming, WindowsName), Windows(local, WindowsName, "Logs"), Windows(local, WindowsName, "Crashes"));
            }
            case DesktopSystem.MacOS:
            {
                var logs = Unix(home, "Library", "Logs", WindowsName);
                return new UserFolders(Unix(home, "Library", "Application Support", WindowsName), logs, Unix(logs, "Crashes"));
            }
            default:
            {
                var data = UnixRooted(environment("XDG_DATA_HOME")) ?? Unix(home, ".local", "share");
                var state = UnixRooted(environment("XDG_STATE_HOME")) ?? Unix(home, ".local", "state");
                var logs = Unix(state, UnixName);
                return new UserFolders(Unix(data, UnixName), logs, Unix(logs, "crashes"));
            }
        }
    }

    private static string? UnixRooted(string? path) => !string.IsNullOrWhiteSpace(path) && path.StartsWith('/') ? path : null;

    /// <summary>A drive path (C:\ or C:/) or a share (\\server\share); anything else is not a usable folder.</summary>
    private static string? WindowsRooted(string? path) =>
        !string.IsNullOrWhiteSpace(path)
        && ((path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal))
            ? path
            : null;

    private static string Unix(string first, params string[] rest) => Join('/', first, rest);

    private static string Windows(string first, params string[] rest) => Join('\\', first, rest);

    private static string Join(char separator, string first, string[] rest)
    {
        var path = first.TrimEnd('/', '\\');
        foreach (var part in rest) path += separator + part;
        return path;
    }
}
