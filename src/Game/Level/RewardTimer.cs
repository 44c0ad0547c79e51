using System.Collections;
using System.Globalization;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level;

/// <summary>
/// The countdown of a continue offer, on the offer dialog's object: each time the offer opens it counts
/// <see cref="TimerVal"/> down once per second of game time, blinks, turns red under 6 seconds, and at 0 or below fails
/// the level. The value is not reset when the offer opens again, so a second wreck or time-out in the same level
/// resumes the countdown where the first one left it.
/// </summary>
public sealed class RewardTimer : Component
{
    public const float RedBelow = 6f;
    public const float BlinkSeconds = 0.5f;

    public float TimerVal = 10f;
    public Text TimerText = null!;
    public bool mm_ss;
    public bool Stop;
    public int counter;
    public float minutes;
    public float seconds;

    protected override void OnEnable()
    {
        counter = 0;
        if (Gameplay_Script_Handler.gsh is { level_complete_or_fail_event: true } gsh)
        {
            // A level that has already been won or lost cannot be continued: an offer that the clock or a wreck opens
            // in the moments before the result freezes would otherwise sit over the result and respawn the car.
            Log.Info($"continue offer '{Name}' closed: the level has already ended");
            gsh.RewardedVideoDialogue.SetActive(false);
            gsh.RewardedVideoDialogue_timeover.SetActive(false);
            return;
        }
        // A blink may have been cut off with the text hidden when the offer last closed.
        TimerText.Enabled = true;
        StartSequence(TimeCounter());
        StartSequence(delayedLevelFail());
        StartSequence(Blink());
    }

    protected override void Start() => TimerText.Value = TimeScript.Shortest(TimerVal);

    public IEnumerator TimeCounter()
    {
        yield return Wait.Seconds(1f);
        counter++;
        if (!Stop) TimerVal -= 1f;
        if (mm_ss)
        {
            minutes = MathF.Floor(TimerVal / 60f);
            seconds = TimerVal % 60f;
            if (!Stop) TimerText.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        }
        else if (!Stop) TimerText.Value = TimeScript.Shortest(TimerVal);
        if (TimerVal < RedBelow) TimerText.Color = new Color(1f, 0f, 0f, 1f);
        StartSequence(TimeCounter());
    }

    public IEnumerator delayedLevelFail()
    {
        yield return Wait.Seconds(0.5f);
        if (TimerVal <= 0f)
        {
            Stop = true;
            // The level end closes the offer itself, so only the fail dialog remains.
            Gameplay_Script_Handler.gsh!.level_fail_dailoug();
            TimerText.SceneObject.Parent?.SetActive(false);
            yield break;
        }
        StartSequence(delayedLevelFail());
    }

    public IEnumerator Blink()
    {
        var blink = Wait.Seconds(BlinkSeconds);
        while (true)
        {
            yield return blink;
            TimerText.Enabled = !TimerText.Enabled;
        }
    }

    /// <summary>A delayed start of the countdown; nothing in the game calls it.</summary>
    public IEnumerator TimerStart()
    {
        yield return Wait.Seconds(3f);
        StartSequence(TimeCounter());
    }
}
