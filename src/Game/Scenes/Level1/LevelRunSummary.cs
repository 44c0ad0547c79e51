using System.Globalization;
using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>The result screen's account of the run: how long it took, the XP it earned beside the total, and why the stars.</summary>
internal static class LevelRunSummary
{
    public static RunSummary Build(SceneObject body, Gameplay_Script_Handler c, RaceStanding standing)
    {
        var theme = UiTheme.Current;
        var summary = body.AddComponent(new RunSummary { Controller = c, Standing = standing });
        summary.RunTime = UiKit.Label(body, "RunTimeText", "", 24, theme.Ink, bold: true).Prefer(600, 34);
        summary.Xp = UiKit.Label(body, "RunXpText", "", 22, theme.Accent, bold: true).Prefer(600, 32);
        summary.Stars = UiKit.Label(body, "StarsReasonText", "", 20, theme.InkSoft).Prefer(600, 30);
        return summary;
    }
}

/// <summary>
/// Fills the result's summary lines while the result is up (the XP counts up over its first frames), from the run's
/// time and starting XP that the HUD's standing kept during the run.
/// </summary>
public sealed class RunSummary : Component
{
    public Gameplay_Script_Handler Controller = null!;
    public RaceStanding Standing = null!;
    public Text RunTime = null!, Xp = null!, Stars = null!;
    private int _shownXp = int.MinValue, _shownTotal = int.MinValue;
    private float _shownSeconds = float.NaN;

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var c = Controller;
        if (Standing.RunSeconds != _shownSeconds)
        {
            _shownSeconds = Standing.RunSeconds;
            RunTime.Value = "Time " + Clock(_shownSeconds);
        }
        var total = Prefs.GetInt(PrefKeys.XP, 0);
        var earned = total - Standing.XpAtStart;
        if (earned != _shownXp || total != _shownTotal)
        {
            _shownXp = earned;
            _shownTotal = total;
            var sign = earned >= 0 ? "+" : "\u2212";
            Xp.Value = string.Create(CultureInfo.InvariantCulture, $"{sign}{Math.Abs(earned):n0} XP this run   ({total:n0} XP in all)");
        }
        Stars.Value = c.StarsReason;
    }

    /// <summary>Minutes, seconds and tenths: 83.46 s reads 01:23.4.</summary>
    internal static string Clock(float seconds)
    {
        var tenths = (int)MathF.Floor(MathF.Max(0f, seconds) * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600:00}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
}
