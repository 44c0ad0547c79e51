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

    /// <summary>How many bodies Jitter keeps in a world of its own making (none of ours).</summary>
    private readonly int _emptyBodyCount;

    /// <summary>
    /// A scene has gone: when nothing of it is left in the world, the next scene gets a Jitter world of its own, as
    /// fresh as a new process's, so a level plays out alike whichever scenes came before it and however long they ran
    /// (the menus, or a start straight into it). An emptied world is not fresh: its broad phase reuses the tree's
    /// nodes in the order they were freed and reshapes itself with dice thrown every step, and the order in which a
    /// step meets its contact pairs follows both. The world's own settings carry over.
    /// </summary>
    public void SceneUnloaded()
    {
        Flush();
        if (_moving.Count > 0 || _static.Count > 0 || _world.RigidBodies.Count != _emptyBodyCount) return;
        var gravity = _world.Gravity;
        var substeps = _world.SubstepCount;
        _world.Dispose();
        _world = NewJitterWorld();
        _world.Gravity = gravity;
        _world.SubstepCount = substeps;
        _touching.Clear();
        _triggerPairs.Clear();
        _triggerShapes.Clear();
        _nextBodyId = 0;
    }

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
