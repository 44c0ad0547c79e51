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

    private static Mesh BySize(string kind, float width, Func<float, Mesh> build)
    {
        var cm = (int)MathF.Round(Math.Clamp(float.IsFinite(width) ? width : 12f, 2f, 80f) * 100f);
        return Sized.GetOrAdd((kind, cm), key => new Lazy<Mesh>(() => build(key.Centimetres / 100f))).Value;
    }

    private static Mesh Build(PropKind kind) => kind switch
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
