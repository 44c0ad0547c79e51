namespace RivalRoads.Platform.Engine;

/// <summary>A scene of the build list: a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<GameEngine> Build);

/// <summary>
/// The build list and the loading of scenes. A load asked for during a frame takes effect at the end of that frame:
/// every top-level object not marked to survive is destroyed (on-disable, then destroy steps), the render settings
/// return to their defaults, the new scene is built, and its objects wake (creation and on-enable steps, in build
/// order). Their scene-start steps run at the start of the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<SceneDefinition> _buildList = new();
    private int? _pending;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;
    public string ActiveSceneName { get; private set; } = "";
    /// <summary>Build index of the scene running now; -1 before the first load.</summary>
    public int ActiveSceneBuildIndex { get; private set; } = -1;
    public bool LoadPending => _pending is not null;
    /// <summary>Loads completed since start.</summary>
    public int LoadCount { get; private set; }

    public event Action<string>? SceneLoaded;

    /// <summary>Raised with a scene's name once the old scene is gone and before the new one is built.</summary>
    public event Action<string>? SceneBuilding;

    public void Add(SceneDefinition scene)
    {
        if (IndexOf(scene.Name) >= 0) throw new InvalidOperationException($"scene '{scene.Name}' is already in the build list");
        _buildList.Add(scene);
    }

    public int IndexOf(string name) => _buildList.FindIndex(s => s.Name == name);

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>Loads a scene by name at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"scene '{name}' is not in the build list");
            return;
        }
        _pending = index;
    }

    /// <summary>Loads a scene by build index at the end of this frame. An index outside the list is logged and ignored.</summary>
    public void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_buildList.Count)
        {
            _engine.Log.Error($"scene build index {buildIndex} is not in the build list (0..{_buildList.Count - 1})");
            return;
        }
        _pending = buildIndex;
    }

    /// <summary>Runs the load asked for, if any; true when a scene was loaded.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_pending is not { } index) return false;
        _pending = null;
        Load(index);
        return true;
    }

    // Apart from ApplyPendingLoad, which runs every frame: the build closure below would otherwise be allocated on
    // every call, load or not.
    private void Load(int index)
    {
        var scene = _buildList[index];
        _engine.UnloadSceneObjects();
        ActiveSceneName = scene.Name;
        ActiveSceneBuildIndex = index;
        _engine.Render.ResetForScene();
        _engine.World?.SceneUnloaded();
        SceneBuilding?.Invoke(scene.Name);
        _engine.BuildAndWake(() => scene.Build(_engine), $"scene '{scene.Name}'");
        LoadCount++;
        SceneLoaded?.Invoke(scene.Name);
    }
}
