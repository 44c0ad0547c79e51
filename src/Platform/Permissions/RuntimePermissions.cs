namespace RivalRoads.Platform.Permissions;

/// <summary>
/// The permission facility the game runs with: the desktop's (no runtime permissions) unless a host or a test puts
/// another in its place.
/// </summary>
public static class RuntimePermissions
{
    private static IRuntimePermissions _current = new DesktopPermissions();

    public static IRuntimePermissions Current
    {
        get => _current;
        set => _current = value ?? new DesktopPermissions();
    }

    /// <summary>Back to the desktop's facility, as at program start.</summary>
    public static void Reset() => _current = new DesktopPermissions();
}

/// <summary>A desktop has no runtime permissions: everything counts as granted, and a request is answered at once without asking anyone.</summary>
public sealed class DesktopPermissions : IRuntimePermissions
{
    public bool IsAndroid => false;

    public bool IsGranted(string permission) => true;

    public void Request(IReadOnlyList<string> permissions, Action<string> granted, Action<string> denied)
    {
        foreach (var name in permissions) granted(name);
    }
}
