using System.Runtime.CompilerServices;

namespace RivalRoads.Game.Audio.Synthesis;

/// <summary>
/// A small room: parallel damped combs into series all-passes. The music uses it to put its instruments in one
/// space; the jingles use it so their last chord rings out instead of stopping dead.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPassLengths = [556, 441, 341];

    private readonly float[][] _combs;
    private readonly float[] _combLow;
    private readonly int[] _combAt;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassAt;
    private readonly float _feedback;
    private readonly float _damp;

    public Reverb(float size = 0.84f, float damp = 0.3f)
    {
        _feedback = size;
        _damp = damp;
        _combs = CombLengths.Select(n => new float[n]).ToArray();
        _combLow = new float[CombLengths.Length];
        _combAt = new int[CombLengths.Length];
        _allPasses = AllPassLengths.Select(n => new float[n]).ToArray();
        _allPassAt = new int[AllPassLengths.Length];
    }

    // Called once a sample through a delegate: compiled fully at once rather than tiered up half-way through the music.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        var input = x * 0.05f;
        var sum = 0f;
        for (var c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            var at = _combAt[c];
            var y = line[at];
            _combLow[c] = y * (1f - _damp) + _combLow[c] * _damp;
            line[at] = input + _combLow[c] * _feedback;
            _combAt[c] = at + 1 == line.Length ? 0 : at + 1;
            sum += y;
        }
        for (var a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            var at = _allPassAt[a];
            var held = line[at];
            line[at] = sum + held * 0.5f;
            _allPassAt[a] = at + 1 == line.Length ? 0 : at + 1;
            sum = held - sum;
        }
        return sum;
    }
}
