namespace RivalRoads.Platform.Permissions;

/// <summary>
/// The operating system's runtime permissions: whether one named permission is granted, and a request for several at
/// once that reports each name back as granted or denied. Only Android has them; elsewhere nothing is asked.
/// </summary>
public interface IRuntimePermissions
{
    /// <summary>Whether the game runs on Android, where permissions are granted by the player at run time.</summary>
    bool IsAndroid { get; }

    /// <summary>Whether the named permission (an operating-system name such as "android.permission.CAMERA") is granted now.</summary>
    bool IsGranted(string permission);

    /// <summary>
    /// Asks for every name in one request. The answer is not waited for: each name comes back later, once, through
    /// <paramref name="granted"/> or <paramref name="denied"/>, possibly on another thread.
    /// </summary>
    void Request(IReadOnlyList<string> permissions, Action<string> granted, Action<string> denied);
}
