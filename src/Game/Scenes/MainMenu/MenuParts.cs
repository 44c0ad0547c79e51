using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>
/// The pieces the menu's screens share, built on the UI toolkit: a screen over the dimmed backdrop with its heading
/// and back button, and a card — a large button whose children are free for the screen to fill (a level card keeps its
/// lock as child 0, a quality button its selection mark).
/// </summary>
internal static class MenuParts
{
    private static UiTheme Theme => UiTheme.Current;

    /// <summary>A full-screen screen over the backdrop, with a heading at the top.</summary>
    public static FocusScope Screen(SceneObject canvas, string name, string heading, MenuArt art, bool active = false)
    {
        var scope = UiKit.Screen(canvas, name, MenuArt.BackdropTint, active);
        scope.SceneObject.GetComponent<Image>()!.Sprite = art.Backdrop;
        if (heading.Length > 0)
            UiKit.Label(scope.SceneObject, name + "Heading", heading, Theme.HeadingSize, Theme.Ink, bold: true)
                .Place(UiAnchor.Top, new Vector2(0, 64), new Vector2(900, Theme.HeadingSize * 1.5f));
        return scope;
    }

    /// <summary>The back button of a screen, at the top left under the standard banner's strip.</summary>
    public static Button BackButton(SceneObject screen, string name, Action onClick)
    {
        var button = UiKit.Button(screen, name, "< Back", onClick, ButtonStyle.Secondary)
            .Place(UiAnchor.TopLeft, new Vector2(32, 56), new Vector2(170, 56));
        // Esc and the gamepad's B press it.
        screen.GetComponent<FocusScope>()?.BackPresses(button);
        return button;
    }

    /// <summary>A card: a raised, clickable panel with nothing inside yet.</summary>
    public static Button Card(SceneObject parent, string name, Action onClick, Color? color = null)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 200);
        o.AddComponent(new Image { Color = color ?? Theme.PanelRaised, Shape = ImageShape.Rounded, CornerRadius = Theme.Radius });
        var button = o.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A line of text across the card at height <paramref name="y"/> (0 top … 1 bottom), as wide as the card less its margins.</summary>
    public static Text CardText(SceneObject card, string name, string text, float size, float y, float offsetY, float height,
        Color? color = null, bool bold = false)
    {
        var label = UiKit.Label(card, name, text, size, color ?? Theme.Ink, bold: bold);
        label.RaycastTarget = false;
        Across(label.SceneObject, y, offsetY, height, 2 * Theme.Spacing);
        return label;
    }

    /// <summary>
    /// Spans the object across its parent at height <paramref name="y"/> (0 top … 1 bottom), <paramref name="offsetY"/>
    /// below it, as wide as the parent less <paramref name="margins"/>.
    /// </summary>
    public static void Across(SceneObject o, float y, float offsetY, float height, float margins)
    {
        var rt = o.Rect();
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.AnchoredPosition = new Vector2(0, offsetY);
        rt.SizeDelta = new Vector2(-margins, height);
    }

    public static Image Picture(SceneObject parent, string name, Texture texture, Color tint)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.AddComponent<RectTransform>();
        return o.AddComponent(new Image { Sprite = texture, Color = tint, RaycastTarget = false, Shape = ImageShape.Rounded, CornerRadius = Theme.Radius - 4 });
    }
}
