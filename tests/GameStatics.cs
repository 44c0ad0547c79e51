using Xunit;

namespace RivalRoads.Tests;

/// <summary>
/// The test classes that run the game's scenes or read its statics (the level controller, the sound manager, the ads
/// facade, the globals of <c>GameConstant</c>, <c>MediationSettings</c>): one collection, so they take turns, one test
/// at a time, while the classes that touch none of them run beside it in parallel.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
