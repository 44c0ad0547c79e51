using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// The note envelopes of <see cref="Env"/> stepped one sample at a time, with no exponential per sample: the music
/// renders millions of note samples at start-up, and this is where their time went.
/// </summary>
internal struct Envelope
{
    private readonly int _attackSamples;
    private readonly float _attackStep;
    private readonly float _fall;
    private readonly float _sustain;
    private readonly int _gateSamples;
    private readonly float _releaseStep;
    private float _excess;
    private float _held;
    private int _i;

    private Envelope(float attack, float decay, float sustain, int gateSamples, float release)
    {
        _attackSamples = Math.Max(1, Pcm.Samples(attack));
        _attackStep = 1f / _attackSamples;
        _fall = MathF.Exp(-1f / (decay * Pcm.Rate));
        _sustain = sustain;
        _gateSamples = gateSamples;
        _releaseStep = 1f / Math.Max(1, Pcm.Samples(release));
        _excess = 1f;
    }

    /// <summary>Like <see cref="Env.Adsr"/>.</summary>
    public static Envelope Adsr(float gate, float attack, float decay, float sustain, float release) =>
        new(attack, decay, sustain, Pcm.Samples(gate), release);

    /// <summary>Like <see cref="Env.Perc"/>: a rise, then a fall with no end.</summary>
    public static Envelope Perc(float attack, float decay) => new(attack, decay, 0f, int.MaxValue, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float v;
        if (_i < _gateSamples)
        {
            if (_i < _attackSamples) v = _i * _attackStep;
            else
            {
                v = _sustain + (1f - _sustain) * _excess;
                // Settles at exactly the sustain level instead of creeping into slow denormal numbers.
                _excess = _excess > 1e-6f ? _excess * _fall : 0f;
            }
            _held = v;
        }
        else
        {
            var r = (_i - _gateSamples) * _releaseStep;
            var left = r >= 1f ? 0f : 1f - r;
            v = _held * left * left;
        }
        _i++;
        return v;
    }
}
