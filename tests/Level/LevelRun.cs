using System.Reflection;
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Tests.Level;

/// <summary>The player's choices a run of "Level1" starts from, as the menus would store them.</summary>
internal sealed record LevelChoice(int Mode = 0, int Level = 1, int Season = 0, int Difficulty = -1, int Vehicle = 0, int MemoryMB = 4096, int Seed = 12345)
{
    public static LevelChoice Career(int level = 1) => new(Mode: 0, Level: level);
    public static LevelChoice Race => new(Mode: 1);
}

/// <summary>
/// One load of the real "Level1" in the headless host, started as every host starts the game, in an engine (and so a
/// game session) of its own, so runs do not leak into each other. Frames are 1/200 s so sequence lengths read to 5 ms.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    public const double Frame = 0.005;

    private LevelRun(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh ?? throw new InvalidOperationException("no level controller");
    public LevelViewModel_Handler Level => Gsh.returnCurrentLevelViewModel() ?? throw new InvalidOperationException("no level switched on");
    public GameTime Time => Host.Time;
    public PilotCarController PlayerCar => Gsh.PlayerCar!;
    public PilotCarController OpponentCar => Level.opponentPlayer.GetComponent<PilotCarController>()!;
    public TimeScript Timer => Gsh.LevelTimer!;

    /// <summary>
    /// Starts the game through its one start-up, booting "Level1" (or <paramref name="scene"/>) with the choices stored
    /// and the command line's <paramref name="launch"/> options applied; the creation steps have run. The ad network
    /// answers only when <paramref name="ads"/> is moved (by default never).
    /// </summary>
    public static LevelRun Start(LevelChoice choice, string scene = "Level1", Action<Preferences>? prefs = null, string[]? launch = null,
        IAdScheduler? ads = null, string? content = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { SystemMemoryMB = choice.MemoryMB, Seed = choice.Seed, FrameSeconds = Frame });
        var options = LaunchOptions.Parse([.. launch ?? [], "--scene", scene]);
        if (!GameStartup.TryPrepare(host.Engine, options, out var first, out var error, ads ?? new ManualAdScheduler()))
            throw new InvalidOperationException(error);
        host.Prefs.SetInt(GameConstant.ModePref, choice.Mode);
        host.Prefs.SetInt(GameConstant.currentLevelpref, choice.Level);
        host.Prefs.SetInt(GameConstant.Season, choice.Season);
        if (choice.Difficulty >= 0) host.Prefs.SetInt(GameConstant.Deficulti, choice.Difficulty);
        GameConstant.vehicle_no = choice.Vehicle;
        if (content is not null) GameContent.Root = content;
        prefs?.Invoke(host.Prefs);
        GameStartup.Boot(host.Engine, first);
        return new LevelRun(host);
    }

    /// <summary>Runs past the loading frame and the 3 s countdown.</summary>
    public void PastCountdown() => Host.RunUntil(() => !Gsh.countDown.ActiveSelf && Time.ScaledTotal > 3.0, 5);

    /// <summary>Career mode: past the countdown, then the engine button.</summary>
    public void Driving()
    {
        PastCountdown();
        if (Gsh.engineButton.ActiveInHierarchy) Host.Press("engineButton");
        Host.Step();
    }

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Real seconds until the condition holds, stepping frame by frame; fails after <paramref name="max"/>.</summary>
    public double SecondsUntil(Func<bool> condition, double max = 20)
    {
        var start = Time.UnscaledTotal;
        if (!Host.RunUntil(condition, max)) throw new Xunit.Sdk.XunitException($"condition not met within {max} s");
        return Time.UnscaledTotal - start;
    }

    public bool Kinematic => Gsh.Player.GetComponent<Rigidbody>()!.IsKinematic;

    // The engine hands contacts and trigger entries to the components; these do the same, with the object touched.

    public static void Touch(Component receiver, SceneObject other)
    {
        var collider = other.GetComponent<Collider>() ?? receiver.GetComponent<Collider>() ?? throw new InvalidOperationException($"'{other.Name}' has no collider");
        Call(receiver, "OnContactBegin", new Contact(other, collider, collider, default, default, 5f));
    }

    public static void Enter(Component volume, SceneObject other) => Call(volume, "OnTriggerEnter", Collider(other));

    public static void Leave(Component volume, SceneObject other) => Call(volume, "OnTriggerExit", Collider(other));

    private static Collider Collider(SceneObject o) => o.GetComponent<Collider>() ?? throw new InvalidOperationException($"'{o.Name}' has no collider");

    private static void Call(Component c, string method, object argument) =>
        c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(c, [argument]);

    /// <summary>A tagged stand-in for traffic, an obstacle or a wall, placed far from the road.</summary>
    public SceneObject Thing(string tag)
    {
        var o = Host.Engine.CreateObject($"Test {tag}");
        o.Tag = tag;
        o.Transform.Position = new System.Numerics.Vector3(0, -5000, 0);
        o.AddComponent<BoxCollider>();
        return o;
    }

    public void Dispose() => Host.Dispose();
}
