using RivalRoads.Game;
using RivalRoads.Desktop;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;

WindowsConsole.AttachToParent();
if (!LaunchOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine($"rival-roads: {error}");
    return ExitCode.BadCommandLine;
}
var folders = UserFolders.Current();
if (options.ShowHelp)
{
    Console.Out.Write(LaunchOptions.HelpText);
    Console.Out.WriteLine();
    Console.Out.Write(ExitCode.HelpText);
    Console.Out.WriteLine();
    Console.Out.WriteLine($"files: saves in {folders.Data}, the log in {folders.Logs}, crash reports in {folders.Crashes}");
    return ExitCode.Ok;
}
if (options.ShowVersion)
{
    Console.Out.WriteLine($"Rival Roads {GameVersion.Text}");
    return ExitCode.Ok;
}
if (options.CheckRoute is { } routeToCheck)
    return RivalRoads.Game.Editor.RouteCheckCommand.Run(routeToCheck, Console.Out);

using var logFile = LogFile.Open(Path.Combine(folders.Logs, "rival-roads.log"),
    $"----- {DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss zzz}: Rival Roads {GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} -----");
var log = new Log(logFile is null ? Console.Error : new TeeWriter(Console.Error, logFile));
if (logFile is null) log.Warning($"log: the log file cannot be written in {folders.Logs}; the log goes to standard error only");

// A crash on any thread leaves a report behind; frames guard themselves, so this is the rest of the game.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception crash) Crash.Report(crash, log, folders, showWindow: false);
};

var content = ContentLocation.Choose(options);
if (GameContent.Problem(content) is { } contentProblem)
{
    log.Error($"content: {contentProblem}");
    if (logFile is null) Console.Error.WriteLine($"rival-roads: {contentProblem}");
    MessageWindow.Show("Rival Roads cannot start", contentProblem, options.Frames, options.ScreenshotPath);
    return ExitCode.BadContent;
}

if (options.VerifyReplay is { } replayToVerify)
    return RivalRoads.Game.Replay.ReplayVerifier.Run(replayToVerify, content, Console.Out) ? ExitCode.Ok : ExitCode.Failed;

// Only an X or Wayland session can lack a display; on Windows and macOS there is always one to open a window on.
if (OperatingSystem.IsLinux() && DisplayCheck.Problem() is { } problem)
{
    Console.Error.WriteLine($"rival-roads: {problem}");
    return ExitCode.NoDisplay;
}
try
{
    return new DesktopGame(options, log, content, folders.Data).Run();
}
catch (Exception e)
{
    // Frames guard themselves; this is start-up or shut-down going wrong.
    Crash.Report(e, log, folders, showWindow: true, options.Frames);
    return ExitCode.Failed;
}
