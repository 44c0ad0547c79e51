/*
 * Paints a menu picture in software, one pixel at a time, and hands it over as a texture. Paint
 * works from back to front: sky and ground rows, sun, two hill ranges, road, then scenery. Nothing
 * is blended or depth-tested, so a later shape simply replaces what lies beneath it, and the order
 * of the calls is the depth order. All shapes end in Painter.Set, which clips to the canvas, so
 * callers may place things partly or wholly outside it.
 */
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>
/// The environment cards' pictures, painted from each environment's own colours: its sky, far hills, ground and verge,
/// a road running off to the horizon, and the roadside scenery the environment is known for — pines, cacti and
/// mesas, or snowy pines. The home screen's backdrop is the forest painted wide.
/// </summary>
internal static class EnvironmentPictures
{
    public static Texture Paint(EnvironmentPalette palette, int width, int height, int seed)
    {
        var p = new Painter(width, height);
        var horizon = (int)(height * 0.52f);
        for (var y = 0; y < height; y++)
        {
            // The 1.4 power holds the top colour longer: halfway down the sky the blend is only
            // about 0.38 of the way to the horizon colour.
            var row = y < horizon
                ? Color.Lerp(palette.SkyTop, palette.SkyHorizon, MathF.Pow(y / (float)horizon, 1.4f))
                : Color.Lerp(palette.Terrain * 1.05f, palette.Terrain * 0.78f, (y - horizon) / (float)(height - horizon));
            p.Row(y, row);
        }
        // A low sun in the sky's warm side.
        p.Disc(width * 0.8f, height * 0.3f, height * 0.07f, Color.Lerp(palette.SunColor, Color.White, 0.4f));

        // One generator feeds the hills, the placing and the props in turn, so a seed repeats its
        // picture. An added or moved draw changes everything drawn after it.
        var random = new Random(seed);
        // Two ranges of hills between the sky and the ground, the far one hazed toward the horizon colour.
        Hills(p, random, horizon, height * 0.16f, Color.Lerp(palette.Terrain * 0.8f, palette.SkyHorizon, 0.55f));
        Hills(p, random, horizon + 2, height * 0.08f, Color.Lerp(palette.Terrain * 0.85f, palette.SkyHorizon, 0.25f));

        // The road: a band narrowing to a point on the horizon, with its verges and a dashed centre line.
        var vanishX = width * 0.5f;
        for (var y = horizon + 1; y < height; y++)
        {
            // Runs from just above 0 under the horizon to just below 1 at the bottom row; road
            // width, prop distance and prop size all scale with it.
            var t = (y - horizon) / (float)(height - horizon);
            var half = width * 0.42f * t;
            var verge = half * 1.22f;
            p.Span(y, vanishX - verge, vanishX + verge, palette.Verge);
            p.Span(y, vanishX - half, vanishX + half, new Color(0.23f, 0.23f, 0.25f));
            // The square root makes dashes lengthen toward the viewer: band k ends at t = ((k + 1)
            // / 14)², so band 2 covers about 0.02 of the ground and band 12 about 0.13. Even bands
            // are painted, odd ones are gaps.
            if ((int)(MathF.Sqrt(t) * 14f) % 2 == 0) p.Span(y, vanishX - half * 0.025f, vanishX + half * 0.025f, new Color(0.95f, 0.9f, 0.7f));
        }

        // Roadside scenery, far to near so the near ones stand in front.
        var items = new List<(float X, float Y, float Scale)>();
        for (var i = 0; i < 26; i++)
        {
            var t = 0.08f + (float)random.NextDouble() * 0.92f;
            var y = horizon + t * (height - horizon);
            var side = random.Next(2) == 0 ? -1 : 1;
            // The factor runs from 1.35 to 2.95 road half-widths, beyond the verge's 1.22, so a
            // prop's foot never stands on the road. Near props can fall outside the picture.
            var off = width * 0.42f * t * (1.35f + (float)random.NextDouble() * 1.6f);
            items.Add((vanishX + side * off, y, t));
        }
        items.Sort((a, b) => a.Y.CompareTo(b.Y));
        foreach (var (x, y, s) in items) Prop(p, palette.Name, x, y, height * 0.3f * s, random);
        return p.ToTexture("environment-" + palette.Name);
    }

    private static void Hills(Painter p, Random random, int baseline, float amplitude, Color color)
    {
        var phase = (float)random.NextDouble() * 10f;
        for (var x = 0; x < p.Width; x++)
        {
            var u = x / (float)p.Width * 6.28f;
            // The weights keep the height between 0.1 and 1 times the amplitude, so the ridge
            // never dips below its baseline: an amplitude of 80 gives 8 to 80 pixels.
            var h = amplitude * (0.55f + 0.3f * MathF.Sin(u * 1.3f + phase) + 0.15f * MathF.Sin(u * 3.7f + phase * 2f));
            for (var y = (int)(baseline - h); y <= baseline; y++) p.Set(x, y, color);
        }
    }

