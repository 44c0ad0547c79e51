using System.Numerics;
using Raylib_cs;
using RivalRoads.Platform.Engine;
using Image = RivalRoads.Platform.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace RivalRoads.Desktop.Ui;

/// <summary>
/// Draws UI images as convex outlines (rectangle, rounded rectangle, ellipse), cut down by their fill and turned about
/// their pivot, optionally pictured and outlined. Horizontal and vertical fills cut the outline with a straight edge;
/// a radial fill sweeps clockwise from its origin (0 bottom, 1 right, 2 top, 3 left). All buffers are reused.
/// </summary>
internal sealed class ShapeDrawer(Texture2D solidTexture, Vector2 solidUv)
{
    private const float RadialStep = MathF.Tau / 90f;
    private Vector2[] _outline = new Vector2[160];
    private Vector2[] _work = new Vector2[200];
    private float[] _angles = new float[300];
    private int _outlineCount;
    private bool _pictured;

    /// <summary>
    /// Draws <paramref name="image"/> in <paramref name="box"/> (window pixels), turned <paramref name="rotation"/> degrees
    /// clockwise about <paramref name="pivot"/>. A pictured image maps <paramref name="picture"/> over the box; plain
    /// shapes and outlines sample one white point of the shared UI texture.
    /// </summary>
    public void Draw(Image image, Rectangle box, float rotation, Vector2 pivot, RlColor color, Texture2D? picture, float scale)
    {
        if (box.Width <= 0 || box.Height <= 0) return;
        var texture = picture ?? solidTexture;
        BuildOutline(image.Shape, box, image.CornerRadius * scale);
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (color.A > 0 && fill > 0f)
        {
            _pictured = picture is not null;
            if (image.FillMethod == FillMethod.Radial && fill < 1f) DrawRadial(box, fill, image.FillOrigin, rotation, pivot, color, texture);
            else
            {
                var count = fill < 1f ? ClipLinear(image.FillMethod, image.FillOrigin, box, fill) : CopyOutline();
                DrawFan(_work, count, box, rotation, pivot, color, texture);
            }
        }
        if (image.OutlineColor is { } outline) DrawOutline(Rendering.RaylibConvert.ToRl(outline), MathF.Max(1f, 2f * scale), rotation, pivot);
    }

