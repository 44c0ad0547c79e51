using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using BoundingBox = RivalRoads.Platform.Engine.BoundingBox;
using Log = RivalRoads.Platform.Engine.Log;
using Mesh = RivalRoads.Platform.Engine.Mesh;
using MeshRenderer = RivalRoads.Platform.Engine.MeshRenderer;
using RlMesh = Raylib_cs.Mesh;
using ClusteredCorner = RivalRoads.Platform.Engine.ClusteredCorner;
using MeshClustering = RivalRoads.Platform.Engine.MeshClustering;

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
    /// <summary>Per chunk, its coarser copies for distance, finest first (see <see cref="MeshLod"/>); empty when it has none.</summary>
    public MeshLod[][] ChunkLods { get; set; } = [];
    /// <summary>Per chunk, the indices of its full triangles (its buffers hold the coarser copies after them).</summary>
    public int[] ChunkIndexCounts { get; set; } = [];
    public BoundingBox Bounds { get; set; }
    /// <summary>The last clean-up pass that found a renderer using this mesh.</summary>
    public int Sweep { get; set; }
}

/// <summary>
/// A coarser copy of a chunk, kept in the chunk's own buffers after the full triangles: <see cref="IndexCount"/>
/// indices from <see cref="FirstIndex"/>. Every corner lies within <see cref="Error"/> (in the mesh's units) of the
/// full surface. An empty copy says the chunk draws nothing once that error is allowed.
/// </summary>
internal readonly record struct MeshLod(int FirstIndex, int IndexCount, float Error)
{
    public bool IsEmpty => IndexCount == 0;
}

