namespace RivalRoads.Game.State;

/// <summary>
/// The saved keys that the game writes as literals at their places of use, gathered here so that each is spelled once.
/// The keys with a <see cref="GameConstant"/> name are read through that name.
/// </summary>
public static class PrefKeys
{
    public const string XP = "XP";
    public const string RatedByUser = "RatedByUser";
    public const string Quality = "Quality";
    public const string SavedVolume = "savedVolume";
    public const string SavedMusicVolume = "savedMusicVolume";
    /// <summary>Volume of everything but the music, 0..1 (default 1).</summary>
    public const string SavedEffectsVolume = "savedEffectsVolume";
    public const string TermsShown = "TermsShown";
    public const string UserConsent = "userConsent";
    public const string ChartBoastPart = "ChartBoastPart";

    /// <summary>"unLockCar" + N, N the vehicle's index plus 1 in decimal: "unLockCar1", "unLockCar2", …</summary>
    public static string UnlockCar(int n) => "unLockCar" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
