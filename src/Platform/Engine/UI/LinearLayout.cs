using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Children one after another along a row (left to right) or a column (top to bottom), <see cref="LayoutGroup.Spacing"/>
/// apart. Flexible children share the room left over; when the children ask for more than there is, they all shrink in
/// proportion. Across the axis each child keeps its preferred size (at most the container's) unless it stretches.
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    protected abstract bool Horizontal { get; }

    /// <summary>
    /// For a row: with less room across than this, the children stand one under another instead (left, centred or
    /// stretched across as <see cref="LayoutGroup.MainAlign"/> says), so a form of two columns or a caption beside its
    /// choices reflows in a narrow window rather than squeezing. 0: the row never stacks.
    /// </summary>
    public float StackBelowWidth { get; set; }

    /// <summary>
    /// How wide a stacked row is (at most the room there is), so its children line up with something else stacked
    /// beside it; children flexible across fill it. 0: as wide as its widest child.
    /// </summary>
    public float StackedWidth { get; set; }

    public override bool MeasuresChildren => true;

    public override Vector2 Measure() => Measure(Horizontal, float.NaN);

    public override Vector2 Measure(float width) => Measure(LaysOutAcross(width), width);

    private bool LaysOutAcross(float width) => Horizontal && !(StackBelowWidth > 0 && width < StackBelowWidth);

    private Vector2 Measure(bool horizontal, float width)
    {
        float main = 0, cross = 0;
        var count = 0;
        // Down a column each child knows the room it has across; along a row it does not yet.
        var across = horizontal || float.IsNaN(width) ? float.NaN : MathF.Max(0, width - Padding.Left - Padding.Right);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!TakesPart(child)) continue;
            var p = Preferred(child, across);
            main += horizontal ? p.X : p.Y;
            cross = MathF.Max(cross, horizontal ? p.Y : p.X);
            count++;
        }
        main += Spacing * Math.Max(0, count - 1);
        if (!horizontal && Horizontal && StackedWidth > 0) cross = float.IsNaN(across) ? StackedWidth : MathF.Min(StackedWidth, across);
        return horizontal
            ? new Vector2(main + Padding.Left + Padding.Right, cross + Padding.Top + Padding.Bottom)
            : new Vector2(cross + Padding.Left + Padding.Right, main + Padding.Top + Padding.Bottom);
    }

    internal override void Arrange(UiRect rect, IReadOnlyList<Transform> children, List<UiRect> output)
    {
        // Given all it asks for side by side, a row stays a row whatever its threshold.
        var horizontal = Horizontal && !(StackBelowWidth > 0 && rect.Width < MathF.Min(StackBelowWidth, Measure(true, float.NaN).X - 0.5f));
        // A stacked row puts its children down the page, set across as it would have set them along.
        var mainAlign = horizontal == Horizontal ? MainAlign : LayoutAlign.Start;
        var crossAlign = horizontal == Horizontal ? CrossAlign : MainAlign;
        var inner = Padding.Inset(rect);
        var mainRoom = horizontal ? inner.Width : inner.Height;
        var crossRoom = horizontal ? inner.Height : inner.Width;
        var across = horizontal ? float.NaN : crossRoom;

        int count = 0;
        float wanted = 0, flexTotal = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!TakesPart(child)) continue;
            var p = Preferred(child, across);
            wanted += horizontal ? p.X : p.Y;
            var f = Flexible(child);
            flexTotal += horizontal ? f.X : f.Y;
            count++;
        }
        var gaps = Spacing * Math.Max(0, count - 1);
        var free = mainRoom - gaps - wanted;
        var shrink = free < 0 && wanted > 0 ? Math.Max(0f, (mainRoom - gaps) / wanted) : 1f;
        var stretchAll = mainAlign == LayoutAlign.Stretch && flexTotal <= 0 && count > 0;
        var lead = 0f;
        if (free > 0 && flexTotal <= 0 && !stretchAll)
            lead = mainAlign switch { LayoutAlign.Center => free / 2, LayoutAlign.End => free, _ => 0f };

        var cursor = (horizontal ? inner.X : inner.Y) + lead;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!TakesPart(child))
            {
                output.Add(Own(child, rect));
                continue;
            }
            var p = Preferred(child, across);
            var f = Flexible(child);
            var main = (horizontal ? p.X : p.Y) * shrink;
            if (free > 0 && flexTotal > 0) main += free * (horizontal ? f.X : f.Y) / flexTotal;
            else if (free > 0 && stretchAll) main += free / count;
            var crossFlex = (horizontal ? f.Y : f.X) > 0;
            var cross = crossAlign == LayoutAlign.Stretch || crossFlex ? crossRoom : Math.Min(horizontal ? p.Y : p.X, crossRoom);
            var crossStart = (horizontal ? inner.Y : inner.X) + crossAlign switch
            {
                LayoutAlign.Center => (crossRoom - cross) / 2,
                LayoutAlign.End => crossRoom - cross,
                _ => 0f,
            };
            var r = horizontal ? new UiRect(cursor, crossStart, main, cross) : new UiRect(crossStart, cursor, cross, main);
            output.Add(Scaled(child, r));
            cursor += main + Spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class RowLayout : LinearLayout
{
    protected override bool Horizontal => true;
}

