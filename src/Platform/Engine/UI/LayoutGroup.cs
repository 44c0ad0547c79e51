using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>Where children sit along an axis when they leave room over, or that they fill it.</summary>
public enum LayoutAlign { Start, Center, End, Stretch }

/// <summary>Inner margins of a container, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);
    public UiRect Inset(UiRect r) =>
        new(r.X + Left, r.Y + Top, MathF.Max(0, r.Width - Left - Right), MathF.Max(0, r.Height - Top - Bottom));
}

/// <summary>
/// A container that places its active children itself instead of by their anchors, every frame as the UI is laid
/// out, so a screen says "a column of buttons" or "a grid of nine cards" and the container does the arithmetic for
/// whatever window size there is. Children never end up outside it: when they do not fit they are shrunk.
/// A container also knows the size its children ask for (<see cref="Measure"/>): inside another container that is the
/// size it asks for in turn, and placed on its own at a point (<see cref="UiPlacement.Place(SceneObject, Vector2, Vector2)"/>)
/// it takes that size, so no screen adds up its parts' sizes by hand.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float Spacing { get; set; } = 16f;
    public UiPadding Padding { get; set; }
    public LayoutAlign MainAlign { get; set; } = LayoutAlign.Center;
    public LayoutAlign CrossAlign { get; set; } = LayoutAlign.Center;
    /// <summary>Placed at a point, the container takes the size its children ask for rather than its own.</summary>
    public bool SizeToContent { get; set; }

    /// <summary>Appends one rectangle per child of <paramref name="children"/>, in order, to <paramref name="output"/>.</summary>
    internal abstract void Arrange(UiRect rect, IReadOnlyList<Transform> children, List<UiRect> output);

    /// <summary>Whether the container knows the size its children ask for (rows, columns and grids do).</summary>
    public virtual bool MeasuresChildren => false;

    /// <summary>The size the active children ask for, with the spacing between them and the padding around them.</summary>
    public virtual Vector2 Measure() => Vector2.Zero;

    /// <summary>
    /// The size asked for when the container will be at most <paramref name="width"/> wide: the same as
    /// <see cref="Measure()"/> unless something inside lays out differently in less room (a row that stacks).
    /// </summary>
    public virtual Vector2 Measure(float width) => Measure();

    internal static bool TakesPart(SceneObject child) =>
        child.ActiveSelf && child.GetComponent<LayoutElement>() is not ({ IgnoreLayout: true } or { Over: not null });

    /// <summary>
    /// The size a child asks for: its layout element's, else — for a container — what its own children ask for, else
    /// its rectangle's fixed size.
    /// </summary>
    /// <param name="width">The most room across there is for the child, where the caller knows it.</param>
    internal static Vector2 Preferred(SceneObject child, float width = float.NaN)
    {
        var rt = child.GetComponent<RectTransform>();
        Vector2 size;
        if (child.GetComponent<LayoutGroup>() is { Enabled: true, MeasuresChildren: true } group)
            size = float.IsNaN(width) ? group.Measure() : group.Measure(width);
        else size = rt is null || Stretches(rt) ? Vector2.Zero : rt.SizeDelta;
        if (child.GetComponent<LayoutElement>() is { } le)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return Vector2.Max(size, Vector2.Zero);
    }

    /// <summary>
    /// How much of the free room a child takes along X and Y; a stretched child without its own say fills it, unless it
    /// is a container, which asks for the size of its children.
    /// </summary>
    internal static Vector2 Flexible(SceneObject child)
    {
        if (child.GetComponent<LayoutElement>() is { } le && (le.FlexibleWidth > 0 || le.FlexibleHeight > 0 || le.PreferredWidth >= 0 || le.PreferredHeight >= 0))
            return new Vector2(le.FlexibleWidth, le.FlexibleHeight);
        if (child.GetComponent<LayoutGroup>() is { Enabled: true, MeasuresChildren: true }) return Vector2.Zero;
        return child.GetComponent<RectTransform>() is { } rt && Stretches(rt) ? Vector2.One : Vector2.Zero;
    }

    private static bool Stretches(RectTransform rt) => rt.AnchorMin != rt.AnchorMax;

    /// <summary>A placed rectangle scaled about its centre by the child's local scale (a popping star, a pulsing button).</summary>
    internal static UiRect Scaled(SceneObject child, UiRect r)
    {
        var s = child.Transform.LocalScale;
        if (s.X == 1f && s.Y == 1f) return r;
        var c = r.Center;
        return new UiRect(c.X - r.Width * s.X / 2, c.Y - r.Height * s.Y / 2, r.Width * s.X, r.Height * s.Y);
    }

    internal static UiRect Own(SceneObject child, UiRect parent)
    {
        if (child.GetComponent<RectTransform>() is not { } rt) return parent;
        FitToContent(child, rt);
        return rt.Resolve(parent);
    }

    /// <summary>A container placed at a point takes the size of its children.</summary>
    internal static void FitToContent(SceneObject o, RectTransform rt)
    {
        if (rt.AnchorMin == rt.AnchorMax && o.GetComponent<LayoutGroup>() is { Enabled: true, SizeToContent: true, MeasuresChildren: true } fits)
            rt.SizeDelta = fits.Measure();
    }
}

/// <summary>What a child of a container asks of it: a preferred size, a share of the free room, or to be left alone.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative: use the child's own rectangle size.</summary>
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; }
    public float FlexibleHeight { get; set; }
    /// <summary>The child keeps its own anchored placement inside the container (a badge over a card's corner).</summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// The child is placed by its anchors inside this other object's rectangle, wherever the layout put that, rather
    /// than inside its parent's: a bar's fill over its track, a marker on its strip. The other object is laid out
    /// first (an earlier sibling, or inside one); until it has been, the child is placed in its parent.
    /// </summary>
    public SceneObject? Over { get; set; }
}
