namespace RivalRoads.Game.Level;

// Pause, restart, home and the in-level driving buttons (schemes, camera, reset, cruise).
//
// TODO(pause and controls): minimal stand-ins so that the buttons laid out in the scene have their operations; the
// pause freeze, the back key, restart, home, the interstitials, the control schemes and cruise control are still to
// be written here.
public sealed partial class Gameplay_Script_Handler
{
    public void pause_game_play() { }

    public void resume_game_play() { }

    public void restart_game_play() { }

    public void home() { }

    public void addcalling() { }

    public void ArrowsControlsActive() { }

    public void TiltControlsActive() { }

    public void SteeringControlsActive() { }

    public void ChangeCameraButton() { }

    public void ResetCarButton() { }

    public void crusie_buttonON() { }

    public void crusie_buttonOFF() { }
}
