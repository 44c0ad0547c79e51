using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Level;

/// <summary>
/// The keyboard's and the gamepad's way through the level's two start-up prompts, which on a phone are tapped: the
/// engine button (Enter, or simply the throttle: W, Up, the right trigger, A) and the objectives dialog's OK (Enter, A).
/// </summary>
public sealed class LevelKeys : Component
{
    /// <summary>The level controller whose prompts the keys answer.</summary>
    public Gameplay_Script_Handler? Controller { get; init; }

    protected override void Update()
    {
        if (Controller is not { IsDestroyed: false } gsh || Input.Blocked) return;
        var input = Input;
        var confirm = input.WasKeyPressed(Key.Enter) || input.WasButtonPressed(GamepadButton.A) || input.WasButtonPressed(GamepadButton.Start);
        if (gsh.objective_dailoug.ActiveInHierarchy)
        {
            if (confirm) gsh.Ok_dailoug_pressed();
            return;
        }
        if (!gsh.engineButton.ActiveInHierarchy) return;
        var throttle = ControlBindings.For(Engine).IsDown(input, PilotAction.Throttle);
        if (confirm || throttle) gsh.StartEngine();
    }
}
