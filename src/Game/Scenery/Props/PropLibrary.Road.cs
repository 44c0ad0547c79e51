using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

// What stands on and beside the road: obstacles, flags, signs and the painted start boxes.
public static partial class PropLibrary
{
    private static readonly Color SafetyOrange = new(0.96f, 0.42f, 0.06f);
    private static readonly Color BarrierRed = new(0.82f, 0.1f, 0.08f);
    private static readonly Color PaintWhite = new(0.93f, 0.93f, 0.9f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Steel = new(0.55f, 0.56f, 0.58f);
    private static readonly Color SignYellow = new(0.98f, 0.78f, 0.1f);
    private static readonly Color SignBlack = new(0.07f, 0.07f, 0.08f);
    private static readonly Color FlagYellow = new(1f, 0.85f, 0.15f);

    private static Mesh Barrel()
    {
        var p = new PropParts()
            .Cylinder(0.3f, 0.95f, 10, new Vector3(0f, 0.475f, 0f), SafetyOrange)
            // Bands stand a centimetre proud of the drum, so their faces never share its surface.
            .Cylinder(0.31f, 0.12f, 10, new Vector3(0f, 0.32f, 0f), PaintWhite)
            .Cylinder(0.31f, 0.12f, 10, new Vector3(0f, 0.64f, 0f), PaintWhite)
            .Cylinder(0.24f, 0.03f, 10, new Vector3(0f, 0.965f, 0f), Rubber);
        return p.Merge("Barrel");
    }

    private static Mesh BarrelGroup()
    {
        var barrel = Get(PropKind.Barrel);
        return new PropParts()
            .Mesh(barrel, new Vector3(-0.36f, 0f, 0.2f))
            .Mesh(barrel, new Vector3(0.36f, 0f, 0.24f), PropParts.Yaw(30f))
            .Mesh(barrel, new Vector3(0f, 0f, -0.42f), PropParts.Yaw(60f), null, new Color(0.9f, 0.9f, 0.95f))
            .Merge("BarrelGroup");
    }

    private static Mesh Cone()
    {
        const float height = 0.72f;
        const float radius = 0.19f;
        const float plate = 0.05f;
        // The collar sits where the cone is 0.55 of its base radius, a shade wider than the cone there.
        var p = new PropParts()
            .Box(new Vector3(0.46f, plate, 0.46f), new Vector3(0f, plate / 2f, 0f), Rubber)
            .Cone(radius, height, 10, new Vector3(0f, plate, 0f), SafetyOrange)
            .Cylinder(radius * 0.6f, 0.11f, 10, new Vector3(0f, plate + height * 0.45f, 0f), PaintWhite);
        return p.Merge("Cone");
    }

    private static Mesh ConeRow()
    {
        var cone = Get(PropKind.Cone);
        return new PropParts()
            .Mesh(cone, new Vector3(-1f, 0f, 0f))
            .Mesh(cone, Vector3.Zero, PropParts.Yaw(20f))
            .Mesh(cone, new Vector3(1f, 0f, 0f), PropParts.Yaw(40f))
            .Merge("ConeRow");
    }

    /// <summary>A 3 m barrier of red and white blocks on two feet, about waist high.</summary>
    private static Mesh RoadBarrier()
    {
        var p = new PropParts();
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            p.Box(new Vector3(0.25f, 0.12f, 0.7f), new Vector3(x, 0.06f, 0f), Rubber);
            p.Box(new Vector3(0.1f, 0.3f, 0.1f), new Vector3(x, 0.27f, 0f), Steel);
        }
        for (var i = 0; i < 6; i++)
            p.Box(new Vector3(0.5f, 0.42f, 0.18f), new Vector3(-1.25f + i * 0.5f, 0.63f, 0f), i % 2 == 0 ? BarrierRed : PaintWhite);
        p.Box(new Vector3(3.04f, 0.06f, 0.22f), new Vector3(0f, 0.87f, 0f), PaintWhite);
        return p.Merge("RoadBarrier");
    }

