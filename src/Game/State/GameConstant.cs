namespace RivalRoads.Game.State;

/// <summary>
/// The names of the saved keys the menus and the gameplay scene share, and the four in-memory values that carry the
/// player's choices from one scene to the next. Nothing here is saved: a restart of the game resets the globals.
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
    public static int vehicle_no;
    /// <summary>Environment of the running level: 0 forest, 1 desert, 2 snow.</summary>
    public static int area;
    /// <summary>When the menu opens, show the home screen.</summary>
    public static bool isHomeScreen;
    /// <summary>When the menu opens, show the mode screen (tested after <see cref="isHomeScreen"/>).</summary>
    public static bool isModeScreen;

    /// <summary>Puts the globals back to their values at start, as a fresh launch has them (tests use it between runs).</summary>
    public static void ResetGlobals()
    {
        vehicle_no = 0;
        area = 0;
        isHomeScreen = false;
        isModeScreen = false;
    }
}
