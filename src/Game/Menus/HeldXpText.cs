using System.Globalization;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Menus;

/// <summary>
/// Keeps the home screen's XP figure to what the player holds: each time the home screen shows again (back from the
/// garage after buying a car or watching its video), the figure is read again from the store.
/// </summary>
public sealed class HeldXpText : Component
{
    public Text? Label;

    protected override void OnEnable()
    {
        if (Label is not null) Label.Value = Held(Prefs);
    }

    /// <summary>The figure as the home screen shows it: three spaces and the bare figure ("   2200").</summary>
    public static string Held(Preferences prefs) => "   " + prefs.GetInt(PrefKeys.XP, 0).ToString(CultureInfo.InvariantCulture);
}
