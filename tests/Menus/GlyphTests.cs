/*
 * Sweeps text for characters the UI font lacks, from two sides. The screen tests drive a menu or a
 * level into a state, step it, and let AssertDrawable walk the live Text objects. The content test
 * needs no engine: it parses the JSON files and feeds each string value that Strings yields to the
 * same UiGlyphs.FirstMissing check, where null means drawable.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Replay;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Widgets;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>Every text the game shows can be drawn with the UI's font: a character it lacks comes out as "?".</summary>
public class GlyphTests
{
    private static void AssertDrawable(GameEngine engine, string where)
    {
        foreach (var text in engine.FindObjectsOfType<Text>())
        {
            // Inactive or disabled texts are skipped, so a screen is checked only if the caller
            // has opened it and stepped the engine first.
            if (!text.IsActiveAndEnabled || UiGlyphs.FirstMissing(text.Value) is not { } missing) continue;
            Assert.Fail($"{where}: \"{text.Value}\" in {text.SceneObject.Name} has U+{missing:X4}, which the font lacks");
        }
    }

    [Theory]
    [MemberData(nameof(EscapeTableTests.MenuScreens), MemberType = typeof(EscapeTableTests))]
    public void EveryMenuScreen_IsDrawable(string screen, string[] presses, string[] open, string[] closed)
    {
        // The shared rows carry four columns, so the theory must accept all four; only the screen
        // name and presses matter here.
        _ = (open, closed);
        using var w = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, 2));
        foreach (var b in presses) w.Press(b);
        w.Host.Step(2);
        AssertDrawable(w.Engine, screen);
    }

    [Fact]
    public void TheLevelsHud_BehindAndAhead_AndItsResult_AreDrawable()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        var start = run.PlayerCar.Transform.Position;
        var forward = run.PlayerCar.Transform.Forward;
        // Both distances count from the player's starting position. The rival goes 60 ahead first,
        // leaving the player behind; the player then goes to 160, about 100 past it. Swapping the
        // entries would break the "behind" case.
        foreach (var (car, ahead) in new[] { (run.Level.opponentPlayer, 60f), (run.Gsh.Player, 160f) })
        {
            car.GetComponent<Rigidbody>()!.Teleport(start + forward * ahead, run.PlayerCar.Transform.Rotation);
            run.StepSeconds(0.3);
            AssertDrawable(run.Host.Engine, car == run.Gsh.Player ? "ahead of the rival" : "behind the rival");
        }
        run.Gsh.level_complete_dailoug();
        run.StepSeconds(0.5);
        AssertDrawable(run.Host.Engine, "the result");
    }

    [Theory]
    [InlineData(-1.2f)]
    [InlineData(0.8f)]
    public void TheGhostsGap_IsDrawable(float seconds) => Assert.Null(UiGlyphs.FirstMissing(GhostCar.FormatGap(seconds)));

    /// <summary>Names, descriptions and messages in the content files reach the screen as they are written.</summary>
    [Fact]
    public void EveryStringInTheContent_IsDrawable()
    {
        var files = Directory.GetFiles(GameContent.Root, "*.json", SearchOption.AllDirectories);
        // Without this, an empty folder would pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
            foreach (var value in Strings(JsonNode.Parse(File.ReadAllText(file), documentOptions: Lenient)))
                if (UiGlyphs.FirstMissing(value) is { } missing)
                    Assert.Fail($"{Path.GetFileName(file)}: \"{value}\" has U+{missing:X4}, which the font lacks");
    }

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Property names are not yielded, only values; numbers, booleans and nulls give an empty
    /// sequence.
    /// </summary>
    private static IEnumerable<string> Strings(JsonNode? node) => node switch
    {
        JsonObject o => o.SelectMany(p => Strings(p.Value)),
        JsonArray a => a.SelectMany(Strings),
        JsonValue v when v.TryGetValue<string>(out var s) => [s],
        _ => [],
    };
}
