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

    /// <summary>Points <paramref name="engine"/>'s game at the content in <paramref name="root"/>.</summary>
    public static void Use(GameEngine engine, string root) => GameSession.Of(engine).ContentRoot = root;

    /// <summary>The files every game needs, relative to the content folder.</summary>
    public static IEnumerable<string> RequiredFiles()
    {
        yield return Ads.AdsConfiguration.FileName;
        yield return Scenery.Environments.EnvironmentCatalog.FileName;
        yield return OutboundLinks.FileName;
        yield return VehicleCatalog.FileName;
        for (var n = 1; n < LevelCatalog.LevelCount; n++) yield return $"levels/{LevelCatalog.FileName(n)}";
    }

    /// <summary>
    /// Why the content in <paramref name="root"/> cannot be played, or null when every file is there and reads as
    /// JSON. A missing folder or file, or one that is not JSON at all, means the game was not installed whole: there is
    /// nothing sensible to stand in for it, so the game refuses to start and says what to do. A file that reads but
    /// holds a bad value is another matter: its catalogue names the field and plays a stand-in.
    /// </summary>
    public static string? Problem(string root)
    {
        const string fix = "Reinstall the game, or point --content or RIVAL_ROADS_CONTENT at its content folder.";
        if (!Directory.Exists(root)) return $"the game's content is missing: there is no folder {root}. {fix}";
        foreach (var file in RequiredFiles())
        {
            var path = Path.Combine(root, file);
            if (!File.Exists(path)) return $"the game's content is missing {file} (looked in {root}). {fix}";
            try { ContentReader.Open(path, $"content/{file}"); }
            catch (ContentException e) { return $"the game's content is broken: {e.File} {e.Problem}. {fix}"; }
        }
        return null;
    }
}
