using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Game.Editor;

/// <summary>What the bot's drive of a route came to: won or not, its time, and the time allowed it suggests.</summary>
public sealed record TimeTrialResult(bool Won, float Seconds, int SuggestedAllowance, string Reason);

/// <summary>
/// "Suggest time": the bot drives the route headless as a player with the autopilot would, in a game of its own with
/// its own save, rival and traffic, from the green light to the line; the time allowed is its time with a quarter of
/// the clock to spare, the middle of the share the career's levels leave the bot (15 to 35 %).
/// </summary>
public static class RouteTimeTrial
{
    /// <summary>The share of the allowance left on the clock when the bot crosses the line.</summary>
    public const float Spare = 0.25f;
    private const double Frame = 0.02;

    /// <summary>The allowance that leaves <see cref="Spare"/> of it after <paramref name="seconds"/>, in whole 5 s.</summary>
    public static int Allowance(float seconds) => Math.Clamp((int)MathF.Ceiling(seconds / (1f - Spare) / 5f) * 5, 10, 3600);

    /// <param name="ownClock">Race against the route's own allowance; otherwise a generous clock, so the bot is timed rather than stopped.</param>
    /// <param name="progress">Told the share of the road driven now and then (from the thread that runs the drive).</param>
    public static TimeTrialResult Drive(LevelContent route, bool ownClock = false, Action<float>? progress = null, CancellationToken cancel = default, double maxSeconds = 900)
    {
        var trial = ownClock ? route : route with { TimeAllow = 3600 };
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = Frame, Seed = 1 });
        var engine = host.Engine;
        if (!GameStartup.TryPrepare(engine, LaunchOptions.Parse("--autopilot"), out _, out var error, new ManualAdScheduler()))
            return new TimeTrialResult(false, 0f, route.TimeAllow, error);
        engine.Prefs.SetInt(GameConstant.ModePref, 0);
        // The bot's timing drive is nobody's run to watch or race again: it is not recorded.
        Replay.ReplayRecorder.Of(engine).Enabled = false;
        CustomRace.Of(engine).Start(trial, null, fromEditor: false);
        GameStartup.Boot(engine, Scenes.Level1.Level1Scene.Name);
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh is null) return new TimeTrialResult(false, 0f, route.TimeAllow, "the level did not start");
        var frames = (int)(maxSeconds / Frame);
        var length = MathF.Max(1f, trial.FinishAt);
        for (var i = 0; i < frames && !gsh.level_complete_or_fail_event && !cancel.IsCancellationRequested; i++)
        {
            host.Step();
            if (i % 250 == 0 && progress is not null && gsh.Player is not null)
                progress(Math.Clamp(gsh.player_DistanceFiller.FillAmount, 0f, 1f));
        }
        if (cancel.IsCancellationRequested) return new TimeTrialResult(false, 0f, route.TimeAllow, "stopped");
        var won = gsh.level_complete_or_fail_event && !gsh.level_fail.ActiveSelf;
        var seconds = gsh.CustomRouteTime;
        var reason = !gsh.level_complete_or_fail_event ? "the bot did not reach the finish"
            : !won ? gsh.timeoverReason.ActiveSelf ? "the bot ran out of time" : gsh.secondReason.ActiveSelf ? "the rival beat the bot" : "the bot was wrecked or fell off the road"
            : "won";
        return new TimeTrialResult(won, seconds, won ? Allowance(seconds) : route.TimeAllow, reason);
    }
}
