using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Ads;

/// <summary>The test ads' palette, their labels, and their parts as the UI toolkit builds them in that palette.</summary>
internal static class TestAdLook
{
    /// <summary>
    /// Real seconds after a full-screen ad comes up during which its buttons ignore clicks: it comes up on its own,
    /// seconds after the screen change that asked for it, and a click the player had already aimed at the game (a
    /// dialog's button under the ad's "Learn more") must not leave the game or skip the video.
    /// </summary>
    public const double ClickGuardSeconds = 0.5;

    public static readonly Color Backdrop = Color.FromBytes(0x0E, 0x1A, 0x24);
    public static readonly Color Card = Color.FromBytes(0xF7, 0xF9, 0xFA);
    public static readonly Color Ink = Color.FromBytes(0x1F, 0x2A, 0x33);
    public static readonly Color InkSoft = Color.FromBytes(0x50, 0x60, 0x6C);
    public static readonly Color InkFaint = Color.FromBytes(0x85, 0x92, 0x9C);
    public static readonly Color Accent = Color.FromBytes(0x2A, 0x9D, 0x8F);
    public static readonly Color Badge = Color.FromBytes(0xF2, 0xB7, 0x05);
    public static readonly Color Outline = Color.FromBytes(0xB8, 0xC1, 0xC8);
    public static readonly Color Track = Color.FromBytes(0x26, 0x34, 0x3F);
    public static readonly Color Ghost = new(1, 1, 1, 0.16f);

    public const string TestAdLabel = "TEST AD";

    /// <summary>"TEST AD · personalised" or "TEST AD · non-personalised", from the request's "npa" extra.</summary>
    public static string PersonalisationLabel(AdRequest? request) =>
        request is { IsNonPersonalised: true } ? TestAdLabel + " · non-personalised" : TestAdLabel + " · personalised";

    /// <summary>Where a banner at this screen anchor sits, as anchor and pivot of its rectangle (top-left origin).</summary>
    public static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => new(0.5f, 0f),
        AdPosition.Bottom => new(0.5f, 1f),
        AdPosition.TopLeft => new(0f, 0f),
        AdPosition.TopRight => new(1f, 0f),
        AdPosition.BottomLeft => new(0f, 1f),
        AdPosition.BottomRight => new(1f, 1f),
        _ => new(0.5f, 0.5f),
    };

    // The test ads keep the look of an ad network's own creatives (light cards, a teal accent), so a player never
    // takes one for a screen of the game; they are built from the game's UI toolkit all the same.

    public static SceneObject Box(SceneObject parent, string name, Action<RectTransform> place, Color? fill = null,
        ImageShape shape = ImageShape.Rectangle, float radius = 12f, bool active = true)
    {
        SceneObject o;
        if (fill is { } c)
        {
            var image = UiKit.Panel(parent, name, c, active);
            image.Shape = shape;
            image.CornerRadius = radius;
            o = image.SceneObject;
        }
        else o = UiKit.Group(parent, name, active);
        place(o.Rect());
        return o;
    }

    public static Text Label(SceneObject parent, string name, string value, float size, Color color, Action<RectTransform> place,
        TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false)
    {
        var text = UiKit.Label(parent, name, value, size, color, align, bold);
        text.Shadow = false;
        text.Wrap = wrap;
        place(text.SceneObject.Rect());
        return text;
    }

    public static Button TextButton(SceneObject parent, string name, string caption, float fontSize, Color fill, Color ink,
        Action<RectTransform> place, Action onClick, ImageShape shape = ImageShape.Rounded, bool active = true)
    {
        var button = UiKit.Button(parent, name, caption, onClick, fontSize: fontSize, active: active);
        var image = button.GetComponent<Image>()!;
        image.Color = fill;
        image.Shape = shape;
        var label = button.SceneObject.GetChild(0).GetComponent<Text>()!;
        label.Color = ink;
        label.Shadow = false;
        // Kept under its old name, which the ads' tests and the game's log use.
        label.SceneObject.Name = name + "Label";
        place(button.SceneObject.Rect());
        return button;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
