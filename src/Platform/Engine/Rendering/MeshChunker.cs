using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RivalRoads.Platform.Engine;

/// <summary>A corner of a chunk as the graphics card takes it.</summary>
public readonly record struct ChunkVertex(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color);

/// <summary>
/// A coarser copy of a chunk, kept in the chunk's own indices after its full triangles: <see cref="IndexCount"/>
/// indices from <see cref="FirstIndex"/> (counted from the chunk's first index). Made with cubes of side
/// <see cref="Error"/> (in the mesh's units), so no corner strays further than that cube's diagonal. An empty copy says
/// the chunk draws nothing once that error is allowed.
/// </summary>
public readonly record struct MeshLod(int FirstIndex, int IndexCount, float Error)
{
    public bool IsEmpty => IndexCount == 0;
}

/// <summary>
/// One chunk of a mesh: <see cref="VertexCount"/> corners from <see cref="FirstVertex"/> and <see cref="IndexCount"/>
/// indices from <see cref="FirstIndex"/> in the chunker's tables, the indices counted from the chunk's first corner
/// (16-bit). The first <see cref="FullIndexCount"/> indices are its full triangles, then come its coarser copies
/// (<see cref="LodCount"/> of them from <see cref="FirstLod"/>, finest first). <see cref="Bounds"/> holds its corners.
/// </summary>
public readonly record struct MeshChunk(int FirstVertex, int VertexCount, int FirstIndex, int IndexCount, int FullIndexCount,
    int FirstLod, int LodCount, BoundingBox Bounds);

/// <summary>
/// Cuts a mesh into chunks the graphics card can draw apart: at most 65,535 corners each (16-bit indices), and a large
/// mesh spread over the ground cut into cells of ground, so that what is out of view is not drawn and what is far is
/// drawn coarser. Each chunk sends every corner that agrees in everything once, and gets up to four coarser copies of
/// itself (<see cref="MeshClustering"/>) after its own triangles.
/// <para>A mesh whose every triangle is flat (its corners share one normal: the game's low-poly props, cars and rails)
/// is laid out for flat light: the light is taken from each triangle's last corner alone, which carries the face's
/// normal, and the other corners only their place, colour and picture point, so corners share across faces.</para>
/// <para>The tables are kept between builds: meshes that change in play (a dented body, a car's new looks) are built
/// again, and each build would otherwise allocate its own.</para>
/// </summary>
public sealed class MeshChunker
{
    public const int MaxChunkVertices = ushort.MaxValue;
    /// <summary>Meshes with more triangles than this that spread over more than one cell are cut into cells of ground.</summary>
    public const int SplitTriangles = 256;
    /// <summary>
    /// A cell is sized to hold about this many of its mesh's triangles, and kept between the two sizes below (metres):
    /// small enough that what is out of view is not drawn and what is far is drawn coarser, large enough that the cost
    /// of a draw call stays small beside the triangles it draws.
    /// </summary>
    public const int CellTriangles = 384;
    public const float MinCellSize = 32f;
    public const float MaxCellSize = 256f;
    /// <summary>Chunks with fewer triangles than this are not worth a coarser copy.</summary>
    public const int LodMinTriangles = 24;
    /// <summary>At most this many coarser copies of a chunk, each with cubes this many times larger than the last.</summary>
    public const int LodLevels = 4;
    public const float LodStep = 2.5f;
    /// <summary>A copy is kept only when it has at most this share of the triangles of the copy before it.</summary>
    public const float LodMinSaving = 0.75f;
    /// <summary>A slot whose normal no triangle has claimed yet.</summary>
    private static readonly Vector3 Unclaimed = new(float.NaN);

    private readonly MeshClustering _clustering = new();
    private readonly List<ClusteredCorner> _simplified = new();
    /// <summary>The chunk being built: its corners (source vertex, place, normal) and indices, full triangles first.</summary>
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

    // What a build hands out: every chunk's corners, indices and coarser copies, one after the other.
    private readonly List<MeshChunk> _chunks = new();
    private readonly List<ChunkVertex> _chunkVertices = new();
    private readonly List<ushort> _chunkIndices = new();
    private readonly List<MeshLod> _lods = new();

    // The cell sort's tables.
    private int[] _order = [], _cellStarts = [], _cellOf = [], _cellNext = [];

    /// <summary>The chunks of the last build, in order.</summary>
    public ReadOnlySpan<MeshChunk> Chunks => CollectionsMarshal.AsSpan(_chunks);
    /// <summary>Whether the last mesh built is laid out for flat light (see the class).</summary>
    public bool FlatLit { get; private set; }
    /// <summary>The box of the last mesh's vertices.</summary>
    public BoundingBox Bounds { get; private set; }
    /// <summary>Triangles of the last mesh left out because a corner's index lies outside its vertices.</summary>
    public int SkippedTriangles { get; private set; }

    public ReadOnlySpan<ChunkVertex> VerticesOf(in MeshChunk chunk) =>
        CollectionsMarshal.AsSpan(_chunkVertices).Slice(chunk.FirstVertex, chunk.VertexCount);

    public ReadOnlySpan<ushort> IndicesOf(in MeshChunk chunk) =>
        CollectionsMarshal.AsSpan(_chunkIndices).Slice(chunk.FirstIndex, chunk.IndexCount);

    public ReadOnlySpan<MeshLod> LodsOf(in MeshChunk chunk) => CollectionsMarshal.AsSpan(_lods).Slice(chunk.FirstLod, chunk.LodCount);

    public void Build(Mesh mesh) => Build(mesh.Vertices, mesh.Normals, mesh.UVs, mesh.Colors, mesh.Indices);

