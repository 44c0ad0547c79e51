using System.Collections;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>
/// On a dialog: half a second of game time after it opens, every banner goes down; when it closes they come back.
/// Closed within the half second, nothing was hidden, and the banners are still shown again. Under a frozen game the
/// half second does not pass, so nothing hides until the game runs.
/// </summary>
public sealed class banner_hide : Component
{
    private const float HideDelaySeconds = 0.5f;

    protected override void OnEnable() => StartSequence(HideSoon());

    protected override void OnDisable()
    {
        AdsPlugin.Instance?.showAllAds();
        Log.Error("show");
    }

    private IEnumerator HideSoon()
    {
        yield return Wait.Seconds(HideDelaySeconds);
        AdsPlugin.Instance?.hideAllAds();
        Log.Error("Hide");
    }
}
