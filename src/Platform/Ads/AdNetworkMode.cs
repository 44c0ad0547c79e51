namespace RivalRoads.Platform.Ads;

/// <summary>
/// How the simulated ad network behaves: serving ads under its frequency caps (what a player meets), serving every
/// request it can fill, answering with no fill, or unreachable.
/// </summary>
public enum AdNetworkMode { Normal, NoFill, Offline, Capped }
