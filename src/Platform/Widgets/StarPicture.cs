using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Widgets;

/// <summary>
/// A five-pointed star drawn into a square picture: white inside, clear outside, with soft edges. It is meant to be
/// tinted by the image that shows it, so one picture serves lit and unlit stars alike. The top is a touch brighter
/// than the bottom, which gives a tinted star a little body.
/// </summary>
public static class StarPicture
{
    /// <summary>Inner corners at half the tip radius: a plump star that still reads as one at icon size.</summary>
    public const float InnerRadius = 0.5f;
    private const int Samples = 4;

    /// <summary>A <paramref name="size"/>×<paramref name="size"/> picture (at least 8 pixels) with one tip pointing up.</summary>
    public static Texture Create(int size = 128)
    {
        size = Math.Max(8, size);
        var corners = Corners(size);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            // Shading from 1.0 at the top to 0.8 at the bottom.
            var shade = (byte)MathF.Round(255f * (1f - 0.2f * y / (size - 1)));
            for (var x = 0; x < size; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (Contains(corners, x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) inside++;
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = shade;
                pixels[i + 3] = (byte)(255 * inside / (Samples * Samples));
            }
        }
        return new Texture("star", size, size, pixels) { Repeat = false };
    }

    /// <summary>The ten corners in pixel space, tips and inner corners taking turns, clockwise from the top tip.</summary>
    private static (float X, float Y)[] Corners(int size)
    {
        var centre = size / 2f;
        // The star's tips reach 0.95 of the way to the picture's edge; it sits slightly low so it looks centred.
        var outer = size * 0.475f;
        var drop = size * 0.04f;
        var corners = new (float, float)[10];
        for (var k = 0; k < 10; k++)
        {
            var angle = -MathF.PI / 2f + k * MathF.PI / 5f;
            var r = k % 2 == 0 ? outer : outer * InnerRadius;
            corners[k] = (centre + r * MathF.Cos(angle), centre + drop + r * MathF.Sin(angle));
        }
        return corners;
    }

    /// <summary>Even-odd point-in-polygon test.</summary>
    private static bool Contains((float X, float Y)[] polygon, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (xi, yi) = polygon[i];
            var (xj, yj) = polygon[j];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
}
