using System.Runtime.CompilerServices;
using Jitter2;

namespace RivalRoads.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Guards Jitter's one body-and-shape counter while a world borrows it. Jitter numbers every body and shape from a
    /// single counter for the whole process, and the order in which a step meets its contact pairs follows those
    /// numbers: a world built after another one (a second game, the code warm-up's scene on its own thread) numbered
    /// its bodies differently and played the same seed and input out differently. So every world keeps its own count
    /// and lends it to Jitter for each creation. The lock holds no state.
    /// </summary>
    private static readonly Lock NumberingLock = new();

    /// <summary>The next number Jitter gives a body or shape of this world; every world starts where a fresh process does.</summary>
    private ulong _nextJitterNumber;

    /// <summary>The numbers of an empty world: right after its own creation, and how many bodies Jitter keeps in it then.</summary>
    private readonly ulong _firstFreeNumber;
    private readonly int _emptyBodyCount;

    /// <summary>
    /// A scene has gone: when nothing of it is left in the world, the next scene's bodies are numbered as in a fresh
    /// world and its broad phase throws fresh dice, so a level plays out alike whichever scenes came before it and
    /// however long they ran (the menus, or a start straight into it).
    /// </summary>
    public void SceneUnloaded()
    {
        Flush();
        if (_moving.Count > 0 || _static.Count > 0 || _world.RigidBodies.Count != _emptyBodyCount) return;
        _nextJitterNumber = _firstFreeNumber;
        _nextBodyId = 0;
        // The broad phase's tree reshapes itself with dice of its own, thrown every step: thrown afresh for each
        // scene, however many steps the scenes before it ran.
        TreeDice(_world.DynamicTree) = new Random(TreeSeed);
    }

    private const int TreeSeed = 1;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "random")]
    private static extern ref Random TreeDice(Jitter2.Collision.DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    private static extern ref ulong JitterCounter(World? world);

    /// <summary>
    /// Lends this world's count to Jitter until disposed: wrap every call that makes a Jitter body, shape or world.
    /// Cheap (an uncontended lock); only creation takes it, never a step.
    /// </summary>
    private Numbering OwnNumbers()
    {
        NumberingLock.Enter();
        JitterCounter(null) = _nextJitterNumber;
        return new Numbering(this);
    }

    private readonly ref struct Numbering(PhysicsWorld world)
    {
        public void Dispose()
        {
            world._nextJitterNumber = JitterCounter(null);
            NumberingLock.Exit();
        }
    }

    /// <summary>Jitter's number of a body once it has joined the world (0 before): a world's numbers are its own.</summary>
    internal static ulong JitterNumberOf(Rigidbody rigidbody) => rigidbody.Body?.Body.RigidBodyId ?? 0;
}
