/*
 * Parses the command line and stops early on bad options, a help request or a display problem;
 * otherwise the value from Run becomes the exit code.
 */
using RivalRoads.Desktop;
using RivalRoads.Game.Launch;

if (!LaunchOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine($"rival-roads: {error}");
    return ExitCode.BadCommandLine;
}
if (options.ShowHelp)
{
    Console.Out.Write(LaunchOptions.HelpText);
    return ExitCode.Ok;
}
// Comes after the help branch, so help still prints where the display check would fail.
if (DisplayCheck.Problem() is { } problem)
{
    Console.Error.WriteLine($"rival-roads: {problem}");
    return ExitCode.NoDisplay;
}
try
{
    return new DesktopGame(options).Run();
}
catch (Exception e)
{
    // Frames guard themselves; this is start-up or shut-down going wrong.
    Console.Error.WriteLine($"rival-roads: stopped by an unexpected error: {e}");
    return ExitCode.Failed;
}
