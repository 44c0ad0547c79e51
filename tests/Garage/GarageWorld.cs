using System.Numerics;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Garage;
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Tests.Menus;

namespace RivalRoads.Tests.Garage;

/// <summary>
/// The real game in the headless host, started as a player starts it and run up to the menu scene, its start-up overlay
/// gone (see <see cref="MenuWorld"/>); the ad network answers with no fill, and a rewarded video is reported to the
/// facade as the network reports it.
/// </summary>
internal sealed class GarageWorld : IDisposable
{
    private readonly MenuWorld _menu;

    public GarageWorld(Action<Preferences>? prefs = null)
    {
        _menu = MenuWorld.Start(prefs);
        Host = _menu.Host;
    }

    public HeadlessHost Host { get; }
    public Preferences Prefs => Host.Prefs;
    public Menus_Script_Handler Menu => Host.Object("Menus_Script_Handler").GetComponent<Menus_Script_Handler>()!;
    public VehicleSelection Garage => Host.Object("Menus_Script_Handler").GetComponent<VehicleSelection>()!;
    public AdsPlugin Ads => AdsPlugin.Instance ?? throw new InvalidOperationException("no ads facade");
    public string XPText => Garage.XPText.Value;

    /// <summary>Walks the menu to the garage as a player does: play, the stored mode's path, forest.</summary>
    public void OpenGarage()
    {
        var menu = Menu;
        menu.playButton();
        if (Prefs.GetInt(GameConstant.ModePref, 0) == 0)
        {
            menu.SinglePlayer_Mode();
            menu.PlayLevel(1);
        }
        else
        {
            menu.MultiPlayer_Mode();
            menu.Easy_Opponent();
        }
        menu.ForestSelect();
        Host.Step();
        if (!Host.IsActive("vehicleSelection")) throw new InvalidOperationException("the garage did not open");
    }

    /// <summary>Browses to vehicle <paramref name="car"/> with the next arrow and lets the model switch happen.</summary>
    public void BrowseTo(int car)
    {
        while (Garage.carNo < car) Host.Press("right");
        while (Garage.carNo > car) Host.Press("left");
        Host.StepSeconds(0.2);
    }

    /// <summary>The advertising network reports the player earned the reward of a rewarded video.</summary>
    public void RewardEarned() => _menu.RewardedVideoWatched();

    /// <summary>Where a point of the world shows in the 1280×720 window, through the garage's camera.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var camera = Host.Engine.Render.MainCamera ?? throw new InvalidOperationException("no camera");
        var t = camera.Transform;
        var d = world - t.Position;
        var (x, y, z) = (Vector3.Dot(d, t.Right), Vector3.Dot(d, t.Up), Vector3.Dot(d, t.Forward));
        var tan = MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad / 2f);
        return new Vector2(640f + x / (z * tan * 1280f / 720f) * 640f, 360f - y / (z * tan) * 360f);
    }

    public void Dispose() => _menu.Dispose();
}
