using System.Numerics;
using Raylib_cs;
using RivalRoads.Platform.Engine;
using BoundingBox = RivalRoads.Platform.Engine.BoundingBox;
using Camera = RivalRoads.Platform.Engine.Camera;
using Color = RivalRoads.Platform.Engine.Color;
using Material = RivalRoads.Platform.Engine.Material;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// Draws the engine's render data from the main camera: every active, enabled mesh renderer it can see, solid surfaces
/// shader by shader and nearest first within each (so hidden pixels are rejected early), then the sky behind them, then see-through surfaces farthest
/// first with blending. It reads the scene and draws it, and nothing else; it keeps no per-frame allocations.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Frames between clean-ups of GPU copies nothing uses any more.</summary>
    private const int SweepInterval = 120;

    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly LitShader _lit;
    private readonly SkyPass _sky;
    private DrawItem[] _solid = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[32];
    private int _solidCount, _transparentCount;
    private long _frame;
    /// <summary>A preset forced from outside for performance work (RIVAL_ROADS_QUALITY=0..5), or null.</summary>
    private readonly int? _forcedQuality;

    public SceneRenderer(Log log, TextureCache textures)
    {
        _textures = textures;
        _meshes = new GpuMeshCache(log);
        _lit = new LitShader();
        _sky = new SkyPass();
        _forcedQuality = ForcedQuality(log);
    }

    private static int? ForcedQuality(Log log)
    {
        var text = Environment.GetEnvironmentVariable("RIVAL_ROADS_QUALITY");
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (int.TryParse(text, out var level) && level is >= 0 and <= 5)
        {
            log.Info($"renderer: quality preset {level} forced by RIVAL_ROADS_QUALITY");
            return level;
        }
        log.Warning($"renderer: RIVAL_ROADS_QUALITY is '{text}', not a preset 0..5; the game's own preset is used");
        return null;
    }

    /// <summary>Draw calls issued in the last frame; a figure for the benchmark and the log.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Draws the 3D pass of one frame into a <paramref name="width"/>×<paramref name="height"/> window; call between BeginDrawing and the UI.</summary>
    public void Draw(RenderSettings render, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        if (_forcedQuality is { } forced && render.QualityLevel != forced) render.QualityLevel = forced;
        var camera = render.MainCamera;
        Clear(Background(render, camera));
        if (camera is null) return;

        var quality = QualityProfile.For(render.QualityLevel);
        var view = CameraView.From(camera, (float)width / Math.Max(1, height), quality.DrawDistance);
        // Fog ends inside the draw distance, so what the far plane cuts has already faded into the fog colour.
        var fogEnd = Math.Min(render.FogEnd, view.Far * 0.98f);
        var fogStart = Math.Min(render.FogStart, fogEnd * 0.95f);
        var frustum = Frustum.FromViewProjection(view.ViewProjection);
        Prewarm(render.Renderers);
        Collect(render, view, frustum, quality, height, render.Fog ? new Vector2(fogStart, fogEnd) : null);

        Rlgl.DrawRenderBatchActive();
        try
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // The view mirrors Z (see CameraView), which makes front faces wind clockwise on screen.
            Rlgl.SetCullFace(CullFront);
            DrawWorld(render, view, fogStart, fogEnd);
        }
        finally
        {
            // Put back what the 2D layer expects, even when a draw failed half-way.
            _lit.EndPass();
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableDepthTest();
        }
        Array.Clear(_solid, 0, _solidCount);
        Array.Clear(_transparent, 0, _transparentCount);

        if (_frame % SweepInterval == 0)
        {
            _meshes.Sweep(render.Renderers);
            _textures.FreeIdle();
        }
    }

    private void DrawWorld(RenderSettings render, in CameraView view, float fogStart, float fogEnd)
    {
        var sun = render.Sun;
        var sunOn = sun is { IsActiveAndEnabled: true };
        _lit.SetFrame(sunOn ? sun!.Direction : Vector3.UnitY, sunOn ? sun!.Color : Color.Black, sunOn ? sun!.Intensity : 0f,
            render.AmbientColor, render.Fog, render.FogColor, fogStart, fogEnd, view.Position);

        // Solid surfaces and the sky need no blending, and the software rasteriser saves a framebuffer read per pixel
        // without it.
        Rlgl.DisableColorBlend();
        _solid.AsSpan(0, _solidCount).Sort(NearestFirst);
        for (var i = 0; i < _solidCount; i++) DrawItemNow(in _solid[i], view.ViewProjection);
        _lit.EndPass();
        if (render.Skybox is { } sky)
        {
            var looks = render.Looks;
            _sky.Draw(view, sky.SkyTop, sky.SkyHorizon, sky.SkyGround, render.Fog, render.FogColor,
                sunOn && looks.SunDisc ? sun!.Direction : null, sunOn ? sun!.Color : Color.White, render.Clouds, looks.Clouds, Raylib.GetTime());
        }
        Rlgl.EnableColorBlend();

        if (_transparentCount == 0) return;
        _transparent.AsSpan(0, _transparentCount).Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparentCount; i++) DrawItemNow(in _transparent[i], view.ViewProjection);
        _lit.EndPass();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
        _sky.Dispose();
    }

    /// <summary>
    /// Clears colour, depth and stencil in one call. raylib clears colour and depth only, and the software rasteriser
    /// then has to keep every pixel's stencil byte beside its depth: a clear of all three is a plain fill.
    /// </summary>
    private static void Clear(Color background)
    {
        if (!GlCalls.Available)
        {
            Raylib.ClearBackground(RaylibConvert.ToRl(background));
            return;
        }
        var c = background.ToVector4();
        Rlgl.ClearColor((byte)(c.X * 255f + 0.5f), (byte)(c.Y * 255f + 0.5f), (byte)(c.Z * 255f + 0.5f), (byte)(c.W * 255f + 0.5f));
        GlCalls.Clear(GlCalls.ColorBufferBit | GlCalls.DepthBufferBit | GlCalls.StencilBufferBit);
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    private static Color Background(RenderSettings render, Camera? camera) =>
        camera?.ClearColor ?? (render.Skybox?.SkyHorizon ?? (render.Fog ? render.FogColor : Color.Black));

    private void Collect(RenderSettings render, in CameraView view, in Frustum frustum, QualityProfile quality, int height, Vector2? fog)
    {
        _solidCount = 0;
        _transparentCount = 0;
        // The view is 2·tan(fov/2)·distance tall over the window's pixels.
        var lodRule = new LodRule(quality.LodPixels * 2f * view.TanHalfFov / Math.Max(1, height), fog);
        var renderers = render.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled) continue;
            var material = r.Material;
            _textures.Touch(material?.Texture);
            var gpu = _meshes.Get(mesh);
            if (gpu is null) continue;
            var world = r.Transform.LocalToWorld;
            var scale = LodRule.ScaleOf(world);
            if (gpu.Chunks.Length > 1 && !frustum.Intersects(Frustum.Transform(gpu.Bounds, world))) continue;
            var transparent = material is { Transparent: true };
            for (var c = 0; c < gpu.Chunks.Length; c++)
            {
                var box = Frustum.Transform(gpu.ChunkBounds[c], world);
                if (!frustum.Intersects(box)) continue;
                var distance = Vector3.Distance(box.Center, view.Position);
                if (quality.MinScreenSize > 0f && IsTooSmall(box, distance, view.TanHalfFov, quality.MinScreenSize)) continue;
                var lod = lodRule.Pick(gpu.ChunkLods[c], box, scale, view.Position);
                if (lod >= 0 && gpu.ChunkLods[c][lod].IsEmpty) continue;
                var item = new DrawItem(gpu, c, lod, material, world, distance);
                if (transparent) Add(ref _transparent, ref _transparentCount, item);
                else Add(ref _solid, ref _solidCount, item);
            }
        }
    }

    /// <summary>
    /// Which copy of a chunk to draw: the coarsest whose error, seen from the nearest point of the chunk's box, covers
    /// no more than the preset's pixels (<see cref="PixelShare"/> is that many pixels as a share of the distance). Fog
    /// hides detail as it thickens, so the pixels allowed grow with it, up to four times in the thickest fog.
    /// </summary>
    private readonly record struct LodRule(float PixelShare, Vector2? Fog)
    {
        /// <summary>How much a unit of a mesh grows in the world under <paramref name="world"/>: the longest of its axes.</summary>
        public static float ScaleOf(in Matrix4x4 world) =>
            MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

        public int Pick(MeshLod[] lods, in BoundingBox box, float scale, Vector3 eye)
        {
            if (lods.Length == 0 || PixelShare <= 0f) return -1;
            var distance = Vector3.Distance(Vector3.Clamp(eye, box.Min, box.Max), eye);
            var allowed = distance * PixelShare;
            if (Fog is { } f && f.Y > f.X) allowed /= MathF.Max(0.25f, 1f - Math.Clamp((distance - f.X) / (f.Y - f.X), 0f, 1f));
            for (var i = lods.Length - 1; i >= 0; i--)
                if (lods[i].Error * scale <= allowed) return i;
            return -1;
        }
    }

    /// <summary>
    /// Sends ahead the meshes of renderers that are switched off (brake lamps, the boards' next faces, a wreck's
    /// smoke), a few a frame, so the frame that first shows one does not pay for its upload.
    /// </summary>
    private void Prewarm(IReadOnlyList<MeshRenderer> renderers)
    {
        var count = renderers.Count;
        if (count == 0) return;
        var sent = 0;
        for (var looked = 0; looked < PrewarmLooks && sent < PrewarmUploads; looked++)
        {
            if (_warmCursor >= count) _warmCursor = 0;
            var r = renderers[_warmCursor++];
            if (r.Mesh is { Handle: not GpuMesh } mesh && !r.IsActiveAndEnabled)
            {
                _meshes.Get(mesh);
                sent++;
            }
        }
    }

    /// <summary>Renderers looked at, and meshes sent ahead, per frame.</summary>
    private const int PrewarmLooks = 48, PrewarmUploads = 2;
    private int _warmCursor;

    /// <summary>Whether a box covers less than <paramref name="minShare"/> of the view's height at this distance.</summary>
    private static bool IsTooSmall(in BoundingBox box, float distance, float tanHalfFov, float minShare)
    {
        var radius = box.Size.Length() * 0.5f;
        if (distance <= radius) return false;
        // The view is 2·distance·tan(fov/2) tall at that distance; the box spans twice its radius.
        return radius / (distance * tanHalfFov) < minShare;
    }

    private static void Add(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private void DrawItemNow(in DrawItem item, in Matrix4x4 viewProjection)
    {
        var m = item.Material;
        Texture2D? texture = m?.Texture is { } picture ? _textures.Get(picture) : null;
        var color = m?.Color ?? Color.White;
        var offset = m?.TextureOffset ?? Vector2.Zero;
        var scale = m?.TextureScale ?? Vector2.One;
        var unlit = m?.Unlit ?? false;
        var chunk = item.Mesh.Chunks[item.Chunk];
        var (first, count) = item.Lod < 0 ? (0, item.Mesh.ChunkIndexCounts[item.Chunk])
            : (item.Mesh.ChunkLods[item.Chunk][item.Lod].FirstIndex, item.Mesh.ChunkLods[item.Chunk][item.Lod].IndexCount);
        _lit.Draw(chunk, first, count, item.Mesh.FlatLit, item.World, viewProjection, color, texture, offset, scale, unlit);
        DrawCalls++;
        Triangles += count / 3;
    }

    /// <summary>One chunk of a mesh to draw (its full self, or coarser copy <see cref="Lod"/>), where, and how far from the eye (for ordering).</summary>
    private readonly record struct DrawItem(GpuMesh Mesh, int Chunk, int Lod, Material? Material, Matrix4x4 World, float Distance);

    // Cached delegates: sorting with a comparer object would allocate one every frame.
    private static readonly Comparison<DrawItem> NearestFirst = static (a, b) =>
        Group(a) != Group(b) ? Group(a).CompareTo(Group(b)) : a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// Solid draws go shader by shader (plain, textured, flat-lit plain, flat-lit textured), nearest first within each:
    /// the software rasteriser pays more for a change of shader than for the few pixels a stricter order would save.
    /// </summary>
    private static int Group(in DrawItem d) => (d.Mesh.FlatLit ? 2 : 0) + (d.Material?.Texture is null ? 0 : 1);
    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
}
