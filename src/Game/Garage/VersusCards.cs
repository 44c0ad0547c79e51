using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Garage;

/// <summary>
/// On the race character-select screen: when it opens, the player's card names the vehicle just chosen and the
/// rival's card names the difficulty picked on the opponent screen.
/// </summary>
public sealed class VersusCards : Component
{
    private static readonly string[] Difficulties = ["Easy", "Normal", "Expert"];

    public Text? playerVehicle;
    public Text? rivalDifficulty;
    public string[] vehicleNames = [];

    protected override void OnEnable()
    {
        var car = GameConstant.vehicle_no;
        if (playerVehicle is not null) playerVehicle.Value = (uint)car < (uint)vehicleNames.Length ? vehicleNames[car] : "";
        var level = Prefs.GetInt(GameConstant.Deficulti, 0);
        if (rivalDifficulty is not null) rivalDifficulty.Value = (uint)level < (uint)Difficulties.Length ? Difficulties[level] + " rival" : "Rival";
    }
}
