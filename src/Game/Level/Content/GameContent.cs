namespace RivalRoads.Game.Level.Content;

/// <summary>Where the content files are: content/ next to the binaries (the desktop, the tests and the bench all copy it there).</summary>
public static class GameContent
{
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
}
