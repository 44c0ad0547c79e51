/*
 * Paints one promotional offer into a 512 by 256 texture, working from back to front because the
 * painter overwrites pixels instead of blending them. Paint picks the field colour and picture by
 * board kind, and shrinks the three texts to fit. The picture helpers draw from a top-left corner
 * given in canvas pixels. The finished canvas is mirrored on its way to a texture, so everything
 * here is laid out as the driver reads it.
 */
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads.Boards;

/// <summary>Paints a board's face: a coloured field in a bright frame, the heading, a picture of the offer, the big line and the footer.</summary>
internal static class BoardPicture
{
    public const int Width = 512, Height = 256;

    private static readonly Color Frame = new(1f, 0.8f, 0.3f);
    private static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color Shade = new(0f, 0f, 0f, 1f);

    public static Texture Paint(BoardPromotion p)
    {
        var canvas = new BoardPainter(Width, Height);
        var field = p.Kind switch
        {
            BoardKind.Garage => new Color(0.1f, 0.22f, 0.48f),
            BoardKind.Levels => new Color(0.1f, 0.4f, 0.22f),
            _ => new Color(0.55f, 0.12f, 0.1f),
        };
        canvas.Fill(field);
        canvas.Rect(0, 0, Width, 64, field * 0.7f);
        // Drawn after the field and heading strip, so the frame covers their outer 8 pixels.
        canvas.Border(8, Frame);

        var heading = BoardPainter.FitScale(p.Heading, Width - 48, 5);
        canvas.TextCentred(p.Heading, Width / 2, 32 - PixelFont.GlyphHeight * heading / 2, heading, Frame);

        switch (p.Kind)
        {
            case BoardKind.Garage: Car(canvas, 30, 96, Frame); break;
            case BoardKind.Levels: Padlock(canvas, 60, 84, Frame); break;
            default: Flag(canvas, 44, 84); break;
        }

        // Centred on 348 and at most 300 wide, the line spans 198 to 498, between the picture and
        // the frame at 504. The scale never drops below 1, so a very long text would still
        // overrun.
        var big = BoardPainter.FitScale(p.Big, 300, 8);
        var bigTop = 132 - PixelFont.GlyphHeight * big / 2;
        // The shadow goes first; the ink then overwrites all but its offset edge.
        canvas.TextCentred(p.Big, 348 + 3, bigTop + 3, big, Shade * 0.6f);
        canvas.TextCentred(p.Big, 348, bigTop, big, Ink);

        var footer = BoardPainter.FitScale(p.Footer, Width - 48, 4);
        canvas.TextCentred(p.Footer, Width / 2, 214 - PixelFont.GlyphHeight * footer / 2, footer, Ink);
        return canvas.ToBoxFrontTexture("board " + p.Kind);
    }

    /// <summary>A side view of a sports car: body, cabin with a window, two wheels.</summary>
    private static void Car(BoardPainter c, int x, int y, Color paint)
    {
        c.Rect(x, y + 30, 150, 34, paint);
        c.Rect(x + 36, y + 6, 72, 28, paint);
        c.Rect(x + 46, y + 12, 24, 18, new Color(0.55f, 0.75f, 0.95f));
        c.Rect(x + 76, y + 12, 24, 18, new Color(0.55f, 0.75f, 0.95f));
        foreach (var wx in new[] { x + 32, x + 118 })
        {
            c.Disc(wx, y + 66, 17, new Color(0.08f, 0.08f, 0.08f));
            c.Disc(wx, y + 66, 7, new Color(0.7f, 0.7f, 0.72f));
        }
    }

    private static void Padlock(BoardPainter c, int x, int y, Color metal)
    {
        c.Disc(x + 45, y + 34, 30, metal);
        // This disc and the next rectangle repeat the Levels field colour to cut the shackle's
        // hole, so they must change with it.
        c.Disc(x + 45, y + 34, 18, new Color(0.1f, 0.4f, 0.22f));
        c.Rect(x + 14, y + 34, 62, 20, new Color(0.1f, 0.4f, 0.22f));
        // Each leg continues the ring, whose band is 30 - 18 = 12 pixels wide.
        c.Rect(x + 15, y + 36, 12, 16, metal);
        c.Rect(x + 63, y + 36, 12, 16, metal);
        c.Rect(x, y + 50, 90, 66, metal);
        c.Disc(x + 45, y + 76, 9, new Color(0.1f, 0.1f, 0.1f));
        c.Rect(x + 41, y + 80, 8, 20, new Color(0.1f, 0.1f, 0.1f));
    }

    /// <summary>A chequered flag on its pole.</summary>
    private static void Flag(BoardPainter c, int x, int y)
    {
        c.Rect(x, y, 8, 120, new Color(0.85f, 0.85f, 0.85f));
        const int cell = 16;
        for (var row = 0; row < 5; row++)
            for (var col = 0; col < 7; col++)
                c.Rect(x + 8 + col * cell, y + row * cell, cell, cell, (row + col) % 2 == 0 ? new Color(1f, 1f, 1f) : new Color(0.05f, 0.05f, 0.05f));
    }
}
