/*
 * Builds the meshes that must fit a road's width, laying coloured boxes and cylinders into a fresh
 * PropParts and merging them under a name that carries the width to two decimals. Repeated pieces
 * share one scheme: a count is worked out from a preferred size and held to a minimum, then the
 * span is divided by it so that whole pieces fill it exactly. White, black and steel come from the
 * class's road props.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

// Gates across the road: the finish, the checkpoints and the start line. Their origin is the middle of the road and
// they span the width they are built for, posts standing just outside it.
public static partial class PropLibrary
{
    private static readonly Color GateRed = new(0.78f, 0.12f, 0.1f);
    private static readonly Color GateDark = new(0.16f, 0.16f, 0.18f);
    private static readonly Color CheckBlue = new(0.12f, 0.42f, 0.88f);
    private static readonly Color Concrete = new(0.6f, 0.6f, 0.58f);

    private static Mesh BuildFinishGate(float width)
    {
        // Measured to the pillar's middle: the 1.3 m footing reaches 0.65 m back towards the road,
        // so it still clears the given width by 0.15 m a side.
        var half = width / 2f + 0.8f;
        var p = new PropParts();
        foreach (var x in new[] { -half, half })
        {
            p.Box(new Vector3(1.3f, 0.4f, 1.3f), new Vector3(x, 0.1f, 0f), Concrete);
            p.Box(new Vector3(0.8f, 7.2f, 0.8f), new Vector3(x, 3.8f, 0f), GateRed);
            p.Box(new Vector3(0.84f, 0.3f, 0.84f), new Vector3(x, 2.2f, 0f), PaintWhite);
            p.Cylinder(0.04f, 1.6f, 5, new Vector3(x, 8.2f, 0f), Steel);
            p.Box(new Vector3(0.9f, 0.5f, 0.03f), new Vector3(x + (x < 0 ? -0.45f : 0.45f), 8.7f, 0f), CheckBlue);
        }
        var span = 2f * half + 0.8f;
        p.Box(new Vector3(span, 1.7f, 0.5f), new Vector3(0f, 6.65f, 0f), GateDark);
        // Two rows of squares on each face of the banner, set 3 cm proud of it.
        var columns = Math.Max(6, (int)MathF.Floor((span - 0.4f) / 0.75f));
        // For a width of 12 m the span is 14.4 and the count floor(14 / 0.75) = 18, so squares
        // stretch to 0.78 m and leave 0.2 m bare at each end.
        var size = (span - 0.4f) / columns;
        for (var c = 0; c < columns; c++)
            for (var row = 0; row < 2; row++)
            {
                var colour = (c + row) % 2 == 0 ? PaintWhite : SignBlack;
                var x = -span / 2f + 0.2f + (c + 0.5f) * size;
                var y = 6.3f + row * 0.7f;
                p.Box(new Vector3(size, 0.7f, 0.03f), new Vector3(x, y, 0.265f), colour);
                p.Box(new Vector3(size, 0.7f, 0.03f), new Vector3(x, y, -0.265f), colour);
            }
        return p.Merge($"FinishGate {width:0.##}");
    }

    private static Mesh BuildCheckpointArch(float width)
    {
        var half = width / 2f + 0.4f;
        var p = new PropParts();
        foreach (var x in new[] { -half, half })
        {
            p.Box(new Vector3(0.6f, 0.3f, 0.6f), new Vector3(x, 0.05f, 0f), Concrete);
            p.Cylinder(0.15f, 5.6f, 8, new Vector3(x, 2.8f, 0f), PaintWhite);
        }
        p.Box(new Vector3(2f * half + 0.3f, 0.9f, 0.12f), new Vector3(0f, 5.0f, 0f), CheckBlue);
        // Arrows pointing up the road on both faces.
        var arrows = Math.Max(2, (int)(2f * half / 2.2f));
        for (var i = 0; i < arrows; i++)
        {
            var x = -half + (i + 0.5f) * (2f * half / arrows);
            // The two tilted bars form a caret that is its own mirror image, so both faces use the
            // same angles. The board's faces lie at 0.06 m and the 2 cm bars rest on them.
            foreach (var z in new[] { 0.07f, -0.07f })
            {
                p.Box(new Vector3(0.42f, 0.11f, 0.02f), new Vector3(x - 0.15f, 5.0f, z), PaintWhite, PropParts.Roll(35f));
                p.Box(new Vector3(0.42f, 0.11f, 0.02f), new Vector3(x + 0.15f, 5.0f, z), PaintWhite, PropParts.Roll(-35f));
            }
        }
        return p.Merge($"CheckpointArch {width:0.##}");
    }

    private static Mesh BuildStartLine(float width)
    {
        // The minimum of four also rules out a division by zero below. A 7.3 m width gives 15
        // columns of about 0.487 m.
        var columns = Math.Max(4, (int)MathF.Round(width / 0.5f));
        var size = width / columns;
        var p = new PropParts();
        for (var c = 0; c < columns; c++)
            for (var row = 0; row < 2; row++)
                p.Box(new Vector3(size, 0.02f, 0.5f), new Vector3(-width / 2f + (c + 0.5f) * size, 0.03f, 0.25f + row * 0.5f),
                    (c + row) % 2 == 0 ? PaintWhite : SignBlack);
        return p.Merge($"StartLine {width:0.##}");
    }
}
