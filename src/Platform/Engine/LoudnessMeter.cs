namespace RivalRoads.Platform.Engine;

/// <summary>
/// A broadcast loudness meter for interleaved stereo: integrated loudness (LUFS, gated), loudness range (LU), true
/// peak (dBTP, 4× oversampled) and the correlation of left and right (+1 the same on both sides, 0 unrelated).
/// Feed it in pieces of any size with <see cref="Add"/>; read the figures at any time.
/// </summary>
public sealed class LoudnessMeter
{
    private const int Oversampling = 4;
    private const int TapsPerPhase = 12;

    private readonly int _rate;
    private readonly KWeighting _left, _right;
    private readonly int _hop;
    // Mean squares of the weighted signal per 100 ms step; blocks of 400 ms and 3 s are sums of these.
    private readonly List<double> _steps = new();
    private double _stepSum;
    private int _stepFill;
    private readonly float[,] _phases;
    private readonly float[] _historyL = new float[TapsPerPhase], _historyR = new float[TapsPerPhase];
    private int _historyAt;
    private double _sumLR, _sumLL, _sumRR;
    private float _peak;

    private readonly bool _measurePeak;

    /// <param name="truePeak">Whether to find the true peak too (the costly part of the meter).</param>
    public LoudnessMeter(int sampleRate, bool truePeak = true)
    {
        _rate = sampleRate;
        _measurePeak = truePeak;
        _left = new KWeighting(sampleRate);
        _right = new KWeighting(sampleRate);
        _hop = sampleRate / 10;
        _phases = InterpolationPhases();
    }

    public double Seconds { get; private set; }

