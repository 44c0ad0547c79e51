using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Tests.Vehicles;

/// <summary>A headless world of flat ground (a long strip running along +Z) with one car on it, and ways to drive it.</summary>
internal sealed class VehicleWorld : IDisposable
{
    public const float StripLength = 6000f;

    private VehicleWorld(HeadlessHost host, PilotCarController car)
    {
        Host = host;
        Car = car;
    }

    public HeadlessHost Host { get; }
    public PilotCarController Car { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>A car at the start of the strip facing along it, settled on its wheels; <paramref name="extra"/> adds to the scene.</summary>
    public static VehicleWorld Create(PilotVehicleDescription? description = null, Quaternion? rotation = null, float lift = 0.05f,
        Action<GameEngine>? extra = null, bool settle = true)
    {
        var host = new HeadlessHost();
        PilotCarController? car = null;
        host.AddScene("Strip", e =>
        {
            var ground = e.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, StripLength);
            car = PilotVehicleFactory.Build(e, description ?? new PilotVehicleDescription(),
                new Vector3(0f, PilotVehicleFactory.RideHeight + lift, -StripLength / 2 + 150f), rotation);
            extra?.Invoke(e);
        });
        host.Boot("Strip");
        var world = new VehicleWorld(host, car!);
        if (settle) host.StepSeconds(1.0);
        return world;
    }

    public Vector3 Position => Car.Transform.Position;

    /// <summary>Runs until the condition holds; false when <paramref name="seconds"/> of game time passed first.</summary>
    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, seconds);

    public void Run(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
