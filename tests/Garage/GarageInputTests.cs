/*
 * Plays the menu scene's garage through simulated keys, gamepad buttons and pointer moves, then
 * reads the stored preferences, the focused control and the active objects. Each test builds its
 * own GarageWorld with the XP it needs, opens the garage and steps frames after each input,
 * because the host handles input only while it steps. Tap does this for keys, and Click for the
 * mouse, after Centre has turned an object's name into a point on screen.
 */
using System.Numerics;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Garage;

/// <summary>The garage played with the keyboard alone, a gamepad alone and the mouse alone.</summary>
public sealed class GarageInputTests
{
    private static string? Focused(GarageWorld w) => w.Host.Engine.Ui.Focused?.Name;

    private static void Tap(GarageWorld w, Key key)
    {
        w.Host.Input.Tap(key);
        w.Host.Step(2);
    }

    [Fact]
    public void Keyboard_PagesWithLeftAndRight_BuysWithEnterOnALockedVehicle_AndSelects()
    {
        using var w = new GarageWorld(p => p.SetInt("XP", 2000));
        w.OpenGarage();
        w.Host.Step();
        Assert.Equal("selectButton", Focused(w));

        // There is nothing before vehicle 0, so Left leaves the index where it is instead of
        // wrapping to the last vehicle.
        Tap(w, Key.Left);
        Assert.Equal(0, w.Garage.carNo);
        Tap(w, Key.Right);
        Assert.Equal(1, w.Garage.carNo);
        // The select button went with the lock; Enter lands on the buy button, as a click would.
        Assert.Equal("BuyButton", Focused(w));
        Tap(w, Key.Enter);
        // The second vehicle costs 2000, so 2000 XP leaves 0. The default of -1 tells a stored
        // zero from a missing key.
        Assert.Equal((1, 0), (w.Prefs.GetInt("unLockCar2", 0), w.Prefs.GetInt("XP", -1)));
        Assert.Equal("selectButton", Focused(w));
        Tap(w, Key.Enter);
        Assert.Equal(1, GameConstant.vehicle_no);
        Assert.True(w.Menu.loadingScreenObject.ActiveInHierarchy);
    }

    [Fact]
    public void Keyboard_ReachesEveryButtonOfTheGarage()
    {
        using var w = new GarageWorld();
        w.OpenGarage();
        w.Host.Step();
        var seen = new HashSet<string>();
        for (var i = 0; i < 4; i++)
        {
            seen.Add(Focused(w)!);
            Tap(w, Key.Tab);
        }
        // Asks only that these three names are among the focused ones, so other controls may take
        // a turn in the Tab order.
        Assert.Superset(new HashSet<string> { "selectButton", "GarageRewardedButton", "GarageBackButton" }, seen);
    }

    [Fact]
    public void Gamepad_PagesWithTheDpad_AndPressesWithA()
    {
        using var w = new GarageWorld(p => p.SetInt("XP", 100_000));
        w.OpenGarage();
        w.Host.Step();
        // Seven presses from vehicle 0 are two more than the five needed, which shows that paging
        // stops at index 5.
        for (var i = 0; i < 7; i++)
        {
            w.Host.Input.Tap(GamepadButton.DpadRight);
            w.Host.Step(2);
        }
        Assert.Equal(5, w.Garage.carNo);
        w.Host.Input.Tap(GamepadButton.A);
        w.Host.Step(2);
        Assert.Equal(1, w.Prefs.GetInt("unLockCar6", 0));
    }

    [Fact]
    public void Mouse_ClicksTheArrowsAndTheButtons()
    {
        using var w = new GarageWorld(p => p.SetInt("XP", 3000));
        w.OpenGarage();
        Click(w, "right");
        Assert.Equal(1, w.Garage.carNo);
        Click(w, "BuyButton");
        Assert.Equal(1, w.Prefs.GetInt("unLockCar2", 0));
        Click(w, "selectButton");
        Assert.True(w.Menu.loadingScreenObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("on the car", true)]
    [InlineData("on an arrow", false)]
    [InlineData("on the empty hall", false)]
    public void Mouse_TurnsTheTurntableOnlyWithADragThatStartsOnIt(string where, bool turns)
    {
        using var w = new GarageWorld();
        w.OpenGarage();
        var table = w.Host.Object("Turntable");
        var rotate = table.GetComponent<Game.Scenery.CarRotate>()!;
        // Stops the table's own turning, so that a change of yaw can come only from the drag.
        rotate.rotateSpeed = 0f;
        w.Host.Step(2);
        var start = where switch
        {
            "on the car" => w.OnScreen(table.Transform.Position + new Vector3(0f, 1f, 0f)),
            "on an arrow" => Centre(w, "right"),
            _ => new Vector2(300f, 150f),
        };
        var before = Rotations.Yaw(table.Transform.Forward);
        w.Host.Input.Pointer = start;
        // The press and the move get a step each: the first fixes where the drag starts, the
        // second supplies the 60 pixels of movement.
        w.Host.Input.PointerDown = true;
        w.Host.Step();
        w.Host.Input.Pointer = start + new Vector2(60f, 0f);
        w.Host.Step();
        w.Host.Input.PointerDown = false;
        w.Host.Step();
        var turned = MathF.Abs(Rotations.Yaw(table.Transform.Forward) - before) > 5f;
        Assert.True(turns == turned, where);
    }

    private static Vector2 Centre(GarageWorld w, string name)
    {
        // The rectangles come from the layout, so it is brought up to date first; a button without
        // a rectangle makes Value throw.
        w.Host.Engine.Ui.Layout();
        return w.Host.Engine.Ui.ScreenRectOf(w.Host.Object(name).GetComponent<Button>()!)!.Value.Center;
    }

    private static void Click(GarageWorld w, string name)
    {
        var at = Centre(w, name);
        w.Host.Input.Pointer = at;
        w.Host.Input.PointerDown = true;
        // Press and release need separate steps, or the UI would never see the pointer down.
        w.Host.Step();
        w.Host.Input.PointerDown = false;
        w.Host.Step(2);
    }
}
