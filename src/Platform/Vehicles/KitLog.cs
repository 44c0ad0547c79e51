using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// Warnings from the kits' setters. A component may be tuned before it is attached to an object (a factory filling it
/// in); then there is no engine log to write to yet, and the bad value is still replaced by a safe one.
/// </summary>
internal static class KitLog
{
    public static void Warn(Component c, string text)
    {
        try { c.Log.Warning(text); }
        catch (InvalidOperationException) { /* not attached yet: nothing to log to, the safe value stands */ }
    }
}
