/*
 * Tests AdsConfiguration.Load, which copies a JSON file into the static MediationSettings and into
 * the AdNetworkSettings object passed to it. Most tests take a Snapshot of the values, call Load
 * with a shipped, missing or faulty file, and compare a second Snapshot, while the log shows what
 * was reported. Because MediationSettings is static, each test relies on the HeadlessHost created
 * with the test class to start from the built-in values.
 */
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Ads;

public sealed class AdsConfigurationTests : IDisposable
{
    private readonly Log _log = new(null);
    private readonly string _dir = Directory.CreateTempSubdirectory("rr-ads-config-").FullName;
    /// <summary>
    /// Handed to Load directly; it is a separate object from the settings of the network inside
    /// _game.
    /// </summary>
    private readonly AdNetworkSettings _network = new();

    // A game of its own, so the settings start at the values a new run has.
    private readonly HeadlessHost _game = new();

    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// the folder and its files last for one case.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AtProgramStart_TheSettingsHoldTheirTableValues()
    {
        Assert.Equal(AdPosition.TopLeft, MediationSettings.bannerPosition);
        Assert.Equal(new AdSize(300, 40), MediationSettings.bannerSize);
        Assert.Equal(AdPosition.BottomLeft, MediationSettings.BigbannerPosition);
        Assert.Equal(new AdSize(250, 250), MediationSettings.bigBannerSize);
        Assert.Equal(AdPosition.BottomLeft, MediationSettings.ExtraBannerPositionLeft);
        Assert.Equal(AdPosition.TopRight, MediationSettings.ExtraBannerPositionright);
        Assert.Equal(new AdSize(250, 250), MediationSettings.ExtraBigBannerSize);
        Assert.Equal(new AdSize(250, 210), MediationSettings.ExtraBigBannerSizeSmall);
        Assert.Equal(new AdSize(250, 50), MediationSettings.BannerGamePlay);
        Assert.False(MediationSettings.userConsent);
        // Two pairs of placements share an identifier: mode selection with pause, and rectangle
        // with game end.
        Assert.Equal(MediationSettings.interOnPauseAdUnitId, MediationSettings.interOnModeSelection);
        Assert.Equal(MediationSettings.interOnGpEndAdUnitId, MediationSettings.rectangleAdUnitId);
        Assert.Matches("^[0-9a-fA-F]{32}$", MediationSettings.testDeviceId);
        // Every other placement has an identifier of its own.
        Assert.Equal(8, Identifiers().Distinct().Count());
    }

    /// <summary>
    /// Ties the shipped file to the values in code: changing an identifier or a network value in
    /// just one of them fails here, and so does a single logged line.
    /// </summary>
    [Fact]
    public void ShippedFile_LoadsCleanly_AndMatchesTheBuiltInValues()
    {
        var builtIn = Snapshot();
        Assert.True(AdsConfiguration.Load(_log, AdsConfiguration.DefaultPath, _network));
        Assert.Empty(_log.Lines);
        Assert.Equal(builtIn, Snapshot());
    }

    /// <summary>
    /// The file names only the pause and game-end identifiers, yet mode selection and rectangle
    /// must follow them. Equal minimum and maximum load times are accepted, as is a fractional
    /// reward amount.
    /// </summary>
    [Fact]
    public void FileValues_Apply_AndSharingPlacementsTakeTheirPartnersIdentifier()
    {
        var path = Write("""
            {
              "applicationId": "rrtest-app-42",
              "adUnits": { "interOnPauseAdUnitId": "unit/pause-2", "interOnGpEndAdUnitId": "unit/end-2", "bannerAdUnitId": "unit/banner-2" },
              "network": { "minLoadSeconds": 0.5, "maxLoadSeconds": 0.5, "fillRate": 0.25, "rewardedVideoSeconds": 3 },
              "reward": { "type": "gems", "amount": 2.5 }
            }
            """);
        Assert.True(AdsConfiguration.Load(_log, path, _network));
        Assert.Equal("rrtest-app-42", MediationSettings.applicationId);
        Assert.Equal("unit/banner-2", MediationSettings.bannerAdUnitId);
        Assert.Equal("unit/pause-2", MediationSettings.interOnModeSelection);
        Assert.Equal("unit/end-2", MediationSettings.rectangleAdUnitId);
        var s = _network;
        Assert.Equal((0.5, 0.5, 0.25, 3.0, "gems", 2.5), (s.MinLoadSeconds, s.MaxLoadSeconds, s.FillRate, s.RewardedVideoSeconds, s.RewardType, s.RewardAmount));
    }

