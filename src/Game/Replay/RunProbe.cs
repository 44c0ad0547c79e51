/*
 * Samples a running level in two forms: a row of car poses, and a set of 64-bit FNV-1a hashes that
 * show whether two runs stayed identical. The constructor looks up the cars, the rival's
 * components, the traffic spawner and the bodies; Poses and Hash then read live values through
 * those references. Step count and time are taken relative to the start values passed in, so runs
 * begun at different engine times can still compare equal. The hashes depend on order, so changing
 * which values are added, or their sequence, makes earlier hashes incomparable.
 */
using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Replay;

/// <summary>
/// Reads a level run as a replay keeps it: the cars' poses, and the state hash of every body's position and velocity,
/// the health bars, the clocks, the rival's and the traffic's state. The recorder and the re-simulation read the same
/// way, so their hashes compare. Everything it needs is found once, when the level has been built.
/// </summary>
internal sealed class RunProbe
{
    /// <summary>Where a traffic car that is not on the road stands in the poses: far under the world, out of every view.</summary>
    public const float OffRoadHeight = -10_000f;

    private readonly GameEngine _engine;
    private readonly Gameplay_Script_Handler _level;
    private readonly Rigidbody? _player;
    private readonly Rigidbody? _rival;
    private readonly PilotAiDriver? _rivalDriver;
    private readonly EnemyHit? _rivalHealth;
    private readonly VelaTrafficSpawner? _traffic;
    /// <summary>
    /// Inactive bodies are collected too, so one switched on later is hashed from then on; a body
    /// created after construction is not in the array. The array's order feeds straight into the
    /// Bodies hash.
    /// </summary>
    private readonly Rigidbody[] _bodies;
    private readonly long _startSteps;
    private readonly double _startSeconds;

    public RunProbe(GameEngine engine, Gameplay_Script_Handler level, long startSteps, double startSeconds)
    {
        _engine = engine;
        _level = level;
        _startSteps = startSteps;
        _startSeconds = startSeconds;
        _player = level.Player?.GetComponent<Rigidbody>();
        var rival = level.returnCurrentLevelViewModel()?.opponentPlayer;
        _rival = rival?.GetComponent<Rigidbody>();
        _rivalDriver = rival?.GetComponent<PilotAiDriver>();
        _rivalHealth = rival?.GetComponent<EnemyHit>();
        _traffic = level.velaspawner;
        _bodies = engine.FindObjectsOfType<Rigidbody>(includeInactive: true).ToArray();
        // Without a spawner, or with a negative total, this is 2; with 12 traffic cars it is 14.
        Slots = 2 + Math.Max(0, _traffic?.TotalCars ?? 0);
    }

    /// <summary>Cars in a pose sample: the player's, the rival's, then the traffic's.</summary>
    public int Slots { get; }
    public Gameplay_Script_Handler Level => _level;

    public double Seconds => _engine.Time.ScaledTotal - _startSeconds;

    /// <summary>
    /// The span's length decides how many slots are filled, and it must be at least 2. With length
    /// 5, traffic cars 0 to 2 land in slots 2 to 4.
    /// </summary>
    public void Poses(Span<ReplayPose> into)
    {
        into[0] = PoseOf(_level.Player?.Transform);
        into[1] = PoseOf(_rival?.Transform);
        var cars = _traffic?.Cars;
        for (var i = 2; i < into.Length; i++)
        {
            var car = cars is not null && i - 2 < cars.Count ? cars[i - 2] : null;
            // Slots without an active car are written as well, so a reused buffer keeps no pose
            // from an earlier sample.
            into[i] = car is { SceneObject.ActiveInHierarchy: true }
                ? PoseOf(car.Transform)
                : new ReplayPose { Position = new Vector3(0f, OffRoadHeight, 0f), Rotation = Quaternion.Identity };
        }
    }

    private static ReplayPose PoseOf(Transform? t) =>
        t is null ? new ReplayPose { Position = new Vector3(0f, OffRoadHeight, 0f), Rotation = Quaternion.Identity }
            : new ReplayPose { Position = t.Position, Rotation = t.Rotation };

    /// <summary>
    /// Each group restarts from Fnv.Start and gets its own field, so a mismatch points to the part
    /// of the state that diverged.
    /// </summary>
    public ReplayHash Hash(int frame)
    {
        var h = new ReplayHash { Frame = frame, Seconds = (float)Seconds };
        var f = Fnv.Start;
        Body(ref f, _player);
        h.Player = f;

        f = Fnv.Start;
        Body(ref f, _rival);
        if (_rivalDriver is { } d)
        {
            Fnv.Add(ref f, d.TargetSpeed);
            Fnv.Add(ref f, d.Resets);
        }
        h.Rival = f;

        f = Fnv.Start;
        if (_traffic?.Cars is { } cars)
            for (var i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                var on = car.SceneObject.ActiveInHierarchy;
                // The flag goes in before the skip, so a car leaving the road changes the hash
                // although its position and speed are left out.
                Fnv.Add(ref f, on ? 1 : 0);
                if (!on) continue;
                Fnv.Add(ref f, car.Transform.Position);
                Fnv.Add(ref f, car.TargetSpeed);
            }
        h.Traffic = f;

        f = Fnv.Start;
        foreach (var b in _bodies)
        {
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) continue;
            Body(ref f, b);
        }
        h.Bodies = f;

        f = Fnv.Start;
        // A missing part hashes as -1, which keeps it distinct from an empty bar at 0.
        Fnv.Add(ref f, _level.healthFiller?.FillAmount ?? -1f);
        Fnv.Add(ref f, _rivalHealth?.health?.Transform.LocalScale.Z ?? -1f);
        Fnv.Add(ref f, _level.PlayerCar?.NitroStore ?? -1f);
        h.Health = f;

        f = Fnv.Start;
        Fnv.Add(ref f, _level.LevelTimer?.TimerVal ?? -1f);
        Fnv.Add(ref f, _engine.FixedStepCount - _startSteps);
        Fnv.Add(ref f, Seconds);
        Fnv.Add(ref f, _engine.Time.TimeScale);
        h.Clock = f;
        return h;
    }

    /// <summary>
    /// A null body adds nothing, so an absent player leaves its hash at Fnv.Start.
    /// </summary>
    private static void Body(ref ulong f, Rigidbody? b)
    {
        if (b is null) return;
        Fnv.Add(ref f, b.Position);
        Fnv.Add(ref f, b.Velocity);
        Fnv.Add(ref f, b.AngularVelocity);
    }

    private static class Fnv
    {
        public const ulong Start = 14695981039346656037UL;

        public static void Add(ref ulong h, long v)
        {
            // Takes the eight bytes lowest first by shifting, so the result does not depend on the
            // machine's byte order. The multiplication relies on wrapping at 64 bits.
            for (var i = 0; i < 8; i++, v >>= 8) h = (h ^ (byte)v) * 1099511628211UL;
        }

        public static void Add(ref ulong h, int v) => Add(ref h, (long)v);
        /// <summary>
        /// Hashes the exact bit pattern with no tolerance: the smallest rounding difference, or 0
        /// against -0, gives another hash.
        /// </summary>
        public static void Add(ref ulong h, float v) => Add(ref h, BitConverter.SingleToInt32Bits(v));
        public static void Add(ref ulong h, double v) => Add(ref h, BitConverter.DoubleToInt64Bits(v));

        public static void Add(ref ulong h, Vector3 v)
        {
            Add(ref h, v.X);
            Add(ref h, v.Y);
            Add(ref h, v.Z);
        }
    }
}
