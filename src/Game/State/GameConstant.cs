namespace RivalRoads.Game.State;

/// <summary>
/// The names of the saved keys the menus and the gameplay scene share, and the four in-memory values that carry the
/// player's choices from one scene to the next. The values belong to the running game's session (one per engine, see
/// <see cref="GameSession"/>): nothing here is saved, and a new run starts them afresh.
/// </summary>
public static class GameConstant
{
    public static readonly string currentLevelpref = "Selected Level";
    public static readonly string unlockLevelsPref = "Levels Unlocked";
    public static readonly string ModePref = "Mode";
    public static readonly string Deficulti = "Deficulti_Level";
    public static readonly string Season = "Season_Level";
    public static readonly string VehicleModePref = "VehicleMode";
    public static readonly string Going_MainMenuPrefs = "Coming_From_GP";

    /// <summary>Index, from 0, of the chosen vehicle in the gameplay scene's vehicle list.</summary>
    public static int vehicle_no
    {
        get => GameSession.Current.VehicleNo;
        set => GameSession.Current.VehicleNo = value;
    }

    /// <summary>Environment of the running level: 0 forest, 1 desert, 2 snow.</summary>
    public static int area
    {
        get => GameSession.Current.Area;
        set => GameSession.Current.Area = value;
    }

    /// <summary>When the menu opens, show the home screen.</summary>
    public static bool isHomeScreen
    {
        get => GameSession.Current.IsHomeScreen;
        set => GameSession.Current.IsHomeScreen = value;
    }

    /// <summary>When the menu opens, show the mode screen (tested after <see cref="isHomeScreen"/>).</summary>
    public static bool isModeScreen
    {
        get => GameSession.Current.IsModeScreen;
        set => GameSession.Current.IsModeScreen = value;
    }
}
