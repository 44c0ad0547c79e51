/*
 * Checks that a press and release which both land between two frames still reach the game. One
 * test sends a mouse through a whole engine and counts the clicks a button hears, with the queue
 * and without it. The other drives a bare PressQueue and checks the order of what comes out. In
 * both, changes go in through Record as they happen and come out through Next, one for each call,
 * with the device's present state passed in for when nothing is waiting.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class PressQueueTests
{
    /// <summary>A mouse whose button events arrive between frames, read the way the desktop reads it.</summary>
    private sealed class EventMouse(bool queued) : IInputSource
    {
        public readonly PressQueue Queue = new();
        public bool Down;
        public Vector2 At;

        public void Event(bool down)
        {
            Down = down;
            Queue.Record(down);
        }

        public void Poll(InputState state) => state.SetPointer(At, queued ? Queue.Next(Down) : Down);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)] // the state alone, sampled once a frame, never sees the click
    public void AClickPressedAndReleasedBetweenTwoFrames_ClicksTheButton(bool queued, int clicks)
    {
        var mouse = new EventMouse(queued);
        var heard = 0;
        using var host = new HeadlessHost();
        var engine = new GameEngine(new EngineOptions
        {
            Clock = host.Clock, Device = host.Device, Log = host.Log, Preferences = host.Prefs, Input = mouse,
        });
        engine.Scenes.Add(new SceneDefinition("Buttons", e =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = e.CreateObject("Button", canvas);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            o.AddComponent<Image>();
            o.AddComponent<Button>().AddListener(() => heard++);
        }));
        engine.Boot("Buttons");
        // The button's rectangle can only be asked for once Boot has built the scene.
        mouse.At = engine.Ui.ScreenRectOf(engine.Find("Button")!.GetComponent<Button>()!)!.Value.Center;

        for (var frame = 0; frame < 6; frame++)
        {
            // Both events precede the third frame, so Down is already false when that frame polls.
            // Only the queue still holds the true and the false, which it hands out on separate
            // polls.
            if (frame == 2)
            {
                mouse.Event(true);
                mouse.Event(false);
            }
            host.Clock.Advance(1 / 60.0);
            engine.Frame();
        }
        Assert.Equal(clicks, heard);
    }

    [Fact]
    public void EveryChange_IsSeenForAFrame_InOrder_ThenTheDeviceRules()
    {
        var q = new PressQueue();
        q.Record(true);
        q.Record(false);
        q.Record(true);
        q.Record(false);
        // Four changes answer four calls; the fifth finds nothing waiting and gives the device
        // state, false.
        Assert.Equal([true, false, true, false, false], Enumerable.Range(0, 5).Select(_ => q.Next(deviceDown: false)));
        // A release and a new press between two frames, the button held after: it comes up for one frame.
        Assert.True(q.Next(true));
        q.Record(false);
        q.Record(true);
        // The release and the press come out first, then the held device supplies the last true.
        Assert.Equal([false, true, true], Enumerable.Range(0, 3).Select(_ => q.Next(deviceDown: true)));
    }
}
