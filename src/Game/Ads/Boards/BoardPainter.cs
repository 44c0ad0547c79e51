using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads.Boards;

/// <summary>A picture being painted by code: filled rectangles, discs and block text onto RGBA pixels, rows from the top.</summary>
internal sealed class BoardPainter(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public void Fill(Color c) => Rect(0, 0, Width, Height, c);

    public void Rect(int x, int y, int w, int h, Color c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++) Set(px, py, c);
    }

    /// <summary>A frame <paramref name="thickness"/> pixels wide just inside the edges.</summary>
    public void Border(int thickness, Color c)
    {
        Rect(0, 0, Width, thickness, c);
        Rect(0, Height - thickness, Width, thickness, c);
        Rect(0, 0, thickness, Height, c);
        Rect(Width - thickness, 0, thickness, Height, c);
    }

    public void Disc(int cx, int cy, int r, Color c)
    {
        for (var py = cy - r; py <= cy + r; py++)
            for (var px = cx - r; px <= cx + r; px++)
                if ((px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r && (uint)px < Width && (uint)py < Height) Set(px, py, c);
    }

    /// <summary>Block text, each font pixel <paramref name="scale"/> pixels square, centred on <paramref name="cx"/>, top at <paramref name="y"/>.</summary>
    public void TextCentred(string text, int cx, int y, int scale, Color c) => Text(text, cx - PixelFont.Width(text) * scale / 2, y, scale, c);

    public void Text(string text, int x, int y, int scale, Color c)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var left = x + i * PixelFont.Advance * scale;
            for (var gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (var gx = 0; gx < PixelFont.GlyphWidth; gx++)
                    if (PixelFont.IsSet(text[i], gx, gy)) Rect(left + gx * scale, y + gy * scale, scale, scale, c);
        }
    }

    /// <summary>The largest whole scale at which <paramref name="text"/> fits in <paramref name="width"/> pixels, at most <paramref name="max"/>.</summary>
    public static int FitScale(string text, int width, int max) => Math.Clamp(width / Math.Max(1, PixelFont.Width(text)), 1, max);

    /// <summary>
    /// The picture as a texture for the front face of a box, which the renderer shows mirrored left to right: the
    /// columns go in reversed, so the board reads the right way round from the road.
    /// </summary>
    public Texture ToBoxFrontTexture(string name)
    {
        var flipped = new byte[Pixels.Length];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Array.Copy(Pixels, (y * Width + x) * 4, flipped, (y * Width + Width - 1 - x) * 4, 4);
        return new Texture(name, Width, Height, flipped) { Repeat = false };
    }

    private void Set(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = Byte(c.R);
        Pixels[i + 1] = Byte(c.G);
        Pixels[i + 2] = Byte(c.B);
        Pixels[i + 3] = Byte(c.A);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
