using RivalRoads.Platform.Ads;

namespace RivalRoads.Game.Ads;

/// <summary>
/// The ad configuration: one identifier, size and screen anchor per placement, the app identifier and the player's
/// consent. The values below are the ones the game starts with; the identifiers are replaced by those of
/// content/ads.json when the ads facade is built (<see cref="AdsConfiguration"/>). The game ships test identifiers
/// of its own, which the simulated network serves with test ads. The values belong to the running game's session (one
/// per engine, <see cref="GameSession"/>), so every run starts from these.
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

    private static MediationValues Values => GameSession.Current.Mediation;

    public static string applicationId
    {
        get => Values.applicationId;
        set => Values.applicationId = value;
    }

    public static AdPosition bannerPosition
    {
        get => Values.bannerPosition;
        set => Values.bannerPosition = value;
    }

    public static AdSize bannerSize
    {
        get => Values.bannerSize;
        set => Values.bannerSize = value;
    }

    public static AdPosition BigbannerPosition
    {
        get => Values.BigbannerPosition;
        set => Values.BigbannerPosition = value;
    }

    public static AdSize bigBannerSize
    {
        get => Values.bigBannerSize;
        set => Values.bigBannerSize = value;
    }

    public static string bannerAdUnitId
    {
        get => Values.bannerAdUnitId;
        set => Values.bannerAdUnitId = value;
    }

    public static string bigBannerAdUnitId
    {
        get => Values.bigBannerAdUnitId;
        set => Values.bigBannerAdUnitId = value;
    }

    public static string rectangleAdUnitId
    {
        get => Values.rectangleAdUnitId;
        set => Values.rectangleAdUnitId = value;
    }

    public static string interOnModeSelection
    {
        get => Values.interOnModeSelection;
        set => Values.interOnModeSelection = value;
    }

    public static string interOnSelectionAdUnitId
    {
        get => Values.interOnSelectionAdUnitId;
        set => Values.interOnSelectionAdUnitId = value;
    }

    public static string interOnGpEndAdUnitId
    {
        get => Values.interOnGpEndAdUnitId;
        set => Values.interOnGpEndAdUnitId = value;
    }

    public static string interOnPauseAdUnitId
    {
        get => Values.interOnPauseAdUnitId;
        set => Values.interOnPauseAdUnitId = value;
    }

    public static string rewardedAdUnitId
    {
        get => Values.rewardedAdUnitId;
        set => Values.rewardedAdUnitId = value;
    }

    public static string ExtraBigbannerLeftAdUnitId
    {
        get => Values.ExtraBigbannerLeftAdUnitId;
        set => Values.ExtraBigbannerLeftAdUnitId = value;
    }

    public static string ExtraBigbannerRightAdUnitId
    {
        get => Values.ExtraBigbannerRightAdUnitId;
        set => Values.ExtraBigbannerRightAdUnitId = value;
    }

    public static AdPosition ExtraBannerPositionLeft
    {
        get => Values.ExtraBannerPositionLeft;
        set => Values.ExtraBannerPositionLeft = value;
    }

    public static AdPosition ExtraBannerPositionright
    {
        get => Values.ExtraBannerPositionright;
        set => Values.ExtraBannerPositionright = value;
    }

    public static AdSize ExtraBigBannerSize
    {
        get => Values.ExtraBigBannerSize;
        set => Values.ExtraBigBannerSize = value;
    }

    public static AdSize ExtraBigBannerSizeSmall
    {
        get => Values.ExtraBigBannerSizeSmall;
        set => Values.ExtraBigBannerSizeSmall = value;
    }

    public static AdSize BannerGamePlay
    {
        get => Values.BannerGamePlay;
        set => Values.BannerGamePlay = value;
    }

    /// <summary>The one device that is always served test ads (32 hexadecimal digits), added to every request.</summary>
    public static string testDeviceId
    {
        get => Values.testDeviceId;
        set => Values.testDeviceId = value;
    }

    /// <summary>Whether the player let ads be personalised; read by every ad request as it is built.</summary>
    public static bool userConsent
    {
        get => Values.userConsent;
        set => Values.userConsent = value;
    }

    /// <summary>The configured values (identifiers) back to the built-in ones, before a configuration file is applied.</summary>
    internal static void ResetIdentifiers()
    {
        var fresh = new MediationValues();
        applicationId = fresh.applicationId;
        testDeviceId = fresh.testDeviceId;
        bannerAdUnitId = fresh.bannerAdUnitId;
        bigBannerAdUnitId = fresh.bigBannerAdUnitId;
        rectangleAdUnitId = fresh.rectangleAdUnitId;
        interOnModeSelection = fresh.interOnModeSelection;
        interOnSelectionAdUnitId = fresh.interOnSelectionAdUnitId;
        interOnGpEndAdUnitId = fresh.interOnGpEndAdUnitId;
        interOnPauseAdUnitId = fresh.interOnPauseAdUnitId;
        rewardedAdUnitId = fresh.rewardedAdUnitId;
        ExtraBigbannerLeftAdUnitId = fresh.ExtraBigbannerLeftAdUnitId;
        ExtraBigbannerRightAdUnitId = fresh.ExtraBigbannerRightAdUnitId;
    }
}

/// <summary>One run's ad configuration, as the game starts with it; <see cref="MediationSettings"/> reads and writes it.</summary>
internal sealed class MediationValues
{
    public string applicationId = MediationSettings.DefaultApplicationId;
    public AdPosition bannerPosition = AdPosition.TopLeft;
    public AdSize bannerSize = new AdSize(300, 40);
    public AdPosition BigbannerPosition = AdPosition.BottomLeft;
    public AdSize bigBannerSize = new AdSize(250, 250);
    public string bannerAdUnitId = MediationSettings.DefaultBannerAdUnitId;
    public string bigBannerAdUnitId = MediationSettings.DefaultBigBannerAdUnitId;
    public string rectangleAdUnitId = MediationSettings.DefaultGameEndAdUnitId;
    public string interOnModeSelection = MediationSettings.DefaultPauseAdUnitId;
    public string interOnSelectionAdUnitId = MediationSettings.DefaultSelectionAdUnitId;
    public string interOnGpEndAdUnitId = MediationSettings.DefaultGameEndAdUnitId;
    public string interOnPauseAdUnitId = MediationSettings.DefaultPauseAdUnitId;
    public string rewardedAdUnitId = MediationSettings.DefaultRewardedAdUnitId;
    public string ExtraBigbannerLeftAdUnitId = MediationSettings.DefaultExtraBigLeftAdUnitId;
    public string ExtraBigbannerRightAdUnitId = MediationSettings.DefaultExtraBigRightAdUnitId;
    public AdPosition ExtraBannerPositionLeft = AdPosition.BottomLeft;
    public AdPosition ExtraBannerPositionright = AdPosition.TopRight;
    public AdSize ExtraBigBannerSize = new AdSize(250, 250);
    public AdSize ExtraBigBannerSizeSmall = new AdSize(250, 210);
    public AdSize BannerGamePlay = new AdSize(250, 50);
    public string testDeviceId = MediationSettings.DefaultTestDeviceId;
    public bool userConsent;
}
