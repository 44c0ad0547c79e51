/*
 * Builds scenery and obstacle meshes out of simple primitives, in metres around a local origin on
 * the ground. Roadside props come back as loose parts, already turned and moved to their spot, so
 * a caller can gather many before merging them. Obstacles, the finish arch and the checkpoint
 * posts come back as one merged mesh that the caller still has to place. Nothing is cached, so
 * each call makes new meshes.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>The low-poly props of the levels: roadside plants and rocks per environment, and the obstacles on the road.</summary>
internal static class Props
{
    private static readonly Color Bark = new(0.38f, 0.26f, 0.16f);
    private static readonly Color Pine = new(0.13f, 0.38f, 0.18f);
    private static readonly Color DarkPine = new(0.1f, 0.3f, 0.15f);
    private static readonly Color Cactus = new(0.3f, 0.52f, 0.25f);
    private static readonly Color Sandstone = new(0.76f, 0.52f, 0.32f);
    /// <summary>
    /// Colours both the tips of the snow pines and the snow rocks, so a change here shows on both.
    /// </summary>
    private static readonly Color Snow = new(0.94f, 0.96f, 1f);
    private static readonly Color FrostPine = new(0.22f, 0.36f, 0.32f);
    /// <summary>
    /// Shared by the forest rocks and the "rock" obstacle on the road.
    /// </summary>
    private static readonly Color Stone = new(0.5f, 0.49f, 0.47f);

    /// <summary>One roadside prop for an environment (0 forest, 1 desert, 2 snow), its size picked by <paramref name="variety"/> 0..1.</summary>
    public static IEnumerable<MeshPart> Prop(int environment, Vector3 at, float yaw, float variety)
    {
        // The part list below is lazy: meshes are made while the caller enumerates, and
        // enumerating the result twice makes them twice.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        // Variety 0 gives a scale of 0.8 and variety 1 gives 1.5.
        var s = 0.8f + variety * 0.7f;
        // Variety picks the kind as well as the scale, so the two are linked: in the desert 0.6
        // gives a rock of scale 1.22 * 1.4, about 1.71, while 0.5 gives a cactus of scale 1.15.
        // Each guarded case has to stand before the plain case of the same environment. An
        // environment other than 1 or 2 is planted as forest.
        IEnumerable<MeshPart> parts = environment switch
        {
            1 when variety > 0.55f => Rock(Sandstone, s * 1.4f),
            1 => CactusParts(s),
            2 when variety > 0.8f => Rock(Snow, s),
            2 => PineParts(s, FrostPine, Snow),
            _ when variety > 0.85f => Rock(Stone, s),
            _ => PineParts(s, variety > 0.4f ? Pine : DarkPine, null),
        };
        // The offset is turned around the prop's own origin before the position is added, so the
        // parts swing together as one body. In the product the part's own rotation applies first
        // and the yaw second.
        foreach (var p in parts)
            yield return p with { Offset = at + Vector3.Transform(p.Offset, turn), Rotation = turn * p.Rotation };
    }

    private static IEnumerable<MeshPart> PineParts(float s, Color needles, Color? tips)
    {
        // The trunk is 1.6 tall and centred at 0.8, so its foot is at ground level. At scale 1 the
        // lower cone spans 1.4 to 5.0 and the upper one 3.4 to 6.2; these overlaps hide the
        // joints, so heights and offsets must change together.
        yield return new MeshPart(MeshFactory.Cylinder(0.25f * s, 1.6f * s, 5, Color.White), new Vector3(0, 0.8f * s, 0), Bark);
        yield return new MeshPart(MeshFactory.Cone(1.8f * s, 3.6f * s, 7, Color.White), new Vector3(0, 3.2f * s, 0), needles);
        // Without a tip colour the upper cone takes the needle colour, as in the forest.
        yield return new MeshPart(MeshFactory.Cone(1.3f * s, 2.8f * s, 7, Color.White), new Vector3(0, 4.8f * s, 0), tips ?? needles);
    }

    private static IEnumerable<MeshPart> CactusParts(float s)
    {
        yield return new MeshPart(MeshFactory.Cylinder(0.35f * s, 3.2f * s, 6, Color.White), new Vector3(0, 1.6f * s, 0), Cactus);
        // The two arms differ in height and distance from the trunk, so the yaw given to each
        // cactus visibly changes its outline.
        yield return new MeshPart(MeshFactory.Cylinder(0.22f * s, 1.2f * s, 6, Color.White), new Vector3(0.6f * s, 2f * s, 0), Cactus);
        yield return new MeshPart(MeshFactory.Cylinder(0.22f * s, 1f * s, 6, Color.White), new Vector3(-0.55f * s, 1.5f * s, 0), Cactus);
    }

    private static IEnumerable<MeshPart> Rock(Color color, float s)
    {
        // A stretched sphere makes the boulder. Size lives in the part's scale, not in the mesh,
        // and the lift of 0.4 * s grows with it, so rocks of different sizes sink into the ground
        // in the same proportion.
        yield return new MeshPart(MeshFactory.Sphere(1f, Color.White), new Vector3(0, 0.4f * s, 0), Quaternion.Identity, new Vector3(1.6f, 0.9f, 1.2f) * s, color);
    }

    /// <summary>An obstacle's mesh and the size of its collider (centred half its height above the road).</summary>
    public static (Mesh Mesh, Vector3 Size) Obstacle(string kind) => kind switch
    {
        "cones" => (MeshFactory.Merge("Cones",
            new MeshPart(MeshFactory.Cone(0.3f, 0.75f, 8, new Color(1f, 0.45f, 0.05f)), new Vector3(-0.9f, 0.38f, 0)),
            new MeshPart(MeshFactory.Cone(0.3f, 0.75f, 8, new Color(1f, 0.45f, 0.05f)), new Vector3(0f, 0.38f, 0)),
            new MeshPart(MeshFactory.Cone(0.3f, 0.75f, 8, new Color(1f, 0.45f, 0.05f)), new Vector3(0.9f, 0.38f, 0))),
            new Vector3(2.4f, 0.8f, 0.7f)),
        "barrels" => (MeshFactory.Merge("Barrels",
            new MeshPart(MeshFactory.Cylinder(0.4f, 1f, 10, new Color(0.15f, 0.35f, 0.75f)), new Vector3(-0.5f, 0.5f, 0)),
            new MeshPart(MeshFactory.Cylinder(0.4f, 1f, 10, new Color(0.8f, 0.2f, 0.15f)), new Vector3(0.5f, 0.5f, 0.1f))),
            new Vector3(1.8f, 1f, 0.9f)),
        "rock" => (MeshFactory.Merge("Rock", Rock(Stone, 1.1f)), new Vector3(3.4f, 1.2f, 2.6f)),
        _ => (MeshFactory.Merge("Barrier",
            new MeshPart(MeshFactory.Box(3f, 0.5f, 0.4f, new Color(0.92f, 0.92f, 0.92f)), new Vector3(0, 0.85f, 0)),
            new MeshPart(MeshFactory.Box(1f, 0.52f, 0.42f, new Color(0.85f, 0.1f, 0.1f)), new Vector3(-0.9f, 0.85f, 0)),
            new MeshPart(MeshFactory.Box(1f, 0.52f, 0.42f, new Color(0.85f, 0.1f, 0.1f)), new Vector3(0.9f, 0.85f, 0)),
            new MeshPart(MeshFactory.Box(0.15f, 0.6f, 0.15f, new Color(0.3f, 0.3f, 0.3f)), new Vector3(-1.3f, 0.3f, 0)),
            new MeshPart(MeshFactory.Box(0.15f, 0.6f, 0.15f, new Color(0.3f, 0.3f, 0.3f)), new Vector3(1.3f, 0.3f, 0))),
            new Vector3(3f, 1.1f, 0.5f)),
    };

    /// <summary>The finish arch: two posts and a chequered banner, <paramref name="width"/> apart.</summary>
    public static Mesh FinishArch(float width)
    {
        // The posts are 6 tall and centred at 3, so they stand on the origin's height, with their
        // centres exactly the given width apart.
        var parts = new List<MeshPart>
        {
            new(MeshFactory.Box(0.5f, 6f, 0.5f, new Color(0.85f, 0.85f, 0.88f)), new Vector3(-width / 2, 3f, 0)),
            new(MeshFactory.Box(0.5f, 6f, 0.5f, new Color(0.85f, 0.85f, 0.88f)), new Vector3(width / 2, 3f, 0)),
        };
        // Squares are about one metre wide, but at least four. A width of 12.4 gives 12 squares of
        // about 1.03, and a width of 3 gives 4 of 0.75, so they fill the span without a gap.
        var squares = (int)MathF.Max(4, MathF.Round(width / 1f));
        var w = width / squares;
        for (var i = 0; i < squares; i++)
            for (var row = 0; row < 2; row++)
            {
                // Adding the row to the column shifts the second row by one square, which makes
                // the chequer.
                var black = (i + row) % 2 == 0;
                // The half step centres each square in its slot. The rows are centred at 5.4 and
                // 6.0, so the banner spans 5.1 to 6.3 and rises 0.3 above the posts.
                parts.Add(new MeshPart(MeshFactory.Box(w, 0.6f, 0.2f, black ? new Color(0.08f, 0.08f, 0.08f) : Color.White),
                    new Vector3(-width / 2 + (i + 0.5f) * w, 5.4f + row * 0.6f, 0)));
            }
        return MeshFactory.Merge("FinishArch", parts);
    }

    /// <summary>A low flag-like marker on a post, for checkpoints.</summary>
    public static Mesh CheckpointPosts(float width) => MeshFactory.Merge("CheckpointPosts",
        new MeshPart(MeshFactory.Cylinder(0.12f, 2.4f, 6, new Color(0.9f, 0.9f, 0.9f)), new Vector3(-width / 2, 1.2f, 0)),
        new MeshPart(MeshFactory.Box(0.9f, 0.5f, 0.05f, new Color(0.2f, 0.6f, 1f)), new Vector3(-width / 2 + 0.45f, 2.1f, 0)),
        new MeshPart(MeshFactory.Cylinder(0.12f, 2.4f, 6, new Color(0.9f, 0.9f, 0.9f)), new Vector3(width / 2, 1.2f, 0)),
        new MeshPart(MeshFactory.Box(0.9f, 0.5f, 0.05f, new Color(0.2f, 0.6f, 1f)), new Vector3(width / 2 - 0.45f, 2.1f, 0)));
}
