using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Platform.Traffic;

/// <summary>
/// Puts traffic on the manager's lanes around the player. It builds <see cref="TotalCars"/> cars of varied looks the
/// first time its object is switched on and keeps <see cref="LiveAmount"/> of them on the road: each appears out of
/// the player's sight, well ahead or behind along a lane, on a clear stretch (never into the player or another car),
/// and is taken off again once it is far away, stuck or wrecked, to appear somewhere else.
/// </summary>
public sealed class VelaTrafficSpawner : Component
{
    private readonly List<VelaTrafficCar> _cars = new();
    private int _totalCars = 7;
    private int _liveAmount = 7;
    private bool _warnedNoPlayer;
    private bool _warnedNoLanes;
    private int _spawnsWanted;
    private bool _aheadNext = true;
    private Transform? _foundPlayer;
    private float _nextPlayerSearch;

    /// <summary>Cars built for this spawner.</summary>
    public int TotalCars
    {
        get => _totalCars;
        set => _totalCars = Count(value, _totalCars, "total car count");
    }

    /// <summary>How many of them are on the road at once (at most <see cref="TotalCars"/>).</summary>
    public int LiveAmount
    {
        get => _liveAmount;
        set => _liveAmount = Count(value, _liveAmount, "live amount");
    }

    /// <summary>The level's lanes; the level hands it over when it starts.</summary>
    public VelaTrafficManager? Manager { get; set; }

    /// <summary>Whose sight decides where cars appear; the object tagged "Player" when not set.</summary>
    public Transform? Player { get; set; }

    /// <summary>Nearest a car appears ahead of the player, metres (beyond what reads as popping in).</summary>
    public float AheadDistance { get; set; } = 110f;
    /// <summary>Nearest a car appears behind the player, metres.</summary>
    public float BehindDistance { get; set; } = 45f;
    /// <summary>How much further than the nearest distance a car may appear, metres.</summary>
    public float SpawnSpread { get; set; } = 90f;
    /// <summary>Cars further than this from the player are taken off the road, metres.</summary>
    public float RecycleDistance { get; set; } = 260f;
    /// <summary>Room kept clear around a spawn point (other cars, the player, anything with a body), metres.</summary>
    public float Clearance { get; set; } = 14f;

    /// <summary>Builds one traffic car's looks from its index; the kit's own mix when not set.</summary>
    public Func<int, PilotVehicleDescription>? Looks { get; set; }

    public IReadOnlyList<VelaTrafficCar> Cars => _cars;

