/*
 * Builds a good route file as text, spoils one spot in it per row, and checks that
 * RouteFile.TryParse turns each spoiled text down. A refusal means false, a null route and an
 * error that opens with the file name handed in and holds the row's fragment. The rows come from
 * Hostile and are made by With from the text in Good.
 */
using RivalRoads.Game.Editor;
using Xunit;

namespace RivalRoads.Tests.Editor;

/// <summary>Route files that are broken or made to hurt the game are refused with one clear line.</summary>
public sealed class RouteImportTests
{
    private static string Good => RouteFile.Write(RouteEdits.NewRoute("Good"));

    /// <summary>
    /// The field must match the written JSON to the character, spaces included. A miss leaves the
    /// good text as it was, and the row then fails because the parse succeeds.
    /// </summary>
    private static string With(string field, string value) => Good.Replace(field, value, StringComparison.Ordinal);

    /// <summary>
    /// Size is refused before the entry count: 100,000 entries of 13 characters make about 1.3 MB,
    /// over 512 KB, while 5000 make about 65 KB and reach the count. That count is 5001 because the
    /// new route's own segment follows them.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "not JSON", "{ \"kind\": ", "is not a route file" },
        { "NaN for a number", With("\"finishAt\": 375", "\"finishAt\": NaN"), "is not a route file" },
        { "a number past any float", With("\"finishAt\": 375", "\"finishAt\": 1e999"), "finishAt: must be a number" },
        { "nested a thousand deep", With("\"checkpoints\": [", "\"checkpoints\": [" + new string('[', 1000)), "nested deeper than 16" },
        { "a file of megabytes", With("\"name\": \"Good\"", $"\"name\": \"{new string('x', 600_000)}\""), "is larger than 512 KB" },
        { "a million segments", With("\"segments\": [", "\"segments\": [" + string.Concat(Enumerable.Repeat("{\"length\":5},", 100_000))), "is larger than 512 KB" },
        { "thousands of segments", With("\"segments\": [", "\"segments\": [" + string.Concat(Enumerable.Repeat("{\"length\":5},", 5000))), "road.segments: has 5001 entries; a level may have at most 60" },
        { "a race track", With("\"kind\": \"custom\"", "\"kind\": \"race\""), "kind: is 'race', must be one of custom, career" },
        { "a file cut short", Good[..200], "is not a route file (line" },
        { "a road that is a list", With("\"road\": {", "\"road\": [], \"x\": {"), "road: must be an object" },
        { "a negative length", With("\"length\": 400", "\"length\": -400"), "road.segments[0].length: is -400" },
        { "an unknown world", With("\"environment\": \"forest\"", "\"environment\": \"moon\""), "environment: is 'moon'" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileFile_IsRefused_WithAClearLine(string what, string text, string message)
    {
        Assert.False(RouteFile.TryParse(text, "in.json", strict: false, out var route, out var error), what);
        Assert.Null(route);
        Assert.True(error.StartsWith("in.json: ", StringComparison.Ordinal) && error.Contains(message, StringComparison.Ordinal), $"{what}: {error}");
        // The label takes part in the check: a row whose label lacks "deep" must not be refused
        // for its nesting.
        Assert.True(what.Contains("deep") || !error.Contains("nested"), $"{what}: {error}");
    }
}
