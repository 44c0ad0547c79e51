using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Runs the component callbacks in the order the <see cref="Component"/> summary promises, and keeps the registry of
/// woken components that the frame phases walk.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Component> _woken = new();
    // The woken components with a step of their own for each phase, in wake order. Most components (renderers,
    // colliders, UI pieces) have none, and walking them all three or four times a frame cost more than the steps.
    private readonly List<Component> _fixedSteps = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _pendingStarts = new();
    private Component[] _buffer = new Component[64];
    // A locked cache of immutable, engine-free data: which steps a component type overrides never changes.
    private static readonly Dictionary<Type, Steps> StepsByType = new();

    [Flags]
    internal enum Steps { None = 0, Fixed = 1, Update = 2, Late = 4 }

    internal Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>Components that have woken and not been destroyed, in wake order.</summary>
    public IReadOnlyList<Component> Woken => _woken;

    internal void Activate(SceneObject o)
    {
        if (!o.IsLive || !o.ActiveInHierarchy) return;
        var components = Copy(o.Components, out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                if (!o.ActiveInHierarchy) return; // a callback switched us off again
                if (components[i].Destroyed) continue;
                WakeComponent(components[i]);
            }
        }
        finally { ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        var children = Copy(o.Transform.Children, out n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                if (!o.ActiveInHierarchy) return;
                if (children[i].SceneObject.ActiveSelf) Activate(children[i].SceneObject);
            }
        }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    /// <summary>
    /// A pooled copy of a list to walk while callbacks change it: traffic cars switched off and on as they leave and
    /// rejoin the road would otherwise allocate two arrays per object of the car each time. Return it to the pool.
    /// </summary>
    private static T[] Copy<T>(IReadOnlyList<T> items, out int count)
    {
        count = items.Count;
        var copy = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        for (var i = 0; i < count; i++) copy[i] = items[i];
        return copy;
    }

    internal void WakeComponent(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            _woken.Add(c);
            var steps = StepsOf(c.GetType());
            if ((steps & Steps.Fixed) != 0) _fixedSteps.Add(c);
            if ((steps & Steps.Update) != 0) _updates.Add(c);
            if ((steps & Steps.Late) != 0) _lateUpdates.Add(c);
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
        var components = Copy(o.Components, out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                _engine.Sequences.StopAll(components[i]);
                DisableIfNeeded(components[i]);
            }
        }
        finally { ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        var children = Copy(o.Transform.Children, out n);
        try
        {
            for (var i = 0; i < n; i++)
                if (children[i].SceneObject.ActiveSelf) Deactivate(children[i].SceneObject);
        }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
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
        if (_woken.Remove(c))
        {
            var steps = StepsOf(c.GetType());
            if ((steps & Steps.Fixed) != 0) _fixedSteps.Remove(c);
            if ((steps & Steps.Update) != 0) _updates.Remove(c);
            if ((steps & Steps.Late) != 0) _lateUpdates.Remove(c);
        }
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

    internal void RunFixedUpdate() => ForEachStarted(_fixedSteps, static c => c.FixedUpdate(), "fixed update");
    internal void RunUpdate() => ForEachStarted(_updates, static c => c.Update(), "update");
    internal void RunLateUpdate() => ForEachStarted(_lateUpdates, static c => c.LateUpdate(), "late update");

    private void ForEachStarted(List<Component> components, Action<Component> step, string what)
    {
        // Walk a copy: callbacks may add, switch off or destroy components. A component added during the walk waits
        // for its scene-start step and the next frame.
        var n = components.Count;
        if (_buffer.Length < n) _buffer = new Component[Math.Max(n, _buffer.Length * 2)];
        components.CopyTo(_buffer);
        for (var i = 0; i < n; i++)
        {
            var c = _buffer[i];
            _buffer[i] = null!;
            if (c.Started && c.IsActiveAndEnabled) Guard(c, what, step);
        }
    }

    /// <summary>
    /// Which of the per-step callbacks a component type overrides; a type's answer never changes, so it is asked once.
    /// <see cref="Component"/>'s annotation keeps every component type's methods in a trimmed build, so the answer is
    /// the same there.
    /// </summary>
    internal static Steps StepsOf([DynamicallyAccessedMembers(Component.KeptMembers)] Type type)
    {
        lock (StepsByType)
        {
            if (StepsByType.TryGetValue(type, out var known)) return known;
            var steps = Steps.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) steps |= Steps.Fixed;
            if (Overrides(type, nameof(Component.Update))) steps |= Steps.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) steps |= Steps.Late;
            StepsByType[type] = steps;
            return steps;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.KeptMembers)] Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    /// <summary>An exception in one component is logged with its owner and never ends the frame.</summary>
    internal void Guard(Component c, string what, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { _engine.Log.Error($"{what} of {c} failed: {e}"); }
    }
}
