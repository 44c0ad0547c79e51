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
/// </summary>
public abstract class LayoutGroup : Component
{
    public float Spacing { get; set; } = 16f;
    public UiPadding Padding { get; set; }
    public LayoutAlign MainAlign { get; set; } = LayoutAlign.Center;
    public LayoutAlign CrossAlign { get; set; } = LayoutAlign.Center;

    /// <summary>Appends one rectangle per child of <paramref name="children"/>, in order, to <paramref name="output"/>.</summary>
    internal abstract void Arrange(UiRect rect, IReadOnlyList<Transform> children, List<UiRect> output);

    internal static bool TakesPart(SceneObject child) =>
        child.ActiveSelf && child.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    /// <summary>The size a child asks for: its layout element's, else its rectangle's fixed size.</summary>
    internal static Vector2 Preferred(SceneObject child)
    {
        var rt = child.GetComponent<RectTransform>();
        var size = rt is null || Stretches(rt) ? Vector2.Zero : rt.SizeDelta;
        if (child.GetComponent<LayoutElement>() is { } le)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return Vector2.Max(size, Vector2.Zero);
    }

    /// <summary>How much of the free room a child takes along X and Y; a stretched child without its own say fills it.</summary>
    internal static Vector2 Flexible(SceneObject child)
    {
        if (child.GetComponent<LayoutElement>() is { } le && (le.FlexibleWidth > 0 || le.FlexibleHeight > 0 || le.PreferredWidth >= 0 || le.PreferredHeight >= 0))
            return new Vector2(le.FlexibleWidth, le.FlexibleHeight);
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

    internal static UiRect Own(SceneObject child, UiRect parent) =>
        child.GetComponent<RectTransform>() is { } rt ? rt.Resolve(parent) : parent;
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
}