    /// <summary>
    /// Null content stands for a file that does not exist. These failures concern the file as a
    /// whole and are logged as errors, whereas a single bad value gives a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("{ \"applicationId\": ", "is not valid JSON")]
    [InlineData("[1, 2]", "must hold a JSON object")]
    public void UnreadableFile_IsLogged_AndTheBuiltInValuesAreUsed(string? content, string expected)
    {
        var builtIn = Snapshot();
        // Planted after the snapshot, so the final comparison passes only if Load puts the
        // built-in values back even when it cannot use the file.
        MediationSettings.bannerAdUnitId = "left/over";
        var path = content is null ? Path.Combine(_dir, "missing.json") : Write(content);

        Assert.False(AdsConfiguration.Load(_log, path, _network));

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("ads config:") && l.Text.Contains(expected));
        Assert.Equal(builtIn, Snapshot());
    }

    /// <summary>
    /// Each file holds one mistake, and Load returns false even for a key it merely ignores. The
    /// second device id is all hexadecimal but has 31 digits, one too few. A minimum of 5 above a
    /// maximum of 2 must leave both at their built-in values, since the snapshot covers both.
    /// </summary>
    [Theory]
    [InlineData("""{ "testDeviceId": "not-a-device" }""", "testDeviceId must be 32 hexadecimal digits")]
    [InlineData("""{ "testDeviceId": "4c1d8e0b7a2f49d6b3e5a9c07f1e2d3" }""", "testDeviceId must be 32 hexadecimal digits")]
    [InlineData("""{ "adUnits": { "bannerAdUnitId": "  " } }""", "adUnits.bannerAdUnitId must be a non-empty string")]
    [InlineData("""{ "adUnits": { "rewardedAdUnitId": 7 } }""", "adUnits.rewardedAdUnitId must be a non-empty string")]
    [InlineData("""{ "network": { "fillRate": 1.5 } }""", "network.fillRate must be a number from 0 to 1")]
    [InlineData("""{ "network": { "minLoadSeconds": 5, "maxLoadSeconds": 2 } }""", "network.minLoadSeconds (5) is above network.maxLoadSeconds (2)")]
    [InlineData("""{ "reward": { "amount": "ten" } }""", "reward.amount must be a number")]
    [InlineData("""{ "network": [] }""", "\"network\" must be an object")]
    [InlineData("""{ "adUnit": {} }""", "unknown key \"adUnit\" ignored")]
    public void BadValue_IsLogged_AndItsBuiltInValueIsUsed(string content, string expected)
    {
        var builtIn = Snapshot();

        Assert.False(AdsConfiguration.Load(_log, Write(content), _network));

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(expected));
        Assert.Equal(builtIn, Snapshot());
    }

    private string Write(string content)
    {
        // A fresh name for each call, inside the folder that Dispose deletes.
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Ten placements, of which two borrow a partner's identifier, leaving 8 distinct values at
    /// program start.
    /// </summary>
    private static string[] Identifiers() =>
    [
        MediationSettings.bannerAdUnitId, MediationSettings.bigBannerAdUnitId, MediationSettings.rectangleAdUnitId,
        MediationSettings.interOnModeSelection, MediationSettings.interOnSelectionAdUnitId, MediationSettings.interOnGpEndAdUnitId,
        MediationSettings.interOnPauseAdUnitId, MediationSettings.rewardedAdUnitId, MediationSettings.ExtraBigbannerLeftAdUnitId,
        MediationSettings.ExtraBigbannerRightAdUnitId,
    ];

    /// <summary>
    /// Joins the identifiers, application id, test device id and seven network and reward values
    /// into one string, so a single comparison covers them all. A setting left out of it, such as
    /// the network's mode or a banner position, can change without the comparing tests noticing.
    /// </summary>
    private string Snapshot()
    {
        var s = _network;
        return string.Join("|", Identifiers()) + $"|{MediationSettings.applicationId}|{MediationSettings.testDeviceId}"
            + $"|{s.MinLoadSeconds}|{s.MaxLoadSeconds}|{s.FillRate}|{s.InterstitialCloseDelaySeconds}|{s.RewardedVideoSeconds}|{s.RewardType}|{s.RewardAmount}";
    }
}
