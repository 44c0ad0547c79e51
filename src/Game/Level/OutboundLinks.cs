using System.Text.Json;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level;

/// <summary>
/// The web pages the game sends the player to, from content/links.json. The file is read when a page is asked for,
/// so an edited file counts at the next press. A missing or broken file, or a value that is not an http or https
/// address, is logged and the built-in page is used; nothing here stops the game.
/// </summary>
public static class OutboundLinks
{
    public const string FileName = "links.json";
    public const string StoreListingKey = "storeListingPage";
    public const string DefaultStoreListingPage = "https://rivalroads.example/store";
    public const string DeveloperPageKey = "developerPage";
    public const string DefaultDeveloperPage = "https://rivalroads.example/developer";
    public const string PrivacyPageKey = "privacyPage";
    public const string DefaultPrivacyPage = "https://rivalroads.example/privacy";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string DefaultPath => Path.Combine(GameContent.Root, FileName);

    /// <summary>The game's listing page in the store, where the rating dialog sends the player.</summary>
    public static string StoreListingPage(Log log, string? path = null) =>
        Read(log, path ?? DefaultPath, StoreListingKey, DefaultStoreListingPage);

    /// <summary>The publisher's page in the store, where the menu's more-apps button sends the player.</summary>
    public static string DeveloperPage(Log log, string? path = null) =>
        Read(log, path ?? DefaultPath, DeveloperPageKey, DefaultDeveloperPage);

    /// <summary>The publisher's privacy page.</summary>
    public static string PrivacyPage(Log log, string? path = null) =>
        Read(log, path ?? DefaultPath, PrivacyPageKey, DefaultPrivacyPage);

    /// <summary>
    /// The file parsed, or null when it cannot be read or is not JSON; either is logged with
    /// <paramref name="otherwise"/>, what the game does instead.
    /// </summary>
    internal static JsonDocument? Open(Log log, string path, string otherwise)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"links: cannot read '{path}' ({e.Message}); {otherwise}");
            return null;
        }
        try { return JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e)
        {
            log.Error($"links: '{path}' is not valid JSON ({e.Message}); {otherwise}");
            return null;
        }
    }

    private static string Read(Log log, string path, string key, string fallback)
    {
        using var document = Open(log, path, $"using {fallback}");
        if (document is null) return fallback;
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            log.Error($"links: '{path}' must hold a JSON object; using {fallback}");
            return fallback;
        }
        if (!document.RootElement.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String)
        {
            log.Error($"links: '{path}' has no text \"{key}\"; using {fallback}");
            return fallback;
        }
        string url;
        try { url = value.GetString()!.Trim(); }
        catch (InvalidOperationException)
        {
            log.Error($"links: \"{key}\" in '{path}' is not valid text; using {fallback}");
            return fallback;
        }
        if (!WebAddress.TryNormalise(url, out var normalised, out var problem))
        {
            var shown = url.Length > 120 ? url[..120] + "…" : url;
            log.Error($"links: \"{key}\" '{string.Concat(shown.Where(c => !char.IsControl(c)))}' is not an http or https address ({problem}); using {fallback}");
            return fallback;
        }
        return normalised;
    }
}
