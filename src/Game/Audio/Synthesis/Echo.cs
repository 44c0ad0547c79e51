using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>A tempo echo whose repeats darken as they fade, so a lead line trails behind itself without clutter.</summary>
internal sealed class Echo(int delaySamples, float feedback, float toneHz = 2500f)
{
    private readonly float[] _line = new float[Math.Max(1, delaySamples)];
    private OnePole _tone = new(toneHz);
    private int _at;

    // Called once a sample through a delegate: compiled fully at once rather than tiered up half-way through the music.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        var delayed = _line[_at];
        _line[_at] = x + _tone.Low(delayed) * feedback;
        _at = _at + 1 == _line.Length ? 0 : _at + 1;
        return delayed;
    }
}
