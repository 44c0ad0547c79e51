namespace RivalRoads.Platform.Ads;

/// <summary>
/// Where an ad object is in its life: new, loading, then loaded or failed; a full-screen ad that is shown stops counting
/// as loaded (showing while on screen, shown once closed); destroyed ends everything.
/// </summary>
public enum AdState { New, Loading, Loaded, Failed, Showing, Shown, Destroyed }
