namespace RivalRoads.Desktop;

/// <summary>What the executable's exit status means, for scripts and the smoke test.</summary>
internal static class ExitCode
{
    public const int Ok = 0;
    /// <summary>Something outside the command line went wrong (no OpenGL 3.3, no scenes), or the game crashed.</summary>
    public const int Failed = 1;
    public const int BadCommandLine = 2;
    public const int NoDisplay = 3;
    /// <summary>The content folder is missing, or a file in it is missing or not readable.</summary>
    public const int BadContent = 4;

    /// <summary>The list that --help ends with.</summary>
    public static string HelpText => string.Join(Environment.NewLine,
        "exit codes:",
        $"  {Ok}  the game ended normally",
        $"  {Failed}  something went wrong outside the command line (no OpenGL 3.3), or the game crashed (a crash report says why)",
        $"  {BadCommandLine}  the command line was not understood",
        $"  {NoDisplay}  there is no display to open a window on",
        $"  {BadContent}  the game's content is missing or broken") + Environment.NewLine;
}
