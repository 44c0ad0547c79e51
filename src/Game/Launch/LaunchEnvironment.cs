namespace RivalRoads.Game.Launch;

/// <summary>The environment chosen on the command line; the numbers match <c>GameConstant.area</c>.</summary>
public enum LaunchEnvironment { Forest = 0, Desert = 1, Snow = 2 }