    /// <summary>Cars on the road now.</summary>
    public int LiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _cars) if (c.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>Where cars appeared, most recent last (the newest 64), for checks and debugging.</summary>
    public List<Vector3> SpawnLog { get; } = new(SpawnLogLength + 1);

    private const int SpawnLogLength = 64;

    protected internal override void OnEnable() => _spawnsWanted = int.MaxValue;

    protected internal override void OnDisable()
    {
        foreach (var c in _cars)
            if (!c.SceneObject.IsDestroyed) c.SceneObject.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        foreach (var c in _cars) Engine.Destroy(c.SceneObject);
        _cars.Clear();
    }

    protected internal override void Update()
    {
        if (Manager is not { } manager || manager.IsDestroyed || manager.Lanes.Count == 0)
        {
            if (!_warnedNoLanes && _spawnsWanted > 0) { Log.Warning($"traffic spawner '{Name}': no lanes to drive on yet"); _warnedNoLanes = true; }
            return;
        }
        var player = Player ?? FindPlayer();
        if (player is null)
        {
            if (!_warnedNoPlayer) { Log.Warning($"traffic spawner '{Name}': no player to spawn around"); _warnedNoPlayer = true; }
            return;
        }
        EnsurePool();
        var live = Math.Min(_liveAmount, _cars.Count);
        var playerPos = player.Position;
        var liveNow = 0;
        foreach (var c in _cars)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            var far = Vector3.DistanceSquared(c.Transform.Position, playerPos) > RecycleDistance * RecycleDistance;
            var gone = c.Derailed && !InSight(player, c.Transform.Position, 60f);
            var overflow = liveNow >= live;
            if (far || gone || overflow || c.Transform.Position.Y < -50f) c.SceneObject.SetActive(false);
            else liveNow++;
        }
        // One car per frame at most: placing a car costs a few ray casts, and a burst would show as a hitch.
        if (liveNow < live)
        {
            foreach (var c in _cars)
            {
                if (c.SceneObject.ActiveSelf) continue;
                TrySpawn(c, manager, player);
                break;
            }
        }
    }

    /// <summary>
    /// Builds every car of the pool not built yet, at once, off the road: for whoever places the cars itself (a replay
    /// of the run, which needs each car the run had from its first frame).
    /// </summary>
    public void BuildAllCars()
    {
        while (_cars.Count < _totalCars) EnsurePool();
    }

    /// <summary>
    /// Builds the next car of the pool, one a frame: building all of them at the race start cost a hitch there, and no
    /// more than one car appears a frame anyway, so each is ready before it is wanted.
    /// </summary>
    private void EnsurePool()
    {
        if (_cars.Count < _totalCars)
        {
            var index = _cars.Count;
            PilotVehicleDescription looks;
            try { looks = Looks?.Invoke(index) ?? VelaTrafficLooks.For(index); }
            catch (Exception e)
            {
                Log.Error($"traffic spawner '{Name}': looks for car {index} failed, using the kit's: {e.Message}");
                looks = VelaTrafficLooks.For(index);
            }
            var car = PilotVehicleFactory.Build(Engine, looks, new Vector3(0f, -1000f - index * 10f, 0f));
            var root = car.SceneObject;
            root.Tag = "TrafficCar";
            root.SetActive(false);
            car.IsAiDriven = true;
            car.NitroEnabled = false;
            car.CanControl = true;
            var driver = root.AddComponent<VelaTrafficCar>();
            driver.Spawner = this;
            _cars.Add(driver);
            // Its body and shape are made now, with the car, not on its first trip onto the road.
            Physics.Prepare(root);
        }
    }

    private void TrySpawn(VelaTrafficCar car, VelaTrafficManager manager, Transform player)
    {
        var random = Device.Random;
        var lanes = manager.Lanes;
        var playerPos = player.Position;
        for (var attempt = 0; attempt < 6; attempt++)
        {
            var lane = lanes[random.Range(0, lanes.Count)];
            var playerS = lane.ClosestDistance(playerPos, out var offLane);
            if (offLane > RecycleDistance * 0.6f) continue;
            var ahead = _aheadNext;
            var wanted = (ahead ? AheadDistance : BehindDistance) + random.Range(0f, MathF.Max(0f, SpawnSpread));
            // "Ahead" is where the player faces; the lane may run either way under the player.
            var faces = Vector3.Dot(lane.DirectionAt(playerS), player.Forward) >= 0f;
            var s = playerS + (ahead == faces ? wanted : -wanted);
            if (!lane.Loop && (s < 0f || s > lane.Length)) continue;
            s = lane.Wrap(s);
            var point = lane.PointAt(s);
            if (!IsClear(point, playerPos, car)) continue;
            if (!GroundAt(point, out var ground)) continue;
            _aheadNext = !ahead;
            var heading = lane.DirectionAt(s);
            heading.Y = 0;
            var rotation = Rotations.LookRotation(heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ, Vector3.UnitY);
            var position = ground + Vector3.UnitY * (PilotVehicleFactory.RideHeight + 0.1f);
            car.SceneObject.SetActive(true);
            var limit = lane.SpeedLimit ?? manager.SpeedLimit;
            var cruise = limit * random.Range(0.8f, 1.05f);
            car.Place(lane, s, cruise);
            if (car.Car is { } controller)
            {
                controller.TopSpeed = MathF.Max(40f, limit * 1.3f);
                controller.ClearDrivingState();
                controller.Body?.Teleport(position, rotation);
                if (controller.Body is { } body) body.Velocity = heading * (cruise / 3.6f * 0.8f);
            }
            SpawnLog.Add(position);
            if (SpawnLog.Count > SpawnLogLength) SpawnLog.RemoveAt(0);
            return;
        }
    }

    /// <summary>Nobody within the clearance of the point: not the player, not another traffic car, no other body.</summary>
    private bool IsClear(Vector3 point, Vector3 playerPos, VelaTrafficCar self)
    {
        var clear = Clearance * Clearance;
        if (Vector3.DistanceSquared(point, playerPos) < MathF.Max(clear, BehindDistance * BehindDistance * 0.5f)) return false;
        foreach (var c in _cars)
            if (c != self && c.SceneObject.ActiveSelf && Vector3.DistanceSquared(c.Transform.Position, point) < clear) return false;
        // Anything else with a body there (the opponent, an obstacle): a few rays down across the spot.
        for (var i = -1; i <= 1; i++)
        {
            var origin = point + new Vector3(i * 2.5f, 6f, i * 2.5f);
            if (Physics.RaycastFast(origin, -Vector3.UnitY, 8f, null, out _, out _, out var hitBody) && hitBody is not null) return false;
        }
        return true;
    }

    private bool GroundAt(Vector3 point, out Vector3 ground)
    {
        ground = point;
        if (!Physics.RaycastFast(point + Vector3.UnitY * 4f, -Vector3.UnitY, 12f, null, out var distance, out _, out var body) || body is not null)
            return false;
        ground = point + Vector3.UnitY * (4f - distance);
        return true;
    }

    private static bool InSight(Transform player, Vector3 point, float range)
    {
        var d = point - player.Position;
        return d.LengthSquared() < range * range || (Vector3.Dot(d, player.Forward) > 0f && d.LengthSquared() < 150f * 150f);
    }

    /// <summary>
    /// The active object tagged "Player", remembered once found; the scene is searched again at most once a second
    /// while there is none, since a level switches its chosen vehicle on only after the spawner is set up.
    /// </summary>
    private Transform? FindPlayer()
    {
        if (_foundPlayer is { } known && !known.SceneObject.IsDestroyed && known.SceneObject.ActiveInHierarchy) return known;
        _foundPlayer = null;
        if (Time.UnscaledTime < _nextPlayerSearch) return null;
        _nextPlayerSearch = Time.UnscaledTime + 1f;
        foreach (var root in Engine.Roots)
            foreach (var o in root.SelfAndDescendants())
                if (o.Tag == "Player" && o.ActiveInHierarchy) return _foundPlayer = o.Transform;
        return null;
    }

    private int Count(int value, int current, string what)
    {
        if (value >= 0 && value <= 64) return value;
        KitLog.Warn(this, $"traffic spawner: {what} {value} is outside 0..64; keeping {current}");
        return current;
    }
}
