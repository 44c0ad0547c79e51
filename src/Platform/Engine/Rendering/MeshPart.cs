using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// One piece of a merged mesh: a mesh placed by scale, then rotation, then offset, with its vertex colours multiplied
/// by <see cref="Tint"/> (a white primitive takes the tint exactly).
/// </summary>
public readonly record struct MeshPart(Mesh Mesh, Vector3 Offset, Quaternion Rotation, Vector3 Scale, Color Tint)
{
    public MeshPart(Mesh mesh, Vector3 offset) : this(mesh, offset, Quaternion.Identity, Vector3.One, Color.White) { }

    public MeshPart(Mesh mesh, Vector3 offset, Color tint) : this(mesh, offset, Quaternion.Identity, Vector3.One, tint) { }

    public MeshPart(Mesh mesh, Vector3 offset, Quaternion rotation, Color tint) : this(mesh, offset, rotation, Vector3.One, tint) { }

    public Matrix4x4 Matrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);
}