    private static void Prop(Painter p, string environment, float x, float y, float size, Random random)
    {
        // The point x, y is the middle of the prop's foot, and sizes go upward from it by
        // subtracting from y. An unlisted name gets the default green trees.
        switch (environment)
        {
            case "desert":
                if (random.Next(4) == 0)
                {
                    // A rock outcrop.
                    p.Ellipse(x, y - size * 0.12f, size * 0.3f, size * 0.14f, new Color(0.62f, 0.42f, 0.28f));
                    break;
                }
                var green = new Color(0.3f, 0.5f, 0.28f);
                p.Rect(x - size * 0.06f, y - size * 0.8f, x + size * 0.06f, y, green);
                // Each arm is a level piece joined to the trunk and an upright at its outer end,
                // sharing the same lower edge.
                p.Rect(x - size * 0.24f, y - size * 0.5f, x - size * 0.06f, y - size * 0.42f, green);
                p.Rect(x - size * 0.24f, y - size * 0.66f, x - size * 0.17f, y - size * 0.42f, green);
                p.Rect(x + size * 0.06f, y - size * 0.38f, x + size * 0.22f, y - size * 0.31f, green);
                p.Rect(x + size * 0.15f, y - size * 0.58f, x + size * 0.22f, y - size * 0.31f, green);
                break;
            case "snow":
                Pine(p, x, y, size, new Color(0.18f, 0.32f, 0.3f), new Color(0.93f, 0.96f, 1f));
                break;
            default:
                if (random.Next(3) == 0)
                {
                    p.Rect(x - size * 0.04f, y - size * 0.35f, x + size * 0.04f, y, new Color(0.36f, 0.25f, 0.15f));
                    p.Ellipse(x, y - size * 0.55f, size * 0.24f, size * 0.26f, new Color(0.22f, 0.5f, 0.2f));
                }
                else Pine(p, x, y, size, new Color(0.12f, 0.36f, 0.18f), null);
                break;
        }
    }

    private static void Pine(Painter p, float x, float y, float size, Color needles, Color? snow)
    {
        p.Rect(x - size * 0.04f, y - size * 0.18f, x + size * 0.04f, y, new Color(0.33f, 0.22f, 0.14f));
        for (var tier = 0; tier < 3; tier++)
        {
            // Tiers overlap by 0.16 of the size: the first spans 0.12 to 0.54 above the foot, the
            // second 0.38 to 0.80.
            var bottom = y - size * (0.12f + tier * 0.26f);
            var top = bottom - size * 0.42f;
            var half = size * (0.3f - tier * 0.07f);
            p.Triangle(x, top, x - half, bottom, x + half, bottom, needles);
            // Both width and height use 0.45, so the cap's sides lie along the tier's slopes.
            if (snow is { } white) p.Triangle(x, top, x - half * 0.45f, top + (bottom - top) * 0.45f, x + half * 0.45f, top + (bottom - top) * 0.45f, white);
        }
    }

    /// <summary>A small software canvas of RGBA bytes.</summary>
    private sealed class Painter(int width, int height)
    {
        private readonly byte[] _pixels = new byte[width * height * 4];
        public int Width => width;

        public void Set(int x, int y, Color c)
        {
            // As unsigned numbers, negative coordinates become huge, so one comparison per axis
            // rejects both sides.
            if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
            var i = (y * width + x) * 4;
            // Clamping matters because scaled colours, such as terrain times 1.05, can pass 1 and
            // would not fit a byte.
            _pixels[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255);
            _pixels[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255);
            _pixels[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255);
            _pixels[i + 3] = 255;
        }

        public void Row(int y, Color c) { for (var x = 0; x < width; x++) Set(x, y, c); }

        public void Span(int y, float x0, float x1, Color c)
        {
            // Covers each pixel the range touches: 10.2 to 12.5 fills 10, 11 and 12. Only x is
            // clipped here; Set rejects a bad row.
            for (var x = (int)MathF.Max(0, MathF.Floor(x0)); x < MathF.Min(width, MathF.Ceiling(x1)); x++) Set(x, y, c);
        }

        public void Rect(float x0, float y0, float x1, float y1, Color c)
        {
            for (var y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++) Span(y, x0, x1, c);
        }

        public void Ellipse(float cx, float cy, float rx, float ry, Color c)
        {
            for (var y = (int)(cy - ry); y <= (int)(cy + ry); y++)
            {
                var dy = (y - cy) / ry;
                // Rounding to whole rows can land just outside the ellipse, where the square root
                // would be of a negative number.
                if (dy * dy > 1) continue;
                var half = rx * MathF.Sqrt(1 - dy * dy);
                Span(y, cx - half, cx + half, c);
            }
        }

        public void Disc(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

        /// <summary>A triangle with its apex at the top and a flat base (the only kind the pictures need).</summary>
        public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color c)
        {
            for (var y = (int)ay; y <= (int)by; y++)
            {
                // The floor of 1 avoids dividing by zero on tiny, distant pines. The base comes
                // from by alone, and b must be the left corner, or the spans come out empty.
                var t = (y - ay) / MathF.Max(1f, by - ay);
                Span(y, ax + (bx - ax) * t, ax + (cx - ax) * t, c);
            }
        }

        public Texture ToTexture(string name) => new(name, width, height, _pixels) { Repeat = false };
    }
}
