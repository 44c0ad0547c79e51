namespace RivalRoads.Platform.Engine;

/// <summary>
/// The master limiter: looks 3 ms ahead, so the gain is already down when a peak arrives, and lets it back up over
/// about 150 ms. Both sides share one gain, so a loud sound on one side does not pull the picture across.
/// </summary>
internal sealed class Limiter
{
    /// <summary>−1.5 dBFS: samples stop here, and the peaks between samples stay under −1 dBFS.</summary>
    public static readonly float CeilingGain = MathF.Pow(10f, -1.5f / 20f);

    private readonly int _window;
    private readonly float _release;
    // The delay line of the signal, the gains wanted over the window (a sliding minimum) and their running average.
    private readonly float[] _delayL, _delayR;
    private readonly long[] _minIndex;
    private readonly float[] _minValue;
    private readonly float[] _smoothed;
    private int _minHead, _minTail;
    private long _n;
    private double _sum;
    private float _held = 1f;

    public Limiter(int sampleRate)
    {
        _window = Math.Max(8, sampleRate * 3 / 1000);
        _release = 1f - MathF.Exp(-1f / (0.15f * sampleRate));
        _delayL = new float[_window];
        _delayR = new float[_window];
        // The minimum spans one sample more than the delay, so the peak leaving the line is still inside it.
        _minIndex = new long[_window + 2];
        _minValue = new float[_window + 2];
        _smoothed = new float[_window];
        for (var i = 0; i < _window; i++) _smoothed[i] = 1f;
        _sum = _window;
    }

    /// <summary>Gain the limiter applied to the last sample, 1 when it was not working.</summary>
    public float Gain { get; private set; } = 1f;

    public void Process(Span<float> stereo)
    {
        var w = _window;
        var cap = _minIndex.Length;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var l = stereo[i];
            var r = stereo[i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var wanted = peak > CeilingGain ? CeilingGain / peak : 1f;

            // Sliding minimum of the wanted gain over the last window of samples (a queue of rising values).
            var n = _n;
            while (_minTail != _minHead && _minValue[(_minTail - 1 + cap) % cap] >= wanted) _minTail = (_minTail - 1 + cap) % cap;
            _minIndex[_minTail] = n;
            _minValue[_minTail] = wanted;
            _minTail = (_minTail + 1) % cap;
            while (_minIndex[_minHead] < n - w) _minHead = (_minHead + 1) % cap;
            var min = _minValue[_minHead];

            // Down at once, up slowly; then averaged over the window, which makes the way down a smooth ramp that
            // reaches the wanted gain just as the peak leaves the delay line.
            _held = min < _held ? min : _held + (min - _held) * _release;
            var slot = (int)(n % w);
            _sum += _held - _smoothed[slot];
            _smoothed[slot] = _held;
            var gain = (float)(_sum / w);
            if (gain > 1f) gain = 1f;

            var outL = _delayL[slot];
            var outR = _delayR[slot];
            _delayL[slot] = l;
            _delayR[slot] = r;
            outL *= gain;
            outR *= gain;
            // A float rounding in the average must never let a sample through above the ceiling.
            stereo[i] = Math.Clamp(outL, -CeilingGain, CeilingGain);
            stereo[i + 1] = Math.Clamp(outR, -CeilingGain, CeilingGain);
            Gain = gain;
            _n = n + 1;
        }
    }
}
