using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Permissions;

namespace RivalRoads.Game.Ads;

/// <summary>
/// Asks the player's phone for the two storage permissions the ad network caches its videos with, each time the ads
/// facade starts. A plain object, one for the run. Only the write permission is looked at before asking: when it is
/// granted nothing is asked, whatever the read permission says. Off Android there is nothing to ask.
/// </summary>
public sealed class AndroidPermissionsUsage
{
    public const string WRITE_STORAGE_PERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string READ_STORAGE_PERMISSION = "android.permission.READ_EXTERNAL_STORAGE";

    /// <summary>Asked for in one request, in this order.</summary>
    public string[] permissionNames = [WRITE_STORAGE_PERMISSION, READ_STORAGE_PERMISSION];

    private readonly GameEngine _engine;

    private AndroidPermissionsUsage(GameEngine engine) => _engine = engine;

    /// <summary>The one requester of the running game, made on first use.</summary>
    public static AndroidPermissionsUsage Instance => Of(GameEngine.Running);

    /// <summary>The one requester of <paramref name="engine"/>'s run, made on first use.</summary>
    public static AndroidPermissionsUsage Of(GameEngine engine)
    {
        var session = GameSession.Of(engine);
        return session.PermissionsUsage ??= new AndroidPermissionsUsage(engine);
    }

    /// <summary>Where the answers are logged; the ads facade hands over the game's log when it registers.</summary>
    internal Log? Log { get; set; }

    /// <summary>Asks for the storage permissions unless they are already granted (or the platform has none to ask for).</summary>
    public void InitiatePermissionsUsage()
    {
        if (!CheckPermissions()) AskForGrantPermissions();
    }

    private bool CheckPermissions()
    {
        var facility = RuntimePermissions.Of(_engine);
        return !facility.IsAndroid || facility.IsGranted(WRITE_STORAGE_PERMISSION);
    }

    private void AskForGrantPermissions() =>
        RuntimePermissions.Of(_engine).Request(permissionNames, PermissionGranted, PermissionDenied);

    // The phone answers on its own thread; the log takes lines from any thread.
    private void PermissionGranted(string permissionName) => Log?.Info("permissions granted");

    private void PermissionDenied(string permissionName) => Log?.Info("permissions denied");
}
