using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Garage;

/// <summary>
/// On the garage's 3D set: while the set is on, the world is lit as a showroom — a warm key light from above the
/// front, a soft fill, no sky, and the floor fading into the dark hall. Whatever the scene had before comes back when
/// the set is switched off.
/// </summary>
public sealed class ShowroomLighting : Component
{
    public Light? keyLight;
    public Color ambient = new(0.42f, 0.43f, 0.47f);
    public Color hall = new(0.05f, 0.055f, 0.07f);
    public float fogStart = 14f;
    public float fogEnd = 34f;

    private (Light? Sun, Material? Sky, bool Fog, Color FogColor, float Start, float End, Color Ambient)? _before;

    protected override void OnEnable()
    {
        var r = Render;
        _before = (r.Sun, r.Skybox, r.Fog, r.FogColor, r.FogStart, r.FogEnd, r.AmbientColor);
        r.Sun = keyLight;
        r.Skybox = null;
        r.Fog = true;
        r.FogColor = hall;
        r.FogStart = fogStart;
        r.FogEnd = fogEnd;
        r.AmbientColor = ambient;
    }

    protected override void OnDisable()
    {
        if (_before is not { } b) return;
        var r = Render;
        (r.Sun, r.Skybox, r.Fog, r.FogColor, r.FogStart, r.FogEnd, r.AmbientColor) = b;
        _before = null;
    }
}
