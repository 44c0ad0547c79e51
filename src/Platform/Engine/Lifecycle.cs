namespace RivalRoads.Platform.Engine;

/// <summary>
/// Runs the component callbacks in the order the <see cref="Component"/> summary promises, and keeps the registry of
/// woken components that the frame phases walk.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Component> _woken = new();
    private readonly List<Component> _pendingStarts = new();
    private Component[] _buffer = new Component[64];

    internal Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>Components that have woken and not been destroyed, in wake order.</summary>
    public IReadOnlyList<Component> Woken => _woken;

    internal void Activate(SceneObject o)
    {
        if (!o.IsLive || !o.ActiveInHierarchy) return;
        foreach (var c in o.Components.ToArray())
        {
            if (!o.ActiveInHierarchy) return; // a callback switched us off again
            if (c.Destroyed) continue;
            WakeComponent(c);
        }
        foreach (var child in o.Transform.Children.ToArray())
        {
            if (!o.ActiveInHierarchy) return;
            if (child.SceneObject.ActiveSelf) Activate(child.SceneObject);
        }
    }

    internal void WakeComponent(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            _woken.Add(c);
            Guard(c, "creation step", static x => x.Awake());
        }
        if (c.Destroyed || !c.SceneObject.ActiveInHierarchy) return;
        EnableIfNeeded(c);
    }

    private void EnableIfNeeded(Component c)
    {
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        if (!c.Started && !c.StartPending)
        {
            c.StartPending = true;
            _pendingStarts.Add(c);
        }
        Guard(c, "on-enable step", static x => x.OnEnable());
    }

    internal void Deactivate(SceneObject o)
    {
        // o was active and is not any more: everything under it that was active goes off.
        foreach (var c in o.Components.ToArray())
        {
            _engine.Sequences.StopAll(c);
            DisableIfNeeded(c);
        }
        foreach (var child in o.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) Deactivate(child.SceneObject);
    }

    private void DisableIfNeeded(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c, "on-disable step", static x => x.OnDisable());
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.SceneObject.IsLive || !c.SceneObject.ActiveInHierarchy || c.Destroyed) return;
        if (c.Enabled)
        {
            if (!c.Awoken) WakeComponent(c);
            else EnableIfNeeded(c);
        }
        else DisableIfNeeded(c);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        _engine.Sequences.StopAll(c);
        DisableIfNeeded(c);
        c.Destroyed = true;
        _engine.DelayedCalls.Cancel(c, null);
        if (c.Awoken) Guard(c, "destroy step", static x => x.OnDestroy());
        _woken.Remove(c);
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Runs the scene-start step of every component enabled since the last call, in the order they were enabled.</summary>
    internal void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            c.StartPending = false;
            if (c.Started || c.Destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // it will be queued again when it is next enabled
            c.Started = true;
            Guard(c, "scene-start step", static x => x.Start());
        }
        _pendingStarts.Clear();
    }

    internal void RunFixedUpdate() => ForEachStarted(static c => c.FixedUpdate(), "fixed update");
    internal void RunUpdate() => ForEachStarted(static c => c.Update(), "update");
    internal void RunLateUpdate() => ForEachStarted(static c => c.LateUpdate(), "late update");

    private void ForEachStarted(Action<Component> step, string what)
    {
        // Walk a copy: callbacks may add, switch off or destroy components. A component added during the walk waits
        // for its scene-start step and the next frame.
        var n = _woken.Count;
        if (_buffer.Length < n) _buffer = new Component[Math.Max(n, _buffer.Length * 2)];
        _woken.CopyTo(_buffer);
        for (var i = 0; i < n; i++)
        {
            var c = _buffer[i];
            _buffer[i] = null!;
            if (c.Started && c.IsActiveAndEnabled) Guard(c, what, step);
        }
    }

    /// <summary>An exception in one component is logged with its owner and never ends the frame.</summary>
    internal void Guard(Component c, string what, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { _engine.Log.Error($"{what} of {c} failed: {e}"); }
    }
}
