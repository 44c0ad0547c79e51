using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using static RivalRoads.Platform.Engine.UiAnchor;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// Places the HUD's stacks for the canvas, beside the on-screen controls as they place themselves
/// (<see cref="PilotMobileButtons.IsCompact"/>). In a roomy canvas the HUD stands as it was drawn for 1280×720. In a
/// compact one (any UI scale above 100 %, a short wide window) every text keeps its size and the parts move instead:
/// the standing goes under the rival's panel on the left and the race strip with it, RESET stands beside CRUISE, the
/// speed and the nitro gauge come up under them, clear of the lower pedals, and the scheme button stands over the
/// arrows; before the start, START ENGINE stands at the bottom with the win hint over it. The bars narrow a little so
/// the clock keeps its place at the top centre.
/// </summary>
internal sealed class HudReflow
{
    /// <summary>Room between the HUD's parts.</summary>
    private const float Gap = 12;

    public CanvasReflow Layout = null!;
    public SceneObject HealthSlot = null!, RivalBar = null!, TopCentre = null!;
    public Text RivalName = null!;
    public RowOrColumnLayout Gp2 = null!;
    public SceneObject SpeedAndNitro = null!, Schemes = null!, EngineButton = null!;
    public SceneObject? Toast;
    /// <summary>The gap to the ghost, shown for a moment at each checkpoint.</summary>
    public SceneObject? GhostGap;
    public RowLayout RaceStrip = null!;
    public SceneObject RaceStripPanel = null!;
    /// <summary>Where the standing, the rival's arrow and the stuck hint are built: a group over the whole canvas.</summary>
    public SceneObject StandingSlot = null!;
    /// <summary>The place, the gap and the road to go under the clock (career levels); set once they are built.</summary>
    public SceneObject? Standing;
    public Text? StandingPlace, StandingGap, StandingToGo;

    public void Apply(Vector2 room)
    {
        var compact = PilotMobileButtons.IsCompact(room);
        HealthSlot.Prefer(compact ? 220 : 300, 28);
        var rivalWidth = compact ? 180 : 204;
        RivalBar.Prefer(rivalWidth, 24);
        if (RivalBar.ActiveSelf) RivalName.Prefer(rivalWidth, 30);
        Gp2.AsRow = compact;
        // The race strip shows instead of the clock, and is too wide for the top centre of a compact canvas.
        var raceStripLeft = compact && RaceStripPanel.ActiveSelf;
        TopCentre.Place(raceStripLeft ? TopLeft : Top, raceStripLeft ? new Vector2(Level1HudMargin, CompactStandingTop) : new Vector2(0, 14));
        RaceStrip.Padding = raceStripLeft ? new UiPadding(12, 2, 12, 2) : new UiPadding(12, 14, 12, 14);
        if (compact)
        {
            SpeedAndNitro.Place(TopRight, new Vector2(-30, CompactSpeedTop));
            var left = MathF.Max(PilotMobileButtons.CompactArrowSize, PilotMobileButtons.CompactWheelSize(room));
            Schemes.Place(BottomLeft, new Vector2(30, -(PilotMobileButtons.BottomLeftClearance + left + Gap)));
            // Before the start nothing else stands low on the screen: START ENGINE at the bottom, the win hint over it,
            // under the speed on the right.
            EngineButton.Place(Bottom, new Vector2(0, -24), new Vector2(340, 96));
        }
        else
        {
            SpeedAndNitro.Place(BottomRight, new Vector2(-30, -Level1Hud.NitroBottom));
            Schemes.Place(Bottom, new Vector2(0, -20));
            EngineButton.Place(Bottom, new Vector2(0, -120), new Vector2(340, 96));
        }
        // At the top centre a toast this wide would cover the rival's health.
        Toast?.Place(Top, new Vector2(0, compact ? CompactSpeedTop + 96 + Gap : Level1Hud.ToastTop), new Vector2(MathF.Min(760, room.X - 2 * Level1HudMargin), 72));
        // Under the standing at the top centre; in a compact canvas, where the standing has gone to the left, in the
        // room between the rival's panel and RESET with CRUISE.
        if (compact) GhostGap?.Place(TopRight, new Vector2(-(Level1HudMargin + CompactButtonRowWidth + Gap), RoomyStandingTop), new Vector2(180, 48));
        else GhostGap?.Place(Top, new Vector2(0, RoomyStandingTop + 44 + Gap), new Vector2(240, 48));
        if (Standing is null) return;
        Standing.Place(compact ? TopLeft : Top, compact ? new Vector2(Level1HudMargin, CompactStandingTop) : new Vector2(0, RoomyStandingTop),
            new Vector2(compact ? 488 : 580, 44));
        StandingPlace!.Prefer(compact ? 64 : 72, 40);
        StandingGap!.Prefer(compact ? 250 : 290, 40);
        StandingToGo!.Prefer(compact ? 130 : 160, 40);
    }

    private const float Level1HudMargin = 24;
    /// <summary>RESET and CRUISE side by side in a compact canvas.</summary>
    private const float CompactButtonRowWidth = 336;
    /// <summary>Under the clock (14 from the top, 78 tall).</summary>
    private const float RoomyStandingTop = 14 + 78 + Gap;
    /// <summary>Under the health bar and the rival's panel on the left (56 from the top, 28 + 12 + 80 tall).</summary>
    private const float CompactStandingTop = 56 + 28 + Gap + 80 + Gap;
    /// <summary>Under CAM and pause (22 from the top, 68 tall) and RESET with CRUISE beside it (56 tall).</summary>
    private const float CompactSpeedTop = 22 + 68 + 14 + 56 + Gap;
}

/// <summary>Lays the HUD out again when the race strip comes or goes: it takes another place in a compact canvas.</summary>
internal sealed class HudReflowWatch : Component
{
    public HudReflow Reflow = null!;
    private bool _strip;

    protected override void LateUpdate()
    {
        var strip = Reflow.RaceStripPanel.ActiveSelf;
        if (strip == _strip) return;
        _strip = strip;
        Reflow.Layout.Invalidate();
    }
}
