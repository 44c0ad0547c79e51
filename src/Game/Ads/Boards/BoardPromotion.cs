using System.Globalization;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads.Boards;

/// <summary>What a promotional board shows, and the page (by name in the links file) it opens.</summary>
public enum BoardKind { Garage, Levels, Race }

public sealed record BoardPromotion(BoardKind Kind, string Heading, string Big, string Footer)
{
    /// <summary>The name of the board's page under "boardPages" in the links file.</summary>
    public string PageName => Kind switch { BoardKind.Garage => "garage", BoardKind.Levels => "levels", _ => "race" };

    /// <summary>The career levels of the grid; a player past the last has nothing more to unlock.</summary>
    public const int CareerLevels = 9;

    /// <summary>The game's own offers as the player stands now: the cheapest vehicle not yet owned, the next level, race mode.</summary>
    public static IReadOnlyList<BoardPromotion> For(Preferences prefs, VehicleCatalog vehicles) =>
        [Garage(prefs, vehicles), Levels(prefs), new(BoardKind.Race, "RACE MODE", "1 ON 1", "BEAT THE RIVAL")];

    private static BoardPromotion Garage(Preferences prefs, VehicleCatalog vehicles)
    {
        VehicleEntry? offer = null;
        // The first vehicle is owned from the start; the garage marks the others "unLockCar" + their number.
        for (var i = 1; i < vehicles.Vehicles.Count; i++)
        {
            var v = vehicles.Vehicles[i];
            if (prefs.GetInt(PrefKeys.UnlockCar(i + 1), 0) == 1) continue;
            if (offer is null || v.Price < offer.Price) offer = v;
        }
        if (offer is null)
            return new(BoardKind.Garage, "YOUR GARAGE", "FULL", "EVERY CAR IS YOURS");
        return new(BoardKind.Garage, "NEW IN THE GARAGE", offer.Price.ToString(CultureInfo.InvariantCulture) + " XP", offer.Name.ToUpperInvariant());
    }

    private static BoardPromotion Levels(Preferences prefs)
    {
        var unlocked = Math.Clamp(prefs.GetInt(GameConstant.unlockLevelsPref, 1), 1, CareerLevels);
        if (unlocked >= CareerLevels) return new(BoardKind.Levels, "CAREER", "9 LEVELS", "ALL LEVELS OPEN");
        var next = (unlocked + 1).ToString(CultureInfo.InvariantCulture);
        return new(BoardKind.Levels, "NEXT UP", "LEVEL " + next, "WIN LEVEL " + unlocked.ToString(CultureInfo.InvariantCulture) + " TO OPEN IT");
    }
}
