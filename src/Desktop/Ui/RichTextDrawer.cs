using System.Numerics;
using Raylib_cs;
using RivalRoads.Desktop.Rendering;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Widgets;
using Color = RivalRoads.Platform.Engine.Color;

namespace RivalRoads.Desktop.Ui;

/// <summary>
/// Draws a rich text from the runs its layout made: plain words in the text's colour, links in the link colour and
/// underlined, brighter with a thicker line while hovered or focused, darker while pressed. It also hands the
/// game's measuring of text to these fonts, so the layout (and every link's button) matches the letters drawn.
/// </summary>
internal sealed class RichTextDrawer
{
    private readonly FontSet _fonts;

    public RichTextDrawer(FontSet fonts, GameEngine engine)
    {
        _fonts = fonts;
        TextMeasure.Of(engine).Use(Measure);
    }

    public void Draw(RichText text, Rectangle box, float scale, float alpha)
    {
        var value = text.PlainText;
        var size = text.FontSize * scale;
        if (value.Length == 0 || size < 1f || alpha <= 0f) return;
        var font = text.Bold ? _fonts.Bold : _fonts.Regular;
        var lineHeight = size * RichText.LineSpacing;
        var runs = text.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var x = box.X + run.Rect.X * scale;
            var y = box.Y + run.Rect.Y * scale;
            var glyphTop = y + (lineHeight - size) / 2;
            var color = text.Color;
            if (run.Link >= 0)
            {
                var lit = text.IsHighlighted(run.Link);
                color = text.IsPressed(run.Link) ? text.LinkColor * new Color(0.75f, 0.75f, 0.75f) : lit ? text.LinkHighlightColor : text.LinkColor;
                var thick = MathF.Max(1f, size * (lit ? 0.09f : 0.05f));
                var underline = new Rectangle(x, glyphTop + size * 0.98f, run.Rect.Width * scale, thick);
                Raylib.DrawRectangleRec(underline, RaylibConvert.ToRl(color * new Color(1f, 1f, 1f, alpha)));
            }
            DrawRun(value, run.Start, run.End, font, size, new Vector2(x, glyphTop), RaylibConvert.ToRl(color * new Color(1f, 1f, 1f, alpha)));
        }
    }

    private static void DrawRun(string value, int start, int end, UiFont font, float size, Vector2 at, Raylib_cs.Color color)
    {
        var x = at.X;
        for (var i = start; i < end; i++)
        {
            var cp = TextDrawer.CodepointAt(value, ref i, end);
            if (cp != ' ') Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(x, at.Y), size, color);
            x += font.Advance(cp, size);
        }
    }

    private float Measure(string value, int start, int end, float size, bool bold) =>
        TextDrawer.Measure(value, start, end, bold ? _fonts.Bold : _fonts.Regular, size);
}
