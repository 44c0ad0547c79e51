using System.Numerics;

namespace RivalRoads.Game.Editor;

/// <summary>
/// The editor's top-down map: ground metres to canvas units and back. North (+Z, the way the road starts) is up, and
/// a turn to the right turns right on the map.
/// </summary>
public readonly record struct RouteMapView(Vector2 Origin, Vector2 Size, Vector2 Centre, float Zoom)
{
    public const float MinZoom = 0.05f;
    public const float MaxZoom = 8f;

    public Vector2 ToScreen(Vector2 ground) => Origin + Size / 2 + new Vector2(ground.X - Centre.X, -(ground.Y - Centre.Y)) * Zoom;

    public Vector2 ToGround(Vector2 screen)
    {
        var d = (screen - Origin - Size / 2) / Zoom;
        return new Vector2(Centre.X + d.X, Centre.Y - d.Y);
    }

    public bool Contains(Vector2 screen) => screen.X >= Origin.X && screen.Y >= Origin.Y && screen.X <= Origin.X + Size.X && screen.Y <= Origin.Y + Size.Y;

    /// <summary>The view zoomed by <paramref name="factor"/> keeping the ground under <paramref name="screen"/> where it is.</summary>
    public RouteMapView ZoomAbout(Vector2 screen, float factor)
    {
        var zoom = Math.Clamp(Zoom * factor, MinZoom, MaxZoom);
        var ground = ToGround(screen);
        var d = (screen - Origin - Size / 2) / zoom;
        return this with { Zoom = zoom, Centre = new Vector2(ground.X - d.X, ground.Y + d.Y) };
    }

    /// <summary>Cuts a line to the map's rectangle; false when none of it is inside.</summary>
    public bool Clip(ref Vector2 a, ref Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        float[] p = [-d.X, d.X, -d.Y, d.Y];
        float[] q = [a.X - Origin.X, Origin.X + Size.X - a.X, a.Y - Origin.Y, Origin.Y + Size.Y - a.Y];
        for (var i = 0; i < 4; i++)
        {
            if (p[i] == 0f) { if (q[i] < 0f) return false; continue; }
            var t = q[i] / p[i];
            if (p[i] < 0f) t0 = MathF.Max(t0, t);
            else t1 = MathF.Min(t1, t);
            if (t0 > t1) return false;
        }
        var start = a;
        a = start + d * t0;
        b = start + d * t1;
        return true;
    }
}
