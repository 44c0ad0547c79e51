/*
 * Supplies the other engine tests with a component to observe and a short way to boot a scene
 * around it. `Boot` runs the build callback as the only scene of a new host, and `AddProbe` is
 * called from such callbacks to create an object with a `Probe` on it. The probe then records
 * lifecycle calls in the journal and counts updates, so a test steps the host and reads those
 * back.
 */
using System.Collections;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Tests.Engine;

/// <summary>A component that writes what happens to it into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public Action<Probe>? OnAwake { get; set; }
    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }
    public int Counter;

    private void Note(string step) => Journal.Add($"{Name}.{step}");

    /// <summary>
    /// The journal entry comes first, so anything `OnAwake` writes follows the probe's own "awake".
    /// </summary>
    protected internal override void Awake() { Note("awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("enable");
    protected internal override void Start() => Note("start");
    protected internal override void Update() => Updates++;
    protected internal override void FixedUpdate() => FixedUpdates++;
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");

    public void Bump() => Counter++;

    /// <summary>
    /// Calls `wait` anew on each round, and a null result waits for the next frame. The count rises
    /// after the wait, so `Counter` stays 0 until the first wait is over.
    /// </summary>
    public IEnumerator Ticks(Func<Wait?> wait)
    {
        while (true)
        {
            yield return wait();
            Counter++;
        }
    }
}

internal static class TestScenes
{
    /// <summary>A host with one scene built by <paramref name="build"/>, already booted.</summary>
    public static HeadlessHost Boot(Action<GameEngine> build, string name = "Test")
    {
        var host = new HeadlessHost();
        host.AddScene(name, build);
        host.Boot(name);
        return host;
    }

    public static Probe AddProbe(this GameEngine engine, string name, List<string> journal, SceneObject? parent = null, bool active = true)
    {
        var o = engine.CreateObject(name, parent, active);
        var p = o.AddComponent<Probe>();
        // Until this assignment the probe writes to its own private list, so the component must
        // not have woken yet if "awake" is to land in the shared journal.
        p.Journal = journal;
        return p;
    }
}
