/*
 * Checks when starting the ads asks Android for the two storage permissions and what is logged
 * about the answers. A ScriptedPermissions object stands in for the phone: it is put in the static
 * RuntimePermissions.Current before initiliazePlugin runs, and it records queries and requests and
 * gives the player's answer on demand.
 */
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Permissions;
using Xunit;

namespace RivalRoads.Tests.Ads;

public sealed class PermissionsTests
{
    private const string Write = AndroidPermissionsUsage.WRITE_STORAGE_PERMISSION;
    private const string Read = AndroidPermissionsUsage.READ_STORAGE_PERMISSION;

    /// <summary>
    /// Write alone decides. With write granted and read not, nothing is asked; with read granted
    /// and write not, both are requested again.
    /// </summary>
    [Theory]
    [InlineData("a phone with nothing granted asks for both", true, false, false, true)]
    [InlineData("write granted and read not: nothing is asked", true, true, false, false)]
    [InlineData("both granted: nothing is asked", true, true, true, false)]
    [InlineData("read granted and write not: both are asked for", true, false, true, true)]
    [InlineData("off Android nothing is asked", false, false, false, false)]
    public void StartingTheAds_AsksForTheStoragePermissions_OnlyWhenWriteIsNotGranted(string why, bool android, bool write, bool read, bool asks)
    {
        using var world = new AdsWorld();
        var phone = new ScriptedPermissions { IsAndroid = android };
        if (write) phone.Grant(Write);
        if (read) phone.Grant(Read);
        RuntimePermissions.Current = phone;

        world.Ads.initiliazePlugin(true);

        if (asks)
        {
            // Both names go in one request, write first.
            Assert.True(new[] { Write, Read }.SequenceEqual(Assert.Single(phone.Requests)), why);
        }
        else Assert.True(phone.Requests.Count == 0, why);
        // Read is not even queried, so its state cannot influence the decision.
        Assert.DoesNotContain(Read, phone.Queries);
    }

    [Theory]
    [InlineData(true, "permissions granted")]
    [InlineData(false, "permissions denied")]
    public void EachAnsweredName_IsLogged_AndARefusalIsAskedAgainAtTheNextStart(bool grant, string line)
    {
        using var world = new AdsWorld();
        var phone = new ScriptedPermissions();
        RuntimePermissions.Current = phone;

        world.Ads.initiliazePlugin(false);
        Assert.False(world.Host.Logged(line), "nothing is logged before the player answers");
        phone.AnswerAll(grant);

        // One line for each of the two names in the single request.
        Assert.Equal(2, world.Log.Count(line));
        world.Ads.initiliazePlugin(false);
        // After a grant the second start finds write allowed and the count stays at 1; after a
        // refusal it asks again, which makes 2.
        Assert.Equal(grant ? 1 : 2, phone.Requests.Count);
    }

    [Fact]
    public void OnTheDesktop_NothingIsAsked_AndNothingLogged()
    {
        using var world = new AdsWorld();
        world.Ads.initiliazePlugin(true);
        // No scripted phone is installed here, so this is the default that a new world comes with.
        Assert.False(RuntimePermissions.Current.IsAndroid);
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.StartsWith("permissions ", StringComparison.Ordinal));
    }
}
