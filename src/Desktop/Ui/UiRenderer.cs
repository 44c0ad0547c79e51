using System.Numerics;
using Raylib_cs;
using RivalRoads.Desktop.Rendering;
using RivalRoads.Platform.Engine;
using Color = RivalRoads.Platform.Engine.Color;
using Image = RivalRoads.Platform.Engine.Image;
using Log = RivalRoads.Platform.Engine.Log;

namespace RivalRoads.Desktop.Ui;

/// <summary>
/// Draws the engine's UI draw list after the 3D pass, in its order (later on top), mapping canvas units to window
/// pixels with the UI scale. Controls tint their graphics: brighter while hovered, darker while pressed, grey and
/// faded while not interactable.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    private readonly TextDrawer _text;
    private readonly ShapeDrawer _shapes;
    private RichTextDrawer? _richText;

    /// <param name="fonts">The fonts' preparation, started before the window opened; none: prepared here.</param>
    public UiRenderer(Log log, TextureCache textures, Task<FontSet.Prepared>? fonts = null)
    {
        _textures = textures;
        _fonts = fonts is null ? FontSet.Load(log) : FontSet.Load(fonts.GetAwaiter().GetResult(), log);
        _text = new TextDrawer(_fonts);
        _shapes = new ShapeDrawer(_fonts.SolidTexture, _fonts.SolidUv);
    }

    public void Draw(UiSystem ui)
    {
        var list = ui.DrawList;
        if (list.Count == 0) return;
        var scale = ui.Scale;
        Rlgl.DrawRenderBatchActive();
        // UI shapes are built in screen space with either winding; culling would drop half of them.
        Rlgl.DisableBackfaceCulling();
        UiRect? clipped = null;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Clip != clipped)
            {
                // What lies in a scroll view is cut to its window; the batch is drawn before the cut changes.
                clipped = e.Clip;
                if (clipped is { } c) BeginClip(c, scale);
                else Raylib.EndScissorMode();
            }
            _clip = clipped;
            var r = e.Rect;
            var box = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            switch (e.Component)
            {
                case Image image:
                    DrawImage(image, box, scale);
                    break;
                case Text text:
                    _text.Draw(text, box, RaylibConvert.ToRl(text.Color * StateTint(text)), scale);
                    break;
                case Slider slider:
                    DrawSlider(slider, box, scale);
                    break;
                case Toggle toggle:
                    DrawToggle(toggle, box);
                    break;
                case Polyline line:
                    DrawPolyline(line, box, scale);
                    break;
                case Platform.Widgets.RichText rich:
                    (_richText ??= new RichTextDrawer(_fonts, rich.Engine)).Draw(rich, box, scale, StateTint(rich).A);
                    break;
            }
        }
        if (clipped is not null) Raylib.EndScissorMode();
        _clip = null;
        DrawFocusRing(ui, scale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _fonts.Dispose();

    /// <summary>The scroll view window the element being drawn is cut to, if any (canvas units).</summary>
    private UiRect? _clip;

    private static void BeginClip(UiRect c, float scale)
    {
        var x = (int)MathF.Floor(c.X * scale);
        var y = (int)MathF.Floor(c.Y * scale);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right * scale) - x), Math.Max(0, (int)MathF.Ceiling(c.Bottom * scale) - y));
    }

    private void DrawImage(Image image, Rectangle box, float scale)
    {
        var rect = image.SceneObject.GetComponent<RectTransform>();
        var rotation = rect?.Rotation ?? 0f;
        var pivotShare = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        var pivot = new Vector2(box.X + box.Width * pivotShare.X, box.Y + box.Height * pivotShare.Y);
        var color = RaylibConvert.ToRl(image.Color * StateTint(image));
        _shapes.Draw(image, box, rotation, pivot, color, image.Sprite is null ? null : _textures.Get(image.Sprite), scale);
    }

    /// <summary>A polyline's lines or marks, cut to its box.</summary>
    private void DrawPolyline(Polyline line, Rectangle box, float scale)
    {
        var points = line.Points;
        if (points.Count == 0) return;
        var colour = RaylibConvert.ToRl(line.Color * StateTint(line));
        var thick = MathF.Max(1f, line.Thickness * scale);
        var origin = new Vector2(box.X, box.Y);
        var cut = new UiRect(box.X / scale, box.Y / scale, box.Width / scale, box.Height / scale);
        BeginClip(_clip is { } view ? UiRect.Intersect(cut, view) : cut, scale);
        switch (line.Mode)
        {
            case PolylineMode.Strip:
                for (var i = 1; i < points.Count; i++)
                {
                    var a = origin + points[i - 1] * scale;
                    var b = origin + points[i] * scale;
                    Raylib.DrawLineEx(a, b, thick, colour);
                    // Round joints, so a bend drawn in pieces has no notches.
                    if (thick > 3f) Raylib.DrawCircleV(b, thick / 2f, colour);
                }
                break;
            case PolylineMode.Pairs:
                for (var i = 1; i < points.Count; i += 2)
                    Raylib.DrawLineEx(origin + points[i - 1] * scale, origin + points[i] * scale, thick, colour);
                break;
            case PolylineMode.Dots:
                foreach (var p in points) Raylib.DrawCircleV(origin + p * scale, thick / 2f, colour);
                break;
            case PolylineMode.Rings:
                foreach (var p in points) Raylib.DrawRing(origin + p * scale, thick / 2f - MathF.Max(1.5f, 2f * scale), thick / 2f, 0f, 360f, 36, colour);
                break;
        }
        if (_clip is { } outer) BeginClip(outer, scale);
        else Raylib.EndScissorMode();
    }

    /// <summary>Background bar, the filled share up to the value, and a round handle at the value.</summary>
    private void DrawSlider(Slider slider, Rectangle box, float scale)
    {
        var tint = Tint(slider);
        var radius = box.Height / 2;
        var t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        DrawRounded(box, radius, slider.BackgroundColor * tint);
        if (t > 0f) DrawRounded(new Rectangle(box.X, box.Y, MathF.Max(box.Height, box.Width * t), box.Height), radius, slider.FillColor * tint);
        var centre = new Vector2(box.X + box.Width * t, box.Y + box.Height / 2);
        var handle = box.Height * 0.85f;
        Raylib.DrawCircleV(centre + new Vector2(0, MathF.Max(1f, scale * 1.5f)), handle, RaylibConvert.ToRl(new Color(0, 0, 0, 0.3f * tint.A)));
        Raylib.DrawCircleV(centre, handle, RaylibConvert.ToRl(slider.HandleColor * tint));
    }

    /// <summary>A pill that is green when on, with the knob at the side it is switched to.</summary>
    private static void DrawToggle(Toggle toggle, Rectangle box)
    {
        var tint = Tint(toggle);
        var radius = box.Height / 2;
        DrawRounded(box, radius, (toggle.IsOn ? toggle.OnColor : toggle.OffColor) * tint);
        var knob = box.Height * 0.4f;
        var x = toggle.IsOn ? box.X + box.Width - radius : box.X + radius;
        Raylib.DrawCircleV(new Vector2(x, box.Y + box.Height / 2), knob, RaylibConvert.ToRl(toggle.KnobColor * tint));
    }

    /// <summary>
    /// The ring round the control the keyboard or gamepad would press: drawn over everything, a dark halo under a
    /// bright line so it reads on the amber buttons and on the dark panels alike.
    /// </summary>
    private static void DrawFocusRing(UiSystem ui, float scale)
    {
        if (!ui.FocusVisible || ui.FocusedRect is not { } r) return;
        var theme = UiTheme.Current;
        var gap = theme.FocusRingGap * scale;
        var box = new Rectangle(r.X * scale - gap, r.Y * scale - gap, r.Width * scale + 2 * gap, r.Height * scale + 2 * gap);
        var thick = MathF.Max(2f, theme.FocusRingWidth * scale);
        var radius = (theme.ButtonRadius + theme.FocusRingGap) * scale;
        var roundness = Roundness(box, radius);
        var halo = new Rectangle(box.X - thick * 0.5f, box.Y - thick * 0.5f, box.Width + thick, box.Height + thick);
        Raylib.DrawRectangleRoundedLinesEx(halo, roundness, 10, thick * 2f, RaylibConvert.ToRl(new Color(0f, 0f, 0f, 0.45f)));
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, 10, thick, RaylibConvert.ToRl(theme.Focus));
    }

    private static void DrawRounded(Rectangle box, float radius, Color color)
    {
        Raylib.DrawRectangleRounded(box, Roundness(box, radius), 8, RaylibConvert.ToRl(color));
    }

    /// <summary>A corner radius in pixels as the share of the shorter side that the rounded-rectangle calls take.</summary>
    private static float Roundness(Rectangle box, float radius) => Math.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(box.Width, box.Height)));

    private static Color StateTint(Graphic graphic) =>
        graphic.SceneObject.GetComponentInParent<Selectable>() is { } control ? Tint(control) : Color.White;

    private static Color Tint(Selectable control)
    {
        if (!control.Interactable) return new Color(0.62f, 0.62f, 0.62f, 0.6f);
        if (control.IsPressed) return new Color(0.72f, 0.72f, 0.72f);
        if (control.IsHovered) return new Color(1.18f, 1.18f, 1.18f);
        return Color.White;
    }
}
