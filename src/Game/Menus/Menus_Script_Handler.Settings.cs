using RivalRoads.Game.Settings;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Menus;

// The settings dialog's quality presets, the rate-us dialog, the more-apps buttons and the privacy button.
public sealed partial class Menus_Script_Handler
{
    /// <summary>
    /// Applies a quality preset: 2 low, 3 medium, 4 high (the renderer's quality levels of those numbers), vsync off,
    /// anti-aliasing on high only. Any other number changes nothing but the click. Always plays the click, also when
    /// the menu restores the saved preset at its start.
    /// </summary>
    public void changeQuality_Settings(int temp)
    {
        Click();
        if (!QualityPreset.Apply(Engine, temp))
        {
            Log.Warning($"menu: quality preset {temp} is not 2, 3 or 4; the quality is left as it is");
            return;
        }
        Mark(lowButton, temp == 2);
        Mark(mediumButton, temp == 3);
        Mark(highButton, temp == 4);
    }

    private static void Mark(SceneObject button, bool on)
    {
        if (button.ChildCount > 0) button.GetChild(0).SetActive(on);
    }

    public void settingsDialoug(int temp)
    {
        Click();
        settings_Dialoug.SetActive(temp == 1);
    }

    public void RateUsDialgueActive()
    {
        Click();
        rateusdialogue.SetActive(true);
    }

    public void rateUSButton()
    {
        Click();
        rateusdialogue.SetActive(false);
        Open(OutboundLinks.StoreListingPage(Log));
    }

    public void not_now_rate()
    {
        Click();
        rateusdialogue.SetActive(false);
    }

    public void dont_like_rate()
    {
        Click();
        rateusdialogue.SetActive(false);
    }

    public void moreAppsButton()
    {
        Click();
        Open(OutboundLinks.DeveloperPage(Log));
    }

    public void moreAppsButton1()
    {
        if (AdsPlugin.Instance is not { } ads) return;
        ads.requestInterstitialPreLoadAd(MediationSettings.interOnPauseAdUnitId);
        ads.showInterstitialPreLoadAd(MediationSettings.interOnPauseAdUnitId);
    }

    public void privacyButton_Click()
    {
        Click();
        Open(OutboundLinks.PrivacyPage(Log));
    }

    private void Open(string page)
    {
        PageOpener.Of(Engine).Open(page);
    }

    /// <summary>The first account flag that is set picks the privacy button's picture and link; none keeps the authored picture.</summary>
    private void ChoosePrivacyPicture()
    {
        ReadOnlySpan<bool> flags = [orchidStore, pebbleStore, harborStore, lanternStore, meadowStore];
        var image = privacyButton.GetComponent<Image>();
        for (var k = 0; k < flags.Length; k++)
        {
            if (!flags[k]) continue;
            if (k < privacyImages.Length && privacyImages[k] is { } picture && image is not null) image.Sprite = picture;
            if (k < privacyLinks.Length) currentPrivacyLink = privacyLinks[k];
            break;
        }
        // Sized to the picture's own size, in canvas units.
        if (image?.Sprite is { } shown && privacyButton.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new System.Numerics.Vector2(shown.Width, shown.Height);
    }
}
