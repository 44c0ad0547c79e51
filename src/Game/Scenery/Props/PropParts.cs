using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// Collects the primitives of one prop, each placed and tinted, for <see cref="MeshFactory.Merge(string, IEnumerable{MeshPart})"/>.
/// Primitives are built white so the tint alone gives their colour; a prop's origin is the point where it meets the
/// ground, with +Z its front.
/// </summary>
internal sealed class PropParts
{
    private readonly List<MeshPart> _parts = new();

    public IReadOnlyList<MeshPart> Parts => _parts;

    public PropParts Box(Vector3 size, Vector3 at, Color color, Quaternion? rotation = null)
    {
        _parts.Add(new MeshPart(MeshFactory.Box(size, Color.White), at, rotation ?? Quaternion.Identity, Vector3.One, color));
        return this;
    }

    public PropParts Cylinder(float radius, float height, int segments, Vector3 at, Color color, Quaternion? rotation = null, Vector3? scale = null, bool caps = true)
    {
        _parts.Add(new MeshPart(MeshFactory.Cylinder(radius, height, segments, Color.White, caps), at, rotation ?? Quaternion.Identity, scale ?? Vector3.One, color));
        return this;
    }

    /// <summary>A trunk or post whose ends are buried or hidden: no caps, a third fewer triangles.</summary>
    public PropParts Stem(float radius, float height, int segments, Vector3 at, Color color, Quaternion? rotation = null) =>
        Cylinder(radius, height, segments, at, color, rotation, null, caps: false);

    /// <summary>A cone standing on <paramref name="baseAt"/> (the factory's cones are centred on their middle).</summary>
    public PropParts Cone(float radius, float height, int segments, Vector3 baseAt, Color color, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        var centre = baseAt + Vector3.Transform(new Vector3(0f, height / 2f, 0f), r);
        _parts.Add(new MeshPart(MeshFactory.Cone(radius, height, segments, Color.White), centre, r, Vector3.One, color));
        return this;
    }

    /// <summary>A faceted lump: a coarse sphere stretched by <paramref name="scale"/> and pushed in and out by <paramref name="roughness"/>.</summary>
    public PropParts Lump(Vector3 at, Vector3 scale, Color color, int seed, float roughness = 0.18f, int subdivisions = 0, Quaternion? rotation = null)
    {
        var mesh = MeshTweaks.Roughen(MeshFactory.Sphere(1f, Color.White, subdivisions), seed, roughness);
        _parts.Add(new MeshPart(mesh, at, rotation ?? Quaternion.Identity, scale, color));
        return this;
    }

    public PropParts Mesh(Mesh mesh, Vector3 at, Quaternion? rotation = null, Vector3? scale = null, Color? tint = null)
    {
        _parts.Add(new MeshPart(mesh, at, rotation ?? Quaternion.Identity, scale ?? Vector3.One, tint ?? Color.White));
        return this;
    }

    public Mesh Merge(string name) => MeshFactory.Merge(name, _parts);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Rotations.Deg2Rad);
    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Rotations.Deg2Rad);
    public static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Rotations.Deg2Rad);
}
