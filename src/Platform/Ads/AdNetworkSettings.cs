namespace RivalRoads.Platform.Ads;

/// <summary>
/// How the simulated ad network behaves. The desktop sets <see cref="Mode"/> from its command line before start-up;
/// the game's ad configuration file fills in the rest. Read on the main thread when a load starts or an ad shows.
/// </summary>
public sealed class AdNetworkSettings
{
    public const double DefaultMinLoadSeconds = 1.0;
    public const double DefaultMaxLoadSeconds = 2.0;
    public const double DefaultFillRate = 1.0;
    public const double DefaultInterstitialCloseDelaySeconds = 2.0;
    public const double DefaultRewardedVideoSeconds = 5.0;
    public const string DefaultRewardType = "coins";
    public const double DefaultRewardAmount = 10;
    public const int DefaultSeed = 20_241;

    /// <summary>
    /// Serving ads under the frequency caps, serving every request, answering every load with no fill, or unreachable.
    /// The network itself serves every request until told otherwise; the game's launch makes the capped network its default.
    /// </summary>
    public AdNetworkMode Mode { get; set; } = AdNetworkMode.Normal;

    /// <summary>How often interstitials may show in capped mode.</summary>
    public AdFrequencyCaps Caps { get; } = new();

    /// <summary>A load answers after a latency drawn between these two values (seconds of real time).</summary>
    public double MinLoadSeconds { get; set; } = DefaultMinLoadSeconds;
    public double MaxLoadSeconds { get; set; } = DefaultMaxLoadSeconds;

    /// <summary>In normal mode, the share of loads that get an ad (0..1); the others fail with "No fill".</summary>
    public double FillRate { get; set; } = DefaultFillRate;

    /// <summary>How long an interstitial stays up before the player may close it.</summary>
    public double InterstitialCloseDelaySeconds { get; set; } = DefaultInterstitialCloseDelaySeconds;

    /// <summary>How long a rewarded video plays before it grants its reward.</summary>
    public double RewardedVideoSeconds { get; set; } = DefaultRewardedVideoSeconds;

    public string RewardType { get; set; } = DefaultRewardType;
    public double RewardAmount { get; set; } = DefaultRewardAmount;

    /// <summary>Seeds the draws of latency and fill, so that a run can be repeated.</summary>
    public int Seed { get; set; } = DefaultSeed;
}
