using System.Collections;
using System.Diagnostics.CodeAnalysis;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. The engine calls the virtual steps below;
/// every call happens on the main thread, inside <see cref="GameEngine.Frame"/> or inside the call that caused it.
///
/// Lifecycle contract (pinned by the engine tests):
/// <list type="number">
/// <item><see cref="Awake"/> — the creation step: once, the first time the object is live and active in the hierarchy,
/// even when this component is disabled. A scene's objects become live when the whole scene has been built, and are
/// then woken root by root in build order, each object before its children (pre-order), components in the order they
/// were added. Switching an object on from inside a callback wakes it and its subtree at once, inside that call: this
/// is how a level controller's creation step runs a level object's creation step before it goes on.</item>
/// <item><see cref="OnEnable"/> — right after <see cref="Awake"/> for the same component when it is enabled, and
/// again whenever the component or its object is switched back on.</item>
/// <item><see cref="Start"/> — the scene-start step: once, before the component's first fixed or per-frame update, at
/// the start of the next frame phase after it was first enabled. Every creation step of a scene therefore runs before
/// any of its scene-start steps.</item>
/// <item><see cref="FixedUpdate"/> each fixed physics step, <see cref="Update"/> and <see cref="LateUpdate"/> once
/// per frame, while the component is enabled and its object active.</item>
/// <item><see cref="OnDisable"/> when the component or its object is switched off or destroyed (parents before
/// children); <see cref="OnDestroy"/> once when the object or component is destroyed, for components that woke.</item>
/// </list>
/// Timed sequences and delayed calls belong to the component that started them: switching its object off or destroying
/// it ends its sequences for good (switching it on again does not resume them); destroying it drops its delayed calls.
/// Disabling only the component stops neither.
///
/// The engine finds a type's steps and its delayed calls by reflection; the annotation keeps the methods of every
/// component type in a trimmed or ahead-of-time build, so a method only ever called by name is not cut away.
/// </summary>
[DynamicallyAccessedMembers(KeptMembers)]
public abstract class Component
{
    /// <summary>What a trimmed build keeps of every component type: its methods, for its steps and its delayed calls.</summary>
    internal const DynamicallyAccessedMemberTypes KeptMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private SceneObject? _sceneObject;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartPending;
    internal bool Destroyed;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => SceneObject.Transform;
    public GameEngine Engine => SceneObject.Engine;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public GameTime Time => Engine.Time;
    public InputState Input => Engine.Input;
    public Preferences Prefs => Engine.Prefs;
    public Log Log => Engine.Log;
    public IDevice Device => Engine.Device;
    public SceneManager Scenes => Engine.Scenes;
    public AudioState Audio => Engine.Audio;
    public RenderSettings Render => Engine.Render;
    /// <summary>The physics world its engine was handed; throws when the engine has none.</summary>
    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>Whether the engine runs this component's per-frame steps. Switching it calls OnEnable/OnDisable when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is not null) Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && _sceneObject is { ActiveInHierarchy: true, IsLive: true };
    public bool IsDestroyed => Destroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Creation step; see the class summary.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Scene-start step; see the class summary.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another body started touching one of this object's colliders; once per body pair, after the physics step.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }
    /// <summary>Another collider entered one of this object's trigger colliders (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // Timed sequences --------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed sequence owned by this component. Its first step runs at once, inside this call; later steps
    /// run after the per-frame updates, when what it yielded is satisfied: <c>null</c> (next frame),
    /// <see cref="Wait.Seconds"/> (scaled game time), <see cref="Wait.Realtime"/> (unscaled time),
    /// <see cref="Wait.Until"/>, another <see cref="IEnumerator"/> (run inside) or a <see cref="Sequence"/>.
    /// On an object that is switched off nothing starts and a warning is logged.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    // Delayed calls ----------------------------------------------------------------------------------------------

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game (scaled) time.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, delay);

    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    // Conveniences --------------------------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{GetType().Name} on '{_sceneObject.Name}'";
}
