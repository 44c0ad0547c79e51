namespace RivalRoads.Game.Menus;

/// <summary>One named link of a rich text and the page it opens.</summary>
public sealed record HyperLinkDetails(string hyperlinkName, string hyperlinkURL);
