using System.Diagnostics;

namespace RivalRoads.Tests.Saves;

/// <summary>
/// Makes a folder truly read-only for the length of a test, and gives it back. As a normal user its permissions do it;
/// as root (who writes through permissions) the folder is marked immutable instead. Either way it is checked: a file
/// is tried in it, and a folder that still takes one fails the test with the reason rather than passing unseen.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly bool _immutable;

    public ReadOnlyFolder(string path)
    {
        _path = path;
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("read-only folders are made the Unix way");
        if (IsRoot())
        {
            Run("chattr", "+i", path);
            _immutable = true;
        }
        else
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        }
        var probe = Path.Combine(path, ".probe");
        try
        {
            File.WriteAllText(probe, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        File.Delete(probe);
        Dispose();
        throw new InvalidOperationException(
            $"{path} could not be made read-only here ({(_immutable ? "chattr +i as root" : "permissions")} did not stop a write); this file system cannot show the case");
    }

    private static bool IsRoot() => File.ReadAllText("/proc/self/status").Split('\n').Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "0");

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error.Trim()}");
    }

    public void Dispose()
    {
        if (_immutable) Run("chattr", "-i", _path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
