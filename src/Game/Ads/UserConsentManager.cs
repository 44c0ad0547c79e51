using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>
/// The player's answer to "may ads be personalised?". In the start-up scene (build index 0) it shows the terms panel
/// on the first run and waits for the answer as long as it takes; on later runs it restores the stored answer and
/// moves on at once. Either way the ads facade is started once, with the answer, before the next scene of the build
/// order loads. In any other scene it only shows its privacy button; the terms panel opened from there stores a new
/// answer, which the next ad request follows, and loads nothing.
/// </summary>
public sealed class UserConsentManager : Component
{
    /// <summary>The consent panel; its yes and no buttons call <see cref="OnClickYes"/> and <see cref="OnClickNo"/>.</summary>
    public SceneObject? TermsPanel;
    /// <summary>Shown in scenes other than the first.</summary>
    public SceneObject? PrivacyButton;
    /// <summary>The start-up backdrop, hidden in scenes other than the first.</summary>
    public SceneObject? Background;

    /// <summary>
    /// Nobody is there to answer (a level or the autopilot asked for on the command line): a first run goes on with
    /// the stored answer, or non-personalised ads, without asking and without storing an answer.
    /// </summary>
    public bool Unattended;

    /// <summary>The scene to go to instead of the next in the build order (a level asked for on the command line).</summary>
    public string? NextSceneName;

    private bool InStartupScene => Scenes.ActiveSceneBuildIndex == 0;

    protected override void Start()
    {
        if (!InStartupScene)
        {
            Background?.SetActive(false);
            PrivacyButton?.SetActive(true);
            return;
        }
        if (Prefs.GetInt(PrefKeys.TermsShown, 0) != 0 || Unattended)
        {
            SetConsent(Prefs.GetInt(PrefKeys.UserConsent, 0) != 0);
            StartAdsOnce();
            Loading();
            return;
        }
        TermsPanel?.SetActive(true);
    }

    /// <summary>The panel's two answers; asked again, the focus starts on the one given before.</summary>
    public Button? YesButton;
    public Button? NoButton;

    /// <summary>Shows the terms panel again, so the player can change the answer (the privacy buttons of other scenes).</summary>
    public void OpenTermsPanel()
    {
        if (TermsPanel?.GetComponent<FocusScope>() is { } scope && YesButton is not null && NoButton is not null)
            scope.FirstFocused = Prefs.GetInt(PrefKeys.TermsShown, 0) != 0 && Prefs.GetInt(PrefKeys.UserConsent, 0) != 0 ? YesButton : NoButton;
        TermsPanel?.SetActive(true);
    }

    /// <summary>
    /// "Back" on the open panel (its focus scope's back): asked again from the menu, it closes the panel and keeps the
    /// answer given before; on the first run it does nothing, since the question needs an answer. Either way it goes
    /// no further, so the screen behind does not open its exit dialog under the panel.
    /// </summary>
    public void BackOnPanel()
    {
        if (TermsPanel is { ActiveInHierarchy: true } && !InStartupScene) TermsPanel.SetActive(false);
    }

    public void OnClickYes()
    {
        Answer(true);
        if (!InStartupScene) return;
        StartAdsOnce();
        Loading();
    }

    public void OnClickNo()
    {
        Answer(false);
        if (InStartupScene) Invoke(nameof(LoadNextScene), 1f);
    }

    /// <summary>Stores the answer, hands it to the ads and closes the panel.</summary>
    private void Answer(bool consent)
    {
        Prefs.SetInt(PrefKeys.UserConsent, consent ? 1 : 0);
        Prefs.SetInt(PrefKeys.TermsShown, 1);
        SetConsent(consent);
        TermsPanel?.SetActive(false);
    }

    /// <summary>Starts the ads facade with the answer (unless it already runs), then loads the next scene 5 s later.</summary>
    public void LoadNextScene()
    {
        StartAdsOnce();
        Invoke(nameof(Loading), 5f);
    }

    private void Loading()
    {
        if (NextSceneName is { } name)
        {
            Scenes.LoadScene(name);
            return;
        }
        var next = Scenes.ActiveSceneBuildIndex + 1;
        if (next < Scenes.BuildList.Count) Scenes.LoadScene(next);
        else Log.Error("consent: no scene follows the start-up scene in the build list");
    }

    private void SetConsent(bool consent)
    {
        MediationSettings.userConsent = consent;
        Log.Info("***** Setting User Consent For Consoli: " + consent + " *****");
    }

    /// <summary>
    /// The facade is started once per run, with the answer: on a yes, on a no and for a returning player alike, so
    /// rewarded videos work in every scene and the networks hear the consent. A second start would subscribe every
    /// rewarded-video handler again and repeat the networks' consent calls.
    /// </summary>
    private void StartAdsOnce()
    {
        if (AdsPlugin.Instance is not { } ads)
        {
            Log.Error("consent: there is no ads facade to start");
            return;
        }
        if (!ads.IsInitialised) ads.initiliazePlugin(MediationSettings.userConsent);
    }
}
