using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Tests.Physics;

/// <summary>Writes down what physics tells its object, and on which thread it arrived.</summary>
internal sealed class PhysicsProbe : Component
{
    public List<Contact> Contacts { get; } = new();
    public List<Collider> Entered { get; } = new();
    public List<Collider> Exited { get; } = new();
    public HashSet<int> Threads { get; } = new();
    public bool Throw { get; set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Contacts.Add(contact);
        if (Throw) throw new InvalidOperationException("probe failure");
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Entered.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Exited.Add(other);
    }
}

/// <summary>Moves its transform at a steady speed in game time, the way the game drives kinematic traffic.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity { get; set; }
    protected internal override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
}

internal static class PhysicsScene
{
    public static HeadlessHost Boot(Action<GameEngine> build)
    {
        var host = new HeadlessHost();
        host.AddScene("Physics", build);
        host.Boot("Physics");
        return host;
    }

    /// <summary>A box with a probe; with a mass it is a Rigidbody, without one a static collider.</summary>
    public static SceneObject Box(this GameEngine e, string name, Vector3 position, float? mass = null, Vector3? size = null, bool trigger = false, SceneObject? parent = null)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<PhysicsProbe>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        if (mass is { } kg) o.AddComponent<Rigidbody>().Mass = kg;
        return o;
    }

    /// <summary>
    /// A square of cells × cells one-metre cells (two triangles each) wound to face up or down, flat at height 0 unless
    /// <paramref name="height"/> gives the height at each grid line's crossing (x, z in metres from the centre).
    /// </summary>
    public static SceneObject Ground(this GameEngine e, int cells = 20, bool facingUp = true, Func<float, float, float>? height = null)
    {
        var o = e.CreateObject("Ground");
        o.Tag = "Road";
        o.AddComponent<PhysicsProbe>();
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var half = cells / 2f;
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                vertices.Add(new Vector3(x - half, height?.Invoke(x - half, z - half) ?? 0f, z - half));
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // (c−a)×(d−a) points up for a → c → d.
                if (facingUp) indices.AddRange([a, c, d, a, d, b]);
                else indices.AddRange([a, d, c, a, b, d]);
            }
        o.AddComponent<MeshCollider>().SetTriangles(vertices.ToArray(), indices.ToArray());
        return o;
    }

    public static PhysicsProbe Probe(this SceneObject o) => o.GetComponent<PhysicsProbe>()!;
    public static Rigidbody Body(this SceneObject o) => o.GetComponent<Rigidbody>()!;
    public static Collider Shape(this SceneObject o) => o.GetComponent<Collider>()!;
}
