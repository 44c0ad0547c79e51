using RivalRoads.Game.Launch;

namespace RivalRoads.Desktop;

/// <summary>
/// Which content folder the game reads: the one --content names, else the one <c>RIVAL_ROADS_CONTENT</c> names, else
/// the installed one: content/ beside the game, or in the bundle's Resources folder on macOS.
/// </summary>
internal static class ContentLocation
{
    public static string Choose(LaunchOptions options)
    {
        if (options.ContentDirectory is { } asked) return Path.GetFullPath(asked);
        var variable = Environment.GetEnvironmentVariable(LaunchOptions.ContentVariable);
        if (!string.IsNullOrWhiteSpace(variable)) return Path.GetFullPath(variable);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (OperatingSystem.IsMacOS() && !Directory.Exists(beside))
        {
            var resources = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", "content"));
            if (Directory.Exists(resources)) return resources;
        }
        return beside;
    }
}
