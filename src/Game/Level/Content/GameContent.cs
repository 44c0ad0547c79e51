using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level.Content;

/// <summary>Where the content files are: content/ next to the binaries (the desktop, the tests and the bench all copy it there).</summary>
public static class GameContent
{
    /// <summary>The content the game ships with.</summary>
    public static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The content the running game reads: its session's, which starts as <see cref="Shipped"/> (a test may point
    /// one run at other files); the shipped content when no game runs here.
    /// </summary>
    public static string Root
    {
        get => GameEngine.Current is { } engine ? Of(engine) : Shipped;
        set => GameSession.Current.ContentRoot = value;
    }

    /// <summary>The content <paramref name="engine"/>'s game reads.</summary>
    public static string Of(GameEngine engine) => GameSession.Of(engine).ContentRoot;
}
