/*
 * Checks which engine GameEngine.Current and the static game values refer to when several headless
 * hosts exist, when one is disposed, and when code moves between threads. Each test writes a value
 * such as GameConstant.vehicle_no under one engine, makes another current or leaves the thread,
 * and then reads the value back to see whose state answers.
 */
using RivalRoads.Game;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Engine;

/// <summary>Which engine the game's static names read: the one built, booted or stepped here last, and only here.</summary>
public sealed class RunningEngineTests
{
    [Fact]
    public void TheStaticNames_ReadTheEngineBuiltOrSteppedLast_AndNoneOnceItIsDisposed()
    {
        var first = new HeadlessHost();
        // Written while first is the current engine, so this 3 belongs to it and must be found
        // there again after second has been built.
        GameConstant.vehicle_no = 3;
        using var second = new HeadlessHost();
        Assert.Same(second.Engine, GameEngine.Current);
        Assert.Equal(0, GameConstant.vehicle_no); // a new engine starts fresh

        first.Step();
        Assert.Same(first.Engine, GameEngine.Current);
        Assert.Equal(3, GameConstant.vehicle_no);
        Assert.Same(GameSession.Of(first.Engine), GameSession.Current);

        first.Dispose();
        Assert.Null(GameEngine.Current);
        var e = Assert.Throws<InvalidOperationException>(() => GameConstant.vehicle_no);
        Assert.Contains("no game engine runs on this thread", e.Message);

        // The second host was alive all along, but its engine becomes current again only by being
        // stepped.
        second.Step();
        Assert.Equal(0, GameConstant.vehicle_no);
    }

    [Fact]
    public void AGameStartedInsideAnother_HandsTheNamesBackWhenItIsDisposed()
    {
        using var live = new HeadlessHost();
        GameConstant.vehicle_no = 4;
        using (var own = new HeadlessHost())
        {
            own.Step();
            Assert.Equal(0, GameConstant.vehicle_no);
        }
        Assert.Same(live.Engine, GameEngine.Current);
        Assert.Equal(4, GameConstant.vehicle_no);
    }

    [Fact]
    public async Task TheRunningEngine_StaysWithTheCodeAcrossAnAwait_AndAThreadThatNeverRanItSeesNone()
    {
        using var host = new HeadlessHost();
        GameConstant.area = 2;

        await Task.Yield(); // may go on on another thread
        Assert.Same(host.Engine, GameEngine.Current);
        Assert.Equal(2, GameConstant.area);

        // Starts non-null, so a null at the end can only have been written by the other thread.
        GameEngine? seen = host.Engine;
        Thread other;
        // A new thread normally inherits the execution context of the one starting it; with the
        // flow suppressed it begins without the running engine.
        using (ExecutionContext.SuppressFlow())
        {
            other = new Thread(() => seen = GameEngine.Current);
            other.Start();
        }
        other.Join();
        Assert.Null(seen);
    }
}
