using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Widgets;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>The menu's pictures, all drawn by code once per process: the environment cards, the backdrop, a padlock and a star.</summary>
internal sealed class MenuArt
{
    // A locked cache of immutable, engine-free data: a picture painted for a key never changes.
    private static readonly Dictionary<string, Texture> Painted = new();

    public MenuArt(EnvironmentCatalog environments)
    {
        Environments = new Texture[3];
        for (var i = 0; i < 3; i++)
        {
            var palette = environments[i];
            // The key leaves out the seed, so an environment whose name, sky top and terrain match
            // an earlier one gets that picture. The lambda reads the shared loop variable, which
            // is right only because Cached runs it at once.
            Environments[i] = Cached("env-" + palette.Name + palette.SkyTop + palette.Terrain, () => EnvironmentPictures.Paint(palette, 384, 216, 7 + i));
        }
        var forest = environments[0];
        Backdrop = Cached("backdrop" + forest.SkyTop + forest.Terrain, () => EnvironmentPictures.Paint(forest, 640, 360, 3));
        Padlock = Cached("padlock", DrawPadlock);
        Star = Cached("star", () => StarPicture.Create(64));
    }

    public Texture[] Environments { get; }
    public Texture Backdrop { get; }
    public Texture Padlock { get; }
    public Texture Star { get; }

    /// <summary>How the backdrop is tinted behind a screen: dimmed, so the buttons in front read clearly.</summary>
    public static readonly Color BackdropTint = new(0.42f, 0.45f, 0.52f);

    private static Texture Cached(string key, Func<Texture> make)
    {
        lock (Painted)
        {
            // Painting happens inside the lock, so two callers can't paint the same key twice.
            if (!Painted.TryGetValue(key, out var t)) Painted[key] = t = make();
            return t;
        }
    }

    private static Texture DrawPadlock()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float cx = x - 31.5f;
                // Row 0 is the top. The body covers rows 28 to 58 and columns 10 to 53; the
                // shackle ring runs to row 29, overlapping it so the two join.
                var body = y >= 28 && y <= 58 && MathF.Abs(cx) <= 22;
                var r = MathF.Sqrt(cx * cx + (y - 28f) * (y - 28f));
                var shackle = y < 30 && r >= 11 && r <= 17;
                var keyhole = body && MathF.Sqrt(cx * cx + (y - 40f) * (y - 40f)) < 4.5f || body && MathF.Abs(cx) < 2f && y >= 40 && y <= 50;
                // Skipped pixels stay zero, hence transparent; drawn ones are white so the image's
                // tint sets the colour.
                if (!(body || shackle) || keyhole) continue;
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = 255;
            }
        return new Texture("padlock", size, size, pixels) { Repeat = false };
    }
}