    private static Mesh CheckpointFlag()
    {
        var p = new PropParts()
            .Cylinder(0.05f, 3.3f, 6, new Vector3(0f, 1.5f, 0f), PaintWhite)
            .Box(new Vector3(1.0f, 0.6f, 0.03f), new Vector3(0.53f, 2.75f, 0f), FlagYellow)
            .Box(new Vector3(0.32f, 0.6f, 0.035f), new Vector3(0.87f, 2.75f, 0f), SignBlack)
            .Lump(new Vector3(0f, 0f, 0f), new Vector3(0.25f, 0.15f, 0.25f), Granite, 111);
        return p.Merge("CheckpointFlag");
    }

    /// <summary>A yellow board with two black chevrons pointing the way the road bends; its front faces +Z.</summary>
    private static Mesh TurnSign(bool left)
    {
        var p = SignPosts(1.8f, 0.5f)
            .Box(new Vector3(1.5f, 0.75f, 0.06f), new Vector3(0f, 1.65f, 0f), SignYellow)
            .Box(new Vector3(1.46f, 0.71f, 0.02f), new Vector3(0f, 1.65f, -0.04f), Steel);
        var dir = left ? -1f : 1f;
        foreach (var x in new[] { -0.3f, 0.22f })
        {
            // Each chevron is two bars meeting at its tip, on the board's front.
            p.Box(new Vector3(0.36f, 0.1f, 0.02f), new Vector3(dir * x, 1.74f, 0.04f), SignBlack, PropParts.Roll(-dir * 34f));
            p.Box(new Vector3(0.36f, 0.1f, 0.02f), new Vector3(dir * x, 1.56f, 0.04f), SignBlack, PropParts.Roll(dir * 34f));
        }
        return p.Merge(left ? "SignTurnLeft" : "SignTurnRight");
    }

    private static Mesh WarningSign()
    {
        // A three-sided cylinder turned to face +Z with a corner up is the triangle board.
        var face = PropParts.Roll(90f) * PropParts.Pitch(90f);
        var p = SignPosts(2.1f, 0f)
            .Cylinder(0.6f, 0.06f, 3, new Vector3(0f, 2.15f, 0f), BarrierRed, face)
            .Cylinder(0.44f, 0.02f, 3, new Vector3(0f, 2.15f, 0.04f), PaintWhite, face)
            .Box(new Vector3(0.07f, 0.22f, 0.02f), new Vector3(0f, 2.2f, 0.06f), SignBlack)
            .Box(new Vector3(0.07f, 0.07f, 0.02f), new Vector3(0f, 2.03f, 0.06f), SignBlack);
        return p.Merge("SignWarning");
    }

    private static PropParts SignPosts(float height, float spread)
    {
        var p = new PropParts();
        var xs = spread > 0f ? new[] { -spread, spread } : new[] { 0f };
        foreach (var x in xs) p.Cylinder(0.05f, height + 0.3f, 6, new Vector3(x, height / 2f - 0.15f, 0f), Steel);
        return p;
    }

    /// <summary>A pale stone whose material gives it its colour, so one mesh serves the three environments.</summary>
    private static Mesh SideStone()
    {
        var mesh = new PropParts()
            .Lump(new Vector3(0f, 0.18f, 0f), new Vector3(0.45f, 0.4f, 0.38f), Color.White, 121, 0.2f)
            .Merge("SideStone");
        return MeshTweaks.ShadeFaces(mesh, 15, 0.12f);
    }

    /// <summary>The outline of a start box, 2.6 m by 5.2 m, open to the front; painted 2 cm above the road.</summary>
    private static Mesh StartSlot()
    {
        const float y = 0.03f;
        const float line = 0.14f;
        return new PropParts()
            .Box(new Vector3(line, 0.02f, 5.2f), new Vector3(-1.3f, y, -2.6f), PaintWhite)
            .Box(new Vector3(line, 0.02f, 5.2f), new Vector3(1.3f, y, -2.6f), PaintWhite)
            .Box(new Vector3(2.6f + line, 0.02f, line), new Vector3(0f, y, -5.2f), PaintWhite)
            .Merge("StartSlot");
    }
}
