using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Widgets;

namespace RivalRoads.Game.Menus;

/// <summary>
/// Opens the page of a link pressed in the rich text beside it (on the same object): the first entry of
/// <see cref="hyperLinkDetails"/> with the link's exact name. A name without an entry opens nothing. Pages go through
/// the device's opener, which opens only web pages.
/// </summary>
public sealed class HrefManager : Component
{
    public List<HyperLinkDetails> hyperLinkDetails = new();

    private RichText? _text;

    protected override void Start()
    {
        _text = GetComponent<RichText>();
        if (_text is null)
        {
            Log.Error($"links: '{Name}' has no rich text beside its link handler");
            return;
        }
        _text.LinkPressed += OnHrefClick;
    }

    // Dropped for good: enabling the component again does not subscribe it again.
    protected override void OnDisable()
    {
        if (_text is not null) _text.LinkPressed -= OnHrefClick;
    }

    public void OnHrefClick(string hrefName)
    {
        Log.Info("Click on the " + hrefName);
        foreach (var link in hyperLinkDetails)
        {
            if (link.hyperlinkName != hrefName) continue;
            PageOpener.Of(Engine).Open(link.hyperlinkURL);
            return;
        }
    }
}
