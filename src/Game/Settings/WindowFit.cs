namespace RivalRoads.Game.Settings;

/// <summary>
/// Keeps the window where the player can see it: a remembered or default size bigger than the screen it opens on is
/// shrunk to fit (its shape kept), and a remembered place on a screen that is no longer there is forgotten for this run.
/// </summary>
public static class WindowFit
{
    /// <summary>How much of the screen a shrunk window takes, leaving room for the title bar and the task bar.</summary>
    public const float ScreenShare = 0.9f;
    /// <summary>The smallest the window can be made.</summary>
    public const int SmallestWidth = 320, SmallestHeight = 240;

    /// <summary>The size to open at: the wished one when it fits the screen, else the largest of its shape within <see cref="ScreenShare"/> of it.</summary>
    public static (int Width, int Height) Fit((int Width, int Height) wished, (int Width, int Height) screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return wished;
        if (wished.Width <= screen.Width && wished.Height <= screen.Height) return wished;
        var scale = MathF.Min(screen.Width * ScreenShare / wished.Width, screen.Height * ScreenShare / wished.Height);
        var w = Math.Max(SmallestWidth, (int)MathF.Floor(wished.Width * scale));
        var h = Math.Max(SmallestHeight, (int)MathF.Floor(wished.Height * scale));
        return (Math.Min(w, screen.Width), Math.Min(h, screen.Height));
    }

    /// <summary>
    /// Whether a window placed at <paramref name="at"/> shows enough of its title bar (its top 32 pixels, 100 across) on
    /// one of the screens to be seen and dragged.
    /// </summary>
    public static bool Reachable((int X, int Y) at, int width, IEnumerable<(int X, int Y, int Width, int Height)> screens)
    {
        const int grip = 100, bar = 32;
        foreach (var s in screens)
        {
            var left = Math.Max(at.X, s.X);
            var right = Math.Min(at.X + width, s.X + s.Width);
            var top = Math.Max(at.Y, s.Y);
            var bottom = Math.Min(at.Y + bar, s.Y + s.Height);
            if (right - left >= Math.Min(grip, width) && bottom - top >= bar / 2) return true;
        }
        return false;
    }
}
