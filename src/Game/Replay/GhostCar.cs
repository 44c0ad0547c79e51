using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>
/// The best run's car, driven by its recorded poses beside the player: translucent, with no collider and no body, so
/// it touches nothing. At every checkpoint the HUD shows how far ahead of it (−) or behind it (+) the player is.
/// Built by <see cref="ReplayGhost"/> when a level starts.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>Closer than this to a checkpoint counts as passing it, at the closest point of the approach.</summary>
    public const float CheckpointReach = 25f;
    /// <summary>Seconds the gap stays on the HUD.</summary>
    public const float GapShownFor = 3f;

    public ReplayRecord Record = null!;
    public double StartSeconds;
    public Transform Player = null!;
    public Text Gap = null!;
    public Vector3[] Checkpoints = [];

    private float[] _ghostAt = [];
    private float[] _closest = [];
    private bool[] _passed = [];
    private int _sample;
    private float _gapUntil = float.NegativeInfinity;
    private readonly char[] _gapText = new char[GapLength];

    /// <summary>The gap the HUD showed last, in seconds (negative: the player is ahead), or NaN before the first checkpoint.</summary>
    public float LastGap { get; private set; } = float.NaN;

    protected override void Start()
    {
        // When the ghost passed each checkpoint: the sample of its closest approach.
        _ghostAt = new float[Checkpoints.Length];
        _closest = new float[Checkpoints.Length];
        _passed = new bool[Checkpoints.Length];
        for (var c = 0; c < Checkpoints.Length; c++)
        {
            _ghostAt[c] = float.NaN;
            _closest[c] = float.PositiveInfinity;
            var best = CheckpointReach;
            for (var s = 0; s < Record.PoseSampleCount; s++)
            {
                var d = Vector3.Distance(Record.Poses[s * Record.PoseSlots].Position, Checkpoints[c]);
                if (d >= best) continue;
                best = d;
                _ghostAt[c] = Record.PoseSamples[s].Seconds;
            }
        }
        Gap.SceneObject.SetActive(false);
        Follow();
    }

    protected override void LateUpdate()
    {
        Follow();
        var now = (float)(Time.ScaledTotal - StartSeconds);
        for (var c = 0; c < Checkpoints.Length; c++)
        {
            if (_passed[c]) continue;
            var d = Vector3.Distance(Player.Position, Checkpoints[c]);
            if (d < _closest[c])
            {
                _closest[c] = d;
                continue;
            }
            // Moving away again after coming within reach: the checkpoint is behind the player now.
            if (_closest[c] > CheckpointReach || d < _closest[c] + 1f) continue;
            _passed[c] = true;
            if (float.IsNaN(_ghostAt[c])) continue;
            LastGap = now - _ghostAt[c];
            Gap.SetChars(_gapText.AsSpan(0, WriteGap(_gapText, LastGap)));
            Gap.Color = LastGap <= 0 ? new Color(0.45f, 1f, 0.5f) : new Color(1f, 0.55f, 0.45f);
            Gap.SceneObject.SetActive(true);
            _gapUntil = (float)Time.UnscaledTotal + GapShownFor;
        }
        if (Gap.SceneObject.ActiveSelf && Time.UnscaledTotal > _gapUntil) Gap.SceneObject.SetActive(false);
    }

    /// <summary>"−1.2 s" ahead of the ghost, "+0.8 s" behind it.</summary>
    public static string FormatGap(float seconds)
    {
        Span<char> gap = stackalloc char[GapLength];
        return new string(gap[..WriteGap(gap, seconds)]);
    }

    private const int GapLength = 48;

    /// <summary>Writes <see cref="FormatGap"/>'s text into the buffer the HUD's label keeps (no string per checkpoint); its length.</summary>
    private static int WriteGap(Span<char> to, float seconds)
    {
        to[0] = seconds < 0 ? '\u2212' : '+';
        var n = Math.Abs(seconds).TryFormat(to[1..], out var w, "0.0", CultureInfo.InvariantCulture) ? 1 + w : 1;
        " s".AsSpan().CopyTo(to[n..]);
        return n + 2;
    }

    /// <summary>Puts the ghost where the record had the player's car at this moment of the run, between two samples.</summary>
    private void Follow()
    {
        var count = Record.PoseSampleCount;
        if (count == 0) return;
        var t = (float)(Time.ScaledTotal - StartSeconds);
        var samples = Record.PoseSamples;
        if (_sample >= count || samples[_sample].Seconds > t) _sample = 0;
        while (_sample + 1 < count && samples[_sample + 1].Seconds <= t) _sample++;
        var a = Record.Poses[_sample * Record.PoseSlots];
        if (_sample + 1 >= count)
        {
            // The run is over: the ghost waits at its finish.
            Transform.Position = a.Position;
            Transform.Rotation = a.Rotation;
            return;
        }
        var b = Record.Poses[(_sample + 1) * Record.PoseSlots];
        var span = samples[_sample + 1].Seconds - samples[_sample].Seconds;
        var k = span > 0 ? Math.Clamp((t - samples[_sample].Seconds) / span, 0f, 1f) : 1f;
        Transform.Position = Vector3.Lerp(a.Position, b.Position, k);
        Transform.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, k);
    }
}
