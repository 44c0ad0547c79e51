using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

/// <summary>Asking a busy server again: a moment's refusal is waited out, a lasting one is given up on in time.</summary>
public sealed class PatienceTests
{
    [Theory]
    [InlineData(0, true, 1, 1)]        // works at once: no pause
    [InlineData(4, true, 5, 5)]        // turned away a few times, then let in
    [InlineData(1000, false, 7, 10)]   // never: gives up once the time allowed is spent, pauses capped under a second
    public void RefusalsAreTriedAgain_WithGrowingPauses_WithinTheTimeAllowed(int refusals, bool works, int fewest, int most)
    {
        var now = TimeSpan.Zero;
        var pauses = new List<TimeSpan>();
        var patience = new Patience
        {
            Allowed = TimeSpan.FromSeconds(3),
            Elapsed = () => now,
            Sleep = t => { pauses.Add(t); now += t; },
            Random = new Random(1),
        };
        var asked = 0;
        var outcome = patience.Try(() => ++asked > refusals);

        Assert.Equal(works, outcome.Succeeded);
        Assert.InRange(outcome.Tries, fewest, most);
        Assert.Equal(asked, outcome.Tries);
        Assert.Equal(now, outcome.Spent);
        Assert.True(outcome.Spent <= TimeSpan.FromSeconds(3));
        if (!works) Assert.Equal(TimeSpan.FromSeconds(3), outcome.Spent);
        for (var i = 1; i < pauses.Count - 1; i++) Assert.True(pauses[i] >= pauses[i - 1] * 1.4 || pauses[i] >= TimeSpan.FromMilliseconds(600));
    }
}
