using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using BoundingBox = RivalRoads.Platform.Engine.BoundingBox;
using Log = RivalRoads.Platform.Engine.Log;
using Mesh = RivalRoads.Platform.Engine.Mesh;
using MeshRenderer = RivalRoads.Platform.Engine.MeshRenderer;
using RlMesh = Raylib_cs.Mesh;
using ChunkVertex = RivalRoads.Platform.Engine.ChunkVertex;
using MeshChunker = RivalRoads.Platform.Engine.MeshChunker;
using MeshLod = RivalRoads.Platform.Engine.MeshLod;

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
/// Uploads each engine mesh once, as the chunks <see cref="MeshChunker"/> cuts it into, and again only when its
/// <see cref="Mesh.Version"/> changes; frees the GPU copy of meshes no renderer uses any more (scene changes leave many
/// behind).
/// </summary>
internal sealed unsafe class GpuMeshCache(Log log) : IDisposable
{
    private readonly List<GpuMesh> _uploaded = new();
    private int _sweep;
    // The cutting into chunks keeps its tables between uploads: meshes that change in play (a dented body, a car's
    // new looks) are sent again, and each send would otherwise allocate its own.
    private readonly MeshChunker _chunker = new();
    /// <summary>The chunks sent so far of the mesh being uploaded.</summary>
    private readonly List<RlMesh> _chunks = new();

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

    private void Upload(GpuMesh gpu)
    {
        var mesh = gpu.Source;
        _chunker.Build(mesh);
        gpu.Bounds = _chunker.Bounds;
        gpu.FlatLit = _chunker.FlatLit;
        if (_chunker.SkippedTriangles > 0)
            log.Warning($"renderer: mesh '{mesh.Name}' has {_chunker.SkippedTriangles} triangles with indices outside its vertices; they are not drawn");
        var chunks = _chunker.Chunks;
        _chunks.Clear();
        var bounds = Refill(_previous.Bounds, chunks.Length);
        var lods = Refill(_previous.Lods, chunks.Length);
        var indexCounts = Refill(_previous.IndexCounts, chunks.Length);
        for (var c = 0; c < chunks.Length; c++)
        {
            var chunk = chunks[c];
            bounds[c] = chunk.Bounds;
            indexCounts[c] = chunk.FullIndexCount;
            var before = lods[c];
            lods[c] = chunk.LodCount == 0 ? [] : Copy(before, _chunker.LodsOf(chunk));
            _chunks.Add(UploadChunk(_chunker.VerticesOf(chunk), _chunker.IndicesOf(chunk)));
        }
        var sent = Refill(_previous.Chunks, chunks.Length);
        _chunks.CopyTo(sent);
        _chunks.Clear();
        gpu.Chunks = sent;
        gpu.ChunkBounds = bounds;
        gpu.ChunkLods = lods;
        gpu.ChunkIndexCounts = indexCounts;
        _chunker.TrimExcess();
    }

    /// <summary>The tables of the mesh being sent again, from its last upload, to be refilled.</summary>
    private Tables _previous;

    private readonly record struct Tables(RlMesh[]? Chunks, BoundingBox[]? Bounds, MeshLod[][]? Lods, int[]? IndexCounts);

    /// <summary>The last upload's table when it has the right length, a new one otherwise.</summary>
    private static T[] Refill<T>(T[]? existing, int length) => existing is not null && existing.Length == length ? existing : new T[length];

    private static MeshLod[] Copy(MeshLod[]? existing, ReadOnlySpan<MeshLod> lods)
    {
        if (existing is null || existing.Length != lods.Length) existing = new MeshLod[lods.Length];
        lods.CopyTo(existing);
        return existing;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static RlMesh UploadChunk(ReadOnlySpan<ChunkVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        var m = new RlMesh(vertices.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            pos[i] = v.Position;
            nor[i] = v.Normal;
            tex[i] = v.Uv;
            col[i] = RaylibConvert.ToRl(v.Color);
        }
        indices.CopyTo(m.IndicesAs<ushort>());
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

    private static void UnloadChunks(GpuMesh g)
    {
        foreach (var chunk in g.Chunks) Raylib.UnloadMesh(chunk);
        g.Chunks = [];
        g.ChunkBounds = [];
        g.ChunkLods = [];
        g.ChunkIndexCounts = [];
    }
}
