namespace RivalRoads.Platform.Engine;

/// <summary>
/// Tries something that may fail for a moment (a display server busy with many clients starting at once) again after
/// short, growing pauses, until it works or the time allowed is spent. The pauses are spread a little at random, so
/// many copies started together do not all come back at the same instant.
/// </summary>
public sealed class Patience
{
    public TimeSpan Allowed { get; init; } = TimeSpan.FromSeconds(3);
    public TimeSpan FirstPause { get; init; } = TimeSpan.FromMilliseconds(50);
    public TimeSpan LongestPause { get; init; } = TimeSpan.FromMilliseconds(800);
    /// <summary>Time since the first try; the real clock unless a test gives its own.</summary>
    public Func<TimeSpan>? Elapsed { get; init; }
    public Action<TimeSpan> Sleep { get; init; } = Thread.Sleep;
    public Random Random { get; init; } = Random.Shared;

    /// <summary>How a run of tries ended: whether one worked, how many were made and over how long.</summary>
    public readonly record struct Outcome(bool Succeeded, int Tries, TimeSpan Spent);

    public Outcome Try(Func<bool> attempt)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var elapsed = Elapsed ?? (() => watch.Elapsed);
        var start = elapsed();
        var pause = FirstPause;
        for (var tries = 1; ; tries++)
        {
            if (attempt()) return new Outcome(true, tries, elapsed() - start);
            var spent = elapsed() - start;
            var left = Allowed - spent;
            if (left <= TimeSpan.Zero) return new Outcome(false, tries, spent);
            // Between three quarters and the whole of the pause, never past the time allowed.
            var wait = pause * (0.75 + 0.25 * Random.NextDouble());
            Sleep(wait < left ? wait : left);
            pause = pause * 2 < LongestPause ? pause * 2 : LongestPause;
        }
    }
}
