using System.Collections;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// What a timed sequence may yield to wait on. <c>yield return null</c> waits one frame. A wait starts afresh each time
/// it is yielded, so a sequence that looks again and again keeps one wait rather than making one per look.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits this many seconds of scaled game time; it stands still while the game is frozen. Zero waits one frame.</summary>
    public static Wait Seconds(float seconds) => new ScaledWait(seconds);

    /// <summary>Waits this many seconds of real (unscaled) time; it runs on while the game is frozen.</summary>
    public static Wait Realtime(float seconds) => new RealtimeWait(seconds);

    /// <summary>Waits until the condition holds, tested once per frame after the updates.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal abstract void Begin(GameTime time);
    internal abstract bool Done(GameTime time);

    private sealed class ScaledWait(float seconds) : Wait
    {
        private double _until;
        private int _frame;
        internal override void Begin(GameTime time) { _until = time.ScaledTotal + seconds; _frame = time.FrameCount; }
        internal override bool Done(GameTime time) => time.FrameCount > _frame && time.ScaledTotal >= _until - 1e-9;
    }

    private sealed class RealtimeWait(float seconds) : Wait
    {
        private double _until;
        private int _frame;
        internal override void Begin(GameTime time) { _until = time.UnscaledTotal + seconds; _frame = time.FrameCount; }
        internal override bool Done(GameTime time) => time.FrameCount > _frame && time.UnscaledTotal >= _until - 1e-9;
    }

    private sealed class ConditionWait(Func<bool> condition) : Wait
    {
        internal override void Begin(GameTime time) { }
        internal override bool Done(GameTime time) => condition();
    }
}

/// <summary>A running timed sequence; stop it, or yield it from another sequence to wait for its end.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();
    internal readonly Component Owner;
    internal Wait? Waiting;
    internal int WaitFrame = -1;
    internal Sequence? WaitingOn;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs steps until the sequence waits or ends.</summary>
    internal void Step(GameTime time, Log log)
    {
        Waiting = null;
        WaitingOn = null;
        WaitFrame = -1;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                log.Error($"timed sequence of {Owner} failed: {e}");
                IsRunning = false;
                return;
            }
            if (!IsRunning) return; // it stopped itself (or its owner went away) during the step
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    WaitFrame = time.FrameCount;
                    return;
                case Wait w:
                    w.Begin(time);
                    Waiting = w;
                    return;
                case IEnumerator inner:
                    _stack.Push(inner);
                    continue;
                case Sequence other:
                    WaitingOn = other;
                    return;
                default:
                    WaitFrame = time.FrameCount; // anything else waits a frame
                    return;
            }
        }
        IsRunning = false;
    }

    internal bool Ready(GameTime time)
    {
        if (WaitingOn is not null) return !WaitingOn.IsRunning;
        if (Waiting is not null) return Waiting.Done(time);
        return time.FrameCount > WaitFrame;
    }
}

/// <summary>Owns every running timed sequence and resumes them once per frame, after the per-frame updates.</summary>
public sealed class SequenceRunner
{
    private readonly GameEngine _engine;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _resuming = new();

    internal SequenceRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy || !owner.SceneObject.IsLive)
        {
            _engine.Log.Warning($"timed sequence not started: {owner} is switched off");
            s.Stop();
            return s;
        }
        _running.Add(s);
        s.Step(_engine.Time, _engine.Log);
        return s;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Stop();
    }

    internal void Resume()
    {
        var time = _engine.Time;
        _resuming.Clear();
        foreach (var s in _running)
            if (s.IsRunning && s.Ready(time)) _resuming.Add(s);
        foreach (var s in _resuming)
            if (s.IsRunning) s.Step(time, _engine.Log);
        _running.RemoveAll(static s => !s.IsRunning);
    }
}
