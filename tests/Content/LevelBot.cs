using System.Numerics;
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Tests.Content;

/// <summary>What one drive of a level by the bot came to.</summary>
internal sealed record BotResult(int Level, bool Completed, bool Failed, double FinishSeconds, float TimerAtFinish, int TimeAllow,
    bool PlayerFirst, int Resets, int Crashes, string Reason)
{
    /// <summary>What the player's car touched that cost it health, with where along the level and when.</summary>
    public IReadOnlyList<string> Hits { get; init; } = [];

    /// <summary>Share of the allowance left on the clock when the car crossed the line.</summary>
    public double Spare => TimeAllow > 0 ? TimerAtFinish / TimeAllow : double.NaN;
}

/// <summary>
/// Plays one level of "Level1" headless as the player would with the autopilot on: started from the command line's
/// choices through the game's one start-up, the player's car handed to the AI driver, the engine button and the objectives answered, then game time until the
/// level ends. Frames are one physics step long (1/50 s), which is what keeps eleven levels to a short run.
/// </summary>
internal static class LevelBot
{
    public const double Frame = 0.02;


    /// <param name="prepare">Runs once the scene is built, before its first frame.</param>
    public static BotResult Drive(int level, int environment = 0, int vehicle = 0, double maxSeconds = 400, Action<HeadlessHost, Gameplay_Script_Handler>? prepare = null)
    {
        var race = level >= LevelCatalog.FirstRaceLevel;
        // Started as the desktop starts a level from its command line; a race level names its track there.
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = Frame, Seed = 1 });
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--level", $"{level}", "--mode", race ? "race" : "career",
            "--env", ((LaunchEnvironment)environment).ToString(), "--vehicle", $"{vehicle + 1}", "--autopilot", "--scene", "Level1"),
            new ManualAdScheduler());
        var gsh = Gameplay_Script_Handler.gsh!;
        if (gsh.selectedLevel_Prefs != level) throw new InvalidOperationException($"level {level} was asked for, {gsh.selectedLevel_Prefs} switched on");
        prepare?.Invoke(host, gsh);
        return Run(host, gsh, level, maxSeconds);
    }

    private static BotResult Run(HeadlessHost host, Gameplay_Script_Handler gsh, int level, double maxSeconds)
    {
        var finish = host.Object("FinishLine").Transform;
        var player = gsh.Player.Transform;
        var crossed = false;
        double finishSeconds = double.NaN;
        float timerAtFinish = float.NaN;
        var playerFirst = false;
        var crashes = 0;
        var health = 1f;
        var probe = gsh.Player.AddComponent<ContactProbe>();
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames && !gsh.level_complete_or_fail_event; i++)
        {
            host.Step();
            if (gsh.healthFiller.FillAmount < health - 1e-4f) crashes++;
            health = gsh.healthFiller.FillAmount;
            if (crossed) continue;
            var past = Vector3.Dot(player.Position - finish.Position, finish.Forward);
            if (past >= 0f && Vector3.Distance(player.Position, finish.Position) < 30f)
            {
                crossed = true;
                finishSeconds = host.Time.ScaledTotal;
                timerAtFinish = gsh.LevelTimer?.TimerVal ?? float.NaN;
                playerFirst = !gsh.beat_player;
            }
        }
        var failed = gsh.level_fail.ActiveSelf;
        if (level >= LevelCatalog.FirstRaceLevel) playerFirst = gsh.rank_first;
        var reason = !gsh.level_complete_or_fail_event ? "did not end" : failed
            ? gsh.timeoverReason.ActiveSelf ? "time over" : gsh.secondReason.ActiveSelf ? "second" : health > 0f ? "fell" : "wrecked"
            : "completed";
        var driver = gsh.Player.GetComponent<RivalRoads.Platform.Vehicles.PilotAiDriver>();
        return new BotResult(level, gsh.level_complete_or_fail_event && !failed, failed, finishSeconds, timerAtFinish,
            level <= LevelCatalog.CareerLevels ? gsh.timeAllow[level - 1] : 0, playerFirst, driver?.Resets ?? 0, crashes, reason)
        { Hits = probe.Hits };
    }
}

/// <summary>Notes every contact of the player's car with traffic or an obstacle.</summary>
internal sealed class ContactProbe : Component
{
    public List<string> Hits { get; } = new();

    protected internal override void OnContactBegin(RivalRoads.Platform.Physics.Contact contact)
    {
        if (contact.Other.Tag is "TrafficCar" or "hurdle")
            Hits.Add($"{contact.Other.Name} at {Transform.Position.X:0},{Transform.Position.Z:0} t={Time.ScaledTotal:0.0}");
    }
}
