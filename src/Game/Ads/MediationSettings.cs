using RivalRoads.Platform.Ads;

namespace RivalRoads.Game.Ads;

/// <summary>
/// The ad configuration: one identifier, size and screen anchor per placement, the app identifier and the player's
/// consent. The values below are the ones the game starts with; the identifiers are replaced by those of
/// content/ads.json when the ads facade is built (<see cref="AdsConfiguration"/>). The game ships test identifiers
/// of its own, which the simulated network serves with test ads.
/// </summary>
public static class MediationSettings
{
    internal const string DefaultApplicationId = "rrtest-app-00000001";
    internal const string DefaultTestDeviceId = "4c1d8e0b7a2f49d6b3e5a9c07f1e2d38";
    internal const string DefaultBannerAdUnitId = "rrtest-unit/banner-standard";
    internal const string DefaultBigBannerAdUnitId = "rrtest-unit/banner-big";
    internal const string DefaultSelectionAdUnitId = "rrtest-unit/interstitial-selection";
    // The pause placement is also the mode-selection one, and the game-end placement also the rectangle banner's.
    internal const string DefaultPauseAdUnitId = "rrtest-unit/interstitial-pause";
    internal const string DefaultGameEndAdUnitId = "rrtest-unit/interstitial-game-end";
    internal const string DefaultRewardedAdUnitId = "rrtest-unit/rewarded";
    internal const string DefaultExtraBigLeftAdUnitId = "rrtest-unit/banner-extra-big-left";
    internal const string DefaultExtraBigRightAdUnitId = "rrtest-unit/banner-extra-big-right";

    public static string applicationId = DefaultApplicationId;

    public static AdPosition bannerPosition = AdPosition.TopLeft;
    public static AdSize bannerSize = new(300, 40);
    public static AdPosition BigbannerPosition = AdPosition.BottomLeft;
    public static AdSize bigBannerSize = new(250, 250);

    public static string bannerAdUnitId = DefaultBannerAdUnitId;
    public static string bigBannerAdUnitId = DefaultBigBannerAdUnitId;
    public static string rectangleAdUnitId = DefaultGameEndAdUnitId;
    public static string interOnModeSelection = DefaultPauseAdUnitId;
    public static string interOnSelectionAdUnitId = DefaultSelectionAdUnitId;
    public static string interOnGpEndAdUnitId = DefaultGameEndAdUnitId;
    public static string interOnPauseAdUnitId = DefaultPauseAdUnitId;
    public static string rewardedAdUnitId = DefaultRewardedAdUnitId;
    public static string ExtraBigbannerLeftAdUnitId = DefaultExtraBigLeftAdUnitId;
    public static string ExtraBigbannerRightAdUnitId = DefaultExtraBigRightAdUnitId;

    public static AdPosition ExtraBannerPositionLeft = AdPosition.BottomLeft;
    public static AdPosition ExtraBannerPositionright = AdPosition.TopRight;
    public static AdSize ExtraBigBannerSize = new(250, 250);
    public static AdSize ExtraBigBannerSizeSmall = new(250, 210);
    public static AdSize BannerGamePlay = new(250, 50);

    /// <summary>Whether the player let ads be personalised; read by every ad request as it is built.</summary>
    public static bool userConsent;

    /// <summary>The one device that is always served test ads (32 hexadecimal digits), added to every request.</summary>
    public static string testDeviceId = DefaultTestDeviceId;

    /// <summary>Puts every value back to the one the game starts with (tests use it between runs).</summary>
    internal static void ResetToDefaults()
    {
        ResetIdentifiers();
        bannerPosition = AdPosition.TopLeft;
        bannerSize = new(300, 40);
        BigbannerPosition = AdPosition.BottomLeft;
        bigBannerSize = new(250, 250);
        ExtraBannerPositionLeft = AdPosition.BottomLeft;
        ExtraBannerPositionright = AdPosition.TopRight;
        ExtraBigBannerSize = new(250, 250);
        ExtraBigBannerSizeSmall = new(250, 210);
        BannerGamePlay = new(250, 50);
        userConsent = false;
    }

    /// <summary>The configured values (identifiers) back to the built-in ones, before a configuration file is applied.</summary>
    internal static void ResetIdentifiers()
    {
        applicationId = DefaultApplicationId;
        testDeviceId = DefaultTestDeviceId;
        bannerAdUnitId = DefaultBannerAdUnitId;
        bigBannerAdUnitId = DefaultBigBannerAdUnitId;
        rectangleAdUnitId = DefaultGameEndAdUnitId;
        interOnModeSelection = DefaultPauseAdUnitId;
        interOnSelectionAdUnitId = DefaultSelectionAdUnitId;
        interOnGpEndAdUnitId = DefaultGameEndAdUnitId;
        interOnPauseAdUnitId = DefaultPauseAdUnitId;
        rewardedAdUnitId = DefaultRewardedAdUnitId;
        ExtraBigbannerLeftAdUnitId = DefaultExtraBigLeftAdUnitId;
        ExtraBigbannerRightAdUnitId = DefaultExtraBigRightAdUnitId;
    }
}
