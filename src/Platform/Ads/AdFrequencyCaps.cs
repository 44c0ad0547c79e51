namespace RivalRoads.Platform.Ads;

/// <summary>
/// The limits a network puts on how often one player sees full-screen interstitials, as real networks let a publisher
/// set them: at most one per interval of play, none while the player is new to the game, and none soon after a
/// rewarded video. Only interstitials are capped; banners and rewarded videos are not. A capped load answers as a
/// no-fill does.
/// </summary>
public sealed class AdFrequencyCaps
{
    public const double DefaultIntervalSeconds = 180;
    public const double DefaultNewPlayerSeconds = 300;
    public const double DefaultAfterRewardedSeconds = 60;

    /// <summary>Seconds of play between two interstitials.</summary>
    public double IntervalSeconds { get; set; } = DefaultIntervalSeconds;

    /// <summary>Seconds of play since install before the first interstitial.</summary>
    public double NewPlayerSeconds { get; set; } = DefaultNewPlayerSeconds;

    /// <summary>Seconds after a rewarded video during which no interstitial loads.</summary>
    public double AfterRewardedSeconds { get; set; } = DefaultAfterRewardedSeconds;

    /// <summary>
    /// Why an interstitial may not load now, or null when it may. The times are seconds of play: since install, since
    /// the last interstitial showed and since the last rewarded video ended (null: none yet).
    /// </summary>
    public string? Refusal(double sinceInstall, double? sinceInterstitial, double? sinceRewarded)
    {
        if (sinceInstall < NewPlayerSeconds) return $"a new player ({sinceInstall:0} s of {NewPlayerSeconds:0} s played)";
        if (sinceInterstitial is { } i && i < IntervalSeconds) return $"one every {IntervalSeconds:0} s ({i:0} s since the last)";
        if (sinceRewarded is { } r && r < AfterRewardedSeconds) return $"{AfterRewardedSeconds:0} s after a rewarded video ({r:0} s since)";
        return null;
    }

    public void Reset()
    {
        IntervalSeconds = DefaultIntervalSeconds;
        NewPlayerSeconds = DefaultNewPlayerSeconds;
        AfterRewardedSeconds = DefaultAfterRewardedSeconds;
    }
}
