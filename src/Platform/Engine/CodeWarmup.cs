using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Compiles the game's code ahead of its first use, on a background thread of low priority. The JIT otherwise compiles
/// a method the first time it runs, on the main thread, inside a frame: the race start (traffic, the AI, its path),
/// the first fast car (swept collision) and the first crash (contacts) each cost 10–40 ms of compiling, a visible
/// hitch at a moment that matters. Compiled once, code stays compiled for the life of the process, whichever thread
/// compiled it.
///
/// It first plays a short scene of its own in an engine of its own (a fast car hit by a crate, through a trigger, up to
/// a wall, with traffic about), which compiles the paths as the game takes them, generic ones included; then it
/// compiles whatever else the assemblies hold.
/// </summary>
public static class CodeWarmup
{
    private static int _started;

    /// <summary>
    /// Starts compiling the physics library, this engine and the given assemblies, once per process; later calls do
    /// nothing. Assemblies whose code must run on the window's thread (the renderer's) do not belong here: only code
    /// is compiled, nothing is run.
    /// </summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var all = new List<Assembly> { typeof(Jitter2.World).Assembly, typeof(CodeWarmup).Assembly };
        foreach (var a in assemblies)
            if (!all.Contains(a)) all.Add(a);
        var thread = new Thread(() =>
        {
            try
            {
                PlayScene();
                Compile(all);
            }
            catch (Exception)
            {
                // Warming up is only ever a saving: whatever failed here simply compiles when the game first needs it.
            }
        }) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code warm-up" };
        thread.Start();
    }

    /// <summary>A few seconds of a car at speed on a triangle road, through a trigger, hit by a crate, in traffic, up to a wall.</summary>
    internal static Log PlayScene()
    {
        var log = new Log(null);
        var clock = new ManualClock();
        using var engine = new GameEngine(new EngineOptions { Clock = clock, Device = new FakeDevice(), Preferences = new Preferences(log), Log = log });
        engine.Scenes.Add(new SceneDefinition("Warm-up", BuildScene));
        engine.Boot("Warm-up");
        for (var i = 0; i < 300; i++)
        {
            clock.Advance(1.0 / 60.0);
            engine.Frame();
        }
        return log;
    }

    private static void BuildScene(GameEngine e)
    {
        const int across = 10, along = 60;
        const float cell = 2f;
        var vertices = new Vector3[(across + 1) * (along + 1)];
        for (var z = 0; z <= along; z++)
            for (var x = 0; x <= across; x++)
                vertices[z * (across + 1) + x] = new Vector3((x - across / 2) * cell, 0f, z * cell - 10f);
        var indices = new List<int>();
        for (var z = 0; z < along; z++)
            for (var x = 0; x < across; x++)
            {
                var a = z * (across + 1) + x;
                indices.AddRange([a, a + across + 1, a + 1, a + 1, a + across + 1, a + across + 2]);
            }
        e.CreateObject("Road").AddComponent<MeshCollider>().SetTriangles(vertices, [.. indices]);

        var wall = e.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 80f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        var crate = e.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.6f, 30f);
        crate.AddComponent<BoxCollider>();
        var thrown = crate.AddComponent<Rigidbody>();
        thrown.Mass = 40f;
        thrown.Velocity = new Vector3(0f, 0f, -12f);
        var gate = e.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0f, 1f, 20f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(10f, 2f, 1f);
        trigger.IsTrigger = true;

        var car = PilotVehicleFactory.Build(e, new PilotVehicleDescription { Tag = "Player" }, new Vector3(0f, PilotVehicleFactory.RideHeight, 0f));
        car.CanControl = true;
        car.DamageEnabled = true;
        car.SceneObject.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 36f);
        var ai = car.SceneObject.AddComponent<PilotAiDriver>();
        ai.Waypoints = [new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 100f)];

        var lanes = e.CreateObject("Traffic");
        var manager = lanes.AddComponent<VelaTrafficManager>();
        manager.AddTwoWayRoad([new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 105f)], 3f);
        var spawner = lanes.AddComponent<VelaTrafficSpawner>();
        spawner.TotalCars = 2;
        spawner.LiveAmount = 2;
        spawner.Manager = manager;
        spawner.Player = car.Transform;
        spawner.AheadDistance = 30f;
        spawner.BehindDistance = 5f;
        spawner.SpawnSpread = 20f;
    }

    /// <summary>Compiles every method with a body of every type in the assemblies, in order; returns how many it compiled.</summary>
    internal static int Compile(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                // Open generic code is compiled per instantiation, which only its callers know.
                if (type.ContainsGenericParameters) continue;
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
                catch (Exception) { continue; }
                foreach (var method in methods)
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception)
                    {
                        // Some methods cannot be prepared on their own (runtime-provided bodies); they compile when called.
                    }
                }
            }
        }
        return compiled;
    }
}
