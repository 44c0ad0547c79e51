namespace RivalRoads.Platform.Ads;

/// <summary>What a rewarded video grants when it has been watched to the end; both values are the network's configuration.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
