using RivalRoads.Game.Level.Content;
using Xunit;

namespace RivalRoads.Tests.Content;

/// <summary>A content folder the game cannot play refuses the start with one message that says what is wrong and what to do.</summary>
public sealed class ContentCheckTests
{
    [Fact]
    public void TheShippedContent_Passes() => Assert.Null(GameContent.Problem(GameContent.Shipped));

    [Fact]
    public void AMissingFolder_IsNamed()
    {
        var missing = Path.Combine(Path.GetTempPath(), "rival-roads-no-content-" + Guid.NewGuid().ToString("N"));
        var problem = GameContent.Problem(missing);
        Assert.StartsWith($"the game's content is missing: there is no folder {missing}.", problem);
        Assert.Contains("--content", problem);
    }

    [Theory]
    [InlineData("vehicles.json", "the game's content is missing vehicles.json")]
    [InlineData("levels/level-11.json", "the game's content is missing levels/level-11.json")]
    public void AMissingFile_IsNamed(string file, string expected)
    {
        using var content = ContentFiles.AllWithText(file, "{}");
        File.Delete(Path.Combine(content.Root, file));
        Assert.StartsWith(expected, GameContent.Problem(content.Root));
    }

    [Theory]
    [InlineData("environments.json", "{ \"environments\": ")]
    [InlineData("levels/level-03.json", "")]
    [InlineData("ads.json", "not json at all")]
    public void AFileThatIsNotJson_IsNamed(string file, string text)
    {
        using var content = ContentFiles.AllWithText(file, text);
        Assert.StartsWith($"the game's content is broken: content/{file} is not valid JSON", GameContent.Problem(content.Root));
    }

    [Fact]
    public void AFileThatReadsButHoldsABadValue_IsLeftToItsCatalogue()
    {
        // Its catalogue names the field and plays a stand-in; refusing the whole game for it would be worse.
        using var content = ContentFiles.AllWithText("vehicles.json", "{ \"vehicles\": [] }");
        Assert.Null(GameContent.Problem(content.Root));
    }
}
