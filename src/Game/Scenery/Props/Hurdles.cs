using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// Obstacles on and beside the road: each is its own object tagged "hurdle" (the damage rules look for the tag), with
/// the prop's shared mesh and a static box collider that hugs it.
/// </summary>
public static class Hurdles
{
    public const string Tag = "hurdle";

    /// <summary>The obstacle kinds a level file may name.</summary>
    public static readonly IReadOnlyList<string> ContentKinds = ["cones", "cone", "barrier", "barrels", "barrel", "rock", "tree", "log"];

    /// <summary>
    /// The prop for an obstacle kind of a level file in an environment (0 forest, 1 desert, 2 snow): a rock is
    /// granite in the forest, sandstone in the desert and snow-capped in the snow; a tree is a dead log in the desert.
    /// Unknown kinds give a barrier, the plainest obstacle.
    /// </summary>
    public static PropKind ForContent(string kind, int environment) => kind.ToLowerInvariant() switch
    {
        "cones" => PropKind.ConeRow,
        "cone" => PropKind.Cone,
        "barrels" => PropKind.BarrelGroup,
        "barrel" => PropKind.Barrel,
        "rock" => environment switch { 1 => PropKind.DesertRock, 2 => PropKind.SnowRock, _ => PropKind.Rock },
        "tree" or "log" => environment switch { 1 => PropKind.DeadLog, 2 => PropKind.FallenSnowyTree, _ => PropKind.FallenTree },
        _ => PropKind.RoadBarrier,
    };

    /// <summary>
    /// The collider of an obstacle in its own space: the mesh's bounds above the ground, drawn in a little where the
    /// shape is round (a rock or a tree's crown does not fill its box), so a car that misses the drawn obstacle drives on.
    /// </summary>
    public static (Vector3 Size, Vector3 Center) ColliderOf(PropKind kind)
    {
        var b = PropLibrary.Get(kind).Bounds;
        var bottom = MathF.Max(0f, b.Min.Y);
        var top = MathF.Max(bottom + 0.3f, b.Max.Y);
        var shrink = kind switch
        {
            PropKind.Rock or PropKind.DesertRock or PropKind.SnowRock => 0.8f,
            PropKind.FallenTree or PropKind.FallenSnowyTree or PropKind.DeadLog => 0.85f,
            _ => 1f,
        };
        var size = new Vector3(b.Size.X * shrink, top - bottom, b.Size.Z * shrink);
        var center = new Vector3(b.Center.X, (top + bottom) / 2f, b.Center.Z);
        return (size, center);
    }

    /// <summary>Places an obstacle standing at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Place(GameEngine engine, SceneObject? parent, PropKind kind, Vector3 position, Quaternion rotation, string? name = null)
    {
        var o = engine.CreateObject(name ?? kind.ToString(), parent);
        o.Tag = Tag;
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.AddComponent<MeshRenderer>().Mesh = PropLibrary.Get(kind);
        var (size, center) = ColliderOf(kind);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        return o;
    }
}
