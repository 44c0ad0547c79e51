/*
 * Turns the environments JSON into one palette per environment, held in an array that is indexed
 * by environment number. Load opens the file and passes the reader to Read, which has ReadPalette
 * build each palette and ReadRule each of its scenery rules. The checks on the way throw
 * ContentException, and Load answers one from any depth by dropping the whole file for Fallback,
 * so file and built-in palettes are never mixed. After construction the catalog only hands
 * palettes out.
 */
using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Environments;

/// <summary>
/// content/environments.json: the forest, desert and snow palettes. A broken file is logged with its field and the
/// game carries on with plain built-in palettes, so a level always has a sky, a sun and fog.
/// </summary>
public sealed class EnvironmentCatalog
{
    public const string FileName = "environments.json";
    /// <summary>
    /// The position is the environment number and the text is the key looked up in the JSON. The
    /// menu stores 0 for forest, 1 for desert and 2 for snow, so reordering would give players a
    /// different environment from the one they chose; Fallback keeps the same order.
    /// </summary>
    public static readonly string[] Names = ["forest", "desert", "snow"];

    /// <summary>
    /// Must hold three entries, because the indexer lets 0 to 2 through without looking at the
    /// length.
    /// </summary>
    private readonly EnvironmentPalette[] _palettes;

    private EnvironmentCatalog(EnvironmentPalette[] palettes) => _palettes = palettes;

    public IReadOnlyList<EnvironmentPalette> Palettes => _palettes;

    /// <summary>The palette for an environment number; anything outside 0..2 reads as the forest.</summary>
    public EnvironmentPalette this[int area] => _palettes[area is >= 0 and <= 2 ? area : 0];

    /// <summary>
    /// Only ContentException leads to the built-in palettes; any other exception reaches the
    /// caller.
    /// </summary>
    public static EnvironmentCatalog Load(string contentRoot, Log log)
    {
        const string shown = "content/" + FileName;
        try
        {
            return Read(ContentReader.Open(Path.Combine(contentRoot, FileName), shown));
        }
        catch (ContentException e)
        {
            log.Error($"environments {e.Message}; using plain built-in environments");
            return Fallback();
        }
    }

    public static EnvironmentCatalog Read(ContentReader r)
    {
        var all = r.Object("environments");
        // ToArray reads all the palettes before Read returns, so a bad field throws while Load's
        // try is still active.
        return new EnvironmentCatalog(Names.Select((name, area) => ReadPalette(all.Object(name), name, area)).ToArray());
    }

    /// <summary>
    /// Most roadside props per 100 m of road on each side, all of an environment's rules together, at a level's normal
    /// density. The shipped environments have about 9 to 11; past this a level builds for seconds and plays slowly.
    /// </summary>
    public const float MaxSceneryPerHundred = 30f;

    private static EnvironmentPalette ReadPalette(ContentReader e, string name, int area)
    {
        var scenery = e.Array("scenery", required: false).Select(ReadRule).ToArray();
        // The limit applies to the sum, not to single rules: 12 + 10 + 9 = 31 is refused though
        // each rule is within its own range, while exactly 30 passes.
        var perHundred = scenery.Sum(rule => rule.PerHundred);
        if (perHundred > MaxSceneryPerHundred)
            throw e.Field("scenery").Fail($"plants {perHundred:0.#} props per 100 m on each side; an environment may plant at most {MaxSceneryPerHundred:0}");
        var sky = e.Object("sky");
        var sun = e.Object("sun");
        var fog = e.Object("fog");
        var fogStart = fog.Float("start", 0f, 5000f);
        var fogEnd = fog.Float("end", 1f, 10000f);
        // The two ranges overlap, so each value can be valid alone and the pair still wrong: start
        // 600 with end 400 is refused, and so are equal values.
        if (fogEnd <= fogStart) throw fog.Field("end").Fail($"is {fogEnd:0.#}, must be beyond start ({fogStart:0.#})");
        // WheelSpray, LampGlow and Clouds, which EnvironmentAmbience also applies, are not set
        // from the file; EnvironmentPalette supplies them itself.
        return new EnvironmentPalette
        {
            Name = name,
            Area = area,
            SkyTop = ColourOf(sky, "top"),
            SkyHorizon = ColourOf(sky, "horizon"),
            SkyGround = ColourOf(sky, "ground"),
            SunAngles = new Vector3(sun.Float("pitch", 5f, 90f), sun.Float("yaw", -360f, 360f), 0f),
            SunColor = ColourOf(sun, "color"),
            SunIntensity = sun.Float("intensity", 0f, 4f),
            Ambient = ColourOf(e, "ambient"),
            Fog = new Color(fog.Float("r", 0f, 1f), fog.Float("g", 0f, 1f), fog.Float("b", 0f, 1f), fog.Float("a", 0f, 1f)),
            FogStart = fogStart,
            FogEnd = fogEnd,
            Terrain = ColourOf(e, "terrain"),
            Verge = ColourOf(e, "verge"),
            RoadsideSet = e.Array("roadsideMaterials", minCount: 1).Select(AsColour).ToArray(),
            Scenery = scenery,
        };
    }