    /// <summary>The outline as one thin quad per edge, on the same texture, so it joins the same draw call.</summary>
    private void DrawOutline(RlColor color, float thickness, float rotation, Vector2 pivot)
    {
        if (_outlineCount < 2) return;
        var uv = solidUv;
        Rlgl.CheckRenderBatchLimit(_outlineCount * 4);
        Rlgl.SetTexture(solidTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(solidTexture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Every corner samples the same white point, and raylib gives each corner the last coordinate set.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        for (var i = 0; i < _outlineCount; i++)
        {
            var a = Rotate(_outline[i], pivot, rotation);
            var b = Rotate(_outline[(i + 1) % _outlineCount], pivot, rotation);
            var d = b - a;
            if (d.LengthSquared() < 1e-6f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
            Corner(a + n); Corner(b + n); Corner(b - n); Corner(a - n);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);
    }

    private void BuildOutline(ImageShape shape, Rectangle r, float radius)
    {
        _outlineCount = 0;
        switch (shape)
        {
            case ImageShape.Circle:
            {
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                var segments = Math.Clamp((int)(MathF.Max(r.Width, r.Height) / 3f), 16, 96);
                var rim = CircleRims[segments] ??= UnitRim(segments);
                for (var i = 0; i < segments; i++) Push(centre + new Vector2(rim[i].X * r.Width / 2, rim[i].Y * r.Height / 2));
                break;
            }
            case ImageShape.Rounded when radius > 0.5f:
            {
                radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
                var segments = Math.Clamp((int)(radius / 2f), 3, 12);
                var arcs = CornerArcs[segments] ??= UnitCorners(segments);
                Corner(new Vector2(r.X + r.Width - radius, r.Y + radius), arcs, 0, radius, segments);
                Corner(new Vector2(r.X + r.Width - radius, r.Y + r.Height - radius), arcs, 1, radius, segments);
                Corner(new Vector2(r.X + radius, r.Y + r.Height - radius), arcs, 2, radius, segments);
                Corner(new Vector2(r.X + radius, r.Y + radius), arcs, 3, radius, segments);
                break;
            }
            default:
                Push(new Vector2(r.X, r.Y));
                Push(new Vector2(r.X + r.Width, r.Y));
                Push(new Vector2(r.X + r.Width, r.Y + r.Height));
                Push(new Vector2(r.X, r.Y + r.Height));
                break;
        }

        void Corner(Vector2 centre, Vector2[] arcs, int corner, float rad, int segments)
        {
            var first = corner * (segments + 1);
            for (var i = 0; i <= segments; i++) Push(centre + arcs[first + i] * rad);
        }
    }

    /// <summary>
    /// The unit directions of a rounded rectangle's four corner arcs for each number of segments, clockwise from the
    /// top right; worked out once, not for every panel every frame.
    /// </summary>
    private static readonly Vector2[]?[] CornerArcs = new Vector2[13][];
    /// <summary>The unit directions round a circle for each number of segments.</summary>
    private static readonly Vector2[]?[] CircleRims = new Vector2[97][];

    private static Vector2[] UnitCorners(int segments)
    {
        var arcs = new Vector2[4 * (segments + 1)];
        ReadOnlySpan<float> starts = [-MathF.PI / 2, 0, MathF.PI / 2, MathF.PI];
        for (var corner = 0; corner < 4; corner++)
            for (var i = 0; i <= segments; i++)
            {
                var a = starts[corner] + MathF.PI / 2 * i / segments;
                arcs[corner * (segments + 1) + i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        return arcs;
    }

    private static Vector2[] UnitRim(int segments)
    {
        var rim = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return rim;
    }

    private void Push(Vector2 p)
    {
        if (_outlineCount == _outline.Length) Array.Resize(ref _outline, _outline.Length * 2);
        _outline[_outlineCount++] = p;
    }

    private int CopyOutline()
    {
        EnsureWork(_outlineCount);
        Array.Copy(_outline, _work, _outlineCount);
        return _outlineCount;
    }

    /// <summary>Keeps the part of the outline inside the filled share, cut by one straight edge.</summary>
    private int ClipLinear(FillMethod method, int origin, Rectangle r, float fill)
    {
        // The kept side of a line: dot(normal, p) <= limit.
        Vector2 normal;
        float limit;
        if (method == FillMethod.Vertical)
        {
            if (origin == 0) { normal = -Vector2.UnitY; limit = -(r.Y + r.Height - r.Height * fill); } // grows up from the bottom
            else { normal = Vector2.UnitY; limit = r.Y + r.Height * fill; }
        }
        else
        {
            if (origin == 0) { normal = Vector2.UnitX; limit = r.X + r.Width * fill; }
            else { normal = -Vector2.UnitX; limit = -(r.X + r.Width - r.Width * fill); }
        }
        EnsureWork(_outlineCount * 2);
        var count = 0;
        for (var i = 0; i < _outlineCount; i++)
        {
            var a = _outline[i];
            var b = _outline[(i + 1) % _outlineCount];
            var da = Vector2.Dot(normal, a) - limit;
            var db = Vector2.Dot(normal, b) - limit;
            if (da <= 0) _work[count++] = a;
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) _work[count++] = a + (b - a) * (da / (da - db));
        }
        return count;
    }

    private void DrawRadial(Rectangle r, float fill, int origin, float rotation, Vector2 pivot, RlColor color, Texture2D texture)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var start = (origin & 3) switch { 0 => Vector2.UnitY, 1 => Vector2.UnitX, 2 => -Vector2.UnitY, _ => -Vector2.UnitX };
        var sweep = fill * MathF.Tau;
        // Sample the sweep evenly and at every outline corner inside it, so rectangles keep their sharp corners.
        var n = 0;
        var steps = (int)MathF.Ceiling(sweep / RadialStep);
        EnsureAngles(steps + _outlineCount + 2);
        for (var i = 0; i <= steps; i++) _angles[n++] = MathF.Min(i * RadialStep, sweep);
        for (var i = 0; i < _outlineCount; i++)
        {
            var a = ClockwiseAngle(start, _outline[i] - centre);
            if (a < sweep) _angles[n++] = a;
        }
        _angles.AsSpan(0, n).Sort();
        EnsureWork(n + 1);
        var count = 0;
        _work[count++] = centre;
        for (var i = 0; i < n; i++) _work[count++] = centre + Ray(centre, Direction(start, _angles[i]));
        DrawFan(_work, count, r, rotation, pivot, color, texture);
    }

    /// <summary>Where a ray from the centre leaves the (convex) outline, as an offset from the centre.</summary>
    private Vector2 Ray(Vector2 centre, Vector2 d)
    {
        var best = float.MaxValue;
        for (var i = 0; i < _outlineCount; i++)
        {
            var a = _outline[i] - centre;
            var e = _outline[(i + 1) % _outlineCount] - _outline[i];
            var denom = Cross(d, e);
            if (MathF.Abs(denom) < 1e-9f) continue;
            var t = Cross(a, e) / denom;
            var s = Cross(a, d) / denom;
            if (t > 0 && s >= -1e-4f && s <= 1.0001f && t < best) best = t;
        }
        return best == float.MaxValue ? Vector2.Zero : d * best;
    }

    private static Vector2 Direction(Vector2 start, float clockwise)
    {
        // Screen y points down, so the usual rotation turns clockwise on screen.
        var (sin, cos) = MathF.SinCos(clockwise);
        return new Vector2(start.X * cos - start.Y * sin, start.X * sin + start.Y * cos);
    }

    private static float ClockwiseAngle(Vector2 from, Vector2 to)
    {
        var a = MathF.Atan2(Cross(from, to), Vector2.Dot(from, to));
        return a < 0 ? a + MathF.Tau : a;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// A convex polygon (or a radial sweep from its centre) as a fan from its first point, two triangles to a quad:
    /// raylib splits a quad a-b-c-d into a-b-c and a-c-d, two neighbouring triangles of the fan, so the rasteriser
    /// sets up no empty triangles and is sent half the corners. An odd triangle left over goes as a quad with its last
    /// corner doubled. Quads and not triangles: the batch starts every new draw call as quads, so a triangle-mode call
    /// next to a texture change would be drawn as garbage.
    /// </summary>
    private void DrawFan(Vector2[] points, int count, Rectangle r, float rotation, Vector2 pivot, RlColor color, Texture2D texture)
    {
        if (count < 3) return;
        Rlgl.CheckRenderBatchLimit((count - 1) / 2 * 4);
        // Set the texture on both sides of Begin: a change of draw mode puts the batch back on its default texture.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // A plain shape samples one white point at every corner; raylib gives each corner the last coordinate set.
        if (!_pictured) Rlgl.TexCoord2f(solidUv.X, solidUv.Y);
        for (var i = 1; i + 1 < count; i += 2)
        {
            Vertex(points[0], r, rotation, pivot);
            Vertex(points[i], r, rotation, pivot);
            Vertex(points[i + 1], r, rotation, pivot);
            Vertex(points[Math.Min(i + 2, count - 1)], r, rotation, pivot);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 p, Rectangle r, float rotation, Vector2 pivot)
    {
        // The picture's top-left is texture (0, 0): raylib keeps pictures top row first.
        if (_pictured) Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        var q = Rotate(p, pivot, rotation);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    private static Vector2 Rotate(Vector2 p, Vector2 pivot, float degrees)
    {
        if (degrees == 0f) return p;
        var (sin, cos) = MathF.SinCos(degrees * Rotations.Deg2Rad);
        var d = p - pivot;
        return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    private void EnsureWork(int n)
    {
        if (_work.Length < n) Array.Resize(ref _work, Math.Max(n, _work.Length * 2));
    }

    private void EnsureAngles(int n)
    {
        if (_angles.Length < n) Array.Resize(ref _angles, Math.Max(n, _angles.Length * 2));
    }
}
