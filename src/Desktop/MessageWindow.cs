using Raylib_cs;

namespace RivalRoads.Desktop;

/// <summary>
/// A small window that tells the player why the game cannot go on (its content is missing, it crashed), for a game
/// started from a menu whose standard error nobody reads. It uses raylib's built-in font, since the game's own fonts
/// and content may be what is missing, and closes on Enter, Esc, Space or the close button.
/// </summary>
internal static class MessageWindow
{
    private const int Width = 860, Height = 300, Margin = 28, TitleSize = 30, TextSize = 20;

    /// <summary>Shows the message; <paramref name="frames"/> bounds how long (the smoke test's --frames), null until closed.</summary>
    public static void Show(string title, string message, int? frames, string? screenshotPath = null)
    {
        // Without a display raylib would crash in native code: standard error has said it all then.
        if (OperatingSystem.IsLinux() && DisplayCheck.Problem() is not null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Rival Roads");
        if (!Raylib.IsWindowReady()) return;
        try
        {
            GameWindow.SetIcon();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            var lines = Wrap(message.Length > 0 ? char.ToUpperInvariant(message[0]) + message[1..] : message, Width - 2 * Margin);
            var background = new Color(20, 22, 30, 255);
            var accent = new Color(255, 201, 74, 255);
            for (var frame = 0; !Raylib.WindowShouldClose() && (frames is null || frame < frames); frame++)
            {
                if (Dismissed()) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(background);
                Raylib.DrawText(title, Margin, Margin, TitleSize, accent);
                var y = Margin + TitleSize + 20;
                foreach (var line in lines)
                {
                    Raylib.DrawText(line, Margin, y, TextSize, Color.RayWhite);
                    y += TextSize + 8;
                }
                Raylib.DrawText("Press Enter or close the window.", Margin, Height - Margin - TextSize, TextSize, Color.Gray);
                if (screenshotPath is not null && frames is not null && frame == frames - 1) SaveScreenshot(screenshotPath);
                Raylib.EndDrawing();
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>Enter, Esc or Space since the last frame, however short the tap (the key queue keeps it).</summary>
    private static bool Dismissed()
    {
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if ((KeyboardKey)key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape or KeyboardKey.Space) return true;
        return false;
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
    }

    /// <summary>The message in lines that fit the width; a word longer than a line (a path) is cut where it must be.</summary>
    private static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var tried = line.Length == 0 ? word : $"{line} {word}";
                if (Raylib.MeasureText(tried, TextSize) <= width) { line = tried; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && Raylib.MeasureText(line, TextSize) > width)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && Raylib.MeasureText(line[..cut], TextSize) > width) cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
