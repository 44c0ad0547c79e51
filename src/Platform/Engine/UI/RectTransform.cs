using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>A rectangle in the 1280×720 reference space of a UI canvas, top-left origin, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The part two rectangles share; zero-sized (at the nearer edge) when they share none.</summary>
    public static UiRect Intersect(UiRect a, UiRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new UiRect(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }
}

/// <summary>
/// Places a UI element inside its parent's rectangle, with anchors (0..1 of the parent, top-left origin), a pivot,
/// an offset of the pivot from the anchors and a size added to the anchors' span. Anchors at one point give a fixed
/// size; anchors at opposite corners stretch with the parent. The object's local scale (X, Y) scales it about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>Rotation in degrees about the pivot, clockwise on screen (the steering wheel turns with it).</summary>
    public float Rotation { get; set; }

    /// <summary>Anchored at one point of the parent (0..1 each), with a fixed size and an offset from that point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretched over the parent, inset by the given margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>Where the last layout pass put this element, and which pass that was (0: never laid out).</summary>
    internal UiRect LaidOut { get; set; }
    internal int LaidOutPass { get; set; }

    /// <summary>This element's rectangle given its parent's, before scaling.</summary>
    public UiRect Resolve(UiRect parent)
    {
        var aMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var scale = Transform.LocalScale;
        size = new Vector2(size.X * scale.X, size.Y * scale.Y);
        var min = pivotPos - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }
}
