namespace RivalRoads.Platform.Ads;

/// <summary>
/// The consent settings of the three ad networks the mediation adapters reach, each in its own terms. Nothing leaves
/// the machine: every call is recorded, in order, for the game's diagnostics and for tests. One per ad network
/// (<see cref="AdSdk.Consent"/>).
/// </summary>
public sealed class MediationConsent
{
    public const string RestrictDataCollectionSetting = "restrict data collection";
    public const string GdprConsentSetting = "GDPR consent";
    public const string ConsentFlagSetting = "consent";

    private readonly object _gate = new();
    private readonly List<MediationConsentCall> _calls = new();

    internal MediationConsent() { }

    public IReadOnlyList<MediationConsentCall> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    /// <summary>First network: when true, it may not collect data about the player.</summary>
    public void SetRestrictDataCollection(bool restrict) => Record(1, RestrictDataCollectionSetting, restrict);

    /// <summary>Second network: the player's consent, as its GDPR consent metadata.</summary>
    public void SetGdprConsentMetadata(bool consent) => Record(2, GdprConsentSetting, consent);

    /// <summary>Third network: the player's consent, as its consent flag.</summary>
    public void SetConsentFlag(bool consent) => Record(3, ConsentFlagSetting, consent);

    private void Record(int network, string setting, bool value)
    {
        lock (_gate) _calls.Add(new MediationConsentCall(network, setting, value));
    }
}
