namespace RivalRoads.Platform.Engine;

/// <summary>Draws a mesh at its object's world pose while the object is active and the renderer enabled.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [];

    public Mesh? Mesh { get; set; }

    /// <summary>The first material; the renderer uses it for the whole mesh.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value is null ? [] : [value];
    }

    /// <summary>All materials of the renderer; replacing the array swaps the look at once (roadside stones by environment).</summary>
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    public bool CastShadows { get; set; } = true;

    protected internal override void Awake() => Render.Register(this);
    protected internal override void OnDestroy() => Render.Unregister(this);
}
