using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>Opens the page of a promotional board when the board is clicked (its click is bound to <see cref="OpenGameOnClick"/>).</summary>
public sealed class AdsClickInGameScript : Component
{
    /// <summary>The web page the board opens.</summary>
    public string ClickAds = "";

    public void OpenGameOnClick() => Device.OpenUrl(ClickAds);
}
