using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Ads;

/// <summary>
/// Brings ad events to the game's main thread. The network raises its events on its own thread; a handler wrapped
/// here is queued on the engine instead and runs at the start of the next frame, in the order the events came.
/// Keep the wrapper to unsubscribe it later.
/// </summary>
public static class AdEvents
{
    public static EventHandler<T> OnMainThread<T>(GameEngine engine, EventHandler<T> handler) =>
        (sender, args) => engine.Post(() => handler(sender, args));
}
