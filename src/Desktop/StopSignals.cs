using System.Runtime.InteropServices;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop;

/// <summary>
/// SIGTERM and SIGINT (a log-out, Ctrl+C in the terminal) end the game the way closing its window does: the frame loop
/// stops after the current frame and the shutdown saves the preferences at once. A second signal, when the game is stuck
/// and does not stop, ends the process at once as the system would.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    private StopSignals(GameEngine engine, Log log)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref _received) > 1) return;
                    context.Cancel = true;
                    log.Info($"stop signal {context.Signal}: saving and closing");
                    engine.RequestQuit();
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
    }

    /// <summary>Listens for the stop signals until disposed.</summary>
    public static StopSignals Listen(GameEngine engine, Log log) => new(engine, log);

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
