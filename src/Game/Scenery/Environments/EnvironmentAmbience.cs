using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Environments;

/// <summary>
/// On an environment's root: when the level switches the root on, the ambient light, the fog's reach, the clouds,
/// what the wheels throw up and whether headlamps glow follow the environment. The level controller sets the sky, the sun and the fog's colour itself; these are what it leaves.
/// </summary>
public sealed class EnvironmentAmbience : Component
{
    public EnvironmentPalette? Palette { get; set; }

    protected override void OnEnable()
    {
        if (Palette is not { } p) return;
        Render.AmbientColor = p.Ambient;
        Render.FogStart = p.FogStart;
        Render.FogEnd = p.FogEnd;
        Render.WheelSprayColor = p.WheelSpray;
        Render.LampGlow = p.LampGlow;
        Render.Clouds = p.Clouds;
    }
}