    private static SceneryRule ReadRule(ContentReader s)
    {
        var propField = s.Field("prop");
        var name = propField.AsString();
        // Enum.TryParse also accepts numeric text such as "3", even for undefined values, so
        // anything that parses as an integer is refused. Case is ignored: "desertRock" gives
        // DesertRock.
        if (!Enum.TryParse<PropKind>(name, ignoreCase: true, out var prop) || int.TryParse(name, out _))
            throw propField.Fail($"is '{name}', not a prop (for example {string.Join(", ", Enum.GetNames<PropKind>().Take(6).Select(Camel))})");
        var near = s.Float("near", -20f, 1000f);
        var far = s.Float("far", -20f, 1000f);
        if (far < near) throw s.Field("far").Fail($"is {far:0.#}, must not be less than near ({near:0.#})");
        var scale = s.Floats("scale", 0.1f, 10f);
        // The length is tested first, so scale[1] is not read from a shorter array. Equal values
        // are allowed and give a single size.
        if (scale.Length != 2 || scale[1] < scale[0]) throw s.Field("scale").Fail("must be [smallest, largest]");
        return new SceneryRule(prop, s.Float("perHundred", 0f, 100f), near, far, scale[0], scale[1]);
    }

    private static Color ColourOf(ContentReader r, string name) => AsColour(r.Field(name));

    private static Color AsColour(ContentReader f) => Color.FromHex(f.AsString()) ?? throw f.Fail("must be a colour like \"#4f8a3c\"");

    private static string Camel(string s) => char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>Plain palettes that need no file: a clear day in each environment, with a few props.</summary>
    public static EnvironmentCatalog Fallback() => new(
    [
        Plain("forest", 0, new Color(0.3f, 0.52f, 0.85f), new Color(0.68f, 0.78f, 0.82f), new Color(0.31f, 0.54f, 0.24f), PropKind.Pine, PropKind.Rock),
        Plain("desert", 1, new Color(0.3f, 0.52f, 0.85f), new Color(0.91f, 0.8f, 0.62f), new Color(0.85f, 0.7f, 0.48f), PropKind.Cactus, PropKind.DesertRock),
        Plain("snow", 2, new Color(0.5f, 0.6f, 0.75f), new Color(0.8f, 0.86f, 0.94f), new Color(0.93f, 0.95f, 0.97f), PropKind.SnowyPine, PropKind.SnowRock),
    ]);

    /// <summary>
    /// These values bypass ReadPalette's checks and must satisfy them by hand: 5 + 1.5 = 6.5 props
    /// per 100 m stays under the limit, and fog runs from 80 to 500.
    /// </summary>
    private static EnvironmentPalette Plain(string name, int area, Color top, Color horizon, Color ground, PropKind plant, PropKind rock) => new()
    {
        Name = name,
        Area = area,
        SkyTop = top,
        SkyHorizon = horizon,
        SkyGround = ground * 0.8f,
        SunAngles = new Vector3(50f, 30f, 0f),
        SunColor = Color.White,
        SunIntensity = 1f,
        Ambient = new Color(0.45f, 0.47f, 0.5f),
        Fog = horizon,
        FogStart = 80f,
        FogEnd = 500f,
        Terrain = ground,
        Verge = ground * 0.8f,
        RoadsideSet = [ground * 0.9f],
        Scenery = [new SceneryRule(plant, 5f, 7f, 50f, 0.8f, 1.3f), new SceneryRule(rock, 1.5f, 5f, 35f, 0.6f, 1.4f)],
    };
}
