/*
 * Creates the scene objects and components behind panels, labels, buttons and bars, and applies
 * the shared colours and corner shapes. Each factory creates an object, gives it a RectTransform
 * that either stretches over the parent or is placed by anchor, offset and size, and then adds
 * what is drawn. A screen starts from a canvas, whose object serves as the parent for the rest.
 * Factories for visible elements return the component, from which the caller reaches the object to
 * hide or extend it.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>The few UI shapes the level's screens are made of, in one look: dark glass panels, bold white text, amber buttons.</summary>
internal static class Ui
{
    /// <summary>
    /// The alpha below 1 lets the game show through the panel.
    /// </summary>
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.1f, 0.82f);
    public static readonly Color ButtonColor = new(0.95f, 0.62f, 0.12f, 0.95f);
    public static readonly Color QuietButtonColor = new(0.22f, 0.25f, 0.32f, 0.92f);
    public static readonly Color DangerColor = new(0.82f, 0.2f, 0.18f, 0.95f);
    public static readonly Color GoodColor = new(0.2f, 0.68f, 0.32f, 0.95f);

    /// <summary>
    /// Anchors are fractions of the parent, with x running right and y running down: (0, 0) is the
    /// top left corner and (1, 1) the bottom right.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static SceneObject Canvas(GameEngine e, string name, int sortOrder, bool active = true)
    {
        // With no parent the canvas is a root object, so switching it on or off does so for its
        // whole screen.
        var o = e.CreateObject(name, null, active);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An empty element that only groups and places its children.</summary>
    public static SceneObject Group(GameEngine e, string name, SceneObject parent, bool active = true)
    {
        var o = e.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>
    /// Unlike the stretched overload, this one gives the group its own box, so children anchor to
    /// that box and not to the whole parent.
    /// </summary>
    public static SceneObject Group(GameEngine e, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, bool active = true)
    {
        var o = e.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        return o;
    }

    public static Image Panel(GameEngine e, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null, bool active = true)
    {
        var o = e.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        var image = o.AddComponent<Image>();
        // A caller that passes no colour gets the dark glass look.
        image.Color = color ?? PanelColor;
        image.Shape = ImageShape.Rounded;
        image.CornerRadius = 14f;
        return image;
    }

    /// <summary>A panel over the whole screen that catches the pointer, so nothing behind a dialog can be pressed.</summary>
    public static Image Screen(GameEngine e, string name, SceneObject parent, Color color, bool active = true)
    {
        var o = e.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().Stretch();
        // The image's pointer setting is left untouched, and catching presses depends on it;
        // switching off RaycastTarget, as the bar's fill does, would let them through.
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(GameEngine e, string name, SceneObject parent, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box,
        TextAlign align = TextAlign.Center, Color? color = null, bool bold = true, bool active = true)
    {
        var o = e.CreateObject(name, parent, active);
        // The box bounds the text, and wrapping is on, so a long text breaks into lines at the
        // box's width.
        o.AddComponent<RectTransform>().Place(anchor, offset, box);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Align = align;
        t.Bold = bold;
        t.Color = color ?? Color.White;
        t.Wrap = true;
        return t;
    }

    public static Button Button(GameEngine e, string name, SceneObject parent, string label, Vector2 anchor, Vector2 offset, Vector2 size,
        Action onClick, Color? color = null, bool active = true, float fontSize = 26f)
    {
        var o = e.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        // The background image sits on the same object as the button, while the text goes on a
        // child.
        var image = o.AddComponent<Image>();
        image.Color = color ?? ButtonColor;
        image.Shape = ImageShape.Rounded;
        image.CornerRadius = 12f;
        var b = o.AddComponent<Button>();
        b.AddListener(onClick);
        var text = e.CreateObject("Label", o);
        // The label stretches with the button, inset by 6 and 4, so it needs no size of its own.
        text.AddComponent<RectTransform>().Stretch(6, 4, 6, 4);
        var t = text.AddComponent<Text>();
        t.Value = label;
        t.FontSize = fontSize;
        t.Bold = true;
        return b;
    }

    /// <summary>A bar: a dark frame holding a horizontal fill image; returns the fill.</summary>
    public static Image Bar(GameEngine e, string frameName, string fillName, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        Color fill, bool active = true)
    {
        // The active flag goes to the frame alone; the fill is its child and is hidden with it.
        var frame = Panel(e, frameName, parent, anchor, offset, size, new Color(0.05f, 0.05f, 0.07f, 0.85f), active);
        // Replaces the panel's radius of 14, which is too round for a thin bar.
        frame.CornerRadius = 6f;
        var o = e.CreateObject(fillName, frame.SceneObject);
        // The inset of 3 keeps the frame visible as a border: a 200 by 20 bar has a fill of 194 by
        // 14.
        o.AddComponent<RectTransform>().Stretch(3, 3, 3, 3);
        var image = o.AddComponent<Image>();
        image.Color = fill;
        image.FillMethod = FillMethod.Horizontal;
        // The fill is display only, so it must not take presses.
        image.RaycastTarget = false;
        // To hide the whole bar, a caller has to go from this fill to its parent, since hiding the
        // fill leaves the frame.
        return image;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
