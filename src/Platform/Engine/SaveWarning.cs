namespace RivalRoads.Platform.Engine;

/// <summary>Why progress made now will not be kept, as far as the player needs to know.</summary>
public enum SaveWarningKind
{
    /// <summary>Another copy of the game owns the data folder: this one reads the save and never writes it.</summary>
    SecondCopy,
    /// <summary>The data folder can be read but nothing can be written in it.</summary>
    ReadOnlyFolder,
    /// <summary>The save cannot be written for another reason: no folder, no space, or a bad save that could not be set aside.</summary>
    UnwritableFolder,
    /// <summary>The save could not be read (broken or far too big) and was moved aside: this run started from nothing.</summary>
    SaveSetAside,
}

/// <summary>
/// One thing the player is told about saving: what happened, the folder it concerns, the reason as the system gave
/// it and, for a save moved aside, the file it was kept as.
/// </summary>
public sealed record SaveWarning(SaveWarningKind Kind, string Folder, string Reason, string? KeptFile = null)
{
    /// <summary>Only some entries could not be read (named in <see cref="Reason"/>); the rest of the save is in play.</summary>
    public bool Partial { get; init; }

    /// <summary>The player asked for the kept file to be tried again at the next start.</summary>
    public bool RetryAsked { get; init; }

    /// <summary>A few sentences for the warning in the window: what is happening and what to do.</summary>
    public string Message => Kind switch
    {
        SaveWarningKind.SecondCopy =>
            $"Another copy of Rival Roads is already running on your save ({Folder}). Nothing you do in this window is kept: close it and play in the other one.",
        SaveWarningKind.ReadOnlyFolder =>
            $"Your progress is not being saved: the data folder {Folder} is read-only. Make it writable, or start the game with --data-dir and a folder you can write to.",
        SaveWarningKind.UnwritableFolder =>
            $"Your progress is not being saved: {Reason}. Fix the folder or free some space (the game keeps trying), or start the game with --data-dir and a folder you can write to.",
        _ when Partial => RetryAsked
            ? $"Part of your save could not be read ({Reason}). The whole file is kept as {Path.GetFileName(KeptFile)} in {Folder} and will be tried again at the next start."
            : $"Part of your save could not be read ({Reason}); that part starts afresh. The whole file is kept as {Path.GetFileName(KeptFile)} in {Folder}. Fixed it? Choose Try again to load it at the next start.",
        _ => RetryAsked
            ? $"Your save could not be read ({Reason}). It is kept as {Path.GetFileName(KeptFile)} in {Folder} and will be tried again at the next start."
            : $"Your save could not be read ({Reason}), so you start from 0 XP. It is kept as {Path.GetFileName(KeptFile)} in {Folder}. Fixed it? Choose Try again to load it at the next start.",
    };

    /// <summary>One short line for the home screen while the warning lasts.</summary>
    public string Line => Kind switch
    {
        SaveWarningKind.SecondCopy => "Not saving: another copy of the game is running",
        SaveWarningKind.ReadOnlyFolder => "Not saving: the data folder is read-only",
        SaveWarningKind.UnwritableFolder => "Not saving: the save cannot be written",
        _ when RetryAsked => "Your old save will be tried again at the next start",
        _ when Partial => $"Part of your old save could not be read; kept as {Path.GetFileName(KeptFile)}",
        _ => $"Your old save could not be read; kept as {Path.GetFileName(KeptFile)}",
    };
}