/// <summary>Children top to bottom.</summary>
public sealed class ColumnLayout : LinearLayout
{
    protected override bool Horizontal => false;
}

/// <summary>
/// Children in cells of <see cref="CellSize"/>, <see cref="Columns"/> to a row, filled row by row. The block of cells is
/// placed by the alignments; when it does not fit, the cells shrink together, keeping their shape.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public int Columns { get; set; } = 3;
    public Vector2 CellSize { get; set; } = new(200, 200);

    public override bool MeasuresChildren => true;

    public override Vector2 Measure()
    {
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) if (TakesPart(children[i].SceneObject)) count++;
        if (count == 0) return new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var cols = Math.Max(1, Math.Min(Columns, count));
        var rows = (count + cols - 1) / cols;
        var cell = Vector2.Max(CellSize, Vector2.One);
        return new Vector2(cols * cell.X + Spacing * (cols - 1) + Padding.Left + Padding.Right,
            rows * cell.Y + Spacing * (rows - 1) + Padding.Top + Padding.Bottom);
    }

    internal override void Arrange(UiRect rect, IReadOnlyList<Transform> children, List<UiRect> output)
    {
        var inner = Padding.Inset(rect);
        var count = 0;
        for (var i = 0; i < children.Count; i++) if (TakesPart(children[i].SceneObject)) count++;
        var cols = Math.Max(1, Math.Min(Columns, Math.Max(1, count)));
        var rows = Math.Max(1, (count + cols - 1) / cols);
        var cell = Vector2.Max(CellSize, Vector2.One);
        var k = Math.Min(1f, Math.Min((inner.Width - Spacing * (cols - 1)) / (cols * cell.X), (inner.Height - Spacing * (rows - 1)) / (rows * cell.Y)));
        k = Math.Max(0f, k);
        var w = cell.X * k;
        var h = cell.Y * k;
        var blockW = cols * w + Spacing * (cols - 1);
        var blockH = rows * h + Spacing * (rows - 1);
        var x0 = inner.X + Offset(MainAlign, inner.Width - blockW);
        var y0 = inner.Y + Offset(CrossAlign, inner.Height - blockH);
        var n = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!TakesPart(child))
            {
                output.Add(Own(child, rect));
                continue;
            }
            var col = n % cols;
            var row = n / cols;
            output.Add(Scaled(child, new UiRect(x0 + col * (w + Spacing), y0 + row * (h + Spacing), w, h)));
            n++;
        }
    }

    private static float Offset(LayoutAlign align, float free) => free <= 0 ? 0 : align switch
    {
        LayoutAlign.Center or LayoutAlign.Stretch => free / 2,
        LayoutAlign.End => free,
        _ => 0f,
    };
}
