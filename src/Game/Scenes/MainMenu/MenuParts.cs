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

    /// <summary>Where a screen's content starts: under its top bar, 4 below the back button (56 + 56).</summary>
    public const float BandTop = 116f;
    /// <summary>The room kept at the canvas's sides.</summary>
    public const float SideMargin = 24f;
    /// <summary>The room kept along the bottom: the banner strip in the bottom-left corner, and a margin over it.</summary>
    public const float BandBottomMargin = 48f;

    /// <summary>The room a screen's content has in a canvas of the given size: under the top bar, above the bottom strip.</summary>
    public static UiRect Band(Vector2 canvas) =>
        new(SideMargin, BandTop, MathF.Max(0, canvas.X - 2 * SideMargin), MathF.Max(0, canvas.Y - BandTop - BandBottomMargin));

    /// <summary>
    /// Places a block of <paramref name="size"/> (on a full-screen parent), centred across and meant to be centred
    /// <paramref name="centreY"/> below the canvas's middle; where that leaves the band it moves inside it, and where
    /// the band is smaller it takes what there is, so a row of cards shrinks its cards rather than running under the
    /// top bar. Returns the rectangle used.
    /// </summary>
    public static UiRect FitInBand(SceneObject block, Vector2 canvas, UiRect band, Vector2 size, float centreY)
    {
        var w = MathF.Min(size.X, band.Width);
        var h = MathF.Min(size.Y, band.Height);
        var y = Math.Clamp(canvas.Y / 2 + centreY - h / 2, band.Y, MathF.Max(band.Y, band.Bottom - h));
        block.Rect().Place(UiAnchor.Top, new Vector2(0, y), new Vector2(w, h));
        return new UiRect((canvas.X - w) / 2, y, w, h);
    }

    /// <summary>Calls <paramref name="reflow"/> with the canvas size before the screen's parts are laid out, whenever it changes.</summary>
    public static void Reflow(SceneObject screen, Action<Vector2> reflow) => screen.AddComponent<CanvasReflow>().Reflow = reflow;

    /// <summary>
    /// Lays the card's parts out top to bottom, <paramref name="top"/> under its top edge and <paramref name="bottom"/>
    /// over its bottom one, <paramref name="side"/> in from each side; a child marked <see cref="UiPlacement.Free"/>
    /// (a lock over the whole card) keeps its own placement.
    /// </summary>
    public static void Stack(Button card, float top, float bottom, float side) =>
        card.SceneObject.AddComponent(new ColumnLayout
        {
            Spacing = 0,
            Padding = new UiPadding(side, top, side, bottom),
            MainAlign = LayoutAlign.Start,
            CrossAlign = LayoutAlign.Stretch,
        });

    /// <summary>An empty gap of <paramref name="height"/> in a stacked card.</summary>
    public static void Gap(SceneObject card, float height)
    {
        var gap = card.Engine.CreateObject("Gap", card);
        gap.AddComponent<RectTransform>();
        gap.Prefer(0, height);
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
