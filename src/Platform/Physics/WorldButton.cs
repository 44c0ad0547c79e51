using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// A button in the 3D world: a click (pointer pressed and released) on a collider of its object, or of one of its
/// children, calls its listeners in the order they were added. Presses that land on the UI, or that are dragged off
/// the object before release, click nothing (<see cref="PhysicsWorld.PointerClickedOn"/>).
/// </summary>
public sealed class WorldButton : Component
{
    private readonly List<Action> _onClick = new();

    public void AddListener(Action action) => _onClick.Add(action);

    /// <summary>Clicks since the object was made.</summary>
    public int Clicks { get; private set; }

    protected internal override void Update()
    {
        if (Physics.PointerClickedOn(SceneObject, out _)) Click();
    }

    /// <summary>Runs the listeners as a click would; an exception in one is logged and the rest still run.</summary>
    public void Click()
    {
        Clicks++;
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"world button '{Name}' failed: {e}"); }
        }
    }
}
