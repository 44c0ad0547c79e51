using System.Numerics;
using RivalRoads.Game;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Garage;
using RivalRoads.Game.Level;
using RivalRoads.Game.Menus;
using RivalRoads.Game.Scenes.MainMenu;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Tests.Garage;

/// <summary>
/// The real "Main_Menu" with the sound manager and the ads facade beside it (as the start-up scene leaves them), and a
/// stand-in "Level1" to change into. The start-up overlay has gone when the constructor returns. Every static the
/// menu, the garage and the ads keep is put back on the way in and out.
/// </summary>
internal sealed class GarageWorld : IDisposable
{
    public const string LevelStandIn = "LevelStandIn";

    public GarageWorld(Action<Preferences>? prefs = null)
    {
        GameStartup.ResetStatics();
        Host = new HeadlessHost();
        AdSdk.Of(Host.Engine).UseScheduler(new ManualAdScheduler());
        Host.AddScene(MainMenuScene.Name, e =>
        {
            SoundManagerFactory.Create(e);
            AdsPlugin.CreateInScene(e);
            MainMenuScene.Definition.Build(e);
        });
        Host.AddScene(Gameplay_Script_Handler.LevelSceneName, e => e.CreateObject(LevelStandIn));
        prefs?.Invoke(Host.Prefs);
        Host.Boot(MainMenuScene.Name);
        Host.StepSeconds(1.2);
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
    public void RewardEarned()
    {
        Ads.HandleRewardBasedVideoRewarded(null, new Reward("coins", 10));
        Host.Step();
    }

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

    public static void ResetStatics() => GameStartup.ResetStatics();

    public void Dispose()
    {
        Host.Dispose();
        GameStartup.ResetStatics();
    }
}
