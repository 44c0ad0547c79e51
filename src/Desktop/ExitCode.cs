namespace RivalRoads.Desktop;

/// <summary>What the executable's exit status means, for scripts and the smoke test.</summary>
internal static class ExitCode
{
    public const int Ok = 0;
    /// <summary>Something outside the command line went wrong (no OpenGL 3.3, no scenes).</summary>
    public const int Failed = 1;
    public const int BadCommandLine = 2;
    public const int NoDisplay = 3;
}
