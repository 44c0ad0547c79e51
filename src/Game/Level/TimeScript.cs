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

    protected override void Start()
    {
        Prepare(TimerVal, mm_ss);
        TimerText.Value = Shortest(TimerVal);
    }

    public IEnumerator TimeCounter()
    {
        // One sequence ticks for as long as the clock is on, and the wait is made once: the clock allocates nothing
        // per second of play.
        var second = Wait.Seconds(1f);
        while (true)
        {
            yield return second;
            if (!Stop) TimerVal -= 1f;
            if (mm_ss)
            {
                minutes = MathF.Floor(TimerVal / 60f);
                seconds = TimerVal % 60f;
                if (!Stop) TimerText.Value = ClockText(Shown(TimerVal));
            }
            else if (!Stop) TimerText.Value = Shortest(Shown(TimerVal));
            if (TimerVal < RedBelow) TimerText.Color = new Color(1f, 0f, 0f, 1f);
        }
    }

    public IEnumerator delayedLevelFail()
    {
        var halfSecond = Wait.Seconds(0.5f);
        while (true)
        {
            yield return halfSecond;
            if (TimerVal == 0f)
            {
                Gsh.timeoverToFail = true;
                WatchVideoActive();
            }
        }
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

    /// <summary>Whole seconds from 0 up to this have their texts made once, the first time a clock asks.</summary>
    private const int CachedSeconds = 6000;
    private static readonly string?[] ShortestTexts = new string?[CachedSeconds + 1];
    private static readonly string?[] ClockTexts = new string?[CachedSeconds + 1];

    /// <summary>
    /// The clock counts on below zero (a time continue adds to wherever it has got to), but a player is shown 00:00
    /// there, not a negative time.
    /// </summary>
    internal static float Shown(float value) => MathF.Max(0f, value);

    internal static string Shortest(float value)
    {
        if (!IsCached(value)) return value.ToString(CultureInfo.InvariantCulture);
        return ShortestTexts[(int)value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The clock's "mm:ss".</summary>
    internal static string ClockText(float value)
    {
        if (!IsCached(value)) return Format(value);
        return ClockTexts[(int)value] ??= Format(value);

        static string Format(float v) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", MathF.Floor(v / 60f), v % 60f);
    }

    /// <summary>Makes the texts of every whole second from 0 to <paramref name="value"/> now, so the running clock only looks them up.</summary>
    internal static void Prepare(float value, bool mmss)
    {
        var top = (int)Math.Clamp(value, 0f, CachedSeconds);
        for (var i = 0; i <= top; i++)
        {
            if (mmss) ClockText(i);
            else Shortest(i);
        }
    }

    private static bool IsCached(float value) => value >= 0f && value <= CachedSeconds && value == MathF.Floor(value);
}
