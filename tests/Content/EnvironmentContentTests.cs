/*
 * Checks how the environment catalogue reads its file, both as shipped and when damaged. The
 * shipped file must load without a warning and give forest, desert and snow in that order, each
 * with its own colours and props. For the damaged ones, a temporary folder holds the edited file,
 * the catalogue is loaded straight from it, and the log and the resulting palettes are examined.
 * No level is started here.
 */
using System.Text.Json.Nodes;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Content;

public sealed class EnvironmentContentTests
{
    [Fact]
    public void TheShippedEnvironments_LoadCleanly_InTheirSeasonOrder()
    {
        var log = new Log(null);
        var catalog = EnvironmentCatalog.Load(GameContent.Root, log);

        // Stricter than looking for errors: a line at any level other than Info fails the test.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(["forest", "desert", "snow"], catalog.Palettes.Select(p => p.Name));
        // Area matches the position in the list, and the other tests rely on that order when they
        // index the catalogue by number.
        Assert.Equal([0, 1, 2], catalog.Palettes.Select(p => p.Area));
    }

    [Fact]
    public void EachEnvironment_HasItsOwnLook_AndScenery()
    {
        var catalog = EnvironmentCatalog.Load(GameContent.Root, new Log(null));
        var (forest, desert, snow) = (catalog[0], catalog[1], catalog[2]);

        // Green ground in the forest, warm sand in the desert, white in the snow; warm desert fog, cold blue snow fog.
        Assert.True(forest.Terrain.G > forest.Terrain.R && forest.Terrain.G > forest.Terrain.B);
        // The margin of 0.2 demands a clearly warm sand; red only just above blue would not pass.
        Assert.True(desert.Terrain.R > desert.Terrain.B + 0.2f && desert.Fog.R > desert.Fog.B);
        Assert.True(snow.Terrain.R > 0.85f && snow.Terrain.G > 0.85f && snow.Terrain.B > 0.85f);
        Assert.True(snow.Fog.B > snow.Fog.R);
        Assert.All(catalog.Palettes, p => Assert.True(p.FogEnd > p.FogStart));

        Assert.Contains(forest.Scenery, r => r.Prop == PropKind.Pine);
        Assert.Contains(forest.Scenery, r => r.Prop == PropKind.BroadleafTree);
        Assert.Contains(desert.Scenery, r => r.Prop == PropKind.Cactus);
        Assert.Contains(desert.Scenery, r => r.Prop == PropKind.Mesa);
        Assert.Contains(desert.Scenery, r => r.Prop == PropKind.Dune);
        Assert.Contains(snow.Scenery, r => r.Prop == PropKind.SnowyPine);
        Assert.Contains(snow.Scenery, r => r.Prop == PropKind.IcePatch);
        // Compares the first roadside entry of each palette, so two environments that open with
        // the same one fail even if the rest of their sets differ.
        Assert.Equal(3, catalog.Palettes.Select(p => p.RoadsideSet[0]).Distinct().Count());
    }

    /// <summary>
    /// Pairs the label that the switch below acts on with the part of the error that must name the
    /// field.
    /// </summary>
    public static TheoryData<string, string> Breakages() => new()
    {
        { "sky.top missing", "environments.forest.sky.top: is missing" },
        { "fog end before start", "environments.desert.fog.end: is 50, must be beyond start" },
        { "unknown prop", "environments.snow.scenery[0].prop: is 'igloo', not a prop" },
        { "bad colour", "environments.forest.terrain: must be a colour" },
        { "fog out of range", "environments.snow.fog.b: is 1.5, must be 0..1" },
        { "no snow", "environments.snow: is missing" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void ABrokenEnvironmentsFile_IsNamedWithItsField_AndTheGameGoesOnWithPlainEnvironments(string breakage, string expected)
    {
        // This folder holds nothing but the edited file, which is enough because the catalogue is
        // loaded directly and no level is built.
        using var content = ContentFiles.WithEdited(EnvironmentCatalog.FileName, root =>
        {
            var envs = root["environments"]!;
            switch (breakage)
            {
                // Removes the key itself; assigning null would leave the field present with a null
                // value.
                case "sky.top missing": envs["forest"]!["sky"]!.AsObject().Remove("top"); break;
                // Sets both ends, so that 50 falls before 80 whatever distances the shipped file
                // has.
                case "fog end before start": envs["desert"]!["fog"]!["end"] = 50; envs["desert"]!["fog"]!["start"] = 80; break;
                case "unknown prop": envs["snow"]!["scenery"]![0]!["prop"] = "igloo"; break;
                case "bad colour": envs["forest"]!["terrain"] = "grassy"; break;
                case "fog out of range": envs["snow"]!["fog"]!["b"] = 1.5; break;
                case "no snow": envs.AsObject().Remove("snow"); break;
            }
        });
        var log = new Log(null);

        var catalog = EnvironmentCatalog.Load(content.Root, log);

        // Exactly one error is allowed, so a single bad field must not set off further ones while
        // the plain environments take over. A label with no case would fail here too, with no
        // error at all.
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("content/environments.json", error.Text);
        Assert.Contains(expected, error.Text);
        // Three palettes are expected even when snow was removed from the file, and each must
        // still have something to plant.
        Assert.Equal(3, catalog.Palettes.Count);
        Assert.All(catalog.Palettes, p => Assert.NotEmpty(p.Scenery));
    }

    [Fact]
    public void AnEnvironmentsFileThatIsNotJson_FallsBackToo()
    {
        // Written as plain text because WithEdited saves a parsed tree and so could not produce
        // JSON that is cut short.
        using var content = ContentFiles.WithText(EnvironmentCatalog.FileName, "{ \"environments\": ");
        var log = new Log(null);
        var catalog = EnvironmentCatalog.Load(content.Root, log);
        // With no field to blame, the line carries "(file)" in the place where the field's path
        // would stand.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("content/environments.json: (file): is not valid JSON"));
        // The fallback keeps the season order, so index 2 is still snow.
        Assert.Equal("snow", catalog[2].Name);
    }
}
