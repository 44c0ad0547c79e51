using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// The cut scene of a level that opens with one: while the level controller waits before the objectives, the camera
/// flies high along the route from the finish back to the start line, so the player sees the road ahead; then the
/// chase camera takes over again. A cut-scene level has no countdown of its own, so once the player has read and
/// closed the objectives this starts it, and the level goes on as any other.
/// Put it on the level object's content with <see cref="Points"/>, the route from its start to its finish, and hand it
/// the level controller and the level object.
/// </summary>
public sealed class RouteFlyover : Component
{
    private float _clock;
    private bool _flying;
    private bool _objectivesSeen;
    private bool _countdownStarted;

    /// <summary>The level controller whose objectives and countdown the flight leads into.</summary>
    public Gameplay_Script_Handler? Controller { get; init; }

    /// <summary>The level object it flies over; its camera rig is the one moved.</summary>
    public LevelViewModel_Handler? Level { get; init; }

    /// <summary>The route, start to finish, a point every few tens of metres.</summary>
    public IReadOnlyList<Vector3> Points { get; set; } = [];

    /// <summary>Seconds of game time the flight takes: the controller's wait before the objectives.</summary>
    public float Duration { get; set; } = 4f;

    public float StartHeight { get; set; } = 45f;
    public float EndHeight { get; set; } = 7f;

    public bool Flying => _flying;
    public bool CountdownStarted => _countdownStarted;

    protected override void Start()
    {
        _flying = Controller is not null && Level is { containsCutScene: true } && Points.Count >= 2;
        if (!_flying) Enabled = false;
        // The driving buttons would only cover the view; closing the objectives brings them back.
        else Controller!.hide_all_game_play_buttons();
    }

    protected override void LateUpdate()
    {
        if (Controller is not { IsDestroyed: false } gsh || Level is not { } level) return;
        var rig = level.pilotCam;
        var chase = rig?.GetComponent<PilotCamera>();
        if (_flying)
        {
            _clock += Time.DeltaTime;
            var t = Math.Clamp(_clock / MathF.Max(0.1f, Duration), 0f, 1f);
            if (t >= 1f)
            {
                _flying = false;
                if (chase is not null) chase.Enabled = true;
            }
            else if (rig is not null)
            {
                if (chase is not null) chase.Enabled = false;
                Place(rig.Transform, t);
            }
        }
        // How driving starts in a level with a cut scene: the countdown once the objectives have been read.
        if (gsh.objective_dailoug.ActiveSelf) _objectivesSeen = true;
        else if (_objectivesSeen && !_countdownStarted)
        {
            _countdownStarted = true;
            gsh.StartSequence(gsh.counting());
        }
        if (!_flying && _countdownStarted) Enabled = false;
    }

    /// <summary>Eased from the finish back to the start, coming down as it goes, always looking towards the start line.</summary>
    private void Place(Transform rig, float t)
    {
        var eased = t * t * (3f - 2f * t);
        var along = 1f - eased;
        var at = PointAt(along);
        var ahead = PointAt(MathF.Max(0f, along - 0.08f));
        var height = StartHeight + (EndHeight - StartHeight) * eased;
        rig.Position = at + Vector3.UnitY * height;
        var look = ahead - rig.Position;
        if (look.LengthSquared() > 1e-4f) rig.Rotation = Rotations.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    /// <summary>A point a fraction of the way along <see cref="Points"/> by length.</summary>
    private Vector3 PointAt(float fraction)
    {
        var total = 0f;
        for (var i = 1; i < Points.Count; i++) total += Vector3.Distance(Points[i - 1], Points[i]);
        var wanted = Math.Clamp(fraction, 0f, 1f) * total;
        for (var i = 1; i < Points.Count; i++)
        {
            var step = Vector3.Distance(Points[i - 1], Points[i]);
            if (wanted <= step || i == Points.Count - 1) return Vector3.Lerp(Points[i - 1], Points[i], step > 1e-4f ? Math.Clamp(wanted / step, 0f, 1f) : 0f);
            wanted -= step;
        }
        return Points[0];
    }
}
