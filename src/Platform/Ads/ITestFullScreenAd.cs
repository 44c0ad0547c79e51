using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Ads;

/// <summary>A full-screen test ad on screen: the overlay ticks it in real time and takes it down when it ends.</summary>
internal interface ITestFullScreenAd
{
    SimulatedAd Ad { get; }
    void Tick(float realSeconds, InputState input);
    void Hide();
}
