using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Compiles the game's code ahead of its first use, on a background thread of low priority. The JIT otherwise compiles
/// a method the first time it runs, on the main thread, inside a frame: the race start (traffic, the AI, its path),
/// the first fast car (swept collision) and the first crash (contacts) each cost 10–40 ms of compiling, a visible
/// hitch at a moment that matters. Compiled once, code stays compiled for the life of the process, whichever thread
/// compiled it.
///
/// It first plays a short scene that the caller hands in, in an engine of its own, which compiles the paths as the
/// game takes them, generic ones included; then it compiles whatever else the assemblies hold. A build compiled ahead
/// of time has nothing left to compile, so there it does nothing at all.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Whether this build compiles code as it runs, so that a warm-up has anything to save.</summary>
    public static bool Useful => RuntimeFeature.IsDynamicCodeSupported;

    /// <summary>
    /// Starts playing <paramref name="scene"/> (in a world made by <paramref name="world"/>) and then compiling the physics library, this engine and the given
    /// assemblies; returns the thread doing it, or null in a build compiled ahead of time. Call it once: the caller
    /// keeps the thread. Assemblies whose code must run on the window's thread (the renderer's) do not belong here:
    /// only code is compiled, nothing of theirs is run.
    /// </summary>
    public static Thread? Start(Action<GameEngine> scene, Func<GameEngine, IFixedStepWorld>? world, params Assembly[] assemblies)
    {
        if (!Useful) return null;
        var all = new List<Assembly> { typeof(Jitter2.World).Assembly, typeof(CodeWarmup).Assembly };
        foreach (var a in assemblies)
            if (!all.Contains(a)) all.Add(a);
        var thread = new Thread(() =>
        {
            try
            {
                PlayScene(scene, world);
                Compile(all);
            }
            catch (Exception)
            {
                // Warming up is only ever a saving: whatever failed here simply compiles when the game first needs it.
            }
        }) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>Five seconds of the given scene in an engine of its own (in the world the caller's kit makes), on a manual clock, with no device.</summary>
    public static Log PlayScene(Action<GameEngine> scene, Func<GameEngine, IFixedStepWorld>? world)
    {
        var log = new Log(null);
        var clock = new ManualClock();
        using var engine = new GameEngine(new EngineOptions { Clock = clock, Device = new FakeDevice(), Preferences = new Preferences(log), Log = log, World = world });
        engine.Scenes.Add(new SceneDefinition("Warm-up", scene));
        engine.Boot("Warm-up");
        for (var i = 0; i < 300; i++)
        {
            clock.Advance(1.0 / 60.0);
            engine.Frame();
        }
        return log;
    }

    /// <summary>Compiles every method with a body of every type in the assemblies, in order; returns how many it compiled.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "It compiles what the build kept: a type or a body trimmed away is simply not there to compile.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "It compiles what the build kept: a type or a body trimmed away is simply not there to compile.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "It compiles what the build kept: a type or a body trimmed away is simply not there to compile.")]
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
