using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery;

/// <summary>Scrolls its object's picture down the surface for running water; only this object's copy of the material moves.</summary>
public sealed class WaterFall_Texture : Component
{
    public Material? mat;
    /// <summary>Change of the picture's v offset per second.</summary>
    public float speed;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is not { Material: { } shared } renderer) return;
        // A copy of its own, so other objects drawn with the same material keep still.
        mat = shared.Clone(shared.Name + " (scrolling)");
        renderer.Material = mat;
    }

    protected override void Update()
    {
        if (mat is null) return;
        mat.TextureOffset = new Vector2(0f, mat.TextureOffset.Y + speed * Time.DeltaTime);
    }
}
