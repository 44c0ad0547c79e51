namespace RivalRoads.Game.Launch;

/// <summary>The game mode chosen on the command line; the numbers are the ones the menus store.</summary>
public enum LaunchMode { Career = 0, Race = 1 }
