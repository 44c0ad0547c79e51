/*
 * Checks which folders UserFolders.For picks for saves, logs and crash reports on Linux, Windows
 * and macOS. Each row of the table supplies the system, the environment and the home folder, so
 * the result does not depend on the machine that runs the test. The test turns the environment
 * text into a lookup, passes it in and compares the three paths together.
 */
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

public sealed class UserFoldersTests
{
    public static TheoryData<DesktopSystem, string, string, string, string, string> Cases => new()
    {
        // system, environment (NAME=value;...), home, saves, logs, crash reports
        { DesktopSystem.Linux, "", "/home/ann", "/home/ann/.local/share/rival-roads", "/home/ann/.local/state/rival-roads", "/home/ann/.local/state/rival-roads/crashes" },
        { DesktopSystem.Linux, "XDG_DATA_HOME=/data;XDG_STATE_HOME=/state/", "/home/ann", "/data/rival-roads", "/state/rival-roads", "/state/rival-roads/crashes" },
        // Relative XDG values are to be ignored; so is a blank one.
        { DesktopSystem.Linux, "XDG_DATA_HOME=data;XDG_STATE_HOME= ", "/home/ann", "/home/ann/.local/share/rival-roads", "/home/ann/.local/state/rival-roads", "/home/ann/.local/state/rival-roads/crashes" },
        { DesktopSystem.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming;LOCALAPPDATA=C:\Users\Ann\AppData\Local", @"C:\Users\Ann",
            @"C:\Users\Ann\AppData\Roaming\Rival Roads", @"C:\Users\Ann\AppData\Local\Rival Roads\Logs", @"C:\Users\Ann\AppData\Local\Rival Roads\Crashes" },
        { DesktopSystem.Windows, @"APPDATA=\\server\profiles\ann;LOCALAPPDATA=D:/Local", @"C:\Users\Ann",
            @"\\server\profiles\ann\Rival Roads", @"D:/Local\Rival Roads\Logs", @"D:/Local\Rival Roads\Crashes" },
        // Unset or relative: the profile's usual places.
        { DesktopSystem.Windows, "APPDATA=Roaming", @"C:\Users\Ann",
            @"C:\Users\Ann\AppData\Roaming\Rival Roads", @"C:\Users\Ann\AppData\Local\Rival Roads\Logs", @"C:\Users\Ann\AppData\Local\Rival Roads\Crashes" },
        // macOS keeps to its Library whatever XDG says.
        { DesktopSystem.MacOS, "XDG_DATA_HOME=/data", "/Users/ann", "/Users/ann/Library/Application Support/Rival Roads",
            "/Users/ann/Library/Logs/Rival Roads", "/Users/ann/Library/Logs/Rival Roads/Crashes" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachSystem_PutsTheFilesWhereItsPlayersLookForThem(DesktopSystem system, string environment, string home, string data, string logs, string crashes)
    {
        // Each entry is cut at its first equals sign only, so a value may contain another, but not
        // a semicolon. Entries are not trimmed: "XDG_STATE_HOME= " arrives as a single space,
        // which is how the blank case is tested. An entry without an equals sign would throw here.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        // A name missing from the row gives null, which stands for an unset variable.
        var folders = UserFolders.For(system, name => variables.GetValueOrDefault(name), home);
        Assert.Equal(new UserFolders(data, logs, crashes), folders);
    }
}
