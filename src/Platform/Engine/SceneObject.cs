namespace RivalRoads.Platform.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a <see cref="Transform"/> and its components.
/// Objects are created through <see cref="GameEngine.CreateObject"/> (or a scene build, or <see cref="GameEngine.Instantiate"/>);
/// screens, dialogs, level objects and vehicles are all objects shown and hidden by their active flag.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(GameEngine engine, string name, bool live)
    {
        Engine = engine;
        Name = name;
        IsLive = live;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    /// <summary>Compared as an exact string on contacts and trigger volumes ("Player", "Enemy", "TrafficCar", "hurdle").</summary>
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>False while its scene or template is still being built: no callbacks run before it is live.</summary>
    public bool IsLive { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked to survive scene loads. Only a top-level object survives; a marked child ends with its parent.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf || t.SceneObject.IsDestroyed) return false;
            return true;
        }
    }

    public SceneObject? Parent => Transform.Parent?.SceneObject;
    public int ChildCount => Transform.ChildCount;
    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    /// <summary>
    /// Switches the object on or off. When that changes whether it is active in the hierarchy, the callbacks run at
    /// once, inside this call: creation and on-enable steps when it comes on (parents first), on-disable steps and the
    /// end of its timed sequences when it goes off.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivationChanged(was);
    }

    internal void OnHierarchyActivationChanged(bool wasActive)
    {
        if (!IsLive) return;
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Engine.Lifecycle.Activate(this);
        else Engine.Lifecycle.Deactivate(this);
    }

    /// <summary>Adds a new component. On a live, active object its creation and on-enable steps run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        _components.Add(component);
        if (IsLive && ActiveInHierarchy) Engine.Lifecycle.WakeComponent(component);
        return component;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component or the first one found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, added to a list the caller keeps, so nothing is allocated.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Depth-first pre-order walk of this object and its descendants.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.SceneObject.SelfAndDescendants())
                yield return d;
    }

    public override string ToString() => $"'{Name}'";
}
