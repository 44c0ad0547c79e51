using System.Collections;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level;

// What a level end hands out and what follows it: stars, the XP count-up, the unlock of the next career level, the
// level-end interstitial, the freeze under the result, and the result dialog's buttons.
//
// TODO(level end): these are minimal stand-ins so that the level end runs from start to finish; the rules for stars,
// XP, unlocking, the interstitial, the freeze and the rating dialog are still to be written here.
public sealed partial class Gameplay_Script_Handler
{
    /// <summary>Stand-in: sets no star count yet.</summary>
    public void StarsCalculation() { }

    /// <summary>Stand-in: leaves "Levels Unlocked" as it is.</summary>
    private void UnlockNextLevel() { }

    /// <summary>Stand-in: awards no XP yet.</summary>
    public void XpCalculate() { }

    /// <summary>Stand-in: the count-up itself.</summary>
    public IEnumerator XpCalculateAnim()
    {
        yield break;
    }

    /// <summary>Stand-in: the freeze under the result dialog, 2 s after the level end (no interstitial yet).</summary>
    public IEnumerator delayedTimeScaler_CompleteFail()
    {
        showAds();
        yield return Wait.Seconds(2f);
    }

    /// <summary>Stand-in: the level-end interstitial, at most once per level.</summary>
    public void showAds()
    {
        if (displayAdsOnce) return;
        displayAdsOnce = true;
    }

    /// <summary>Stand-in: the result dialog's button back to the menu.</summary>
    public void next_button_pressed() { }

    /// <summary>Stand-in: rating dialog, "rate".</summary>
    public void rateUSButton() { }

    /// <summary>Stand-in: rating dialog, "not now".</summary>
    public void not_now_rate() { }

    /// <summary>Stand-in: rating dialog, "don't like".</summary>
    public void dont_like_rate() { }
}
