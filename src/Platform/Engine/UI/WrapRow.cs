using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Children left to right, going on to a new line, <see cref="LayoutGroup.Spacing"/> below, when the next one does not
/// fit: a toolbar that is one line in a wide window and two at a large UI scale, keeping every button at its size.
/// A child that asks for a share of the free room (<see cref="UiPlacement.Flex"/>) takes what is left of its line.
/// In a column it is as tall as its lines (<see cref="Measure(float)"/>); placed on its own it asks for one line.
/// </summary>
public sealed class WrapRow : LayoutGroup
{
    // Each line's height, free room and flexible share, kept between frames so laying out allocates nothing.
    private readonly List<float> _lineHeights = new(), _lineFree = new(), _lineFlex = new();

    public WrapRow()
    {
        MainAlign = LayoutAlign.Start;
    }

    public override bool MeasuresChildren => true;

    public override Vector2 Measure() => Measure(float.PositiveInfinity);

    public override Vector2 Measure(float width)
    {
        var room = width - Padding.Left - Padding.Right;
        float x = 0, lineHeight = 0, height = 0, widest = 0;
        var onLine = 0;
        var lines = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!TakesPart(child)) continue;
            var p = Preferred(child);
            var w = MathF.Min(p.X, MathF.Max(0, room));
            if (onLine > 0 && x + Spacing + w > room + 0.01f)
            {
                height += lineHeight + Spacing;
                widest = MathF.Max(widest, x);
                x = 0;
                lineHeight = 0;
                onLine = 0;
            }
            x += (onLine > 0 ? Spacing : 0) + w;
            lineHeight = MathF.Max(lineHeight, p.Y);
            onLine++;
            if (onLine == 1) lines++;
        }
        height += lineHeight;
        widest = MathF.Max(widest, x);
        return new Vector2(widest + Padding.Left + Padding.Right, (lines == 0 ? 0 : height) + Padding.Top + Padding.Bottom);
    }

    internal override void Arrange(UiRect rect, IReadOnlyList<Transform> children, List<UiRect> output)
    {
        var inner = Padding.Inset(rect);
        // First pass: which line each child goes on, and each line's height and free room.
        Span<int> lineOf = children.Count <= 64 ? stackalloc int[children.Count] : new int[children.Count];
        Span<float> widths = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        var lineHeights = _lineHeights;
        var lineFree = _lineFree;
        var lineFlex = _lineFlex;
        lineHeights.Clear();
        lineFree.Clear();
        lineFlex.Clear();
        float x = 0, lineHeight = 0, flex = 0;
        var onLine = 0;
        for (var i = 0; i < children.Count; i++)
        {
            lineOf[i] = -1;
            var child = children[i].SceneObject;
            if (!TakesPart(child)) continue;
            var p = Preferred(child);
            var w = MathF.Min(p.X, inner.Width);
            if (onLine > 0 && x + Spacing + w > inner.Width + 0.01f)
            {
                lineHeights.Add(lineHeight);
                lineFree.Add(inner.Width - x);
                lineFlex.Add(flex);
                x = lineHeight = flex = 0;
                onLine = 0;
            }
            x += (onLine > 0 ? Spacing : 0) + w;
            lineHeight = MathF.Max(lineHeight, p.Y);
            flex += Flexible(child).X;
            widths[i] = w;
            lineOf[i] = lineHeights.Count;
            onLine++;
        }
        if (onLine > 0)
        {
            lineHeights.Add(lineHeight);
            lineFree.Add(inner.Width - x);
            lineFlex.Add(flex);
        }

        var line = -1;
        float y = inner.Y - Spacing, cursor = 0, top = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (lineOf[i] < 0)
            {
                output.Add(Own(child, rect));
                continue;
            }
            if (lineOf[i] != line)
            {
                y += (line >= 0 ? lineHeights[line] : 0) + Spacing;
                line = lineOf[i];
                top = y;
                var free = MathF.Max(0, lineFree[line]);
                cursor = inner.X + (lineFlex[line] > 0 ? 0 : MainAlign switch
                {
                    LayoutAlign.Center => free / 2,
                    LayoutAlign.End => free,
                    _ => 0f,
                });
            }
            var p = Preferred(child);
            var w = widths[i];
            var f = Flexible(child).X;
            if (f > 0 && lineFlex[line] > 0) w += MathF.Max(0, lineFree[line]) * f / lineFlex[line];
            var h = CrossAlign == LayoutAlign.Stretch ? lineHeights[line] : MathF.Min(p.Y, lineHeights[line]);
            var dy = CrossAlign switch
            {
                LayoutAlign.Center => (lineHeights[line] - h) / 2,
                LayoutAlign.End => lineHeights[line] - h,
                _ => 0f,
            };
            output.Add(Scaled(child, new UiRect(cursor, top + dy, w, h)));
            cursor += w + Spacing;
        }
    }
}
