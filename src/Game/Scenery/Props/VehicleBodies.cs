/*
 * Turns a vehicle look, a size and a set of colours into a `VehicleBody` of five meshes: body,
 * lamps, brake lamps, reversing lamps and headlight haze. `Build` makes a fresh `Design` and
 * passes it to the method for that look, which appends lofts, boxes and cylinders to its lists;
 * `Finish` then merges each list into one mesh. The appending calls only collect parts, so their
 * order is free as long as `Finish` comes last. Positions are in metres with X across, Y up and +Z
 * towards the nose; in the design methods `l` is half the length and `h` half the width, so `-l`
 * is the tail.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// The car bodies, each a lofted lower body, a glasshouse and a few add-ons, sized to the length and width the
/// vehicle kit gives the car. Heights are in the kit's car space: the floor sits 0.3 m below the centre of mass and
/// the wheels hang below it, so every body fits the kit's wheels and collider.
/// </summary>
public static class VehicleBodies
{
    /// <summary>
    /// `Cabin` falls back to this for its window faces when a design passes no glass colour of its
    /// own.
    /// </summary>
    internal static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    internal static readonly Color Chrome = new(0.74f, 0.75f, 0.78f);
    internal static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    /// <summary>
    /// Besides the floor, this serves as the near-black that makes a flat box read as an opening:
    /// cockpit well, side intakes and vents.
    /// </summary>
    internal static readonly Color Underside = new(0.1f, 0.1f, 0.11f);
    private static readonly Color HeadLamp = new(1f, 0.96f, 0.78f);
    /// <summary>Tail lamps with the brake off: dark red glass, lit by the scene like the paint.</summary>
    private static readonly Color TailLamp = new(0.42f, 0.05f, 0.05f);
    /// <summary>
    /// The lit twin of `TailLamp`. It goes into a mesh of its own, so it can be drawn over the tail
    /// lamps or left out.
    /// </summary>
    private static readonly Color BrakeLamp = new(1f, 0.12f, 0.08f);
    private static readonly Color ReverseLamp = new(1f, 1f, 0.96f);
    /// <summary>
    /// Just the red, green and blue matter here, because `FadeAhead` overwrites the alpha of each
    /// vertex colour.
    /// </summary>
    private static readonly Color Glow = new(1f, 0.95f, 0.8f);
    /// <summary>
    /// Used on parts added to `Extras`, so they are merged into the body mesh and not into the
    /// headlamp mesh.
    /// </summary>
    private static readonly Color RallyLamp = new(1f, 0.9f, 0.45f);

    /// <summary>A new body for one car: <paramref name="length"/> and <paramref name="width"/> in metres.</summary>
    public static VehicleBody Build(VehicleLook look, float length, float width, VehicleColours colours)
    {
        var d = new Design(length, width, colours);
        // A new look needs a case here as well as its enum value, or it ends in the exception
        // below. The sedan and the estate share one method and differ by a flag.
        switch (look)
        {
            case VehicleLook.Hatchback: Hatchback(d); break;
            case VehicleLook.Pickup: Pickup(d); break;
            case VehicleLook.Muscle: Muscle(d); break;
            case VehicleLook.OffRoader: OffRoader(d); break;
            case VehicleLook.Rally: Rally(d); break;
            case VehicleLook.Supercar: Supercar(d); break;
            case VehicleLook.Sedan: Sedan(d, estate: false); break;
            case VehicleLook.Estate: Sedan(d, estate: true); break;
            case VehicleLook.Van: Van(d); break;
            case VehicleLook.BoxTruck: BoxTruck(d); break;
            case VehicleLook.Bus: Bus(d); break;
            case VehicleLook.Coupe: Coupe(d); break;
            case VehicleLook.Roadster: Roadster(d); break;
            case VehicleLook.GrandTourer: GrandTourer(d); break;
            default: throw new ArgumentOutOfRangeException(nameof(look), look, "no body for this look");
        }
        return d.Finish(look.ToString());
    }

    // Player vehicles ------------------------------------------------------------------------------------------------

    /// <summary>Short and upright: a stubby nose, a tall glasshouse and a near-vertical hatch.</summary>
    private static void Hatchback(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        // Stations run from tail to nose, each giving Z, bottom and top height, then the half
        // width at the bottom and at the top. Offsets are fixed metres from the nearer end, so a
        // longer car stretches the middle and keeps the shape of its nose and tail.
        d.Hull([
            new(-l, -0.28f, 0.28f, h * 0.96f, h * 0.94f),
            new(-l + 0.12f, -0.3f, 0.32f, h, h * 0.97f),
            new(l - 0.75f, -0.3f, 0.34f, h, h * 0.97f),
            new(l - 0.15f, -0.28f, 0.18f, h * 0.98f, h * 0.92f),
            new(l, -0.22f, 0.08f, h * 0.94f, h * 0.86f),
        ]);
        // Four stations make three spans, numbered from the tail: 0 is the rear screen, 1 the
        // roof, 2 the windscreen, hence glass tops on 0 and 2. The bottoms lie a little below the
        // hull's top (0.29 against about 0.32 to 0.34), so the joint between the two lofts stays
        // hidden.
        d.Cabin([
            new(-l + 0.1f, 0.27f, 0.8f, h * 0.92f, h * 0.78f),
            new(-l + 0.3f, 0.29f, 0.92f, h * 0.93f, h * 0.8f),
            new(l - 1.55f, 0.3f, 0.92f, h * 0.93f, h * 0.8f),
            new(l - 0.78f, 0.31f, 0.34f, h * 0.93f, h * 0.9f),
        ], glassTops: [0, 2]);
        d.Bumpers(-0.18f, 0.14f);
        d.Mirrors(0.42f, l - 0.95f);
        d.Lamps(headY: -0.02f, headX: 0.3f, tailY: 0.14f, tailX: 0.36f);
    }

    /// <summary>A tall cab on a long bonnet, an open bed behind with a roll bar.</summary>
    private static void Pickup(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        // Measured from the tail, so the bed stays 1.9 m long whatever the car's length and any
        // extra goes to the cab and bonnet. The cab stations stay in order for lengths above about
        // 3.83 m.
        var cabBack = -l + 1.9f;
        // Span 0 runs from the tail to the back of the cab, so the colour function darkens just
        // the bed floor and leaves the bonnet in body paint.
        d.Hull([
            new(-l, -0.24f, 0.42f, h, h),
            new(cabBack, -0.24f, 0.42f, h, h),
            new(l - 1.2f, -0.24f, 0.44f, h, h),
            new(l - 0.2f, -0.24f, 0.36f, h, h * 0.96f),
            new(l, -0.2f, 0.22f, h * 0.96f, h * 0.9f),
        ], topColour: i => i == 0 ? d.C.Trim * 0.8f : d.C.Body, front: d.C.Trim);
        d.Cabin([
            new(cabBack - 0.02f, 0.39f, 1.16f, h * 0.94f, h * 0.84f),
            new(l - 1.95f, 0.4f, 1.18f, h * 0.94f, h * 0.84f),
            new(l - 1.2f, 0.41f, 0.46f, h * 0.94f, h * 0.9f),
        ], glassTops: [1]);
        // The bed: walls and tailgate on the lower body's rear deck.
        var bed = cabBack + l;
        // The walls span heights 0.415 to 0.775. Their feet start 5 mm under the 0.42 deck so that
        // no gap shows.
        d.Extras.Box(new Vector3(0.1f, 0.36f, bed), new Vector3(-h + 0.05f, 0.595f, -l + bed / 2f), d.C.Body);
        d.Extras.Box(new Vector3(0.1f, 0.36f, bed), new Vector3(h - 0.05f, 0.595f, -l + bed / 2f), d.C.Body);
        d.Extras.Box(new Vector3(d.W, 0.36f, 0.08f), new Vector3(0f, 0.595f, -l + 0.04f), d.C.Body);
        // The posts start at 0.73, below the top of the bed walls, and overlap them by 2 cm
        // sideways, so the roll bar looks fixed to the bed. They end at 1.23, inside the crossbar,
        // which covers 1.18 to 1.26.
        d.Extras.Box(new Vector3(0.08f, 0.5f, 0.08f), new Vector3(-h + 0.12f, 0.98f, cabBack - 0.2f), d.C.Trim);
        d.Extras.Box(new Vector3(0.08f, 0.5f, 0.08f), new Vector3(h - 0.12f, 0.98f, cabBack - 0.2f), d.C.Trim);
        d.Extras.Box(new Vector3(d.W - 0.2f, 0.08f, 0.08f), new Vector3(0f, 1.22f, cabBack - 0.2f), d.C.Trim);
        d.Bumpers(-0.12f, 0.2f, Chrome);
        d.Mirrors(0.6f, l - 1.35f);
        d.Lamps(headY: 0.12f, headX: 0.34f, tailY: 0.3f, tailX: 0.42f);
    }

    /// <summary>A long flat bonnet with a scoop, a fastback roof and a stripe over the lot.</summary>
    private static void Muscle(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.3f, 0.3f, h * 0.97f, h * 0.95f),
            new(-l + 0.25f, -0.32f, 0.36f, h, h * 0.98f),
            new(l - 0.5f, -0.32f, 0.38f, h, h * 0.98f),
            new(l, -0.26f, 0.26f, h * 0.97f, h * 0.93f),
        ], stripe: 0.16f, front: d.C.Trim);
        // The stripe width matches the hull's so that the band runs on from bonnet to roof; it
        // breaks at the two screens, where `Cabin` gives stripe faces the glass colour. The middle
        // stations need a length above 3.35 m (1.5 + 1.85) to stay in order from tail to nose.
        d.Cabin([
            new(-l + 0.45f, 0.31f, 0.4f, h * 0.9f, h * 0.85f),
            new(-l + 1.5f, 0.33f, 0.82f, h * 0.9f, h * 0.74f),
            new(l - 1.85f, 0.34f, 0.82f, h * 0.9f, h * 0.74f),
            new(l - 1.25f, 0.35f, 0.4f, h * 0.9f, h * 0.86f),
        ], glassTops: [0, 2], stripe: 0.16f);
        d.Extras.Box(new Vector3(0.5f, 0.1f, 0.7f), new Vector3(0f, 0.42f, l - 1.0f), d.C.Trim);
        d.Extras.Box(new Vector3(d.W * 0.9f, 0.06f, 0.22f), new Vector3(0f, 0.35f, -l + 0.12f), d.C.Trim);
        d.Exhausts(2, -0.24f);
        d.Bumpers(-0.2f, 0.14f, Chrome);
        d.Mirrors(0.44f, l - 1.5f);
        d.Lamps(headY: 0.1f, headX: 0.36f, tailY: 0.16f, tailX: 0.38f, headWidth: 0.26f);
    }

    /// <summary>A tall box on stilts: flared arches, an upright screen, a roof rack, a bull bar and a spare wheel.</summary>
    private static void OffRoader(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.2f, 0.5f, h, h),
            new(l - 0.35f, -0.2f, 0.52f, h, h),
            new(l, -0.14f, 0.42f, h * 0.98f, h * 0.95f),
        ], front: d.C.Trim);
        // Three stations give two spans: a flat roof that runs almost to the tail, and a short,
        // steep windscreen as span 1. The upright rear is the loft's back face, glass by default.
        d.Cabin([
            new(-l + 0.05f, 0.47f, 1.3f, h * 0.96f, h * 0.9f),
            new(l - 1.3f, 0.49f, 1.3f, h * 0.96f, h * 0.9f),
            new(l - 0.88f, 0.5f, 0.56f, h * 0.96f, h * 0.94f),
        ], glassTops: [1]);
        d.Arches(0.16f, 0.2f);
        // The rack's rails, one on each side. Their undersides are at 1.35, which leaves 5 cm of
        // air above the 1.3 roof.
        for (var i = 0; i < 2; i++)
            d.Extras.Box(new Vector3(0.06f, 0.06f, d.L * 0.62f), new Vector3((i == 0 ? -1f : 1f) * (h * 0.8f), 1.38f, -0.15f), d.C.Trim);
        // Three crossbars, a quarter of the length apart and centred on the rails. On a 4 m car
        // they lie at -1.15, -0.15 and 0.85, inside rails that reach from -1.39 to 1.09.
        for (var i = 0; i < 3; i++)
            d.Extras.Box(new Vector3(h * 1.7f, 0.05f, 0.06f), new Vector3(0f, 1.36f, -0.15f - d.L * 0.25f + i * d.L * 0.25f), d.C.Trim);
        // Bull bar.
        d.Extras.Box(new Vector3(0.07f, 0.6f, 0.07f), new Vector3(-0.42f, 0.2f, l + 0.12f), d.C.Trim);
        d.Extras.Box(new Vector3(0.07f, 0.6f, 0.07f), new Vector3(0.42f, 0.2f, l + 0.12f), d.C.Trim);
        d.Extras.Box(new Vector3(1.1f, 0.07f, 0.07f), new Vector3(0f, 0.48f, l + 0.12f), d.C.Trim);
        d.Extras.Box(new Vector3(d.W * 0.9f, 0.2f, 0.14f), new Vector3(0f, -0.06f, l + 0.06f), d.C.Trim);
        // Spare wheel on the tailgate, its axle along the car.
        var along = PropParts.Pitch(90f);
        // The tyre is 0.22 wide and centred 0.1 behind the tail, so 1 cm of it sinks into the
        // tailgate and it does not float.
        d.Extras.Cylinder(0.34f, 0.22f, 12, new Vector3(0f, 0.62f, -l - 0.1f), Tyre, along);
        // The hub is 2 cm longer than the tyre on the same centre, so it stands 1 cm proud of the
        // tyre's face; at equal lengths the two faces would coincide and flicker.
        d.Extras.Cylinder(0.18f, 0.24f, 6, new Vector3(0f, 0.62f, -l - 0.1f), Chrome, along);
        // Snorkel up the right of the screen.
        d.Extras.Box(new Vector3(0.1f, 0.7f, 0.1f), new Vector3(h + 0.02f, 0.85f, l - 0.95f), d.C.Trim);
        d.Bumpers(-0.1f, 0.2f);
        d.Lamps(headY: 0.28f, headX: 0.33f, tailY: 0.3f, tailX: 0.42f);
    }

    /// <summary>A low hatch with wide arches, a big wing, a pod of lamps and its numbers on the doors.</summary>
    private static void Rally(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.3f, 0.3f, h * 0.96f, h * 0.94f),
            new(-l + 0.15f, -0.32f, 0.33f, h, h * 0.97f),
            new(l - 0.7f, -0.32f, 0.34f, h, h * 0.97f),
            new(l - 0.1f, -0.3f, 0.16f, h * 0.98f, h * 0.9f),
            new(l, -0.26f, 0.1f, h * 0.94f, h * 0.86f),
        ], stripe: 0.24f);
        d.Cabin([
            new(-l + 0.3f, 0.28f, 0.72f, h * 0.9f, h * 0.76f),
            new(-l + 0.75f, 0.29f, 0.86f, h * 0.9f, h * 0.76f),
            new(l - 1.55f, 0.3f, 0.86f, h * 0.9f, h * 0.76f),
            new(l - 0.75f, 0.31f, 0.36f, h * 0.9f, h * 0.86f),
        ], glassTops: [0, 2], stripe: 0.24f);
        d.Arches(0.14f, 0.12f);
        d.Wing(-l + 0.22f, 0.98f, 0.34f);
        // The pod spans 0.84 to 0.92, so its lowest 2 cm are sunk in the 0.86 roof.
        d.Extras.Box(new Vector3(0.34f, 0.08f, 0.4f), new Vector3(0f, 0.88f, 0.1f), d.C.Accent);
        // Four lamps on the bumper, looking ahead.
        var ahead = PropParts.Pitch(90f);
        for (var i = 0; i < 4; i++)
            d.Extras.Cylinder(0.09f, 0.08f, 8, new Vector3(-0.48f + i * 0.32f, 0.03f, l + 0.06f), RallyLamp, ahead);
        // Door roundels, a white disc on each side.
        var sideways = PropParts.Roll(90f);
        // Each disc is 3 cm thick and centred 5 mm outside the body's side, so it shows 2 cm proud
        // while its inner face stays buried.
        d.Extras.Cylinder(0.26f, 0.03f, 12, new Vector3(-h - 0.005f, 0.02f, 0.05f), Color.White, sideways);
        d.Extras.Cylinder(0.26f, 0.03f, 12, new Vector3(h + 0.005f, 0.02f, 0.05f), Color.White, sideways);
        // Mud flaps behind each wheel.
        foreach (var z in new[] { d.L * 0.3f - 0.5f, -d.L * 0.3f - 0.5f })
            foreach (var x in new[] { -h * 0.84f, h * 0.84f })
                d.Extras.Box(new Vector3(0.3f, 0.24f, 0.03f), new Vector3(x, -0.3f, z), d.C.Accent);
        d.Exhausts(1, -0.26f);
        d.Bumpers(-0.2f, 0.12f);
        d.Lamps(headY: 0.0f, headX: 0.32f, tailY: 0.18f, tailX: 0.36f);
    }

    /// <summary>A wedge barely a metre high: cab forward, deep side intakes, a wing and a diffuser.</summary>
    private static void Supercar(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.3f, 0.2f, h * 0.98f, h * 0.9f),
            new(-l + 0.5f, -0.32f, 0.26f, h, h * 0.96f),
            new(-l + 1.6f, -0.32f, 0.24f, h, h * 0.96f),
            new(l - 1.2f, -0.32f, 0.16f, h, h * 0.92f),
            new(l, -0.3f, -0.06f, h * 0.9f, h * 0.8f),
        ], front: d.C.Trim);
        // The cab-forward shape comes from a long rear slope and a windscreen that ends 1.1 m from
        // the nose. The two roof stations keep their order only for lengths above 3.65 m (1.55 +
        // 2.1).
        d.Cabin([
            new(-l + 0.7f, 0.2f, 0.32f, h * 0.8f, h * 0.7f),
            new(-l + 1.55f, 0.21f, 0.64f, h * 0.82f, h * 0.6f),
            new(l - 2.1f, 0.2f, 0.64f, h * 0.82f, h * 0.6f),
            new(l - 1.1f, 0.15f, 0.2f, h * 0.84f, h * 0.76f),
        ], glassTops: [0, 2], glass: Glass * 0.7f);
        // Centred on the body's side, so 4 cm of each 8 cm box shows as a dark panel; the hull
        // itself is not cut open.
        foreach (var x in new[] { -h, h })
            d.Extras.Box(new Vector3(0.08f, 0.24f, 0.9f), new Vector3(x, -0.02f, -0.35f), Underside);
        d.Wing(-l + 0.25f, 0.5f, 0.2f);
        d.Extras.Box(new Vector3(d.W * 0.8f, 0.1f, 0.3f), new Vector3(0f, -0.28f, -l + 0.1f), Underside);
        d.Extras.Box(new Vector3(d.W * 0.9f, 0.05f, 0.25f), new Vector3(0f, -0.3f, l - 0.05f), Underside);
        d.Exhausts(2, -0.16f);
        // The lamps are lower than the default because the nose is: at 0.07 high they end at
        // -0.085, under the nose's top edge at -0.06, while the default 0.12 would reach right up
        // to that edge.
        d.Lamps(headY: -0.12f, headX: 0.3f, tailY: 0.08f, tailX: 0.38f, headWidth: 0.3f, headHeight: 0.07f);
    }

    // Traffic ----------------------------------------------------------------------------------------------------------

    /// <summary>The everyday three-box saloon, or with a long roof to the tail as an estate.</summary>
    private static void Sedan(Design d, bool estate)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.28f, 0.3f, h * 0.96f, h * 0.94f),
            new(-l + 0.2f, -0.3f, 0.34f, h, h * 0.97f),
            new(l - 0.8f, -0.3f, 0.34f, h, h * 0.97f),
            new(l, -0.26f, 0.18f, h * 0.96f, h * 0.9f),
        ]);
        // Only the glasshouse differs. The estate's starts 0.12 m from the tail at nearly full
        // height, so its hatch is the loft's back face; the saloon's starts 0.75 m in at 0.38 and
        // climbs to 0.86 over half a metre as a sloping rear screen, leaving a boot lid behind it.
        if (estate)
            d.Cabin([
                new(-l + 0.12f, 0.31f, 0.86f, h * 0.92f, h * 0.8f),
                new(-l + 0.25f, 0.32f, 0.9f, h * 0.92f, h * 0.8f),
                new(l - 1.7f, 0.32f, 0.9f, h * 0.92f, h * 0.8f),
                new(l - 0.9f, 0.32f, 0.36f, h * 0.92f, h * 0.88f),
            ], glassTops: [0, 2]);
        else
            d.Cabin([
                new(-l + 0.75f, 0.31f, 0.38f, h * 0.92f, h * 0.86f),
                new(-l + 1.25f, 0.32f, 0.86f, h * 0.92f, h * 0.78f),
                new(l - 1.7f, 0.32f, 0.86f, h * 0.92f, h * 0.78f),
                new(l - 0.9f, 0.32f, 0.36f, h * 0.92f, h * 0.88f),
            ], glassTops: [0, 2]);
        d.Bumpers(-0.18f, 0.14f);
        d.Mirrors(0.44f, l - 1.1f);
        d.Lamps(headY: 0.08f, headX: 0.32f, tailY: 0.16f, tailX: 0.36f);
    }

    /// <summary>
    /// A panel van: one tall loft flush with the tail and as wide as the hull at its foot, with
    /// glass at the cab only.
    /// </summary>
    private static void Van(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.26f, 0.36f, h, h),
            new(l - 0.6f, -0.26f, 0.36f, h, h),
            new(l, -0.22f, 0.24f, h * 0.96f, h * 0.92f),
        ], front: d.C.Trim);
        // Span 0 is the load bay, with sides in body paint; span 1 holds the windscreen and the
        // cab's side windows. The back is painted too, since it would otherwise default to glass.
        d.Cabin([
            new(-l, 0.33f, 1.45f, h, h * 0.96f),
            new(l - 1.5f, 0.33f, 1.45f, h, h * 0.96f),
            new(l - 0.65f, 0.34f, 0.4f, h, h * 0.96f),
        ], glassTops: [1], sides: i => i == 0 ? d.C.Body : Glass, back: d.C.Body);
        d.Bumpers(-0.14f, 0.18f);
        d.Mirrors(0.6f, l - 0.8f);
        // At 0.5 the tail lamps are above the hull's 0.36 top and sit on the cabin's back, which
        // works because both lofts end at the same Z.
        d.Lamps(headY: 0.1f, headX: 0.36f, tailY: 0.5f, tailX: 0.44f);
    }

    /// <summary>A cab up front and a tall cargo box, its back doors in the trim colour.</summary>
    private static void BoxTruck(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        // The whole top is in trim colour, so the strip left bare between cab and cargo box looks
        // like chassis and not bodywork.
        d.Hull([
            new(-l, -0.2f, 0.3f, h, h),
            new(l - 0.3f, -0.2f, 0.34f, h, h),
            new(l, -0.16f, 0.28f, h * 0.96f, h * 0.94f),
        ], front: d.C.Trim, topColour: _ => d.C.Trim);
        // `paint` colours the roof alone, so the side function has to repeat the accent for span
        // 0, the cab's rear part.
        d.Cabin([
            new(l - 1.55f, 0.3f, 1.5f, h * 0.96f, h * 0.92f),
            new(l - 0.85f, 0.31f, 1.5f, h * 0.96f, h * 0.92f),
            new(l - 0.3f, 0.32f, 0.5f, h * 0.96f, h * 0.94f),
        ], glassTops: [1], sides: i => i == 0 ? d.C.Accent : Glass, paint: d.C.Accent);
        // Reserves 1.7 m for the cab, so the length must exceed that. With the 2 cm shift below,
        // the box ends 1.68 m from the nose and the cab starts at 1.55, which leaves a 13 cm gap.
        var box = d.L - 1.7f;
        d.Extras.Box(new Vector3(d.W + 0.06f, 2.1f, box), new Vector3(0f, 1.32f, -l + box / 2f + 0.02f), d.C.Body);
        // The doors overlap the box's rear face by 5 mm and stand 2.5 cm proud of it.
        d.Extras.Box(new Vector3(d.W * 0.9f, 1.8f, 0.03f), new Vector3(0f, 1.26f, -l + 0.01f), d.C.Trim);
        d.Bumpers(-0.08f, 0.18f);
        d.Mirrors(0.8f, l - 0.9f);
        d.Lamps(headY: 0.14f, headX: 0.38f, tailY: 0.05f, tailX: 0.44f);
    }

    /// <summary>A long box of windows on small wheels.</summary>
    private static void Bus(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.24f, 0.5f, h, h),
            new(l, -0.24f, 0.5f, h, h),
        ], front: d.C.Trim);
        // No top is glass, while sides, back and front all are; the painted band added below then
        // covers the glass from 1.97 up, leaving one long window line.
        d.Cabin([
            new(-l, 0.47f, 2.3f, h, h * 0.97f),
            new(l - 0.25f, 0.47f, 2.3f, h, h * 0.97f),
            new(l, 0.47f, 2.1f, h, h * 0.97f),
        ], glassTops: [], sides: _ => Glass, back: Glass, frontColour: Glass);
        // A band of paint below the roof and a destination board over the screen.
        d.Extras.Box(new Vector3(d.W + 0.02f, 0.3f, d.L - 0.3f), new Vector3(0f, 2.12f, -0.15f), d.C.Body);
        d.Extras.Box(new Vector3(d.W * 0.7f, 0.22f, 0.04f), new Vector3(0f, 2.05f, l + 0.01f), RallyLamp);
        d.Bumpers(-0.1f, 0.18f);
        d.Lamps(headY: 0.1f, headX: 0.4f, tailY: 0.3f, tailX: 0.44f);
    }

    // Rivals -----------------------------------------------------------------------------------------------------------

    /// <summary>A long low two-door with a sweeping roof and a lip spoiler.</summary>
    private static void Coupe(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.3f, 0.26f, h * 0.96f, h * 0.92f),
            new(-l + 0.3f, -0.32f, 0.32f, h, h * 0.96f),
            new(l - 0.9f, -0.32f, 0.3f, h, h * 0.96f),
            new(l, -0.3f, 0.06f, h * 0.94f, h * 0.86f),
        ], stripe: 0.1f);
        d.Cabin([
            new(-l + 0.5f, 0.29f, 0.36f, h * 0.88f, h * 0.82f),
            new(-l + 1.55f, 0.29f, 0.74f, h * 0.88f, h * 0.7f),
            new(l - 1.9f, 0.28f, 0.74f, h * 0.88f, h * 0.7f),
            new(l - 1.0f, 0.27f, 0.3f, h * 0.88f, h * 0.82f),
        ], glassTops: [0, 2], stripe: 0.1f);
        // The lip is level but the deck under it rises from 0.26 to 0.32 over the first 0.3 m. Its
        // front edge therefore sinks about 2 cm into the deck while its rear edge stands clear by
        // as much.
        d.Extras.Box(new Vector3(d.W * 0.86f, 0.05f, 0.2f), new Vector3(0f, 0.31f, -l + 0.12f), d.C.Accent);
        d.Exhausts(2, -0.24f);
        d.Bumpers(-0.22f, 0.12f);
        d.Mirrors(0.4f, l - 1.25f);
        d.Lamps(headY: -0.04f, headX: 0.32f, tailY: 0.14f, tailX: 0.38f, headHeight: 0.08f);
    }

    /// <summary>Open-topped: a raked screen frame, two seats and roll hoops behind them.</summary>
    private static void Roadster(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.3f, 0.28f, h * 0.96f, h * 0.92f),
            new(-l + 0.3f, -0.32f, 0.34f, h, h * 0.96f),
            new(l - 0.9f, -0.32f, 0.32f, h, h * 0.96f),
            new(l, -0.3f, 0.08f, h * 0.94f, h * 0.86f),
        ], stripe: 0.18f);
        // The cockpit is placed from this one Z, so moving the screen moves well, seats, hoops and
        // mirrors together. No `Cabin` is built for this car.
        var screen = l - 1.55f;
        // The cockpit: a dark well in the deck, two seat backs and a hoop behind each.
        d.Extras.Box(new Vector3(d.W * 0.78f, 0.04f, 1.2f), new Vector3(0f, 0.345f, screen - 0.65f), Underside);
        // Seats and hoops use fixed metres and do not scale with the width. Each hoop's bar is
        // 0.46 long, the 0.4 between post centres plus one post's thickness, so its ends are flush
        // with the posts.
        foreach (var x in new[] { -0.38f, 0.38f })
        {
            d.Extras.Box(new Vector3(0.5f, 0.45f, 0.12f), new Vector3(x, 0.55f, screen - 1.05f), d.C.Trim);
            d.Extras.Box(new Vector3(0.06f, 0.5f, 0.06f), new Vector3(x - 0.2f, 0.6f, screen - 1.22f), Chrome);
            d.Extras.Box(new Vector3(0.06f, 0.5f, 0.06f), new Vector3(x + 0.2f, 0.6f, screen - 1.22f), Chrome);
            d.Extras.Box(new Vector3(0.46f, 0.06f, 0.06f), new Vector3(x, 0.85f, screen - 1.22f), Chrome);
        }
        d.Extras.Box(new Vector3(d.W * 0.86f, 0.36f, 0.04f), new Vector3(0f, 0.5f, screen), Glass, PropParts.Pitch(-30f));
        // Caps the tilted pane. Half its 0.36 height at 30 degrees gives 0.156 up and 0.09 back,
        // so its top edge is near height 0.656 and 0.09 behind `screen`, inside this rail.
        d.Extras.Box(new Vector3(d.W * 0.88f, 0.05f, 0.06f), new Vector3(0f, 0.66f, screen - 0.1f), d.C.Trim);
        d.Exhausts(2, -0.24f);
        d.Bumpers(-0.22f, 0.12f);
        d.Mirrors(0.42f, screen + 0.05f);
        d.Lamps(headY: -0.02f, headX: 0.32f, tailY: 0.16f, tailX: 0.38f, headHeight: 0.08f);
    }

    /// <summary>A broad grand tourer: long bonnet, set-back cabin, bonnet vents and a tall wing.</summary>
    private static void GrandTourer(Design d)
    {
        var (l, h) = (d.L / 2f, d.Hw);
        d.Hull([
            new(-l, -0.3f, 0.3f, h * 0.98f, h * 0.92f),
            new(-l + 0.5f, -0.32f, 0.36f, h, h * 0.97f),
            new(l - 1.0f, -0.32f, 0.28f, h, h * 0.95f),
            new(l, -0.3f, 0.04f, h * 0.92f, h * 0.84f),
        ], front: d.C.Trim, stripe: 0.3f);
        // The set-back cabin comes from a windscreen that ends 1.35 m from the nose. The roof
        // stations need a length above 3.55 m (1.35 + 2.2) to keep their order.
        d.Cabin([
            new(-l + 0.65f, 0.33f, 0.42f, h * 0.86f, h * 0.78f),
            new(-l + 1.35f, 0.33f, 0.74f, h * 0.86f, h * 0.64f),
            new(l - 2.2f, 0.3f, 0.74f, h * 0.86f, h * 0.64f),
            new(l - 1.35f, 0.28f, 0.32f, h * 0.86f, h * 0.8f),
        ], glassTops: [0, 2], stripe: 0.3f);
        d.Extras.Box(new Vector3(0.6f, 0.04f, 0.5f), new Vector3(0f, 0.31f, l - 0.7f), Underside);
        d.Wing(-l + 0.22f, 0.72f, 0.3f);
        foreach (var x in new[] { -h, h })
            d.Extras.Box(new Vector3(0.06f, 0.16f, 0.6f), new Vector3(x, 0.02f, l - 1.3f), Underside);
        d.Exhausts(2, -0.22f);
        d.Bumpers(-0.24f, 0.12f);
        d.Lamps(headY: -0.08f, headX: 0.32f, tailY: 0.16f, tailX: 0.38f, headHeight: 0.08f);
    }

    /// <summary>The pieces of one body while it is being designed.</summary>
    private sealed class Design(float length, float width, VehicleColours colours)
    {
        /// <summary>
        /// Finished lofts, already in car space, so `Finish` adds them at zero offset.
        /// </summary>
        private readonly List<Mesh> _pieces = new();
        /// <summary>
        /// The four lamp lists stay apart from `Extras` because each becomes a separate mesh of the
        /// finished body.
        /// </summary>
        private readonly PropParts _lamps = new();
        private readonly PropParts _brake = new();
        private readonly PropParts _reverse = new();
        private readonly PropParts _glow = new();

        public float L { get; } = length;
        public float W { get; } = width;
        public float Hw { get; } = width / 2f;
        public VehicleColours C { get; } = colours;
        public PropParts Extras { get; } = new();

        /// <summary>
        /// Lofts the lower body. The callback picks a colour for each span and face: `topColour`
        /// gets the span's index and wins over body paint on top, `front` replaces it on the nose,
        /// and faces not listed, such as the sides, take body paint.
        /// </summary>
        public void Hull(Station[] stations, float stripe = 0f, Color? front = null, Func<int, Color>? topColour = null)
        {
            var c = C;
            _pieces.Add(BodyLoft.Build("Hull", stations, (i, face) => face switch
            {
                LoftFace.Top => topColour?.Invoke(i) ?? c.Body,
                LoftFace.Stripe => c.Accent,
                LoftFace.Bottom => Underside,
                LoftFace.Front => front ?? c.Body,
                _ => c.Body,
            }, stripe));
        }

        /// <summary>
        /// Lofts the glasshouse, which is glass unless told otherwise. `glassTops` lists the spans
        /// whose upper face is a screen and not roof; on those the stripe turns to glass as well,
        /// so it never crosses a window. Any face not listed gets the underside colour.
        /// </summary>
        public void Cabin(Station[] stations, int[] glassTops, float stripe = 0f, Color? glass = null, Func<int, Color>? sides = null,
            Color? back = null, Color? frontColour = null, Color? paint = null)
        {
            var g = glass ?? Glass;
            var roof = paint ?? C.Body;
            var accent = C.Accent;
            _pieces.Add(BodyLoft.Build("Cabin", stations, (i, face) => face switch
            {
                LoftFace.Top => glassTops.Contains(i) ? g : roof,
                LoftFace.Stripe => glassTops.Contains(i) ? g : accent,
                LoftFace.Side => sides?.Invoke(i) ?? g,
                LoftFace.Back => back ?? g,
                LoftFace.Front => frontColour ?? g,
                _ => Underside,
            }, stripe));
        }

        /// <summary>Bumpers across the nose and the tail, standing a little proud of both.</summary>
        public void Bumpers(float y, float height, Color? colour = null)
        {
            var c = colour ?? C.Trim;
            // Centred 4 cm inside the nose and 16 cm deep, so 4 cm stands out in front.
            Extras.Box(new Vector3(W * 1.02f, height, 0.16f), new Vector3(0f, y, L / 2f - 0.04f), c);
            Extras.Box(new Vector3(W * 1.02f, height, 0.16f), new Vector3(0f, y, -L / 2f + 0.04f), c);
        }

        /// <summary>
        /// Each mirror runs from 2 cm inside the body's half width to 18 cm outside it, so a car
        /// with mirrors is drawn wider than the width it was given.
        /// </summary>
        public void Mirrors(float y, float z)
        {
            Extras.Box(new Vector3(0.2f, 0.12f, 0.08f), new Vector3(-Hw - 0.08f, y, z), C.Trim);
            Extras.Box(new Vector3(0.2f, 0.12f, 0.08f), new Vector3(Hw + 0.08f, y, z), C.Trim);
        }

        /// <summary>Flares over the four wheels, which the kit puts 0.6 of the length apart.</summary>
        public void Arches(float thickness, float y)
        {
            // The inner face is always 4 cm inside the body, whatever the thickness: at 0.16 the
            // flare reaches 12 cm past the side, at 0.14 it reaches 10.
            foreach (var z in new[] { L * 0.3f, -L * 0.3f })
                foreach (var x in new[] { -1f, 1f })
                    Extras.Box(new Vector3(thickness, 0.14f, 0.95f), new Vector3(x * (Hw + thickness / 2f - 0.04f), y, z), C.Trim);
        }

        /// <summary>
        /// A blade on two struts that run from height 0.25 up to `y`, so `y` must be above 0.25.
        /// For the rally car's 0.98 the struts are 0.73 tall and centred at 0.615, their feet sunk
        /// in a deck of about 0.33.
        /// </summary>
        public void Wing(float z, float y, float depth)
        {
            Extras.Box(new Vector3(W * 0.94f, 0.05f, depth), new Vector3(0f, y, z), C.Accent);
            foreach (var x in new[] { -W * 0.32f, W * 0.32f })
                Extras.Box(new Vector3(0.06f, y - 0.25f, 0.12f), new Vector3(x, (y + 0.25f) / 2f, z), C.Trim);
        }

        /// <summary>
        /// Takes one or two pipes: a single one goes on the +X side, a pair goes on both sides.
        /// Each is 0.2 long and shows 12 cm behind the tail.
        /// </summary>
        public void Exhausts(int count, float y)
        {
            var along = PropParts.Pitch(90f);
            for (var i = 0; i < count; i++)
            {
                var x = count == 1 ? Hw * 0.5f : (i == 0 ? -Hw * 0.5f : Hw * 0.5f);
                Extras.Cylinder(0.05f, 0.2f, 8, new Vector3(x, y, -L / 2f - 0.02f), Chrome, along);
            }
        }

        /// <summary>
        /// `headX` and `tailX` are fractions of the full width, so 0.5 would centre a lamp on the
        /// car's edge; heights and lamp sizes are in metres. At a width of 1.8 and `tailX` 0.36 the
        /// tail lamp is centred at 0.648 and the reversing lamp at 0.408, 2 cm clear of the brake
        /// lamp's inner edge.
        /// </summary>
        public void Lamps(float headY, float headX, float tailY, float tailX, float headWidth = 0.34f, float headHeight = 0.12f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                _lamps.Box(new Vector3(headWidth, headHeight, 0.05f), new Vector3(side * W * headX, headY, L / 2f + 0.01f), HeadLamp);
                _lamps.Box(new Vector3(0.3f, 0.1f, 0.05f), new Vector3(side * W * tailX, tailY, -L / 2f - 0.01f), TailLamp);
                // One centimetre larger than the tail lamp on each edge and 2 cm further back, so
                // when drawn it covers the dark lamp completely.
                _brake.Box(new Vector3(0.32f, 0.12f, 0.03f), new Vector3(side * W * tailX, tailY, -L / 2f - 0.04f), BrakeLamp);
                // The reversing lamp sits inboard of the tail lamp, as small as a fog lamp.
                _reverse.Box(new Vector3(0.12f, 0.08f, 0.03f), new Vector3(side * (W * tailX - 0.24f), tailY, -L / 2f - 0.04f), ReverseLamp);
                // A cone of haze opening ahead of each headlamp; only thick air shows it.
                _glow.Cone(0.9f, 5f, 8, new Vector3(side * W * headX, headY, L / 2f + 5.05f), Glow, PropParts.Pitch(-90f));
            }
        }

        /// <summary>
        /// Merges the collected parts into the finished meshes; `Build` calls it once, after the
        /// design method has added everything.
        /// </summary>
        public VehicleBody Finish(string name)
        {
            var parts = _pieces.Select(p => new MeshPart(p, Vector3.Zero)).Concat(Extras.Parts);
            return new VehicleBody(MeshFactory.Merge(name + " Body", parts), _lamps.Merge(name + " Lamps"), _brake.Merge(name + " Brake Lamps"),
                _reverse.Merge(name + " Reversing Lamps"), FadeAhead(_glow.Merge(name + " Headlight Glow")));
        }

        /// <summary>The haze is thickest at the lamp and thins to nothing at the cone's open end.</summary>
        private Mesh FadeAhead(Mesh glow)
        {
            // A mesh without vertex colours has no alpha to fade and is returned as it is.
            if (glow.Colors is not { } colours) return glow;
            for (var i = 0; i < colours.Length; i++)
            {
                // Distance ahead of the nose as a share of 5 m, which has to match the cone length
                // given in `Lamps`. The square makes the haze drop quickly: alpha is 1 at the
                // nose, 0.25 at 2.5 m and 0 from 5 m on.
                var ahead = Math.Clamp((glow.Vertices[i].Z - L / 2f) / 5f, 0f, 1f);
                colours[i] = colours[i] with { A = (1f - ahead) * (1f - ahead) };
            }
            return glow;
        }
    }
}