/// <summary>
/// Uploads each engine mesh once, and again only when its <see cref="Mesh.Version"/> changes; frees the GPU copy of
/// meshes no renderer uses any more (scene changes leave many behind).
/// </summary>
internal sealed unsafe class GpuMeshCache(Log log) : IDisposable
{
    private const int MaxChunkVertices = ushort.MaxValue;
    /// <summary>Meshes with more triangles than this that spread over more than one cell are cut into cells of ground.</summary>
    private const int SplitTriangles = 256;
    /// <summary>
    /// A cell is sized to hold about this many of its mesh's triangles, and kept between the two sizes below (metres):
    /// small enough that what is out of view is not drawn and what is far is drawn coarser, large enough that the cost
    /// of a draw call stays small beside the triangles it draws.
    /// </summary>
    private const int CellTriangles = 384;
    private const float MinCellSize = 32f;
    private const float MaxCellSize = 256f;
    /// <summary>Chunks with fewer triangles than this are not worth a coarser copy.</summary>
    private const int LodMinTriangles = 24;
    /// <summary>At most this many coarser copies of a chunk, each with cubes this many times larger than the last.</summary>
    private const int LodLevels = 4;
    private const float LodStep = 2.5f;
    /// <summary>A copy is kept only when it has at most this share of the triangles of the copy before it.</summary>
    private const float LodMinSaving = 0.75f;
    private readonly MeshClustering _clustering = new();
    private readonly List<ClusteredCorner> _corners = new();
    private readonly List<Vector3> _lodPositions = new();
    private readonly List<Vector3> _lodNormals = new();
    private readonly List<int> _lodTriangles = new();
    private readonly List<MeshLod> _lods = new();
    private readonly List<MeshLod[]> _chunkLods = new();
    private readonly List<int> _chunkIndexCounts = new();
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        gpu.ChunkLods = _chunkLods.ToArray();
        gpu.ChunkIndexCounts = _chunkIndexCounts.ToArray();
        _chunkIndexCounts.Clear();
        chunks.Clear();
        chunkBounds.Clear();
        _chunkLods.Clear();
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
            // The coarser copies go into the same buffers, after the full triangles: a copy costs no GPU objects of
            // its own, and the software rasteriser makes each of those slowly.
            _extra.Clear();
            _extraIndices.Clear();
            _chunkLods.Add(BuildLods(new BoundingBox(lo, hi), vertices, normals, uvs, colors));
            chunks.Add(UploadChunk(chunkVertices, chunkIndices, _extra, _extraIndices, vertices, normals, uvs, colors));
            _chunkIndexCounts.Add(chunkIndices.Count);
            slots.Clear();
            chunkVertices.Clear();
            chunkIndices.Clear();
        }
    }

    /// <summary>
    /// The coarser copies of the chunk being uploaded (its vertices and indices are in the upload's scratch lists),
    /// added to <see cref="_extra"/> and <see cref="_extraIndices"/>. The first uses cubes of about a four-hundredth of
    /// the chunk's size; each further one cubes 2.5 times larger, as long as it saves at least a quarter of the triangles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private MeshLod[] BuildLods(BoundingBox bounds, Vector3[] vertices, Vector3[] normals, Vector2[]? uvs,
        RivalRoads.Platform.Engine.Color[]? colors)
    {
        var triangles = _chunkIndices.Count / 3;
        if (triangles < LodMinTriangles) return [];
        var positions = _lodPositions;
        var localNormals = _lodNormals;
        var corners = _lodTriangles;
        positions.Clear();
        localNormals.Clear();
        corners.Clear();
        foreach (var v in _chunkVertices)
        {
            positions.Add(vertices[v]);
            localNormals.Add(normals[v]);
        }
        foreach (var i in _chunkIndices) corners.Add(i);
        _lods.Clear();
        var cube = Math.Max(bounds.Size.Length() / 400f, 0.02f);
        var last = triangles;
        for (var level = 0; level < LodLevels; level++, cube *= LodStep)
        {
            var kept = _clustering.Simplify(CollectionsMarshal.AsSpan(positions), CollectionsMarshal.AsSpan(localNormals),
                CollectionsMarshal.AsSpan(corners), cube, _corners);
            if (kept > last * LodMinSaving) continue;
            var first = _chunkIndices.Count + _extraIndices.Count;
            if (!AddCorners(_corners, uvs, colors)) break;
            _lods.Add(new MeshLod(first, kept * 3, cube));
            if (kept == 0) break;
            last = kept;
        }
        return _lods.Count == 0 ? [] : _lods.ToArray();
    }

    /// <summary>
    /// Adds simplified corners (three a triangle) after the chunk's own, sharing the ones that agree in every
    /// attribute; false, adding nothing, when they would not fit in the chunk's 16-bit indices.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool AddCorners(List<ClusteredCorner> corners, Vector2[]? uvs, RivalRoads.Platform.Engine.Color[]? colors)
    {
        var slots = _slots;
        slots.Clear();
        var baseCount = _chunkVertices.Count + _extra.Count;
        var extraBefore = _extra.Count;
        var indicesBefore = _extraIndices.Count;
        foreach (var corner in corners)
        {
            var source = _chunkVertices[corner.Source];
            var key = new VertexKey(corner.Position, corner.Normal, uvs is null ? Vector2.Zero : uvs[source], colors is null ? default : colors[source]);
            if (!slots.TryGetValue(key, out var slot))
            {
                if (baseCount + (_extra.Count - extraBefore) >= MaxChunkVertices)
                {
                    _extra.RemoveRange(extraBefore, _extra.Count - extraBefore);
                    _extraIndices.RemoveRange(indicesBefore, _extraIndices.Count - indicesBefore);
                    slots.Clear();
                    return false;
                }
                slot = (ushort)(_chunkVertices.Count + _extra.Count);
                slots.Add(key, slot);
                _extra.Add(new ClusteredCorner(source, corner.Position, corner.Normal));
            }
            _extraIndices.Add(slot);
        }
        slots.Clear();
        return true;
    }

    /// <summary>The coarser copies' vertices (their source vertex, for colour and picture) and indices, while a chunk is built.</summary>
    private readonly List<ClusteredCorner> _extra = new();
    private readonly List<ushort> _extraIndices = new();

    /// <summary>
    /// Triangle numbers grouped by the ground cell (X, Z) their first corner lies in, and where each cell's run starts.
    /// A small or compact mesh is one cell, in its own order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] TrianglesByCell(Vector3[] vertices, int[] indices, BoundingBox bounds, out int[] cellStarts)
    {
        var count = indices.Length / 3;
        var order = new int[count];
        for (var i = 0; i < count; i++) order[i] = i;
        var size = bounds.Size;
        var area = MathF.Max(size.X, 1f) * MathF.Max(size.Z, 1f);
        var cellSize = Math.Clamp(MathF.Sqrt(area * CellTriangles / Math.Max(count, 1)), MinCellSize, MaxCellSize);
        var columns = Math.Clamp((int)MathF.Ceiling(size.X / cellSize), 1, 256);
        var rows = Math.Clamp((int)MathF.Ceiling(size.Z / cellSize), 1, 256);
        if (count <= SplitTriangles || columns * rows <= 1)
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
            var x = Math.Clamp((int)((p.X - bounds.Min.X) / cellSize), 0, columns - 1);
            var z = Math.Clamp((int)((p.Z - bounds.Min.Z) / cellSize), 0, rows - 1);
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static RlMesh UploadChunk(List<int> used, List<ushort> indices, List<ClusteredCorner> extra, List<ushort> extraIndices,
        Vector3[] vertices, Vector3[] normals, Vector2[]? uvs, RivalRoads.Platform.Engine.Color[]? colors)
    {
        var m = new RlMesh(used.Count + extra.Count, (indices.Count + extraIndices.Count) / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < used.Count + extra.Count; i++)
        {
            var v = i < used.Count ? used[i] : extra[i - used.Count].Source;
            pos[i] = i < used.Count ? vertices[v] : extra[i - used.Count].Position;
            nor[i] = i < used.Count ? normals[v] : extra[i - used.Count].Normal;
            tex[i] = uvs is null ? Vector2.Zero : uvs[v];
            col[i] = colors is null ? Raylib_cs.Color.White : RaylibConvert.ToRl(colors[v]);
        }
        var idx = m.IndicesAs<ushort>();
        for (var i = 0; i < indices.Count; i++) idx[i] = indices[i];
        for (var i = 0; i < extraIndices.Count; i++) idx[indices.Count + i] = extraIndices[i];
        return Send(m);
    }

    /// <summary>Sends a filled mesh to the GPU and frees its CPU arrays.</summary>
    private static RlMesh Send(RlMesh m)
    {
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
        g.ChunkLods = [];
        g.ChunkIndexCounts = [];
    }
}