    public void Add(ReadOnlySpan<float> stereo)
    {
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var l = stereo[i];
            var r = stereo[i + 1];
            var wl = _left.Process(l);
            var wr = _right.Process(r);
            _stepSum += wl * wl + wr * wr;
            if (++_stepFill == _hop)
            {
                _steps.Add(_stepSum / _hop);
                _stepSum = 0;
                _stepFill = 0;
            }
            _sumLR += l * (double)r;
            _sumLL += l * (double)l;
            _sumRR += r * (double)r;
            if (_measurePeak) TruePeak(l, r);
        }
        Seconds += stereo.Length / 2 / (double)_rate;
    }

    /// <summary>Gated integrated loudness in LUFS; −70 or below for silence.</summary>
    public double IntegratedLoudness
    {
        get
        {
            var blocks = Blocks(4);
            var loud = blocks.Where(b => Lufs(b) > -70).ToArray();
            if (loud.Length == 0) return -70;
            var gate = Lufs(loud.Average()) - 10;
            var kept = loud.Where(b => Lufs(b) > gate).ToArray();
            return kept.Length == 0 ? -70 : Lufs(kept.Average());
        }
    }

    /// <summary>Loudness range in LU: the spread of the 3 s loudness between its 10th and 95th percentiles.</summary>
    public double LoudnessRange
    {
        get
        {
            var shortTerm = Blocks(30).Select(Lufs).Where(v => v > -70).ToArray();
            if (shortTerm.Length == 0) return 0;
            var gate = Lufs(shortTerm.Select(FromLufs).Average()) - 20;
            var kept = shortTerm.Where(v => v > gate).OrderBy(v => v).ToArray();
            if (kept.Length == 0) return 0;
            return Percentile(kept, 0.95) - Percentile(kept, 0.10);
        }
    }

    /// <summary>The highest 400 ms loudness in LUFS: how loud a short sound is while it sounds.</summary>
    public double MaxMomentaryLoudness => Blocks(4).Select(Lufs).DefaultIfEmpty(-70).Max();

    /// <summary>The highest 3 s loudness in LUFS.</summary>
    public double MaxShortTermLoudness => Blocks(30).Select(Lufs).DefaultIfEmpty(-70).Max();

    /// <summary>The highest level between the samples, in dBTP.</summary>
    public double TruePeakDb => _peak > 0 ? 20 * Math.Log10(_peak) : -120;

    /// <summary>Correlation of left and right over everything measured: +1 mono, 0 unrelated, −1 opposed.</summary>
    public double Correlation => _sumLL > 0 && _sumRR > 0 ? _sumLR / Math.Sqrt(_sumLL * _sumRR) : 0;

    /// <summary>Mean squares of every block of <paramref name="steps"/> 100 ms steps, one block per step.</summary>
    private List<double> Blocks(int steps)
    {
        var blocks = new List<double>();
        double sum = 0;
        for (var i = 0; i < _steps.Count; i++)
        {
            sum += _steps[i];
            if (i >= steps) sum -= _steps[i - steps];
            if (i >= steps - 1) blocks.Add(sum / steps);
        }
        return blocks;
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : -200;
    private static double FromLufs(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    private static double Percentile(double[] sorted, double p)
    {
        var at = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(at);
        var hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    private void TruePeak(float l, float r)
    {
        _historyL[_historyAt] = l;
        _historyR[_historyAt] = r;
        _historyAt = (_historyAt + 1) % TapsPerPhase;
        for (var p = 0; p < Oversampling; p++)
        {
            double yl = 0, yr = 0;
            for (var k = 0; k < TapsPerPhase; k++)
            {
                var h = _phases[p, k];
                var at = (_historyAt - 1 - k + 2 * TapsPerPhase) % TapsPerPhase;
                yl += h * _historyL[at];
                yr += h * _historyR[at];
            }
            var m = (float)Math.Max(Math.Abs(yl), Math.Abs(yr));
            if (m > _peak) _peak = m;
        }
    }

    /// <summary>A windowed-sinc interpolator split into its four phases.</summary>
    private static float[,] InterpolationPhases()
    {
        var taps = Oversampling * TapsPerPhase;
        var phases = new float[Oversampling, TapsPerPhase];
        var centre = (taps - 1) / 2.0;
        for (var n = 0; n < taps; n++)
        {
            var x = (n - centre) / Oversampling;
            var sinc = Math.Abs(x) < 1e-9 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
            var window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * (n + 0.5) / taps);
            phases[n % Oversampling, n / Oversampling] = (float)(sinc * window);
        }
        return phases;
    }

    /// <summary>The meter's ear: a high shelf for the head's effect, then a high-pass below about 40 Hz.</summary>
    private sealed class KWeighting
    {
        private readonly double _b0, _b1, _b2, _a1, _a2;
        private readonly double _hb0 = 1, _hb1 = -2, _hb2 = 1, _ha1, _ha2;
        private double _x1, _x2, _y1, _y2, _u1, _u2, _v1, _v2;

        public KWeighting(int rate)
        {
            var f0 = 1681.974450955533;
            var gainDb = 3.999843853973347;
            var q = 0.7071752369554196;
            var k = Math.Tan(Math.PI * f0 / rate);
            var vh = Math.Pow(10, gainDb / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + k / q + k * k;
            _b0 = (vh + vb * k / q + k * k) / a0;
            _b1 = 2 * (k * k - vh) / a0;
            _b2 = (vh - vb * k / q + k * k) / a0;
            _a1 = 2 * (k * k - 1) / a0;
            _a2 = (1 - k / q + k * k) / a0;

            f0 = 38.13547087602444;
            q = 0.5003270373238773;
            k = Math.Tan(Math.PI * f0 / rate);
            var d = 1 + k / q + k * k;
            _ha1 = 2 * (k * k - 1) / d;
            _ha2 = (1 - k / q + k * k) / d;
        }

        public double Process(double x)
        {
            var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            var v = _hb0 * y + _hb1 * _u1 + _hb2 * _u2 - _ha1 * _v1 - _ha2 * _v2;
            _u2 = _u1; _u1 = y; _v2 = _v1; _v1 = v;
            return v;
        }
    }
}
