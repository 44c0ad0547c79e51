using System.Numerics;
using Raylib_cs;
using RivalRoads.Platform.Engine;
using RlColor = Raylib_cs.Color;

namespace RivalRoads.Desktop.Ui;

/// <summary>
/// Lays out and draws UI text: explicit line breaks, word wrap to the element's width when asked, the nine
/// alignments, a soft drop shadow and bold. Measuring uses the font's managed advance table and the line list is
/// reused, so drawing text allocates nothing.
/// </summary>
internal sealed class TextDrawer(FontSet fonts)
{
    private const float LineSpacing = 1.2f;
    private readonly List<Line> _lines = new();

    private readonly record struct Line(int Start, int End, float Width);

    /// <summary>Draws <paramref name="text"/> inside <paramref name="box"/> (window pixels) at <paramref name="scale"/> pixels per canvas unit.</summary>
    public void Draw(Text text, Rectangle box, RlColor color, float scale)
    {
        var value = text.Chars;
        if (value.IsEmpty || color.A == 0) return;
        var size = text.FontSize * scale;
        if (size < 1f) return;
        var font = text.Bold ? fonts.Bold : fonts.Regular;
        var fakeBold = text.Bold && !fonts.BoldIsReal;
        Layout(value, font, size, text.Wrap && box.Width > 0 ? box.Width : float.PositiveInfinity);

        var lineHeight = size * LineSpacing;
        var blockHeight = _lines.Count * lineHeight;
        var (column, row) = Split(text.Align);
        var top = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - blockHeight) / 2,
            _ => box.Y + box.Height - blockHeight,
        };
        var shadowOffset = MathF.Max(1f, size * 0.06f);
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - line.Width) / 2,
                _ => box.X + box.Width - line.Width,
            };
            // Glyph boxes are one font size tall; centre them in the taller line slot.
            var y = top + i * lineHeight + (lineHeight - size) / 2;
            if (text.Shadow) DrawLine(value, line, font, size, new Vector2(x + shadowOffset, y + shadowOffset), shadow, fakeBold);
            DrawLine(value, line, font, size, new Vector2(x, y), color, fakeBold);
        }
    }

    private static (int Column, int Row) Split(TextAlign align) => align switch
    {
        TextAlign.TopLeft => (0, 0), TextAlign.Top => (1, 0), TextAlign.TopRight => (2, 0),
        TextAlign.Left => (0, 1), TextAlign.Center => (1, 1), TextAlign.Right => (2, 1),
        TextAlign.BottomLeft => (0, 2), TextAlign.Bottom => (1, 2), _ => (2, 2),
    };

    private static void DrawLine(ReadOnlySpan<char> value, Line line, UiFont font, float size, Vector2 at, RlColor color, bool fakeBold)
    {
        var x = at.X;
        for (var i = line.Start; i < line.End; i++)
        {
            var cp = CodepointAt(value, ref i);
            if (cp != ' ' && cp != '\t')
            {
                Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(x, at.Y), size, color);
                if (fakeBold) Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(x + MathF.Max(1f, size * 0.04f), at.Y), size, color);
            }
            x += font.Advance(cp, size);
        }
    }

    /// <summary>Splits the text into lines no wider than <paramref name="maxWidth"/>, breaking at spaces where it can.</summary>
    private void Layout(ReadOnlySpan<char> value, UiFont font, float size, float maxWidth)
    {
        _lines.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < value.Length; i++)
        {
            var at = i;
            var cp = CodepointAt(value, ref i);
            if (cp == '\n')
            {
                _lines.Add(new Line(start, at, Measure(value, start, at, font, size)));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = font.Advance(cp, size);
            if (width + advance > maxWidth && at > start && cp != ' ')
            {
                if (lastSpace > start)
                {
                    _lines.Add(new Line(start, lastSpace, Measure(value, start, lastSpace, font, size)));
                    start = lastSpace + 1;
                }
                else
                {
                    // One word wider than the box: break inside it rather than overflow.
                    _lines.Add(new Line(start, at, width));
                    start = at;
                }
                lastSpace = -1;
                width = Measure(value, start, i + 1, font, size);
                continue;
            }
            if (cp == ' ') lastSpace = at;
            width += advance;
        }
        if (start < value.Length || _lines.Count == 0) _lines.Add(new Line(start, value.Length, Measure(value, start, value.Length, font, size)));
    }

    /// <summary>The width of <c>value[start..end)</c> in this font at this size.</summary>
    internal static float Measure(ReadOnlySpan<char> value, int start, int end, UiFont font, float size)
    {
        var w = 0f;
        for (var i = start; i < end; i++) w += font.Advance(CodepointAt(value, ref i, end), size);
        return w;
    }

    private static int CodepointAt(ReadOnlySpan<char> s, ref int i) => CodepointAt(s, ref i, s.Length);

    /// <summary>
    /// The codepoint at <paramref name="i"/>; steps over the second half of a surrogate pair when that half lies
    /// before <paramref name="end"/>.
    /// </summary>
    internal static int CodepointAt(ReadOnlySpan<char> s, ref int i, int end)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }
}
