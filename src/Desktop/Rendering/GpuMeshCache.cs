using System.Numerics;
using Raylib_cs;
using BoundingBox = RivalRoads.Platform.Engine.BoundingBox;
using Log = RivalRoads.Platform.Engine.Log;
using Mesh = RivalRoads.Platform.Engine.Mesh;
using MeshRenderer = RivalRoads.Platform.Engine.MeshRenderer;
using RlMesh = Raylib_cs.Mesh;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// A mesh as the GPU holds it: one or more chunks of at most 65,535 vertices (raylib's indices are 16-bit), each with
/// its own bounds in the mesh's space, so the parts of a long mesh that are out of view are not drawn.
/// </summary>
internal sealed class GpuMesh(Mesh source)
{
    public Mesh Source { get; } = source;
    public int Version { get; set; } = int.MinValue;
    public RlMesh[] Chunks { get; set; } = [];
    public BoundingBox[] ChunkBounds { get; set; } = [];
    public BoundingBox Bounds { get; set; }
    /// <summary>The last clean-up pass that found a renderer using this mesh.</summary>
    public int Sweep { get; set; }
}

/// <summary>
/// Uploads each engine mesh once, and again only when its <see cref="Mesh.Version"/> changes; frees the GPU copy of
/// meshes no renderer uses any more (scene changes leave many behind).
/// </summary>
internal sealed unsafe class GpuMeshCache(Log log) : IDisposable
{
    private const int MaxChunkVertices = ushort.MaxValue;
    /// <summary>Meshes with more triangles than this that spread wider than two cells are cut into cells of ground.</summary>
    private const int SplitTriangles = 2048;
    /// <summary>Side of a cell in metres: about a fifth of a typical draw distance.</summary>
    private const float CellSize = 96f;
    private readonly List<GpuMesh> _uploaded = new();
    private int _sweep;
    // Scratch of the uploads, kept between them: meshes that change in play (a dented body, a car's new looks) are
    // sent again, and each send would otherwise allocate its own tables.
    private readonly Dictionary<VertexKey, ushort> _slots = new();
    private readonly List<int> _chunkVertices = new();
    private readonly List<ushort> _chunkIndices = new();
    private readonly List<RlMesh> _chunks = new();
    private readonly List<BoundingBox> _chunkBounds = new();

    public int Count => _uploaded.Count;

