/*
 * Checks what is heard when a sound is requested before its clip has been made. Clips come from
 * AudioClip.Coming with a maker function, which two of the tests hold back behind a gate so that
 * they decide when the samples exist. A headless host then steps through frames while MixCapture
 * collects the stereo output, and Peak tells silence from sound. The other tests check that
 * competing readers share one build, and that a headless sound manager starts with its clips
 * ready.
 */
using RivalRoads.Game.Audio;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Audio;

/// <summary>Sounds asked for before their clip is made: heard once it is, never lost, never at the wrong place.</summary>
public class LateClipTests
{
    private const int Rate = AudioClip.DefaultRate;

    [Theory]
    [InlineData(true)]   // the menu's music: a looping source, played while its clip is still being made
    [InlineData(false)]  // a one-shot, fired while its clip is not even started
    public void ASoundWhoseClipArrivesLate_StartsWhenItArrives(bool looping)
    {
        using var gate = new ManualResetEventSlim();
        // The maker blocks until the gate opens, so the clip cannot become ready during the silent
        // part of the test.
        var clip = AudioClip.Coming("Late", () => { gate.Wait(); return Tone(0.5); }, isShort: !looping);
        using var host = new HeadlessHost();
        AudioSource source = null!;
        host.AddScene("Menu", e =>
        {
            source = e.CreateObject("Music").AddComponent<AudioSource>();
            source.Loop = looping;
            if (looping)
            {
                source.Clip = clip;
                source.Play();
            }
        });
        host.Boot("Menu");
        var capture = new MixCapture(host);
        if (!looping) source.PlayOneShot(clip);
        capture.StepSeconds(0.3);
        // The gate is still closed, so the output must be exactly zero and the source must not
        // have moved on through a clip it has yet to play.
        Assert.Equal(0.0, Peak(capture.Samples));
        Assert.Equal(0f, source.TimePosition);

        gate.Set();
        // The test never builds the clip itself, so asking for the sound has to be enough to get
        // it made. The time limit turns a clip that is never made into a failure instead of a
        // hang.
        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(10)), "the clip was never made");
        var before = capture.Seconds;
        capture.StepSeconds(0.6);

        Assert.True(Peak(capture.Between(before, capture.Seconds)) > 0.1, "nothing was heard once the clip was made");
        if (looping)
        {
            // It fades in from silence rather than starting at full level, and plays from its start.
            Assert.True(Peak(capture.Between(before, before + 0.05)) < 0.5 * Peak(capture.Between(before + 0.5, before + 0.6)));
            Assert.InRange(source.TimePosition, 0.05f, 0.6f);
        }
    }

    [Fact]
    public void AShortOneShotAlreadyBeingMade_IsWaitedFor_AndHeardOnTime()
    {
        using var gate = new ManualResetEventSlim();
        var clip = AudioClip.Coming("Click", () => { gate.Wait(); return Tone(0.2); }, isShort: true);
        var maker = new Thread(() => clip.TryBuild());
        maker.Start();
        // The one-shot must be fired while the build is under way, as a clip nobody has started on
        // is the case of the test above.
        Assert.True(SpinWait.SpinUntil(() => clip.IsBeingBuilt, TimeSpan.FromSeconds(10)));
        using var host = new HeadlessHost();
        AudioSource source = null!;
        host.AddScene("Menu", e => source = e.CreateObject("Effects").AddComponent<AudioSource>());
        host.Boot("Menu");
        var capture = new MixCapture(host);
        source.PlayOneShot(clip);
        // The gate opens from another thread about 30 ms later, because this thread is about to
        // wait inside the step for the clip.
        _ = Task.Delay(30).ContinueWith(_ => gate.Set(), TaskScheduler.Default);

        capture.Step();

        Assert.True(Peak(capture.Samples) > 0.1, "the click was not in the frame it was asked for");
        maker.Join();
    }

    [Fact]
    public void AClipBeingMadeElsewhere_ReadsTheSameSamplesOnEveryThread()
    {
        var builds = 0;
        var clip = AudioClip.Coming("Once", () => { Interlocked.Increment(ref builds); Thread.Sleep(20); return Tone(0.1); }, isShort: true);
        var seen = new float[8][];
        // Eight readers ask at once, and the 20 ms sleep in the maker keeps the build open long
        // enough for them to overlap.
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);

        Assert.Equal(1, builds);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(Tone(0.1).Samples, seen[0]);
    }

    [Fact]
    public void AHeadlessRunsSoundManager_HasEveryClipMadeBeforeItsFirstFrame()
    {
        // Headless runs (tests, the bench, replays checked off screen) must hear the same from their first frame.
        using var world = new SoundWorld();
        Assert.All(GameSounds.Loops, c => Assert.True(c.IsReady, c.Name));
        var m = world.Manager;
        Assert.All(new[] { m.mmSound, m.buttonClick, m.gpSound_2, m.countdown, m.deathsound }, c => Assert.True(c!.IsReady, c.Name));
    }

    private static AudioClip Tone(double seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        return new AudioClip("Tone", samples);
    }

    private static double Peak(ReadOnlySpan<float> stereo)
    {
        var peak = 0.0;
        foreach (var v in stereo) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }
}
