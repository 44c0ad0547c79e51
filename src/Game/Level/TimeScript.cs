using System.Collections;
using System.Globalization;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level;

/// <summary>
/// The career level's clock on child 0 of the controller's <c>timeBar</c>: counts the allowance down once per second
/// of game time, turns red in the last 20 seconds, and at exactly 0 offers a time continue or fails the level.
/// It never stops by itself: past zero it goes on to −1, −2, …, so only the one or two zero tests that see exactly 0 fire.
/// </summary>
public sealed class TimeScript : Component
{
    public const float RedBelow = 20f;

    public float TimerVal;
    public Text TimerText = null!;
    public bool mm_ss;
    public bool Stop;
    public float minutes;
    public float seconds;

    private static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    protected override void OnEnable()
    {
        StartSequence(TimeCounter());
        StartSequence(delayedLevelFail());
    }

    protected override void Start() => TimerText.Value = Shortest(TimerVal);

    public IEnumerator TimeCounter()
    {
        yield return Wait.Seconds(1f);
        if (!Stop) TimerVal -= 1f;
        if (mm_ss)
        {
            minutes = MathF.Floor(TimerVal / 60f);
            seconds = TimerVal % 60f;
            if (!Stop) TimerText.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        }
        else if (!Stop) TimerText.Value = Shortest(TimerVal);
        if (TimerVal < RedBelow) TimerText.Color = new Color(1f, 0f, 0f, 1f);
        StartSequence(TimeCounter());
    }

    public IEnumerator delayedLevelFail()
    {
        yield return Wait.Seconds(0.5f);
        if (TimerVal == 0f)
        {
            Gsh.timeoverToFail = true;
            WatchVideoActive();
        }
        StartSequence(delayedLevelFail());
    }

    public void WatchVideoActive()
    {
        var gsh = Gsh;
        if (gsh.isRewardedVideo_timeover)
        {
            gsh.timeoverToFail = true;
            gsh.level_fail_dailoug();
        }
        else
        {
            gsh.PilotControlsDeActive();
            gsh.RewardedVideoDialogue_timeover.SetActive(true);
            gsh.SetPlayerKinematic(true);
        }
    }

    /// <summary>A delayed start of the clock; nothing in the game calls it.</summary>
    public IEnumerator TimerStart()
    {
        yield return Wait.Seconds(3f);
        StartSequence(TimeCounter());
    }

    internal static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);
}
