namespace RivalRoads.Game.Ads;

/// <summary>A hide-all or show-all notification of the ads facade: no arguments, no result.</summary>
public delegate void HideAllAdsDelegate();
