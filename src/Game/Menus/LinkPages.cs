using System.Text.Json;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Menus;

/// <summary>
/// Named pages from content/links.json: an object of name → address under one key, such as the pages behind the
/// links of the game's texts ("textLinks") or behind the promotional boards ("boardPages"). Entries come in file
/// order. A missing file or key, broken JSON, or an entry that is not an http or https address is logged and left
/// out, so that name simply opens nothing.
/// </summary>
public static class LinkPages
{
    public const string TextLinksKey = "textLinks";
    public const string BoardPagesKey = "boardPages";

    public static List<HyperLinkDetails> Read(Log log, string key, string? path = null)
    {
        path ??= OutboundLinks.DefaultPath;
        var pages = new List<HyperLinkDetails>();
        using var document = OutboundLinks.Open(log, path, $"no \"{key}\" pages");
        if (document is null) return pages;
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty(key, out var table) || table.ValueKind != JsonValueKind.Object)
        {
            log.Error($"links: '{path}' has no object \"{key}\"; no pages for it");
            return pages;
        }
        var index = 0;
        foreach (var entry in table.EnumerateObject())
        {
            index++;
            string name, url;
            // A lone surrogate escape in a name or an address cannot be read as text: that entry alone is left out.
            try
            {
                name = entry.Name;
                url = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString()!.Trim() : "";
            }
            catch (InvalidOperationException)
            {
                log.Error($"links: entry {index} of \"{key}\" in '{path}' is not valid text; that link opens nothing");
                continue;
            }
            if (!WebAddress.IsWebPage(url))
            {
                log.Error($"links: \"{key}\".\"{name}\" is not an http or https address; that link opens nothing");
                continue;
            }
            pages.Add(new HyperLinkDetails(name, url));
        }
        return pages;
    }
}
