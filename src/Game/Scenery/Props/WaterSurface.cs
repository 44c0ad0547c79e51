using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// Open water — a river across the route, a pond beside it, a waterfall's pool: a surface with a picture of ripples
/// that the level's <see cref="WaterFall_Texture"/> animator keeps flowing, a pale rim where it meets the bank, and a
/// darker body. On the presets without moving water it lies still in its plain colour.
/// </summary>
public sealed class WaterSurface : Component
{
    /// <summary>Metres of water one repeat of the ripple picture covers.</summary>
    public const float RippleTile = 5f;
    private static readonly Color Deep = new(0.16f, 0.36f, 0.52f);
    private static readonly Color Rim = new(0.55f, 0.7f, 0.78f);
    // A locked cache of immutable, engine-free data: the ripple picture is drawn once for every game in the process.
    private static readonly Lazy<Texture> Ripples = new(MakeRipples);

    private MeshRenderer? _renderer;
    private Material? _moving, _still;
    private WaterFall_Texture? _flow;

    /// <summary>Turns <paramref name="o"/> into water <paramref name="width"/> by <paramref name="length"/> metres, flowing along its length.</summary>
    public static WaterSurface Make(GameEngine engine, SceneObject o, float width, float length, float flow = 0.12f)
    {
        width = float.IsFinite(width) ? Math.Clamp(width, 0.5f, 2000f) : 4f;
        length = float.IsFinite(length) ? Math.Clamp(length, 0.5f, 2000f) : 4f;
        var renderer = o.GetComponent<MeshRenderer>() ?? o.AddComponent<MeshRenderer>();
        renderer.CastShadows = false;
        var cellsX = Math.Clamp((int)MathF.Ceiling(width / 4f), 1, 32);
        var cellsZ = Math.Clamp((int)MathF.Ceiling(length / 4f), 1, 32);
        var halfW = width / 2f;
        var halfL = length / 2f;
        // Paler towards the banks, where the water is shallow; deep blue in the middle.
        renderer.Mesh = MeshFactory.Grid(width, length, cellsX, cellsZ, Deep, colorAt: p =>
        {
            var edge = MathF.Min(halfW - MathF.Abs(p.X), halfL - MathF.Abs(p.Z));
            return Color.Lerp(Rim, Deep, Math.Clamp(edge / 2.5f, 0f, 1f));
        }, name: "Water");
        var still = new Material("Water (still)");
        var moving = new Material("Water") { Texture = Ripples.Value, TextureScale = new Vector2(width / RippleTile, length / RippleTile) };
        renderer.Material = moving;
        var surface = o.AddComponent<WaterSurface>();
        surface._renderer = renderer;
        surface._moving = moving;
        surface._still = still;
        surface._flow = o.AddComponent<WaterFall_Texture>();
        surface._flow.speed = flow;
        return surface;
    }

    protected override void Update()
    {
        if (_renderer is null || _flow is null) return;
        var moving = Render.Looks.MovingWater;
        if (_flow.Enabled != moving) _flow.Enabled = moving;
        // The animator swaps in its own copy of the material; keep that copy while the water moves.
        var wanted = moving ? _flow.mat ?? _moving : _still;
        if (_renderer.Material != wanted) _renderer.Material = wanted;
    }

    /// <summary>Ripples: bright crests in bands that wander a little, on a soft mid tone, tiling both ways.</summary>
    private static Texture MakeRipples()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)size * MathF.Tau;
                var v = y / (float)size * MathF.Tau;
                var wave = MathF.Sin(v * 3f + MathF.Sin(u * 2f) * 1.2f) * 0.5f + MathF.Sin(v * 5f - u + MathF.Cos(u * 3f)) * 0.3f;
                var crest = MathF.Pow(Math.Clamp(wave * 0.5f + 0.5f, 0f, 1f), 6f);
                var k = 0.82f + 0.1f * MathF.Sin(u * 4f + v * 2f) * 0.5f + crest * 0.5f;
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = (byte)Math.Clamp(k * 230f, 0f, 255f);
                pixels[i + 3] = 255;
            }
        return new Texture("Water Ripples", size, size, pixels);
    }
}
