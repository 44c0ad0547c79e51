using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Environments;

/// <summary>
/// How one environment looks: its sky, its sun, the ambient light, the fog, the colours of the ground and the verge,
/// the material set roadside stones take in it, and the props that line its roads.
/// </summary>
public sealed record EnvironmentPalette
{
    /// <summary>"forest", "desert" or "snow".</summary>
    public required string Name { get; init; }
    /// <summary>The environment's number: 0 forest, 1 desert, 2 snow, as "Season_Level" and the area global count them.</summary>
    public required int Area { get; init; }

    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    public required Color SkyGround { get; init; }

    /// <summary>Euler angles in degrees (pitch down, yaw) of the sun's light object; its forward is the light's travel.</summary>
    public required Vector3 SunAngles { get; init; }
    public required Color SunColor { get; init; }
    public required float SunIntensity { get; init; }
    public required Color Ambient { get; init; }

    /// <summary>Fog colour, components 0..1 as the level controller's four fog fields take them.</summary>
    public required Color Fog { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }

    public required Color Terrain { get; init; }
    public required Color Verge { get; init; }

    /// <summary>The tints of the roadside material set of this environment.</summary>
    public required Color[] RoadsideSet { get; init; }

    public required SceneryRule[] Scenery { get; init; }

    /// <summary>What the wheels throw up here, its alpha how much of it at speed: a little spray, sand, powder snow.</summary>
    public Color WheelSpray => Area switch
    {
        1 => new Color(0.86f, 0.7f, 0.5f, 0.8f),
        2 => new Color(0.93f, 0.96f, 1f, 0.9f),
        _ => new Color(0.7f, 0.72f, 0.7f, 0.15f),
    };

    /// <summary>Snow air is thick enough for the headlamps to glow in it.</summary>
    public bool LampGlow => Area == 2;

    /// <summary>Cloud cover, 0 clear .. 1 overcast.</summary>
    public float Clouds => Area switch { 1 => 0.12f, 2 => 0.75f, _ => 0.45f };

    /// <summary>A sky material in this environment's three colours.</summary>
    public Material SkyMaterial(string name) => new(name) { SkyTop = SkyTop, SkyHorizon = SkyHorizon, SkyGround = SkyGround };

    /// <summary>A new set of roadside materials, one per tint, for the roadside material switcher.</summary>
    public Material[] RoadsideMaterials() =>
        RoadsideSet.Select((c, i) => new Material($"{Name} roadside {i}") { Color = c }).ToArray();
}
