using System.Collections.Concurrent;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// The scenery's meshes, each built once from the mesh factory's coloured primitives and then shared by every object
/// and every merged chunk that shows it. Shared meshes are never changed after they are built: anything that must
/// change its vertices (a car's body that dents) gets a mesh of its own elsewhere.
/// </summary>
public static partial class PropLibrary
{
    // A locked cache of immutable, engine-free data: each prop mesh is built once for every game in the process and never changed.
    private static readonly Lazy<Mesh>[] Fixed = Enum.GetValues<PropKind>().Select(k => new Lazy<Mesh>(() => Build(k))).ToArray();
    private static readonly ConcurrentDictionary<(string Kind, int Centimetres), Lazy<Mesh>> Sized = new();

    /// <summary>The shared mesh of a prop.</summary>
    public static Mesh Get(PropKind kind) => Fixed[(int)kind].Value;

    /// <summary>The chequered finish gate: two pillars outside a road <paramref name="width"/> metres wide and a banner across.</summary>
    public static Mesh FinishGate(float width) => BySize("FinishGate", width, BuildFinishGate);

    /// <summary>A checkpoint arch: two slim poles <paramref name="width"/> apart and a banner with arrows.</summary>
    public static Mesh CheckpointArch(float width) => BySize("CheckpointArch", width, BuildCheckpointArch);

    /// <summary>The chequered band painted across a road <paramref name="width"/> wide, with the start boxes behind it.</summary>
    public static Mesh StartLine(float width) => BySize("StartLine", width, BuildStartLine);

    /// <summary>
    /// The prop that stands in for <paramref name="kind"/> in an environment (0 forest, 1 desert, 2 snow), with the tint
    /// that suits it there: a level's pine is a cactus in the desert and a snowy pine in the snow, its rock sandstone
    /// or snow-capped, and its mesa a grey crag in the forest and a pale one in the snow.
    /// </summary>
    public static (PropKind Kind, Color Tint) InEnvironment(PropKind kind, int environment)
    {
        var env = environment is >= 0 and <= 2 ? environment : 0;
        return kind switch
        {
            PropKind.Pine or PropKind.BroadleafTree or PropKind.SnowyPine or PropKind.Cactus =>
                (env switch { 1 => PropKind.Cactus, 2 => PropKind.SnowyPine, _ => kind is PropKind.BroadleafTree ? kind : PropKind.Pine }, Color.White),
            PropKind.Rock or PropKind.DesertRock or PropKind.SnowRock =>
                (env switch { 1 => PropKind.DesertRock, 2 => PropKind.SnowRock, _ => PropKind.Rock }, Color.White),
            PropKind.Bush or PropKind.DryShrub or PropKind.SnowDrift =>
                (env switch { 1 => PropKind.DryShrub, 2 => PropKind.SnowDrift, _ => PropKind.Bush }, Color.White),
            PropKind.Mesa => (PropKind.Mesa, env switch { 0 => new Color(0.72f, 0.76f, 0.7f), 2 => new Color(0.9f, 0.92f, 1f), _ => Color.White }),
            _ => (kind, Color.White),
        };
    }

    private static Mesh BySize(string kind, float width, Func<float, Mesh> build)
    {
        var cm = (int)MathF.Round(Math.Clamp(float.IsFinite(width) ? width : 12f, 2f, 80f) * 100f);
        return Sized.GetOrAdd((kind, cm), key => new Lazy<Mesh>(() => build(key.Centimetres / 100f))).Value;
    }

    private static Mesh Build(PropKind kind) => kind switch
    {
        PropKind.Pine or PropKind.SnowyPine or PropKind.BroadleafTree or PropKind.Cactus => MeshTweaks.ShadeBase(BuildPlain(kind), 2.2f, 0.6f),
        PropKind.Rock or PropKind.DesertRock or PropKind.SnowRock => MeshTweaks.ShadeBase(BuildPlain(kind), 0.9f, 0.62f),
        PropKind.Bush or PropKind.DryShrub or PropKind.FallenTree or PropKind.FallenSnowyTree or PropKind.DeadLog =>
            MeshTweaks.ShadeBase(BuildPlain(kind), 0.6f, 0.68f),
        PropKind.Mesa => MeshTweaks.ShadeBase(BuildPlain(kind), 12f, 0.72f),
        _ => BuildPlain(kind),
    };

    private static Mesh BuildPlain(PropKind kind) => kind switch
    {
        PropKind.Pine => Pine(),
        PropKind.BroadleafTree => BroadleafTree(),
        PropKind.Bush => Bush(),
        PropKind.Rock => Rock(),
        PropKind.FallenTree => FallenTree(snowy: false),
        PropKind.Cactus => Cactus(),
        PropKind.Mesa => Mesa(),
        PropKind.Dune => Dune(),
        PropKind.DesertRock => DesertRock(),
        PropKind.DryShrub => DryShrub(),
        PropKind.DeadLog => DeadLog(),
        PropKind.SnowyPine => SnowyPine(),
        PropKind.SnowRock => SnowRock(),
        PropKind.SnowDrift => SnowDrift(),
        PropKind.IcePatch => IcePatch(),
        PropKind.FallenSnowyTree => FallenTree(snowy: true),
        PropKind.Barrel => Barrel(),
        PropKind.BarrelGroup => BarrelGroup(),
        PropKind.Cone => Cone(),
        PropKind.ConeRow => ConeRow(),
        PropKind.RoadBarrier => RoadBarrier(),
        PropKind.CheckpointFlag => CheckpointFlag(),
        PropKind.SignTurnLeft => TurnSign(left: true),
        PropKind.SignTurnRight => TurnSign(left: false),
        PropKind.SignWarning => WarningSign(),
        PropKind.StartSlot => StartSlot(),
        PropKind.SideStone => SideStone(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no mesh for this prop"),
    };
}
