/*
 * Checks how a pointer press or click on the screen is matched to an object in the 3D scene. World
 * builds the scene and runs one frame; Press and Release each set the pointer state and run one
 * more, in which every PressProbe asks physics about its own object and records the answer. The
 * tests then read those records, so what they see depends on the exact number of frames stepped.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Physics;

/// <summary>Records what the pointer did to its object, frame by frame.</summary>
internal sealed class PressProbe : Component
{
    /// <summary>
    /// Holds one world-space hit point for each frame in which a press was reported, so a press
    /// that repeated while held would show as extra entries.
    /// </summary>
    public List<Vector3> Presses { get; } = new();
    public int Clicks { get; private set; }

    protected internal override void Update()
    {
        if (Physics.PointerPressedOn(SceneObject, out var hit)) Presses.Add(hit.Point);
        if (Physics.PointerClickedOn(SceneObject, out _)) Clicks++;
    }
}

public sealed class PointerPickTests
{
    // A camera 10 m behind the origin looking down +Z at two boxes: "Board" straight ahead, "Post" 5 m to its right.
    private static HeadlessHost World(bool withButton = false)
    {
        var host = PhysicsScene.Boot(e =>
        {
            var cam = e.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0f, 2f, -10f);
            cam.AddComponent<Camera>().FieldOfView = 60f;
            // The board is 0.5 m deep and centred on z = 0, so its face towards the camera lies at
            // z = -0.25.
            e.Box("Board", new Vector3(0f, 2f, 0f), size: new Vector3(2f, 2f, 0.5f)).AddComponent<PressProbe>();
            e.Box("Post", new Vector3(5f, 2f, 0f)).AddComponent<PressProbe>();
            // A checkpoint volume between the camera and the board: the pointer looks through it.
            e.Box("Checkpoint", new Vector3(0f, 2f, -5f), size: new Vector3(4f, 4f, 1f), trigger: true);
            // The camera scene is complete at this point; the rest only adds a 100 × 100 button in
            // mid-screen, which covers Centre and so lies over the board.
            if (!withButton) return;
            var canvas = e.CreateObject("Hud");
            canvas.AddComponent<Canvas>();
            var button = e.CreateObject("Pause", canvas);
            button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
        });
        host.Step();
        return host;
    }

    /// <summary>
    /// The button stays down after this call, so a further host.Step() is a frame of holding and
    /// not a new press.
    /// </summary>
    private static void Press(HeadlessHost host, Vector2 at)
    {
        host.Input.Pointer = at;
        host.Input.PointerDown = true;
        host.Step();
    }

    /// <summary>
    /// The pointer moves and the button lifts in the same frame, so a drag ends at the new place
    /// without a frame of movement before it.
    /// </summary>
    private static void Release(HeadlessHost host, Vector2 at)
    {
        host.Input.Pointer = at;
        host.Input.PointerDown = false;
        host.Step();
    }

    /// <summary>
    /// The middle of a 1280 × 720 screen, where the ray runs straight down +Z. Half the screen's
    /// width spans about 10.3 m at 10 m, so Beside, a quarter of it to the right, passes x = 2.6:
    /// clear of the board's edge at 1 and the post's at 4.5.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    // 5 m right at 10 m: 0.5 / (tan 30° × 16/9) of the half-width right of the centre.
    private static readonly Vector2 OnPost = new(640 + 640 * 0.5f / (0.57735f * 1280f / 720f), 360);
    // Between the two: 1.3 m right of the board's centre.
    private static readonly Vector2 Beside = new(640 + 160, 360);

    [Fact]
    public void APress_ReportsTheObjectUnderThePointer_AndWhereOnItsFace()
    {
        using var host = World();
        Press(host, Centre);
        var board = host.Object("Board").GetComponent<PressProbe>()!;
        var point = Assert.Single(board.Presses);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, -0.25f), point) < 0.01f, $"hit at {point}");
        Assert.Empty(host.Object("Post").GetComponent<PressProbe>()!.Presses);

        // Held down: the press belongs to the frame the button went down in.
        host.Step();
        Assert.Single(board.Presses);
    }

    [Theory]
    [InlineData("on the board", 0, 1)]
    [InlineData("on the post", 1, 0)]
    [InlineData("beside both", 2, 0)]
    public void APressAndRelease_IsAClickOnlyOnTheObjectItBeganAndEndedOn(string where, int spot, int boardClicks)
    {
        using var host = World();
        var at = new[] { Centre, OnPost, Beside }[spot];
        Press(host, at);
        Release(host, at);

        // The label goes in as the failure message, so a failing row says which spot it pressed.
        Assert.True(boardClicks == host.Object("Board").GetComponent<PressProbe>()!.Clicks, where);
        Assert.Equal(spot == 1 ? 1 : 0, host.Object("Post").GetComponent<PressProbe>()!.Clicks);
    }

    [Fact]
    public void APressDraggedOffTheObject_IsNoClick()
    {
        using var host = World();
        Press(host, Centre);
        Release(host, Beside);
        // The press did begin on the board, so only the place of release keeps this from being a
        // click.
        Assert.Equal(0, host.Object("Board").GetComponent<PressProbe>()!.Clicks);
    }

    [Fact]
    public void APressOnAUiControl_DoesNotReachTheWorldBehindIt()
    {
        using var host = World(withButton: true);
        // The same press and release at Centre clicks the board when there is no button, so the
        // empty records below are the button's doing.
        Press(host, Centre);
        Release(host, Centre);
        var board = host.Object("Board").GetComponent<PressProbe>()!;
        Assert.Empty(board.Presses);
        Assert.Equal(0, board.Clicks);
    }

    [Fact]
    public void WithoutACamera_APressHitsNothing()
    {
        using var host = World();
        // Switched off before the press, so there is no active camera to cast a ray from in the
        // frame the button goes down.
        host.Object("Camera").SetActive(false);
        Press(host, Centre);
        // No frame has run since the press, so this still asks about the frame in which the button
        // went down.
        Assert.False(host.Engine.Physics.TryGetPointerPress(out _));
        Assert.Empty(host.Object("Board").GetComponent<PressProbe>()!.Presses);
    }
}
