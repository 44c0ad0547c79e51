using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game;

/// <summary>
/// The game's icon, painted by code like every other picture in the game: a road running into the dusk between yellow
/// edge lines, the player's orange car seen from behind on it, on a rounded square. It is drawn from shapes, four by
/// four samples a pixel, so it reads at any size from 16 to 1024 pixels. The window shows it; release/ turns it into
/// the icon files of every system.
/// </summary>
public static class GameIcon
{
    public const int MinSize = 16;
    public const int MaxSize = 1024;

    private static readonly Color SkyTop = new(0.27f, 0.33f, 0.56f);
    private static readonly Color SkyLow = new(0.93f, 0.55f, 0.32f);
    private static readonly Color Ground = new(0.09f, 0.10f, 0.13f);
    private static readonly Color Asphalt = new(0.20f, 0.21f, 0.25f);
    private static readonly Color EdgeLine = new(1.00f, 0.79f, 0.29f);
    private static readonly Color Dash = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Body = new(1.00f, 0.36f, 0.21f);
    private static readonly Color Glass = new(0.11f, 0.14f, 0.19f);
    private static readonly Color Lamp = new(0.85f, 0.05f, 0.08f);
    private static readonly Color Tyre = new(0.05f, 0.05f, 0.06f);

    private const float Horizon = 0.42f;
    private const float VanishX = 0.5f, VanishY = 0.30f;

    /// <summary>The icon as RGBA bytes, rows from the top, <paramref name="size"/> pixels square (16–1024).</summary>
    public static byte[] Paint(int size)
    {
        if (size < MinSize || size > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), size, $"an icon is {MinSize} to {MaxSize} pixels");
        const int samples = 4;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                Vector4 sum = default;
                for (var sy = 0; sy < samples; sy++)
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / samples) / size, (y + (sy + 0.5f) / samples) / size);
                        sum += Sample(p);
                    }
                sum /= samples * samples;
                var i = (y * size + x) * 4;
                // Colours are summed premultiplied, so an edge pixel is un-premultiplied for a straight-alpha file.
                var a = sum.W;
                pixels[i] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The premultiplied colour at one point of the unit square, y down.</summary>
    private static Vector4 Sample(Vector2 p)
    {
        if (!InRoundedSquare(p, 0.2f)) return default;
        Color c;
        if (p.Y < Horizon)
        {
            var t = Math.Clamp(p.Y / Horizon, 0f, 1f);
            c = Mix(SkyTop, SkyLow, t * t);
        }
        else c = Ground;

        // The road: a strip narrowing to the vanishing point, with its edge lines and centre dashes.
        var depth = (p.Y - VanishY) / (1f - VanishY); // 0 at the vanishing point, 1 at the bottom edge
        if (p.Y > Horizon && depth > 0f)
        {
            var half = 0.52f * depth;
            var across = (p.X - VanishX) / half; // -1 .. 1 across the road
            if (MathF.Abs(across) <= 1f)
            {
                c = Asphalt;
                if (MathF.Abs(across) > 0.84f) c = EdgeLine;
                // Dashes fall evenly in distance: 1/depth grows linearly with distance down the road.
                var distance = 1f / depth;
                if (MathF.Abs(across) < 0.05f && (distance * 2.2f) % 1f < 0.5f) c = Dash;
            }
        }

        // The car, from behind: tyres, body, rear window and lamps.
        if (InRect(p, 0.28f, 0.80f, 0.38f, 0.92f, 0.02f) || InRect(p, 0.62f, 0.80f, 0.72f, 0.92f, 0.02f)) c = Tyre;
        if (InTrapezoid(p, 0.62f, 0.36f, 0.64f, 0.71f, 0.31f, 0.69f)) c = Body;
        if (InRect(p, 0.26f, 0.70f, 0.74f, 0.88f, 0.035f)) c = Body;
        if (InTrapezoid(p, 0.645f, 0.385f, 0.615f, 0.70f, 0.35f, 0.65f)) c = Glass;
        if (InRect(p, 0.29f, 0.74f, 0.39f, 0.79f, 0.015f) || InRect(p, 0.61f, 0.74f, 0.71f, 0.79f, 0.015f)) c = Lamp;
        return new Vector4(c.R, c.G, c.B, 1f);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static bool InRoundedSquare(Vector2 p, float radius) => InRect(p, 0f, 0f, 1f, 1f, radius);

    private static bool InRect(Vector2 p, float x0, float y0, float x1, float y1, float radius)
    {
        if (p.X < x0 || p.X > x1 || p.Y < y0 || p.Y > y1) return false;
        var cx = Math.Clamp(p.X, x0 + radius, x1 - radius);
        var cy = Math.Clamp(p.Y, y0 + radius, y1 - radius);
        var dx = p.X - cx;
        var dy = p.Y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>A trapezoid with a horizontal top (y0, from left0 to right0) and bottom (y1, from left1 to right1).</summary>
    private static bool InTrapezoid(Vector2 p, float y0, float left0, float right0, float y1, float left1, float right1)
    {
        if (p.Y < y0 || p.Y > y1) return false;
        var t = (p.Y - y0) / (y1 - y0);
        return p.X >= left0 + (left1 - left0) * t && p.X <= right0 + (right1 - right0) * t;
    }
}
