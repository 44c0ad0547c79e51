namespace RivalRoads.Platform.Ads;

/// <summary>The fixed screen anchors a banner can sit at.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
