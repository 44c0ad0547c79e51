/*
 * Measures the samples of the clips in the game's sound list directly, so no engine or scene is
 * needed. The theories are fed clip names, and Find turns a name back into its clip, failing when
 * the name is missing or used twice. One test covers level, centring and ends for the full list,
 * and another covers the seam of the looping clips.
 */
using RivalRoads.Game.Audio;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Audio;

public class GameSoundsTests
{
    public static TheoryData<string> Clips => new(GameSounds.All.Select(c => c.Name));
    public static TheoryData<string> LoopingClips => new(GameSounds.Loops.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClip_IsAudible_Unclipped_Centred_AndSilentAtItsEnds(string name)
    {
        var clip = Find(name);
        var x = clip.Samples;

        Assert.Equal(AudioClip.DefaultRate, clip.SampleRate);
        Assert.NotEmpty(x);
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        // Set by loudness rather than by peak: heard at a sensible level in the mix, and never clipping.
        var peak = x.Max(MathF.Abs);
        Assert.InRange(peak, 0.02f, 0.98f);
        var meter = new LoudnessMeter(clip.SampleRate, truePeak: false);
        // The mono samples go to both channels, and silence pads the buffer to at least half a
        // second. A click of 0.1 s would otherwise be shorter than the 400 ms block that loudness
        // is measured over.
        var stereo = new float[Math.Max(x.Length, clip.SampleRate / 2) * 2];
        for (var i = 0; i < x.Length; i++) stereo[2 * i] = stereo[2 * i + 1] = x[i];
        meter.Add(stereo);
        Assert.InRange(Math.Max(meter.IntegratedLoudness, meter.MaxMomentaryLoudness), -36, -14);
        Assert.InRange(x.Average(v => (double)v), -0.002, 0.002);
        // A sample far from zero at either end is a click when the clip starts, stops or repeats.
        Assert.InRange(x[0], -0.02f, 0.02f);
        Assert.InRange(x[^1], -0.02f, 0.02f);
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void ALoop_RunsFromItsLastSampleIntoItsFirstWithoutAStep(string name)
    {
        var x = Find(name).Samples;
        var steps = new List<float>(x.Length);
        for (var i = 1; i < x.Length; i++) steps.Add(MathF.Abs(x[i] - x[i - 1]));
        steps.Sort();
        var typical = steps[steps.Count / 2];

        // The median step sets the scale: at 0.003 the seam may jump 0.012, while at 0.001 the
        // floor of 0.005 applies.
        Assert.True(MathF.Abs(x[0] - x[^1]) <= Math.Max(4 * typical, 0.005f),
            $"the seam jumps {MathF.Abs(x[0] - x[^1])}, a typical step is {typical}");
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("LevelMusic")]
    public void TheMusic_Loops_Between16And30Seconds(string name)
    {
        Assert.Contains(GameSounds.Loops, c => c.Name == name);
        Assert.InRange(Find(name).Length, 16f, 30f);
    }

    private static AudioClip Find(string name) => GameSounds.All.Single(c => c.Name == name);
}
