namespace RivalRoads.Platform.Ads;

/// <summary>Why a load failed, in the network's own words ("No fill", a network error, …).</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