    /// <summary>
    /// Cuts a mesh into chunks. Normals, picture points and colours that are not one per vertex are left out (smooth
    /// normals from the triangles, the picture's corner, white). Nothing is built from a mesh without a triangle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(Vector3[] vertices, Vector3[]? normals, Vector2[]? uvs, Color[]? colors, int[] indices)
    {
        _chunks.Clear();
        _chunkVertices.Clear();
        _chunkIndices.Clear();
        _lods.Clear();
        SkippedTriangles = 0;
        FlatLit = false;
        Bounds = default;
        if (vertices.Length == 0 || indices.Length < 3) return;
        var n = normals is not null && normals.Length == vertices.Length ? normals : SmoothNormals(vertices, indices);
        var source = new Source(vertices, n, uvs is not null && uvs.Length == vertices.Length ? uvs : null,
            colors is not null && colors.Length == vertices.Length ? colors : null);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = new BoundingBox(min, max);
        var flat = FlatLit = IsFlat(vertices, n, indices);

        BeginChunk();
        var skipped = 0;
        var order = TrianglesByCell(vertices, indices, Bounds, out var cellStarts, out var cells);
        for (var cell = 0; cell < cells; cell++)
        {
            for (var k = cellStarts[cell]; k < cellStarts[cell + 1]; k++)
            {
                var t = order[k] * 3;
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                {
                    skipped++;
                    continue;
                }
                if (_vertices.Count + 3 > MaxChunkVertices) EndChunk(source, flat);
                _corners.Add(a); _corners.Add(b); _corners.Add(c);
                AddTriangle(source, flat, new(a, vertices[a], n[a]), new(b, vertices[b], n[b]), new(c, vertices[c], n[c]));
            }
            EndChunk(source, flat);
        }
        SkippedTriangles = skipped;
    }

    /// <summary>
    /// Lets go of tables a one-off huge mesh (the ground) grew, so they do not stay alive for the rest of the run. The
    /// chunks of the last build are gone after this.
    /// </summary>
    public void TrimExcess()
    {
        _chunks.Clear();
        _chunkVertices.Clear();
        _chunkIndices.Clear();
        _lods.Clear();
        if (_slots.EnsureCapacity(0) > 16384) _slots.TrimExcess(4096);
        if (_places.EnsureCapacity(0) > 16384) _places.TrimExcess(4096);
        if (_vertices.Capacity > 16384) _vertices.Capacity = 4096;
        if (_indices.Capacity > 3 * 16384) _indices.Capacity = 3 * 4096;
        if (_corners.Capacity > 3 * 16384) _corners.Capacity = 3 * 4096;
        if (_chunkVertices.Capacity > 16384) _chunkVertices.Capacity = 4096;
        if (_chunkIndices.Capacity > 3 * 16384) _chunkIndices.Capacity = 3 * 4096;
        if (_order.Length > 16384) _order = _cellOf = [];
    }

    /// <summary>A mesh's arrays, as the build reads them.</summary>
    private readonly record struct Source(Vector3[] Positions, Vector3[] Normals, Vector2[]? Uvs, RivalRoads.Platform.Engine.Color[]? Colors)
    {
        public Vector2 Uv(int v) => Uvs is null ? Vector2.Zero : Uvs[v];
        public RivalRoads.Platform.Engine.Color Color(int v) => Colors is null ? RivalRoads.Platform.Engine.Color.White : Colors[v];
    }

    /// <summary>Whether every triangle's corners share one normal.</summary>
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

    /// <summary>Hands out the chunk built so far, with its coarser copies after its own triangles, and starts the next.</summary>
    private void EndChunk(in Source source, bool flat)
    {
        if (_indices.Count == 0) return;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v.Position); hi = Vector3.Max(hi, v.Position); }
        var bounds = new BoundingBox(lo, hi);
        var full = _indices.Count;
        // The coarser copies go after the full triangles, in the same buffers: a copy costs the graphics card no
        // objects of its own, and the software rasteriser makes each of those slowly.
        var firstLod = _lods.Count;
        BuildLods(bounds, source, flat);
        var firstVertex = _chunkVertices.Count;
        foreach (var v in _vertices)
            // A flat chunk's corner that no triangle lights from still needs a normal the shader can take.
            _chunkVertices.Add(new ChunkVertex(v.Position, float.IsNaN(v.Normal.X) ? Vector3.UnitY : v.Normal, source.Uv(v.Source), source.Color(v.Source)));
        var firstIndex = _chunkIndices.Count;
        _chunkIndices.AddRange(_indices);
        _chunks.Add(new MeshChunk(firstVertex, _vertices.Count, firstIndex, _indices.Count, full, firstLod, _lods.Count - firstLod, bounds));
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
    private void BuildLods(BoundingBox bounds, in Source source, bool flat)
    {
        var triangles = _corners.Count / 3;
        if (triangles < LodMinTriangles) return;
        _cornerPositions.Clear();
        _cornerNormals.Clear();
        _cornerTriangles.Clear();
        for (var i = 0; i < _corners.Count; i++)
        {
            _cornerPositions.Add(source.Positions[_corners[i]]);
            _cornerNormals.Add(source.Normals[_corners[i]]);
            _cornerTriangles.Add(i);
        }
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

    private static int[] Scratch(ref int[] table, int length)
    {
        if (table.Length < length) table = new int[Math.Max(length, table.Length * 2)];
        return table;
    }

    private readonly record struct VertexKey(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color);
    private readonly record struct PlaceKey(Vector3 Position, Vector2 Uv, Color Color);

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
}
