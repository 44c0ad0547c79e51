namespace RivalRoads.Platform.Ads;

/// <summary>How the simulated ad network behaves: serving ads, answering with no fill, or unreachable.</summary>
public enum AdNetworkMode { Normal, NoFill, Offline }
