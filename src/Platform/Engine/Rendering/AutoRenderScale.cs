namespace RivalRoads.Platform.Engine;

/// <summary>
/// The automatic 3D resolution: from the time each frame's work took, it steps the share of the window's pixels the
/// world is drawn at down while frames overrun the frame cap's budget, and back up while they have room, between half
/// and full. It looks at the average of a window of frames, so one slow frame moves nothing.
/// </summary>
public sealed class AutoRenderScale
{
    public const float Min = 0.5f;
    public const float Step = 0.05f;
    public const int Window = 30;
    private const double TooSlow = 0.95, Roomy = 0.7;
    /// <summary>Windows of frames to wait, after a step down that did not help, before trying another.</summary>
    public const int Cooldown = 20;
    private const double Helped = 0.97;
    private double _sum;
    private int _frames;
    private double? _beforeStepDown;
    private int _cooldown;

    /// <summary>The share of the window's pixels to draw the world at now, 0.5–1.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Counts one frame's work (update and drawing, without the wait for the cap); true when the scale moved.
    /// <paramref name="fpsCap"/> 0 means none and counts as 60.
    /// </summary>
    public bool NoteFrame(double workSeconds, int fpsCap)
    {
        _sum += workSeconds;
        if (++_frames < Window) return false;
        var average = _sum / _frames;
        _sum = 0;
        _frames = 0;
        var budget = 1.0 / (fpsCap > 0 ? fpsCap : 60);
        var before = Scale;
        LastAverage = average;
        if (_beforeStepDown is { } earlier)
        {
            _beforeStepDown = null;
            if (average >= earlier * Helped)
            {
                Scale = MathF.Min(1f, Scale + Step);
                _cooldown = Cooldown;
                return true;
            }
        }
        if (_cooldown > 0) _cooldown--;
        if (average > budget * TooSlow && _cooldown == 0 && Scale > Min)
        {
            Scale = MathF.Max(Min, Scale - Step);
            _beforeStepDown = average;
        }
        else if (average < budget * Roomy) Scale = MathF.Min(1f, Scale + Step);
        return Scale != before;
    }

    /// <summary>The average work of the last window of frames, in seconds.</summary>
    public double LastAverage { get; private set; }
}
