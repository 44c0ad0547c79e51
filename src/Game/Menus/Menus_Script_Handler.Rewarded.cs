using System.Globalization;
using RivalRoads.Game.Ads;
using RivalRoads.Game.State;

namespace RivalRoads.Game.Menus;

// The level grid's rewarded video for one more level, and the menu's XP grant. The facade's one completion event goes
// to whichever controller is enabled: this one while the menu screens are in use, the garage's while it is open.
public sealed partial class Menus_Script_Handler
{
    public const int XpGrant = 2000;

    public void showRewardedAd()
    {
        if (AdsPlugin.Instance is not { } ads) return;
        ads.requestRewardedVideo(MediationSettings.rewardedAdUnitId);
        RivalRoads.Platform.Ads.AdSdk.Of(Engine).RewardedVideo.Offer = "the next level unlocked";
        ads.showRewardedVideo();
    }

    public void RewardedVideoComplete()
    {
        var unlocked = Prefs.GetInt(GameConstant.unlockLevelsPref, 1);
        if (unlocked < int.MaxValue) Prefs.SetInt(GameConstant.unlockLevelsPref, unlocked + 1);
        if (Prefs.GetInt(GameConstant.unlockLevelsPref, 0) >= level.Length) rewardedAdsButton.SetActive(false);
        levelCheck();
    }

    public void UpdateXpUi()
    {
        xp = (int)Math.Clamp((long)Prefs.GetInt(PrefKeys.XP, 0) + XpGrant, int.MinValue, int.MaxValue);
        Prefs.SetInt(PrefKeys.XP, xp);
        XPText.Value = "   " + xp.ToString(CultureInfo.InvariantCulture);
        XPText_garage.Value = " " + Prefs.GetInt(PrefKeys.XP, 0).ToString("n0", CultureInfo.InvariantCulture);
    }
}
