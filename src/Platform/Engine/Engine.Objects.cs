namespace RivalRoads.Platform.Engine;

public sealed partial class GameEngine
{
    private readonly List<(SceneObject Target, double Due)> _timedDestroys = new();
    private readonly List<SceneObject> _endOfFrameDestroys = new();
    private readonly List<Component> _endOfFrameComponentDestroys = new();

    /// <summary>
    /// Creates an object under <paramref name="parent"/> (or at the top level). During a scene build or a template
    /// build it stays asleep until the build ends; otherwise it is live at once (its components wake as they are added).
    /// </summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var live = _buildDepth == 0 && (parent is null || parent.IsLive);
        var o = new SceneObject(this, name, live);
        if (!active) o.SetActive(false);
        if (parent is null) _roots.Add(o);
        else parent.Transform.AddChildDuringBuild(o.Transform);
        if (!live) _built.Add(o);
        return o;
    }

    /// <summary>Builds a copy of a template under <paramref name="parent"/> and wakes it; returns its top object.</summary>
    public SceneObject Instantiate(Prefab prefab, SceneObject? parent = null)
    {
        SceneObject? root = null;
        BuildAndWake(() =>
        {
            root = prefab.Build(this);
            if (parent is not null && root.Parent != parent) root.Transform.SetParent(parent.Transform, keepWorld: false);
        }, $"template '{prefab.Name}'");
        return root!;
    }

    /// <summary>Runs a build with callbacks held back, then makes everything it created live and wakes it in order.</summary>
    internal void BuildAndWake(Action build, string what)
    {
        var start = _built.Count;
        _buildDepth++;
        try { build(); }
        catch (Exception e) { Log.Error($"building {what} failed: {e}"); }
        finally { _buildDepth--; }
        if (_buildDepth > 0) return; // the outer build wakes everything
        var created = _built.GetRange(start, _built.Count - start);
        _built.RemoveRange(start, _built.Count - start);
        var set = new HashSet<SceneObject>(created);
        foreach (var o in created) o.IsLive = true;
        foreach (var o in created)
        {
            // Wake from each built object that hangs under something that was live before the build (or at the top
            // level): Activate wakes its subtree, parents first.
            var p = o.Parent;
            if ((p is null || !set.Contains(p)) && o.ActiveInHierarchy && !o.IsDestroyed) Lifecycle.Activate(o);
        }
    }

    /// <summary>Destroys an object at the end of this frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public void Destroy(SceneObject? o, float delay = 0f)
    {
        if (o is null || o.IsDestroyed) return;
        if (delay > 0f) _timedDestroys.Add((o, Time.ScaledTotal + delay));
        else if (!_endOfFrameDestroys.Contains(o)) _endOfFrameDestroys.Add(o);
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (!_endOfFrameComponentDestroys.Contains(c)) _endOfFrameComponentDestroys.Add(c);
    }

    /// <summary>
    /// Destroys an object now: its active components get their on-disable steps and its sequences end, then every woken
    /// component of it and its descendants gets its destroy step, and it leaves its parent.
    /// </summary>
    public void DestroyImmediate(SceneObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        if (o.IsLive && o.ActiveInHierarchy) Lifecycle.Deactivate(o);
        foreach (var d in o.SelfAndDescendants().ToArray())
        {
            foreach (var c in d.Components.ToArray()) Lifecycle.DestroyComponent(c);
            d.IsDestroyed = true;
        }
        if (o.Parent is null) _roots.Remove(o);
        o.Transform.DetachForDestroy();
    }

    public void DestroyImmediate(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        Lifecycle.DestroyComponent(c);
    }

    /// <summary>Marks a top-level object (and so its subtree) to survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        o.SurvivesSceneLoads = true;
        if (o.Parent is not null)
            Log.Warning($"'{o.Name}' is marked to survive scene loads but is not a top-level object; it survives only once detached");
    }

    /// <summary>The first active object with this name, searched depth-first through the top-level objects.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
            foreach (var o in r.SelfAndDescendants())
                if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but inactive objects count too.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var r in _roots)
            foreach (var o in r.SelfAndDescendants())
                if (o.Name == name) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var found = r.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var all = new List<T>();
        foreach (var r in _roots) all.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return all;
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void UnloadSceneObjects()
    {
        foreach (var r in _roots.ToArray())
        {
            if (r.SurvivesSceneLoads) continue;
            foreach (var d in r.SelfAndDescendants())
                if (d.SurvivesSceneLoads && d != r)
                    Log.Warning($"'{d.Name}' was marked to survive scene loads but sits under '{r.Name}'; it ends with its scene");
            DestroyImmediate(r);
        }
        _timedDestroys.RemoveAll(t => t.Target.IsDestroyed);
        _endOfFrameDestroys.RemoveAll(t => t.IsDestroyed);
    }

    private void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        var now = Time.ScaledTotal + 1e-9;
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].Due > now) continue;
            var o = _timedDestroys[i].Target;
            _timedDestroys.RemoveAt(i);
            DestroyImmediate(o);
        }
    }

    private void RunEndOfFrameDestroys()
    {
        while (_endOfFrameComponentDestroys.Count > 0)
        {
            var c = _endOfFrameComponentDestroys[^1];
            _endOfFrameComponentDestroys.RemoveAt(_endOfFrameComponentDestroys.Count - 1);
            Lifecycle.DestroyComponent(c);
        }
        while (_endOfFrameDestroys.Count > 0)
        {
            var o = _endOfFrameDestroys[^1];
            _endOfFrameDestroys.RemoveAt(_endOfFrameDestroys.Count - 1);
            DestroyImmediate(o);
        }
    }
}
