using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Permissions;

/// <summary>
/// The permission facility a game runs with: the desktop's (no runtime permissions) unless a host or a test puts
/// another in its place. Each engine has its own.
/// </summary>
public static class RuntimePermissions
{
    private sealed class Holder
    {
        public IRuntimePermissions Facility = new DesktopPermissions();
    }

    /// <summary>The facility of the engine running on this thread (the desktop's when no engine runs here).</summary>
    public static IRuntimePermissions Current
    {
        get => GameEngine.Current is { } engine ? Of(engine) : new DesktopPermissions();
        set => Use(GameEngine.Running, value);
    }

    /// <summary>The facility <paramref name="engine"/>'s game asks.</summary>
    public static IRuntimePermissions Of(GameEngine engine) => engine.Service(_ => new Holder()).Facility;

    /// <summary>Puts <paramref name="facility"/> in place for <paramref name="engine"/>; null puts the desktop's back.</summary>
    public static void Use(GameEngine engine, IRuntimePermissions? facility) =>
        engine.Service(_ => new Holder()).Facility = facility ?? new DesktopPermissions();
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
