using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// A combustion engine as a train of exhaust pulses: each firing is a sharp pressure step that dies away over its
/// cycle, every other one a little weaker (the lope of an uneven firing order), shaped by the pipe's resonance and a
/// tone filter that opens with load. The firing rate is the pitch: revs / 60 × cylinders / 2.
/// </summary>
internal struct EngineVoice
{
    private double _phase;
    private long _cycle;
    private NoiseSource _noise;
    private StateVariableFilter _tone;
    private StateVariableFilter _pipe;
    private float _lastPulse;

    public EngineVoice(uint seed)
    {
        _noise = new NoiseSource(seed);
        _tone = new StateVariableFilter(900f, 0.9f);
        _pipe = new StateVariableFilter(115f, 2.2f);
        _lastPulse = 1f;
    }

    /// <param name="firingHz">Pulses per second.</param>
    /// <param name="load">0 coasting … 1 full throttle: brighter and rougher.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next(float firingHz, float load)
    {
        _phase += firingHz / Pcm.Rate;
        if (_phase >= 1.0)
        {
            _phase -= 1.0;
            _cycle++;
            _lastPulse = 0.85f + 0.3f * _noise.NextUnit() * load;
        }
        var p = (float)_phase;
        var strength = (_cycle & 1) == 0 ? 1f : 0.78f;
        // exp(-7p) averages 0.1427 over a cycle: subtracting it keeps the pulse train centred on zero.
        var pulse = (MathF.Exp(-p * 7f) - 0.1427f) * strength * _lastPulse;
        var roughness = 1f + (0.15f + 0.35f * load) * _noise.Next();
        var source = pulse * roughness;
        _tone.Set(450f + 1900f * load + firingHz * 4f, 0.9f);
        var voiced = _tone.Low(source) + 0.8f * _pipe.Band(source);
        return MathF.Tanh(1.8f * voiced);
    }
}
