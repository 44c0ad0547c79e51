using RivalRoads.Platform.Engine;

namespace RivalRoads.Tests.Engine;

/// <summary>The window size and UI scale a layout test lays the screens out in.</summary>
internal static class UiWindow
{
    /// <summary>Lays out in a window of this size at this UI scale; (1280, 720, 1) is where every test starts and goes back to.</summary>
    public static void Set(UiSystem ui, int width, int height, float uiScale)
    {
        ui.ScreenWidth = width;
        ui.ScreenHeight = height;
        ui.UiScale = uiScale;
    }
}
