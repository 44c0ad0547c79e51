using System.Reflection;

namespace RivalRoads.Desktop;

/// <summary>The game's version, as the build stamped it from the git tags (see the project file).</summary>
internal static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
