using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// Gathers many props — trees along a route, rocks on the verge, mesas on the horizon — and merges them into one mesh
/// per square of ground (100 m by default), so a whole roadside draws in a few dozen calls and the renderer can still
/// leave out the squares behind the camera. A square whose props pass <see cref="MaxVertices"/> is split.
/// </summary>
public sealed class PropScatter(float chunkSize = 100f)
{
    /// <summary>Vertices per merged mesh at most; keeps each within the GPU's 16-bit index range.</summary>
    public const int MaxVertices = 60_000;

    private readonly float _chunkSize = chunkSize > 1f ? chunkSize : 100f;
    private readonly Dictionary<(int X, int Z), List<MeshPart>> _chunks = new();
    private readonly List<(Vector3 At, float Radius)> _shadows = new();

    /// <summary>Props at least this tall (metres) lay a soft shadow on the ground round their foot.</summary>
    public const float ShadowHeight = 2f;
    /// <summary>Wider than this and a prop is landscape (a mesa, a dune), not something standing on it.</summary>
    public const float MaxShadowRadius = 5f;

    public int Count { get; private set; }

    /// <summary>Whether tall props lay contact shadows (off for thin things: signs, markings).</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>A prop standing at <paramref name="position"/>, turned <paramref name="yawDegrees"/> about the vertical.</summary>
    public void Add(PropKind kind, Vector3 position, float yawDegrees = 0f, float scale = 1f) =>
        Add(PropLibrary.Get(kind), position, PropParts.Yaw(yawDegrees), new Vector3(scale), Color.White);

    public void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint)
    {
        if (!IsFinite(position) || !IsFinite(scale)) return;
        var key = ((int)MathF.Floor(position.X / _chunkSize), (int)MathF.Floor(position.Z / _chunkSize));
        if (!_chunks.TryGetValue(key, out var list)) _chunks[key] = list = new List<MeshPart>();
        list.Add(new MeshPart(mesh, position, rotation, scale, tint));
        Count++;
        var size = mesh.Bounds.Size * scale;
        var radius = MathF.Max(size.X, size.Z) * 0.5f;
        if (Shadows && size.Y >= ShadowHeight && radius <= MaxShadowRadius && radius > 0.2f)
            _shadows.Add((position, MathF.Min(radius * 0.9f, MathF.Max(1f, size.Y * 0.45f))));
    }

    /// <summary>How many props lay a contact shadow.</summary>
    public int ShadowCount => _shadows.Count;

    /// <summary>The props' contact shadows merged, a mesh per <see cref="MaxVertices"/>; drawn see-through.</summary>
    public List<Mesh> BuildShadowMeshes(string name)
    {
        var meshes = new List<Mesh>();
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        foreach (var (at, radius) in _shadows.OrderBy(s => MathF.Floor(s.At.X / _chunkSize)).ThenBy(s => s.At.Z))
        {
            if (vertices.Count + 10 > MaxVertices) Flush();
            ContactShadow.AddTo(vertices, colours, indices, at + Vector3.UnitY * 0.08f, radius, 0.42f, 8, soft: false);
        }
        Flush();
        return meshes;

        void Flush()
        {
            if (vertices.Count == 0) return;
            meshes.Add(ContactShadow.Finish($"{name} shadows/{meshes.Count}", vertices, colours, indices));
            vertices.Clear();
            colours.Clear();
            indices.Clear();
        }
    }

    /// <summary>The merged meshes, one or more per occupied square, in a stable order.</summary>
    public List<Mesh> BuildMeshes(string name)
    {
        var meshes = new List<Mesh>();
        foreach (var (key, parts) in _chunks.OrderBy(c => c.Key.X).ThenBy(c => c.Key.Z))
        {
            var batch = new List<MeshPart>();
            var vertices = 0;
            var piece = 0;
            foreach (var part in parts)
            {
                var n = part.Mesh.Vertices.Length;
                if (batch.Count > 0 && vertices + n > MaxVertices)
                {
                    meshes.Add(MeshFactory.Merge($"{name} {key.X},{key.Z}/{piece++}", batch));
                    batch = new List<MeshPart>();
                    vertices = 0;
                }
                batch.Add(part);
                vertices += n;
            }
            if (batch.Count > 0) meshes.Add(MeshFactory.Merge($"{name} {key.X},{key.Z}/{piece}", batch));
        }
        return meshes;
    }

    /// <summary>
    /// One object per merged mesh under a new object named <paramref name="name"/>, all drawn with
    /// <paramref name="material"/> (plain white by default, so the vertex colours show as built). Scenery only: no colliders.
    /// </summary>
    public SceneObject Build(GameEngine engine, SceneObject? parent, string name, Material? material = null)
    {
        var root = engine.CreateObject(name, parent);
        material ??= new Material(name);
        foreach (var mesh in BuildMeshes(name))
        {
            var o = engine.CreateObject(mesh.Name, root);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
        }
        foreach (var mesh in BuildShadowMeshes(name))
        {
            var r = engine.CreateObject(mesh.Name, root).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = ContactShadow.Material;
            r.CastShadows = false;
        }
        return root;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
