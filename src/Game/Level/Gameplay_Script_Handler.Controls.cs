using RivalRoads.Game.Audio;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Level;

// The in-level driving buttons — control scheme, camera, reset, cruise — and the screen's side of the vehicle kit:
// the player's car reads the cruise flag every frame and reports its nitro to the widgets here.
public sealed partial class Gameplay_Script_Handler : IPilotNitroDisplay
{
    private PilotMobileButtons? MobileButtons => PilotCanvas.GetComponent<PilotMobileButtons>();

    /// <summary>Hands the player's car the cruise flag and the nitro widgets; the level start-up calls it once the car is chosen.</summary>
    public void BindVehicleKit()
    {
        if (PlayerCar is not { } car)
        {
            Log.Warning($"'{Player?.Name}' has no car controller; cruise control and the nitro gauge stay idle");
            return;
        }
        car.CruiseCheck = static () => crusie_check;
        car.NitroDisplay = this;
    }

    // Control schemes: the one button on show names the scheme it switches to, so they cycle arrows → tilt → wheel.

    public void ArrowsControlsActive() => SetControlScheme(PilotMobileButtons.ArrowsScheme, arrow: false, tilt: true, steering: false);

    public void TiltControlsActive() => SetControlScheme(PilotMobileButtons.TiltScheme, arrow: false, tilt: false, steering: true);

    public void SteeringControlsActive() => SetControlScheme(PilotMobileButtons.WheelScheme, arrow: true, tilt: false, steering: false);

    private void SetControlScheme(int scheme, bool arrow, bool tilt, bool steering)
    {
        SoundManager_Script._instance?.buttonClickSound();
        MobileButtons?.ChangeControlScheme(scheme);
        arrowButton.SetActive(arrow);
        tiltButton.SetActive(tilt);
        steeringButton.SetActive(steering);
    }

    public void ChangeCameraButton()
    {
        SoundManager_Script._instance?.buttonClickSound();
        MobileButtons?.ChangeCamera();
    }

    public void ResetCarButton()
    {
        SoundManager_Script._instance?.buttonClickSound();
        PlayerCar?.ResetCar();
    }

    // Cruise control: the car holds full throttle while the flag is set. Pause, resume and restart clear the flag but
    // leave these buttons as they are, so after a pause the indicators may still read "on" until the player presses.

    public void crusie_buttonON()
    {
        crusie_check = true;
        cruse_on.SetActive(false);
        cruse_off.SetActive(true);
        one.SetActive(true);
        two.SetActive(true);
    }

    public void crusie_buttonOFF()
    {
        crusie_check = false;
        cruse_on.SetActive(true);
        cruse_off.SetActive(false);
        one.SetActive(false);
        two.SetActive(false);
    }

    // Nitro, as the player's car reports it from its physics step.

    void IPilotNitroDisplay.SetNosActive(bool active) => isNosActive = active;

    void IPilotNitroDisplay.ShowNitroButton(bool visible) => slowMoButton.SetActive(visible);

    void IPilotNitroDisplay.ShowBlur(bool visible) => blurImage.SetActive(visible);

    void IPilotNitroDisplay.SetGauge(float fill) => nosfilling.FillAmount = fill;

    // Reduced motion keeps the view still: no widening kick when the nitro fires.
    Camera? IPilotNitroDisplay.FieldOfViewCamera =>
        PlayerSettings.ReducedMotion(Prefs, Log) ? null : pilotCamera.GetComponent<PilotCamera>()?.RenderCamera;

    /// <summary>
    /// The phone's vibration: the device's own (a gamepad's rumble on the desktop) and a short shake of the chase view,
    /// which the camera-shake setting and reduced motion leave out.
    /// </summary>
    private void Vibrate()
    {
        Device.Vibrate();
        if (PlayerSettings.CameraShake(Prefs, Log)) pilotCamera.GetComponent<PilotCamera>()?.Shake();
    }
}
