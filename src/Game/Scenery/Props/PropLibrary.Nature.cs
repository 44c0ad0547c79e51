/*
 * Models the natural props by chaining stems, cones, cylinders and lumps in a PropParts, merging
 * them into one mesh and, for all but the ice, finishing it with MeshTweaks. The finishing order
 * matters: downward faces go first, height bands come before the face shading, and snow is painted
 * last because it replaces colours where the shading multiplies them. Use the mesh a tweak
 * returns, since DropDownwardFaces may hand back a new one. Shapes and shading follow from fixed
 * numbers and seeds, with no state kept between builds.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

// Trees, plants, rocks and landforms of the three environments. Everything sinks a little below its origin, so a prop
// set on sloping ground never shows daylight under one side.
public static partial class PropLibrary
{
    private static readonly Color Bark = new(0.36f, 0.25f, 0.16f);
    private static readonly Color PaleBark = new(0.62f, 0.58f, 0.52f);
    private static readonly Color Earth = new(0.3f, 0.22f, 0.15f);
    private static readonly Color PineDark = new(0.11f, 0.3f, 0.16f);
    private static readonly Color PineMid = new(0.14f, 0.36f, 0.18f);
    private static readonly Color PineLight = new(0.18f, 0.42f, 0.2f);
    private static readonly Color LeafDark = new(0.24f, 0.46f, 0.17f);
    private static readonly Color LeafLight = new(0.36f, 0.58f, 0.2f);
    /// <summary>
    /// Also colours the stone at the foot of the checkpoint flag, so a change here shows there too.
    /// </summary>
    private static readonly Color Granite = new(0.52f, 0.51f, 0.49f);
    private static readonly Color CactusGreen = new(0.29f, 0.5f, 0.27f);
    private static readonly Color Sand = new(0.88f, 0.72f, 0.48f);
    private static readonly Color Sandstone = new(0.78f, 0.5f, 0.31f);
    private static readonly Color Olive = new(0.5f, 0.5f, 0.3f);
    private static readonly Color Twig = new(0.45f, 0.36f, 0.26f);
    private static readonly Color SnowWhite = new(0.95f, 0.97f, 1f);
    private static readonly Color FrostGreen = new(0.16f, 0.3f, 0.27f);
    private static readonly Color Ice = new(0.5f, 0.6f, 0.7f);

    private static Mesh Pine()
    {
        // Stems are placed by their middle and cones by their base. The trunk runs from -0.3 to
        // 2.1 m and ends inside the lowest cone, and each cone starts below the tip of the one
        // under it, so no gap shows. An eight-sided cone repeats every 45 degrees, so the 22
        // degree turn sets the middle tier's edges between those of its neighbours.
        var p = new PropParts()
            .Stem(0.24f, 2.4f, 5, new Vector3(0f, 0.9f, 0f), Bark)
            .Cone(2.3f, 3.6f, 8, new Vector3(0f, 1.4f, 0f), PineDark)
            .Cone(1.8f, 3.2f, 8, new Vector3(0f, 3.2f, 0f), PineMid, PropParts.Yaw(22f))
            .Cone(1.25f, 2.8f, 8, new Vector3(0f, 5.0f, 0f), PineLight, PropParts.Yaw(45f));
        return MeshTweaks.ShadeFaces(MeshTweaks.DropDownwardFaces(p.Merge("Pine")), 1, 0.12f);
    }

    private static Mesh SnowyPine()
    {
        var p = new PropParts().Stem(0.24f, 2.4f, 5, new Vector3(0f, 0.9f, 0f), Bark);
        (float Radius, float Height, float Base)[] tiers = [(2.3f, 3.6f, 1.4f), (1.8f, 3.2f, 3.2f), (1.25f, 2.8f, 5.0f)];
        for (var i = 0; i < tiers.Length; i++)
        {
            var (r, h, y) = tiers[i];
            var turn = PropParts.Yaw(i * 22f);
            // On the first tier the snow starts at 1.4 + 1.08 = 2.48 m, where the green cone has
            // narrowed to 0.7 × 2.3 = 1.61 m and the white one is 1.725 m. Both heights add up to
            // the same tip at 5.0 m, so change the two factors together.
            p.Cone(r, h, 8, new Vector3(0f, y, 0f), FrostGreen, turn);
            // Snow lies on the upper two thirds of each tier: a white cone a shade wider than the green one where it
            // starts, so the two never share a surface.
            p.Cone(r * 0.75f, h * 0.7f, 8, new Vector3(0f, y + h * 0.3f, 0f), SnowWhite, turn);
        }
        return MeshTweaks.ShadeFaces(MeshTweaks.DropDownwardFaces(p.Merge("SnowyPine")), 2, 0.08f);
    }

    private static Mesh BroadleafTree()
    {
        // The tilted branch runs from the trunk's axis at about 2.5 m up to (1.0, 3.7), inside the
        // light lump on that side, so neither end is left open to view. The trunk's top at 3.3 m
        // is buried in the main crown in the same way.
        var p = new PropParts()
            .Stem(0.3f, 3.6f, 6, new Vector3(0f, 1.5f, 0f), Bark)
            .Stem(0.13f, 1.6f, 5, new Vector3(0.5f, 3.1f, 0f), Bark, PropParts.Roll(-40f))
            .Lump(new Vector3(0f, 4.6f, 0f), new Vector3(2.4f, 2.0f, 2.3f), LeafDark, 11, 0.14f)
            .Lump(new Vector3(1.4f, 4.0f, 0.5f), new Vector3(1.6f, 1.4f, 1.5f), LeafLight, 12, 0.16f)
            .Lump(new Vector3(-1.3f, 4.2f, -0.5f), new Vector3(1.7f, 1.4f, 1.6f), LeafDark, 13, 0.16f)
            .Lump(new Vector3(0.2f, 5.9f, -0.2f), new Vector3(1.5f, 1.2f, 1.4f), LeafLight, 14, 0.16f);
        return MeshTweaks.ShadeFaces(MeshTweaks.DropDownwardFaces(p.Merge("BroadleafTree")), 3, 0.1f);
    }

    private static Mesh Bush()
    {
        var p = new PropParts()
            .Lump(new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.85f, 1.0f), LeafDark, 21)
            .Lump(new Vector3(0.75f, 0.3f, 0.3f), new Vector3(0.7f, 0.6f, 0.7f), LeafLight, 22)
            .Lump(new Vector3(-0.65f, 0.28f, -0.25f), new Vector3(0.75f, 0.55f, 0.7f), LeafDark, 23);
        return MeshTweaks.ShadeFaces(p.Merge("Bush"), 4, 0.1f);
    }

    /// <summary>
    /// Shared by the bare and the snowy rock. It uses up two seeds, the given one and the next, so
    /// callers stay at least two apart to get different lumps.
    /// </summary>
    private static PropParts RockParts(Color color, int seed) => new PropParts()
        .Lump(new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 0.95f, 1.2f), color, seed, 0.22f)
        .Lump(new Vector3(1.25f, 0.1f, 0.55f), new Vector3(0.6f, 0.45f, 0.55f), color * 0.92f, seed + 1, 0.22f);

    private static Mesh Rock() => MeshTweaks.ShadeFaces(RockParts(Granite, 31).Merge("Rock"), 5, 0.1f);

    /// <summary>
    /// Snow goes on after the shading, so it stays one even white. The 0.45 limit takes in faces
    /// whose normal is within about 63 degrees of straight up.
    /// </summary>
    private static Mesh SnowRock() =>
        MeshTweaks.ColourUpwardFaces(MeshTweaks.ShadeFaces(RockParts(Granite * 0.9f, 41).Merge("SnowRock"), 6, 0.1f), SnowWhite, 0.45f);

    private static Mesh DesertRock()
    {
        // The lumps are white because the banding multiplies the colour already there; any other
        // base would tint the layers.
        var mesh = new PropParts()
            .Lump(new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 1.25f, 1.4f), Color.White, 51, 0.2f)
            .Lump(new Vector3(-1.4f, 0.2f, 0.4f), new Vector3(0.8f, 0.6f, 0.7f), Color.White, 52, 0.2f)
            .Merge("DesertRock");
        // A triangle centred at 0.8 m falls in band floor(0.8 / 0.35) = 2, the palest; at 1.1 m
        // the index 3 wraps round to plain sandstone. Shading the white mesh first would lose its
        // lighter faces, as ShadeFaces clamps at 1.
        return MeshTweaks.ShadeFaces(MeshTweaks.BandByHeight(mesh, 0.35f, Sandstone, Sandstone * 0.86f, new Color(0.84f, 0.6f, 0.4f)), 7, 0.06f);
    }

    private static Mesh FallenTree(bool snowy)
    {
        var leaves = snowy ? FrostGreen : LeafDark;
        // Roots are at +X and the crown at -X, and both branches start inside the trunk. The
        // geometry is the same with or without snow.
        var p = new PropParts()
            // The trunk lies along X, resting just into the ground.
            .Cylinder(0.38f, 7f, 8, new Vector3(0f, 0.36f, 0f), Bark, PropParts.Roll(90f))
            .Lump(new Vector3(3.7f, 0.6f, 0f), new Vector3(0.35f, 0.95f, 0.95f), Earth, 61, 0.25f)
            .Cylinder(0.1f, 1.3f, 5, new Vector3(0.9f, 0.95f, 0.2f), Bark, PropParts.Roll(-35f))
            .Cylinder(0.09f, 1.1f, 5, new Vector3(-1.2f, 0.6f, -0.55f), Bark, PropParts.Pitch(-60f))
            .Lump(new Vector3(-3.5f, 0.7f, 0.3f), new Vector3(1.3f, 0.8f, 1.1f), leaves, 62, 0.2f)
            .Lump(new Vector3(-2.7f, 0.55f, -0.6f), new Vector3(0.9f, 0.6f, 0.8f), leaves, 63, 0.2f);
        var mesh = MeshTweaks.ShadeFaces(p.Merge(snowy ? "FallenSnowyTree" : "FallenTree"), 8, 0.08f);
        return snowy ? MeshTweaks.ColourUpwardFaces(mesh, SnowWhite, 0.55f) : mesh;
    }

    private static Mesh DeadLog()
    {
        var p = new PropParts()
            .Cylinder(0.32f, 6f, 7, new Vector3(0f, 0.3f, 0f), PaleBark, PropParts.Roll(90f))
            .Cylinder(0.09f, 1.4f, 5, new Vector3(1.2f, 0.85f, 0.1f), PaleBark, PropParts.Roll(-30f))
            .Cylinder(0.08f, 1.0f, 5, new Vector3(-1.5f, 0.45f, 0.6f), PaleBark, PropParts.Pitch(65f))
            .Lump(new Vector3(3.1f, 0.4f, 0f), new Vector3(0.3f, 0.6f, 0.6f), PaleBark * 0.85f, 71, 0.3f);
        return MeshTweaks.ShadeFaces(p.Merge("DeadLog"), 9, 0.08f);
    }

    private static Mesh Cactus()
    {
        // One white unit sphere serves as all three caps; each placement gives it size and colour.
        // The caps are centred on the stem tops, the trunk's being 1.8 + 4.2 / 2 = 3.9 m, so move
        // a cap whenever its stem changes.
        var dome = MeshFactory.Sphere(1f, Color.White, 0);
        var p = new PropParts()
            .Stem(0.32f, 4.2f, 7, new Vector3(0f, 1.8f, 0f), CactusGreen)
            .Mesh(dome, new Vector3(0f, 3.9f, 0f), null, new Vector3(0.32f, 0.26f, 0.32f), CactusGreen)
            // Right arm: out, then up.
            .Cylinder(0.2f, 0.8f, 7, new Vector3(0.55f, 1.7f, 0f), CactusGreen, PropParts.Roll(90f))
            .Stem(0.2f, 1.5f, 6, new Vector3(0.95f, 2.35f, 0f), CactusGreen)
            .Mesh(dome, new Vector3(0.95f, 3.1f, 0f), null, new Vector3(0.2f, 0.16f, 0.2f), CactusGreen)
            // Left arm, higher and shorter.
            .Cylinder(0.18f, 0.7f, 7, new Vector3(-0.5f, 2.4f, 0f), CactusGreen, PropParts.Roll(90f))
            .Stem(0.18f, 1.0f, 6, new Vector3(-0.85f, 2.8f, 0f), CactusGreen)
            .Mesh(dome, new Vector3(-0.85f, 3.3f, 0f), null, new Vector3(0.18f, 0.14f, 0.18f), CactusGreen);
        return MeshTweaks.ShadeFaces(MeshTweaks.DropDownwardFaces(p.Merge("Cactus")), 10, 0.1f);
    }

    /// <summary>A flat-topped hill of layered rock, about 90 m across and 27 m high: backdrop, far from the road.</summary>
    private static Mesh Mesa()
    {
        var stretch = new Vector3(1.3f, 1f, 0.8f);
        Color[] layers = [new(0.72f, 0.4f, 0.25f), new(0.8f, 0.5f, 0.3f), new(0.7f, 0.36f, 0.22f), new(0.86f, 0.62f, 0.4f)];
        (float Radius, float Height)[] steps = [(34f, 9f), (31f, 9f), (29f, 8f), (27.5f, 3f)];
        var p = new PropParts();
        // Starts 2 m underground and climbs by each step's height: 9 + 9 + 8 + 3 = 29 m of rock
        // leaves the top at 27 m. Every step needs a layer colour at the same index.
        var y = -2f;
        for (var i = 0; i < steps.Length; i++)
        {
            var (r, h) = steps[i];
            p.Cylinder(r, h, 9, new Vector3(0f, y + h / 2f, 0f), layers[i], PropParts.Yaw(i * 9f), stretch);
            y += h;
        }
        return MeshTweaks.ShadeFaces(p.Merge("Mesa"), 11, 0.07f);
    }

    /// <summary>A long low dune, half buried so only its back shows: 44 m by 22 m, 3 m high.</summary>
    private static Mesh Dune()
    {
        // The limit of -0.2 is far stricter than the default -0.9. It can be, because the lump's
        // middle lies 0.8 m underground and its downward-facing side is buried with it.
        var mesh = MeshTweaks.DropDownwardFaces(new PropParts().Lump(new Vector3(0f, -0.8f, 0f), new Vector3(22f, 4f, 11f), Sand, 81, 0.05f, 1).Merge("Dune"), -0.2f);
        return MeshTweaks.ShadeFaces(mesh, 12, 0.04f);
    }

    private static Mesh DryShrub()
    {
        var p = new PropParts()
            .Lump(new Vector3(0f, 0.25f, 0f), new Vector3(0.6f, 0.4f, 0.55f), Olive, 91, 0.3f);
        for (var i = 0; i < 5; i++)
        {
            // The right-hand rotation acts first: the twig leans, then swings round to its fifth
            // of the circle. Swapped, the yaw would only spin an upright twig and all five would
            // lean the same way. Leans grow from 35 to 55 degrees.
            var turn = PropParts.Yaw(i * 72f) * PropParts.Roll(35f + i * 5f);
            // Moving the middle along the leaning axis makes the twigs fan out from the origin:
            // each runs from 0.05 m behind it to 0.85 m beyond, far enough to poke out of the
            // lump.
            p.Cylinder(0.03f, 0.9f, 4, Vector3.Transform(new Vector3(0f, 0.4f, 0f), turn), Twig, turn);
        }
        return MeshTweaks.ShadeFaces(p.Merge("DryShrub"), 13, 0.1f);
    }

    private static Mesh SnowDrift() =>
        MeshTweaks.ShadeFaces(new PropParts().Lump(new Vector3(0f, -0.15f, 0f), new Vector3(2.6f, 0.9f, 1.6f), SnowWhite, 101, 0.08f, 1).Merge("SnowDrift"), 14, 0.03f);

    /// <summary>A thin sheet of ice, 5 cm thick, for the road's edge and the verge: it lies on flat ground only.</summary>
    private static Mesh IcePatch()
    {
        // The smaller disc is 1 cm thicker, so its top stands clear of the larger one's instead of
        // sharing its surface. Both rest on the origin's level, not below it.
        var p = new PropParts()
            .Cylinder(2.4f, 0.05f, 9, new Vector3(0f, 0.025f, 0f), Ice, null, new Vector3(1f, 1f, 0.65f))
            .Cylinder(1.3f, 0.06f, 7, new Vector3(0.5f, 0.03f, 0.1f), new Color(0.62f, 0.72f, 0.82f), PropParts.Yaw(20f), new Vector3(1f, 1f, 0.7f));
        return p.Merge("IcePatch");
    }
}
