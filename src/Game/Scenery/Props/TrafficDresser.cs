using RivalRoads.Platform.Traffic;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// On the traffic spawner's object: gives each traffic car the spawner builds its body from <see cref="TrafficLooks"/>,
/// once, as soon as it exists. Pair it with the spawner's looks set to <see cref="TrafficLooks.Description"/>.
/// </summary>
public sealed class TrafficDresser : RivalRoads.Platform.Engine.Component
{
    private int _dressed;

    protected override void LateUpdate()
    {
        if (GetComponent<VelaTrafficSpawner>() is not { } spawner || spawner.Cars.Count == _dressed) return;
        _dressed = TrafficLooks.DressNew(spawner, _dressed);
    }
}
