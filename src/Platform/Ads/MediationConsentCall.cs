namespace RivalRoads.Platform.Ads;

/// <summary>One consent setting passed to a mediated network: which network (1 to 3), which setting, and its value.</summary>
public readonly record struct MediationConsentCall(int Network, string Setting, bool Value);
