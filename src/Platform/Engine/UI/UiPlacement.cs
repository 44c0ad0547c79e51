using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>Placing UI objects where a container does not: anchored, stretched, or sized for the container that holds them.</summary>
public static class UiPlacement
{
    public static RectTransform Rect(this SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>Anchored at one point of the parent (0..1 each, top-left origin), pivot at the same point.</summary>
    public static SceneObject Place(this SceneObject o, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        o.Rect().Place(anchor, offset, size);
        return o;
    }

    /// <summary>
    /// A row, column or grid anchored at one point of the parent (pivot at the same point), as big as its children ask
    /// for.
    /// </summary>
    public static SceneObject Place(this SceneObject o, Vector2 anchor, Vector2 offset)
    {
        var group = o.GetComponent<LayoutGroup>() ?? throw new InvalidOperationException($"'{o.Name}' is no row, column or grid to size itself");
        group.SizeToContent = true;
        o.Rect().Place(anchor, offset, group.Measure());
        return o;
    }

    public static SceneObject Stretch(this SceneObject o, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        o.Rect().Stretch(left, top, right, bottom);
        return o;
    }

    /// <summary>
    /// A band <paramref name="width"/> wide at <paramref name="anchorX"/> of the parent (0 left … 1 right, pivot on the
    /// same side), <paramref name="offsetX"/> from it, running from <paramref name="top"/> below the parent's top to
    /// <paramref name="bottom"/> above its bottom, so it grows with a taller window.
    /// </summary>
    public static SceneObject StretchTall(this SceneObject o, float anchorX, float offsetX, float width, float top, float bottom)
    {
        var rt = o.Rect();
        rt.AnchorMin = new Vector2(anchorX, 0f);
        rt.AnchorMax = new Vector2(anchorX, 1f);
        rt.Pivot = new Vector2(anchorX, 0.5f);
        rt.AnchoredPosition = new Vector2(offsetX, (top - bottom) / 2f);
        rt.SizeDelta = new Vector2(width, -(top + bottom));
        return o;
    }

    /// <summary>The size a row, column or grid gives the object.</summary>
    public static SceneObject Prefer(this SceneObject o, float width, float height)
    {
        var le = o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.PreferredHeight = height;
        var rt = o.Rect();
        if (rt.AnchorMin == rt.AnchorMax) rt.SizeDelta = new Vector2(width, height);
        return o;
    }

    /// <summary>Takes a share of the free room along its container's axis (and fills it across).</summary>
    public static SceneObject Flex(this SceneObject o, float grow = 1f)
    {
        var le = o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>();
        le.FlexibleWidth = grow;
        le.FlexibleHeight = grow;
        return o;
    }

    /// <summary>Keeps its own anchored placement inside a container.</summary>
    public static SceneObject Free(this SceneObject o)
    {
        (o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>()).IgnoreLayout = true;
        return o;
    }

    /// <summary>Placed by its anchors inside <paramref name="other"/>'s rectangle, wherever a container put that.</summary>
    public static SceneObject Over(this SceneObject o, SceneObject other)
    {
        (o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>()).Over = other;
        return o;
    }

    public static T Place<T>(this T c, Vector2 anchor, Vector2 offset, Vector2 size) where T : Component { c.SceneObject.Place(anchor, offset, size); return c; }
    public static T Stretch<T>(this T c, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Component { c.SceneObject.Stretch(left, top, right, bottom); return c; }
    public static T Prefer<T>(this T c, float width, float height) where T : Component { c.SceneObject.Prefer(width, height); return c; }
    public static T Flex<T>(this T c, float grow = 1f) where T : Component { c.SceneObject.Flex(grow); return c; }
    public static T Free<T>(this T c) where T : Component { c.SceneObject.Free(); return c; }
    public static T Over<T>(this T c, SceneObject other) where T : Component { c.SceneObject.Over(other); return c; }
}