    /// <summary>The GPU copy of a mesh, uploading it when it is new or changed; null when it has nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (mesh.Handle is GpuMesh current && current.Version == mesh.Version)
            return current.Chunks.Length > 0 ? current : null;
        var gpu = mesh.Handle as GpuMesh;
        if (gpu is null)
        {
            gpu = new GpuMesh(mesh);
            mesh.Handle = gpu;
            _uploaded.Add(gpu);
        }
        else UnloadChunks(gpu);
        gpu.Version = mesh.Version;
        gpu.Sweep = _sweep;
        try { Upload(gpu); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            log.Error($"renderer: mesh '{mesh.Name}' could not be uploaded: {e.Message}");
            UnloadChunks(gpu);
        }
        return gpu.Chunks.Length > 0 ? gpu : null;
    }

    /// <summary>Frees the meshes that none of <paramref name="renderers"/> uses.</summary>
    public void Sweep(IReadOnlyList<MeshRenderer> renderers)
    {
        _sweep++;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].Mesh?.Handle is GpuMesh g) g.Sweep = _sweep;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var g = _uploaded[i];
            if (g.Sweep == _sweep) continue;
            UnloadChunks(g);
            if (g.Source.Handle == g) g.Source.Handle = null;
            _uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in _uploaded)
        {
            UnloadChunks(g);
            if (g.Source.Handle == g) g.Source.Handle = null;
        }
        _uploaded.Clear();
    }

    private void Upload(GpuMesh gpu)
    {
        var mesh = gpu.Source;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (vertices.Length == 0 || indices.Length < 3) return;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : SmoothNormals(vertices, indices);
        var uvs = mesh.UVs is { } u && u.Length == vertices.Length ? u : null;
        var colors = mesh.Colors is { } c && c.Length == vertices.Length ? c : null;

        // Measured here rather than read from Mesh.Bounds, which only MarkChanged or RecalculateBounds fill in: a mesh
        // built without either would otherwise be culled as a point at its origin.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        gpu.Bounds = new BoundingBox(min, max);

        var chunks = _chunks;
        chunks.Clear();
        // Flat-shaded meshes repeat each corner for every triangle; corners that agree in every attribute (the two
        // triangles of a flat quad, neighbouring cells of level ground) are sent once and indexed, so the rasteriser
        // shades them once.
        var slots = _slots;
        var chunkVertices = _chunkVertices;
        var chunkIndices = _chunkIndices;
        var chunkBounds = _chunkBounds;
        slots.Clear();
        chunkVertices.Clear();
        chunkIndices.Clear();
        chunkBounds.Clear();
        var skipped = 0;
        var order = TrianglesByCell(vertices, indices, gpu.Bounds, out var cellStarts);
        for (var cell = 0; cell + 1 < cellStarts.Length; cell++)
        {
            for (var k = cellStarts[cell]; k < cellStarts[cell + 1]; k++)
            {
                var t = order[k] * 3;
                int a = indices[t], b = indices[t + 1], cc = indices[t + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)cc >= (uint)vertices.Length)
                {
                    skipped++;
                    continue;
                }
                if (chunkVertices.Count + 3 > MaxChunkVertices) Flush();
                Add(a); Add(b); Add(cc);
            }
            Flush();
        }
        if (skipped > 0) log.Warning($"renderer: mesh '{mesh.Name}' has {skipped} triangles with indices outside its vertices; they are not drawn");
        gpu.Chunks = chunks.ToArray();
        gpu.ChunkBounds = chunkBounds.ToArray();
        chunks.Clear();
        chunkBounds.Clear();
        // A one-off huge mesh (the ground) should not keep its tables alive for the rest of the run.
        if (slots.EnsureCapacity(0) > 16384) slots.TrimExcess(4096);
        if (chunkVertices.Capacity > 16384) chunkVertices.Capacity = 4096;
        if (chunkIndices.Capacity > 3 * 16384) chunkIndices.Capacity = 3 * 4096;

        void Add(int v)
        {
            var key = new VertexKey(vertices[v], normals[v], uvs is null ? Vector2.Zero : uvs[v], colors is null ? default : colors[v]);
            if (!slots.TryGetValue(key, out var slot))
            {
                slot = (ushort)chunkVertices.Count;
                slots.Add(key, slot);
                chunkVertices.Add(v);
            }
            chunkIndices.Add(slot);
        }

        void Flush()
        {
            if (chunkIndices.Count == 0) return;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            foreach (var v in chunkVertices) { lo = Vector3.Min(lo, vertices[v]); hi = Vector3.Max(hi, vertices[v]); }
            chunkBounds.Add(new BoundingBox(lo, hi));
            chunks.Add(UploadChunk(chunkVertices, chunkIndices, vertices, normals, uvs, colors));
            slots.Clear();
            chunkVertices.Clear();
            chunkIndices.Clear();
        }
    }

    /// <summary>
    /// Triangle numbers grouped by the ground cell (X, Z) their first corner lies in, and where each cell's run starts.
    /// A small or compact mesh is one cell, in its own order.
    /// </summary>
    private static int[] TrianglesByCell(Vector3[] vertices, int[] indices, BoundingBox bounds, out int[] cellStarts)
    {
        var count = indices.Length / 3;
        var order = new int[count];
        for (var i = 0; i < count; i++) order[i] = i;
        var size = bounds.Size;
        var columns = Math.Clamp((int)MathF.Ceiling(size.X / CellSize), 1, 256);
        var rows = Math.Clamp((int)MathF.Ceiling(size.Z / CellSize), 1, 256);
        if (count <= SplitTriangles || columns * rows <= 2)
        {
            cellStarts = [0, count];
            return order;
        }
        var cellOf = new int[count];
        var perCell = new int[columns * rows + 1];
        for (var i = 0; i < count; i++)
        {
            var first = indices[i * 3];
            var p = (uint)first < (uint)vertices.Length ? vertices[first] : bounds.Min;
            var x = Math.Clamp((int)((p.X - bounds.Min.X) / CellSize), 0, columns - 1);
            var z = Math.Clamp((int)((p.Z - bounds.Min.Z) / CellSize), 0, rows - 1);
            cellOf[i] = z * columns + x;
            perCell[cellOf[i] + 1]++;
        }
        for (var c = 1; c < perCell.Length; c++) perCell[c] += perCell[c - 1];
        cellStarts = (int[])perCell.Clone();
        var next = (int[])perCell.Clone();
        for (var i = 0; i < count; i++) order[next[cellOf[i]]++] = i;
        return order;
    }

    private readonly record struct VertexKey(Vector3 Position, Vector3 Normal, Vector2 Uv, RivalRoads.Platform.Engine.Color Color);

    private static RlMesh UploadChunk(List<int> used, List<ushort> indices, Vector3[] vertices, Vector3[] normals, Vector2[]? uvs,
        RivalRoads.Platform.Engine.Color[]? colors)
    {
        var m = new RlMesh(used.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < used.Count; i++)
        {
            var v = used[i];
            pos[i] = vertices[v];
            nor[i] = normals[v];
            tex[i] = uvs is null ? Vector2.Zero : uvs[v];
            col[i] = colors is null ? Raylib_cs.Color.White : RaylibConvert.ToRl(colors[v]);
        }
        var idx = m.IndicesAs<ushort>();
        for (var i = 0; i < indices.Count; i++) idx[i] = indices[i];
        Raylib.UploadMesh(ref m, false);
        // The GPU has its copy now; keep only the indices, which raylib checks to choose indexed drawing.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        return m;
    }

    private static Vector3[] SmoothNormals(Vector3[] vertices, int[] indices)
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static void UnloadChunks(GpuMesh g)
    {
        foreach (var chunk in g.Chunks) Raylib.UnloadMesh(chunk);
        g.Chunks = [];
        g.ChunkBounds = [];
    }
}
