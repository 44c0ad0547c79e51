using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// What a car shows on its effect children: smoke and flames when wrecked (child 4) and a glowing ring with rising
/// light when it is put back on the road after a continue (child 5). Both glow whatever the light, so they read at
/// dusk-coloured fog and against a white snow field alike.
/// </summary>
public static class VehicleEffects
{
    private static readonly Color Smoke = new(0.2f, 0.2f, 0.21f);
    private static readonly Color Flame = new(1f, 0.45f, 0.06f);
    private static readonly Color FlameCore = new(1f, 0.85f, 0.25f);
    private static readonly Color Revival = new(0.35f, 0.95f, 1f, 0.5f);

    /// <summary>Fills an empty wreck effect: dark smoke over the bonnet and flames licking out of it.</summary>
    public static void FillWreck(GameEngine engine, SceneObject effect, float length)
    {
        if (effect.ChildCount > 0) return;
        var z = length * 0.28f;
        var smoke = engine.CreateObject("Smoke", effect);
        smoke.AddComponent<MeshRenderer>().Mesh = new PropParts()
            .Lump(new Vector3(0f, 1.5f, z), new Vector3(0.7f), Smoke, 201, 0.2f)
            .Lump(new Vector3(0.3f, 2.4f, z - 0.2f), new Vector3(1.0f), Smoke * 1.15f, 202, 0.2f)
            .Lump(new Vector3(-0.2f, 3.5f, z - 0.5f), new Vector3(1.3f), Smoke * 1.35f, 203, 0.2f)
            .Merge("Wreck Smoke");
        var fire = engine.CreateObject("Fire", effect);
        var r = fire.AddComponent<MeshRenderer>();
        r.Material = new Material("Wreck Fire") { Unlit = true };
        r.Mesh = new PropParts()
            .Cone(0.45f, 1.1f, 6, new Vector3(0f, 0.5f, z), Flame)
            .Cone(0.3f, 0.8f, 6, new Vector3(0.35f, 0.5f, z - 0.2f), Flame, PropParts.Yaw(30f))
            .Cone(0.22f, 0.8f, 6, new Vector3(-0.05f, 0.55f, z + 0.05f), FlameCore)
            .Merge("Wreck Fire");
    }

    /// <summary>Fills an empty continue effect: a ring of light on the road round the car and beams rising from it.</summary>
    public static void FillContinue(GameEngine engine, SceneObject effect, float length, float width)
    {
        if (effect.ChildCount > 0) return;
        var radius = MathF.Max(length, width) / 2f + 0.5f;
        var p = new PropParts()
            .Cylinder(radius, 0.2f, 24, new Vector3(0f, -0.45f, 0f), Color.White)
            .Cylinder(radius * 0.9f, 0.1f, 24, new Vector3(0f, -0.48f, 0f), Color.White * 0.8f);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            p.Box(new Vector3(0.08f, 2.2f, 0.08f), new Vector3(MathF.Cos(a) * radius, 0.6f, MathF.Sin(a) * radius), Color.White);
        }
        var ring = engine.CreateObject("Revival", effect);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Revival Glow") { Unlit = true, Transparent = true, Color = Revival };
        renderer.CastShadows = false;
        renderer.Mesh = p.Merge("Revival Ring");
    }
}
