/*
 * Rasterises four helmet textures on the first request and hands the same array to each later
 * caller.
 */
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>The rivals' portraits for the HUD: helmets in four team colours, drawn in code.</summary>
internal static class Portraits
{
    // A locked cache of pixels drawn once for every game in the process; nothing changes them after.
    private static readonly Lazy<Texture[]> Drawn = new(() =>
    [
        Helmet("Rival Red", new Color(0.85f, 0.15f, 0.12f), new Color(1f, 0.85f, 0.2f)),
        Helmet("Rival Blue", new Color(0.15f, 0.35f, 0.85f), Color.White),
        Helmet("Rival Black", new Color(0.12f, 0.12f, 0.14f), new Color(0.9f, 0.3f, 0.1f)),
        Helmet("Rival Green", new Color(0.15f, 0.6f, 0.3f), new Color(0.1f, 0.1f, 0.1f)),
    ]);

    /// <summary>
    /// Returns the cached array itself, not a copy, so replacing an element would change it for
    /// every user.
    /// </summary>
    public static Texture[] All() => Drawn.Value;

    private static Texture Helmet(string name, Color shell, Color stripe)
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Scales offsets from (31.5, 33) by a radius of 30, so the shell's edge lies at
                // distance 1.
                float dx = (x - 31.5f) / 30f, dy = (y - 33f) / 30f;
                var inside = dx * dx + dy * dy <= 1f;
                var visor = inside && y > 24 && y < 40 && x > 14;
                var band = inside && MathF.Abs(dx * 0.6f + dy) < 0.12f;
                // Order settles overlaps: the visor hides the stripe, and both stop at the shell's
                // edge.
                var c = !inside ? Color.Clear : visor ? new Color(0.1f, 0.12f, 0.16f) : band ? stripe : shell;
                // Four bytes per pixel, row by row: x = 1, y = 2 starts at (2 * 64 + 1) * 4 = 516.
                var i = (y * size + x) * 4;
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = (byte)(c.A * 255);
            }
        return new Texture(name, size, size, pixels) { Repeat = false };
    }
}
