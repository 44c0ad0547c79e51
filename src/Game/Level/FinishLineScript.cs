using System.Collections;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Level;

/// <summary>
/// The finish line: records who arrived first and, when the player arrives, runs the closing sequence (slow motion
/// under the cinematic camera, 8.5 s of real time) before the result — or, in career mode when the rival was first,
/// fails the level a second later. Every entry of the player starts its own sequence; the level end admits one.
/// </summary>
public sealed class FinishLineScript : Component
{
    public SceneObject pilotcamera = null!;
    public bool once;

    protected override void OnTriggerEnter(Collider other)
    {
        var gsh = Gameplay_Script_Handler.gsh!;
        var tag = other.SceneObject.Tag;
        if (Prefs.GetInt(GameConstant.ModePref, 0) != 0)
        {
            if (tag == "Player")
            {
                if (!once)
                {
                    gsh.rank_first = true;
                    once = true;
                }
                StartSequence(LevelCompleteDelay());
            }
            if (tag == "Enemy" && !once)
            {
                gsh.rank_first = false;
                once = true;
            }
            return;
        }

        if (tag == "Player")
        {
            if (gsh.beat_player)
            {
                gsh.secondposToFail = true;
                StartSequence(LevelFailDelay());
            }
            else StartSequence(LevelCompleteDelay());
        }
        if (tag == "Enemy" && !once)
        {
            gsh.beat_player = true;
            once = true;
        }
    }

    public IEnumerator LevelCompleteDelay()
    {
        var gsh = Gameplay_Script_Handler.gsh!;
        gsh.PilotControlsDeActive();
        // The clock stops at the line: the stars are for the time the player crossed it with, and the closing
        // sequence's 7 s must not run the clock out and fail a level that was won.
        gsh.StopLevelClock();
        pilotcamera.GetComponent<PilotCamera>()?.SetCinematic();
        yield return Wait.Seconds(0.1f);
        Time.TimeScale = 0.5f;
        Time.FixedDeltaTime *= Time.TimeScale;
        yield return Wait.Seconds(0.7f);
        gsh.SetPlayerKinematic(true);
        yield return Wait.Seconds(0.5f);
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
        yield return Wait.Seconds(6f);
        if (Prefs.GetInt(GameConstant.ModePref, 0) != 0) gsh.level_complete_dailoug_Multiple();
        else gsh.level_complete_dailoug();
    }

    public IEnumerator LevelFailDelay()
    {
        yield return Wait.Seconds(1f);
        Gameplay_Script_Handler.gsh!.level_fail_dailoug();
    }
}
