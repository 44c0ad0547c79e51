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
    /// <summary>
    /// Every triangle is flat (its corners share one normal), and the chunks are laid out for flat light: each
    /// triangle's last corner carries its face's normal, the others only their place, colour and picture.
    /// </summary>
    public bool FlatLit { get; set; }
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
    /// <summary>A slot whose normal no triangle has claimed yet.</summary>
    private static readonly Vector3 Unclaimed = new(float.NaN);

    private readonly List<GpuMesh> _uploaded = new();
    private int _sweep;
    // Scratch of the uploads, kept between them: meshes that change in play (a dented body, a car's new looks) are
    // sent again, and each send would otherwise allocate its own tables.
    private readonly MeshClustering _clustering = new();
    private readonly List<ClusteredCorner> _simplified = new();
    /// <summary>The chunk being built: its vertices (source vertex, place, normal) and indices, full triangles first.</summary>
    private readonly List<ClusteredCorner> _vertices = new();
    private readonly List<ushort> _indices = new();
    /// <summary>The chunk's full triangles as plain corners (source vertex per corner), which its coarser copies start from.</summary>
    private readonly List<int> _corners = new();
    private readonly List<Vector3> _cornerPositions = new();
    private readonly List<Vector3> _cornerNormals = new();
    private readonly List<int> _cornerTriangles = new();
    /// <summary>Smooth chunks: one slot per distinct vertex.</summary>
    private readonly Dictionary<VertexKey, ushort> _slots = new();
    /// <summary>Flat chunks: the first slot at a place, colour and picture point, and the next slot with the same key.</summary>
    private readonly Dictionary<PlaceKey, ushort> _places = new();
    private readonly List<int> _nextAtPlace = new();
    private readonly List<MeshLod> _lods = new();
    private readonly List<MeshLod[]> _chunkLods = new();
    private readonly List<int> _chunkIndexCounts = new();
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
        else
        {
            // A mesh sent again (a dented body) mostly keeps its shape of chunks: its tables are refilled, not remade.
            _previous = new Tables(gpu.Chunks, gpu.ChunkBounds, gpu.ChunkLods, gpu.ChunkIndexCounts);
            UnloadChunks(gpu);
        }
        gpu.Version = mesh.Version;
        gpu.Sweep = _sweep;
        try { Upload(gpu); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            log.Error($"renderer: mesh '{mesh.Name}' could not be uploaded: {e.Message}");
            // Chunks sent before the failure are not the mesh's yet: free them here, or nothing ever would.
            foreach (var chunk in _chunks) Raylib.UnloadMesh(chunk);
            _chunks.Clear();
            UnloadChunks(gpu);
        }
        finally { _previous = default; }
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
        var source = new Source(vertices, normals, mesh.UVs is { } u && u.Length == vertices.Length ? u : null,
            mesh.Colors is { } c && c.Length == vertices.Length ? c : null);

        // Measured here rather than read from Mesh.Bounds, which only MarkChanged or RecalculateBounds fill in: a mesh
        // built without either would otherwise be culled as a point at its origin.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        gpu.Bounds = new BoundingBox(min, max);
        gpu.FlatLit = IsFlat(vertices, normals, indices);

        _chunks.Clear();
        _chunkBounds.Clear();
        _chunkLods.Clear();
        _chunkIndexCounts.Clear();
        BeginChunk();
        var skipped = 0;
        var order = TrianglesByCell(vertices, indices, gpu.Bounds, out var cellStarts, out var cells);
        for (var cell = 0; cell < cells; cell++)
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
                if (_vertices.Count + 3 > MaxChunkVertices) EndChunk(source, gpu.FlatLit);
                _corners.Add(a); _corners.Add(b); _corners.Add(cc);
                AddTriangle(source, gpu.FlatLit, new(a, vertices[a], normals[a]), new(b, vertices[b], normals[b]), new(cc, vertices[cc], normals[cc]));
            }
            EndChunk(source, gpu.FlatLit);
        }
        if (skipped > 0) log.Warning($"renderer: mesh '{mesh.Name}' has {skipped} triangles with indices outside its vertices; they are not drawn");
        gpu.Chunks = Refill(_previous.Chunks, _chunks);
        gpu.ChunkBounds = Refill(_previous.Bounds, _chunkBounds);
        gpu.ChunkLods = Refill(_previous.Lods, _chunkLods);
        gpu.ChunkIndexCounts = Refill(_previous.IndexCounts, _chunkIndexCounts);
        _chunks.Clear();
        _chunkBounds.Clear();
        _chunkLods.Clear();
        _chunkIndexCounts.Clear();
        // A one-off huge mesh (the ground) should not keep its tables alive for the rest of the run.
        if (_slots.EnsureCapacity(0) > 16384) _slots.TrimExcess(4096);
        if (_places.EnsureCapacity(0) > 16384) _places.TrimExcess(4096);
        if (_vertices.Capacity > 16384) _vertices.Capacity = 4096;
        if (_indices.Capacity > 3 * 16384) _indices.Capacity = 3 * 4096;
        if (_corners.Capacity > 3 * 16384) _corners.Capacity = 3 * 4096;
        if (_order.Length > 16384) _order = _cellOf = [];
    }

    /// <summary>The tables of the mesh being sent again, from its last upload, to be refilled.</summary>
    private Tables _previous;

    private readonly record struct Tables(RlMesh[]? Chunks, BoundingBox[]? Bounds, MeshLod[][]? Lods, int[]? IndexCounts);

    private static T[] Refill<T>(T[]? existing, List<T> items)
    {
        if (existing is null || existing.Length != items.Count) existing = new T[items.Count];
        items.CopyTo(existing);
        return existing;
    }

    /// <summary>A mesh's arrays, as the upload reads them.</summary>
    private readonly record struct Source(Vector3[] Positions, Vector3[] Normals, Vector2[]? Uvs, RivalRoads.Platform.Engine.Color[]? Colors)
    {
        public Vector2 Uv(int v) => Uvs is null ? Vector2.Zero : Uvs[v];
        public RivalRoads.Platform.Engine.Color Color(int v) => Colors is null ? RivalRoads.Platform.Engine.Color.White : Colors[v];
    }

    /// <summary>Whether every triangle's corners share one normal: the game's low-poly props, cars and rails.</summary>
    private static bool IsFlat(Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            if (!SameNormal(normals[a], normals[b]) || !SameNormal(normals[a], normals[c])) return false;
        }
        return true;
    }

    private static bool SameNormal(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-8f;

    private void BeginChunk()
    {
        _vertices.Clear();
        _indices.Clear();
        _corners.Clear();
        _slots.Clear();
        _places.Clear();
        _nextAtPlace.Clear();
    }

    /// <summary>Uploads the chunk built so far, with its coarser copies after its own triangles, and starts the next.</summary>
    private void EndChunk(in Source source, bool flat)
    {
        if (_indices.Count == 0) return;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v.Position); hi = Vector3.Max(hi, v.Position); }
        var bounds = new BoundingBox(lo, hi);
        _chunkBounds.Add(bounds);
        _chunkIndexCounts.Add(_indices.Count);
        // The coarser copies go into the same buffers, after the full triangles: a copy costs no GPU objects of its
        // own, and the software rasteriser makes each of those slowly.
        var before = _previous.Lods is { } lods && _chunkLods.Count < lods.Length ? lods[_chunkLods.Count] : null;
        _chunkLods.Add(BuildLods(bounds, source, flat, before));
        _chunks.Add(UploadChunk(_vertices, _indices, source));
        BeginChunk();
    }

    /// <summary>
    /// Adds a triangle to the chunk. Corners that agree in everything are sent once. On a flat chunk the light is
    /// taken from each triangle's last corner alone, so corners also share across faces of different normals: a
    /// triangle turns so that its last corner is one whose normal is its own (or still free to become so), and only
    /// when none of its three is, gets a corner of its own. A flat prop then sends about one vertex a triangle
    /// instead of three, and the software rasteriser shades a third as many.
    /// </summary>
    private void AddTriangle(in Source source, bool flat, ClusteredCorner a, ClusteredCorner b, ClusteredCorner c)
    {
        if (!flat)
        {
            _indices.Add(SmoothSlot(source, a));
            _indices.Add(SmoothSlot(source, b));
            _indices.Add(SmoothSlot(source, c));
            return;
        }
        var normal = a.Normal;
        // Try each corner as the last one, keeping the turn of the triangle.
        if (ClaimSlot(source, c, normal) is { } sc) { Emit(PlaceSlot(source, a), PlaceSlot(source, b), sc); return; }
        if (ClaimSlot(source, a, normal) is { } sa) { Emit(PlaceSlot(source, b), PlaceSlot(source, c), sa); return; }
        if (ClaimSlot(source, b, normal) is { } sb) { Emit(PlaceSlot(source, c), PlaceSlot(source, a), sb); return; }
        Emit(PlaceSlot(source, a), PlaceSlot(source, b), NewSlot(source, c with { Normal = normal }));
    }

    private void Emit(ushort a, ushort b, ushort c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private ushort SmoothSlot(in Source source, ClusteredCorner corner)
    {
        var key = new VertexKey(corner.Position, corner.Normal, source.Uv(corner.Source), source.Color(corner.Source));
        if (_slots.TryGetValue(key, out var slot)) return slot;
        slot = (ushort)_vertices.Count;
        _slots.Add(key, slot);
        _vertices.Add(corner);
        return slot;
    }

    /// <summary>A slot at the corner's place, colour and picture point whose normal is <paramref name="normal"/> or unclaimed, claiming it; null if none.</summary>
    private ushort? ClaimSlot(in Source source, ClusteredCorner corner, Vector3 normal)
    {
        if (!_places.TryGetValue(PlaceOf(source, corner), out var first)) return NewSlot(source, corner with { Normal = normal });
        for (int s = first; s >= 0; s = _nextAtPlace[s])
        {
            var n = _vertices[s].Normal;
            if (float.IsNaN(n.X))
            {
                _vertices[s] = _vertices[s] with { Normal = normal };
                return (ushort)s;
            }
            if (SameNormal(n, normal)) return (ushort)s;
        }
        return null;
    }

    /// <summary>Any slot at the corner's place, colour and picture point (its normal does not matter there), made if none.</summary>
    private ushort PlaceSlot(in Source source, ClusteredCorner corner) =>
        _places.TryGetValue(PlaceOf(source, corner), out var first) ? first : NewSlot(source, corner with { Normal = Unclaimed });

    private ushort NewSlot(in Source source, ClusteredCorner corner)
    {
        var slot = (ushort)_vertices.Count;
        var key = PlaceOf(source, corner);
        if (_places.TryGetValue(key, out var first))
        {
            // Chained after the first: the first stays the one PlaceSlot hands out.
            _nextAtPlace.Add(_nextAtPlace[first]);
            _nextAtPlace[first] = slot;
        }
        else
        {
            _places.Add(key, slot);
            _nextAtPlace.Add(-1);
        }
        _vertices.Add(corner);
        return slot;
    }

    private static PlaceKey PlaceOf(in Source source, ClusteredCorner corner) =>
        new(corner.Position, source.Uv(corner.Source), source.Color(corner.Source));

    /// <summary>
    /// The coarser copies of the chunk being built, added after its own triangles. The first uses cubes of about a
    /// four-hundredth of the chunk's size; each further one cubes 2.5 times larger, as long as it saves at least a
    /// quarter of the triangles. Copies that would not fit in the chunk's 16-bit indices are left out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private MeshLod[] BuildLods(BoundingBox bounds, in Source source, bool flat, MeshLod[]? before)
    {
        var triangles = _corners.Count / 3;
        if (triangles < LodMinTriangles) return [];
        _cornerPositions.Clear();
        _cornerNormals.Clear();
        _cornerTriangles.Clear();
        for (var i = 0; i < _corners.Count; i++)
        {
            _cornerPositions.Add(source.Positions[_corners[i]]);
            _cornerNormals.Add(source.Normals[_corners[i]]);
            _cornerTriangles.Add(i);
        }
        _lods.Clear();
        var cube = Math.Max(bounds.Size.Length() / 400f, 0.02f);
        var last = triangles;
        for (var level = 0; level < LodLevels; level++, cube *= LodStep)
        {
            var kept = _clustering.Simplify(CollectionsMarshal.AsSpan(_cornerPositions), CollectionsMarshal.AsSpan(_cornerNormals),
                CollectionsMarshal.AsSpan(_cornerTriangles), cube, _simplified);
            if (kept > last * LodMinSaving) continue;
            if (_vertices.Count + _simplified.Count > MaxChunkVertices) break;
            var first = _indices.Count;
            // Each copy shares vertices only within itself.
            _slots.Clear();
            _places.Clear();
            for (var i = 0; i + 2 < _simplified.Count; i += 3)
                AddTriangle(source, flat, Sourced(_simplified[i]), Sourced(_simplified[i + 1]), Sourced(_simplified[i + 2]));
            _lods.Add(new MeshLod(first, _indices.Count - first, cube));
            if (kept == 0) break;
            last = kept;
        }
        return _lods.Count == 0 ? [] : Refill(before, _lods);
    }

    /// <summary>A simplified corner with its source vertex in the mesh's numbering rather than the corner list's.</summary>
    private ClusteredCorner Sourced(ClusteredCorner c) => c with { Source = _corners[c.Source] };

    /// <summary>
    /// Triangle numbers grouped by the ground cell (X, Z) their first corner lies in, and where each cell's run starts.
    /// A small or compact mesh is one cell, in its own order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] TrianglesByCell(Vector3[] vertices, int[] indices, BoundingBox bounds, out int[] cellStarts, out int cells)
    {
        var count = indices.Length / 3;
        var order = Scratch(ref _order, count);
        for (var i = 0; i < count; i++) order[i] = i;
        var size = bounds.Size;
        var area = MathF.Max(size.X, 1f) * MathF.Max(size.Z, 1f);
        var cellSize = Math.Clamp(MathF.Sqrt(area * CellTriangles / Math.Max(count, 1)), MinCellSize, MaxCellSize);
        var columns = Math.Clamp((int)MathF.Ceiling(size.X / cellSize), 1, 256);
        var rows = Math.Clamp((int)MathF.Ceiling(size.Z / cellSize), 1, 256);
        if (count <= SplitTriangles || columns * rows <= 1)
        {
            cellStarts = Scratch(ref _cellStarts, 2);
            cellStarts[0] = 0;
            cellStarts[1] = count;
            cells = 1;
            return order;
        }
        cells = columns * rows;
        var cellOf = Scratch(ref _cellOf, count);
        var perCell = Scratch(ref _cellStarts, cells + 1);
        Array.Clear(perCell, 0, cells + 1);
        for (var i = 0; i < count; i++)
        {
            var first = indices[i * 3];
            var p = (uint)first < (uint)vertices.Length ? vertices[first] : bounds.Min;
            var x = Math.Clamp((int)((p.X - bounds.Min.X) / cellSize), 0, columns - 1);
            var z = Math.Clamp((int)((p.Z - bounds.Min.Z) / cellSize), 0, rows - 1);
            cellOf[i] = z * columns + x;
            perCell[cellOf[i] + 1]++;
        }
        for (var c = 1; c <= cells; c++) perCell[c] += perCell[c - 1];
        cellStarts = perCell;
        var next = Scratch(ref _cellNext, cells + 1);
        Array.Copy(perCell, next, cells + 1);
        for (var i = 0; i < count; i++) order[next[cellOf[i]]++] = i;
        return order;
    }

    // The cell sort's tables, kept between uploads (a dented body is sent again in play).
    private int[] _order = [], _cellStarts = [], _cellOf = [], _cellNext = [];

    private static int[] Scratch(ref int[] table, int length)
    {
        if (table.Length < length) table = new int[Math.Max(length, table.Length * 2)];
        return table;
    }

    private readonly record struct VertexKey(Vector3 Position, Vector3 Normal, Vector2 Uv, RivalRoads.Platform.Engine.Color Color);
    private readonly record struct PlaceKey(Vector3 Position, Vector2 Uv, RivalRoads.Platform.Engine.Color Color);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static RlMesh UploadChunk(List<ClusteredCorner> vertices, List<ushort> indices, in Source source)
    {
        var m = new RlMesh(vertices.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            pos[i] = v.Position;
            // A flat chunk's corner that no triangle lights from still needs a normal the shader can take.
            nor[i] = float.IsNaN(v.Normal.X) ? Vector3.UnitY : v.Normal;
            tex[i] = source.Uv(v.Source);
            col[i] = RaylibConvert.ToRl(source.Color(v.Source));
        }
        var idx = m.IndicesAs<ushort>();
        for (var i = 0; i < indices.Count; i++) idx[i] = indices[i];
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
