/*
 * Plays small scenes on a headless host and measures the mixed stereo output, mostly as collected
 * by MixCapture. A test builds its scene in AddScene, boots it, steps through time while changing
 * something, and compares windows of the capture given in seconds. Energy compares the channels
 * for panning, Frequency reads the pitch of a lone tone, and Level picks one tone out of several.
 * The test of holding the game instead renders block by block through a mixer of its own, because
 * it looks at the edges of single frames.
 */
using System.Numerics;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Audio;

/// <summary>What the game's mixer makes of a scene: placing, the music's dip, the volumes and the limiter.</summary>
public class MixTests
{
    private const int Rate = AudioClip.DefaultRate;

    [Theory]
    // The camera looking down the road (+Z) hears the car come from the left; turned round, from the right.
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void ACarPassingAcross_IsHeardMovingAcross_HigherComingThanGoing(float cameraYaw, bool leftFirst)
    {
        using var host = new HeadlessHost();
        host.AddScene("Road", e =>
        {
            var camera = e.CreateObject("Camera");
            camera.AddComponent<Camera>();
            camera.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, cameraYaw, 0f));
            var car = e.CreateObject("TrafficCar");
            car.Transform.Position = new Vector3(-40f, 0f, 8f);
            var engine = car.AddComponent<AudioSource>();
            // One second at 440 Hz is 440 whole cycles, so the loop adds no click that would
            // disturb the count of zero crossings.
            engine.Clip = Tone(440, 1.0, 0.2f);
            engine.Loop = true;
            engine.Spatial = true;
            engine.Play();
        });
        host.Boot("Road");
        var car = host.Object("TrafficCar").Transform;
        var capture = new MixCapture(host);
        // 20 m/s along the road's cross line, 8 m in front of the camera, for 4 s: −40 m to +40 m.
        for (var i = 0; i < 240; i++)
        {
            car.Position += new Vector3(20f / 60f, 0f, 0f);
            capture.Step();
        }

        // The car moves a third of a metre per frame, so this window covers x from about −36 m to
        // −16 m and the later one from 16 m to 36 m. Both stay clear of the middle, where the
        // sound changes sides.
        var (firstL, firstR) = Energy(capture.Between(0.2, 1.2));
        var (lastL, lastR) = Energy(capture.Between(2.8, 3.8));
        if (leftFirst)
        {
            Assert.True(firstL > 3 * firstR, $"coming: left {firstL}, right {firstR}");
            Assert.True(lastR > 3 * lastL, $"going: left {lastL}, right {lastR}");
        }
        else
        {
            Assert.True(firstR > 3 * firstL, $"coming: left {firstL}, right {firstR}");
            Assert.True(lastL > 3 * lastR, $"going: left {lastL}, right {lastR}");
        }
        // 20 m/s is about a 6 % rise coming and a 5 % fall going.
        Assert.InRange(Frequency(capture.Between(0.2, 1.2)), 455, 475);
        // Only the part of the speed along the line to the camera shifts the pitch. At x = 26 m
        // and z = 8 m that is about 19 of the 20 m/s, and with sound at 343 m/s it gives 440 / (1
        // + 19 / 343), about 417 Hz.
        Assert.InRange(Frequency(capture.Between(2.8, 3.8)), 405, 425);
    }

    [Fact]
    public void ATrafficCarAsTheLevelDressesIt_DrivenPastLeftToRight_PansLeftToRight()
    {
        using var host = new HeadlessHost();
        PilotCarController car = null!;
        host.AddScene("Road", e =>
        {
            e.CreateObject("Camera").AddComponent<Camera>();
            car = PilotVehicleFactory.Build(e, TrafficLooks.Description(0), new Vector3(-40f, 0f, 10f), Rotations.FromEuler(0f, 90f, 0f));
            // A kinematic body is not pushed by gravity or forces, so the car goes only where the
            // loop below puts it.
            car.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic = true;
            TrafficLooks.Dress(car, 0);
        });
        host.Boot("Road");
        var capture = new MixCapture(host);
        for (var i = 0; i < 240; i++)
        {
            car.Transform.Position += new Vector3(20f / 60f, 0f, 0f);
            capture.Step();
        }

        Assert.True(car.EngineSource is { Spatial: true, IsPlaying: true });
        var (firstL, firstR) = Energy(capture.Between(0.2, 1.2));
        // From 1.8 s to 2.2 s the car goes from about −4 m to +4 m, so the two sides should nearly
        // even out over the window.
        var (middleL, middleR) = Energy(capture.Between(1.8, 2.2));
        var (lastL, lastR) = Energy(capture.Between(2.8, 3.8));
        Assert.True(firstL > 3 * firstR, $"coming: left {firstL}, right {firstR}");
        Assert.InRange(middleL / middleR, 0.5, 2.0);
        Assert.True(lastR > 3 * lastL, $"going: left {lastL}, right {lastR}");
    }

    [Fact]
    public void EverySoundAtOnce_AtFullVolume_StaysUnderMinusOneDbTruePeak()
    {
        using var host = new HeadlessHost();
        host.AddScene("Everything", e =>
        {
            foreach (var clip in GameSounds.All)
            {
                var source = e.CreateObject(clip.Name).AddComponent<AudioSource>();
                source.Clip = clip;
                source.Loop = GameSounds.Loops.Contains(clip);
                source.Play();
                // The one-shot sounds on top of the same clip played by the source, which loads
                // the mix with two copies at once.
                source.PlayOneShot(clip);
            }
        });
        host.Boot("Everything");
        var capture = new MixCapture(host);
        capture.StepSeconds(3);

        var meter = new LoudnessMeter(Rate);
        meter.Add(capture.Samples);
        Assert.True(meter.TruePeakDb < -1.0, $"true peak {meter.TruePeakDb:0.00} dBTP");
        // Held under the ceiling, not silenced.
        Assert.True(meter.IntegratedLoudness > -14, $"loudness {meter.IntegratedLoudness:0.0} LUFS");
    }

    [Theory]
    [InlineData("overall", 0.5, 0.5)]
    [InlineData("music", 0.5, 1.0)]
    [InlineData("effects", 1.0, 0.5)]
    public void EachVolume_ScalesItsOwnPartOfTheMix(string which, double musicFactor, double effectsFactor)
    {
        using var host = new HeadlessHost();
        AudioSource music = null!, effects = null!;
        host.AddScene("Parts", e =>
        {
            music = e.CreateObject("Music").AddComponent<AudioSource>();
            music.Bus = AudioBus.Music;
            effects = e.CreateObject("Engine").AddComponent<AudioSource>();
            // The two tones lie far apart, so Level can follow each part separately in one mixed
            // signal.
            foreach (var (s, hz) in new[] { (music, 220), (effects, 880) })
            {
                s.Clip = Tone(hz, 1.0, 0.1f);
                s.Loop = true;
                s.Play();
            }
        });
        host.Boot("Parts");
        var capture = new MixCapture(host);
        capture.StepSeconds(1);
        // Half a second holds 110 cycles of 220 Hz and 440 cycles of 880 Hz. With whole cycles of
        // both, neither tone leaks into the reading of the other.
        var before = (Music: Level(capture.Between(0.5, 1.0), 220), Effects: Level(capture.Between(0.5, 1.0), 880));

        switch (which)
        {
            case "overall": host.Engine.Audio.ListenerVolume = 0.5f; break;
            case "music": music.Volume = 0.5f; break;
            default: host.Engine.Audio.EffectsVolume = 0.5f; break;
        }
        capture.StepSeconds(1);

        // The ratio to the earlier level cancels gains that stay the same. Measuring from 1.5 s
        // leaves half a second after the change for the volume to settle.
        Assert.Equal(musicFactor, Level(capture.Between(1.5, 2.0), 220) / before.Music, 2);
        Assert.Equal(effectsFactor, Level(capture.Between(1.5, 2.0), 880) / before.Effects, 2);
    }

    [Fact]
    public void TheMusicDipsAbout6Db_UnderACrash_AndComesBack()
    {
        using var host = new HeadlessHost();
        AudioSource crash = null!;
        host.AddScene("Crash", e =>
        {
            var music = e.CreateObject("Music").AddComponent<AudioSource>();
            music.Bus = AudioBus.Music;
            music.Clip = Tone(220, 1.0, 0.1f);
            music.Loop = true;
            music.Play();
            crash = e.CreateObject("Car").AddComponent<AudioSource>();
            crash.DucksMusic = true;
        });
        host.Boot("Crash");
        var capture = new MixCapture(host);
        capture.StepSeconds(1);
        // The crash sounds from 1 s to 2 s. The dip is read from 1.3 s to 1.9 s, inside it, and
        // the recovery from 3.3 s, well after it has ended.
        crash.PlayOneShot(Tone(1000, 1.0, 0.1f));
        capture.StepSeconds(3);

        var open = Level(capture.Between(0.5, 1.0), 220);
        var dipped = Level(capture.Between(1.3, 1.9), 220);
        var back = Level(capture.Between(3.3, 4.0), 220);
        // Half the amplitude is 20 · log10(0.5), about −6 dB, so the range accepts factors from
        // about 0.45 to 0.56.
        Assert.InRange(20 * Math.Log10(dipped / open), -7, -5);
        Assert.InRange(20 * Math.Log10(back / open), -0.5, 0.5);
    }

    [Fact]
    public void HoldingTheGame_FadesTheSoundOutAndBackIn_WithoutAStep()
    {
        using var host = new HeadlessHost();
        host.AddScene("Hum", e =>
        {
            var hum = e.CreateObject("Hum").AddComponent<AudioSource>();
            hum.Clip = Tone(220, 1.0, 0.5f);
            hum.Loop = true;
            hum.Play();
        });
        host.Boot("Hum");
        // Without the limiter, whose look-ahead would shift the edges by 3 ms.
        var mixer = new AudioMixer { LimiterOn = false };
        // One frame of stereo: 735 samples per channel, which at 60 frames a second makes 44,100 a
        // second.
        var block = new float[2 * 735];
        // Gives the largest left-channel amplitude over a run of sample frames, so Edge(715, 20)
        // looks at the last 20 of 735.
        float Edge(int from, int count) { var m = 0f; for (var i = from; i < from + count; i++) m = MathF.Max(m, MathF.Abs(block[2 * i])); return m; }

        // One block at the normal level comes first, so that the hold has a running sound to fade
        // from.
        host.Step();
        mixer.Render(host.Engine, block);
        var holder = new object();
        host.Engine.Hold(holder);
        host.Step();
        mixer.Render(host.Engine, block);
        Assert.True(Edge(0, 20) > 0.1f, "the fade starts where the sound was");
        Assert.True(Edge(715, 20) < 0.02f, "and ends in silence");
        // The fade has to fit in the single block above, so a second held block must be zero
        // throughout.
        host.Step();
        mixer.Render(host.Engine, block);
        Assert.Equal(0f, Edge(0, 735));

        // The release passes the same object that took the hold.
        host.Engine.Release(holder);
        host.Step();
        mixer.Render(host.Engine, block);
        Assert.True(Edge(0, 20) < 0.02f, "back from silence");
        Assert.True(Edge(715, 20) > 0.1f, "to the sound as it was");
    }

    /// <summary>A sine of whole cycles, so it loops cleanly.</summary>
    private static AudioClip Tone(int hz, double seconds, float amplitude)
    {
        var x = new float[(int)(seconds * Rate)];
        for (var i = 0; i < x.Length; i++) x[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return new AudioClip($"tone {hz}", x);
    }

    /// <summary>
    /// Sums the squares per channel without dividing by the length, so the results are only good
    /// for comparing sides within one window.
    /// </summary>
    private static (double Left, double Right) Energy(ReadOnlySpan<float> stereo)
    {
        double l = 0, r = 0;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            l += stereo[i] * stereo[i];
            r += stereo[i + 1] * stereo[i + 1];
        }
        return (l, r);
    }

    /// <summary>The frequency of a single tone, from its upward zero crossings (left and right summed).</summary>
    private static double Frequency(ReadOnlySpan<float> stereo)
    {
        var crossings = new List<double>();
        var last = 0f;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var v = stereo[i] + stereo[i + 1];
            // A straight line between the two samples places the crossing between them: from −0.1
            // to 0.3 it lies 0.3 / 0.4 = 0.75 of a sample before the current one. Without this the
            // period would be rounded to whole samples.
            if (last < 0f && v >= 0f) crossings.Add(i / 2 - v / (v - last));
            last = v;
        }
        // Crossings enclose one cycle fewer than their number, so 441 of them spread over one
        // second mean 440 Hz. The window must hold at least two, as an empty list throws and a
        // single crossing gives NaN.
        return (crossings.Count - 1) / ((crossings[^1] - crossings[0]) / Rate);
    }

    /// <summary>Amplitude of one frequency in the left channel (Goertzel).</summary>
    private static double Level(ReadOnlySpan<float> stereo, double hz)
    {
        var n = stereo.Length / 2;
        var k = 2 * Math.Cos(2 * Math.PI * hz / Rate);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < n; i++)
        {
            var s = stereo[2 * i] + k * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        // For whole cycles the root comes to amplitude · n / 2, so the factor 2 / n turns it back
        // into the amplitude of the tone.
        return Math.Sqrt(s1 * s1 + s2 * s2 - k * s1 * s2) * 2 / n;
    }
}
