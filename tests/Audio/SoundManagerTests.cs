/*
 * Checks the game's sound manager as the rest of the game drives it: through its operations, the
 * volume sliders, stored preferences and scene loads. Most tests create a SoundWorld, act on its
 * Manager, and then read the clip, position and volume of the Music and Effects sources.
 * Preferences that must exist beforehand are written in the callback given to the SoundWorld
 * constructor, and StartMenu follows where the menu and its sliders are needed. Several tests
 * reach operations and clip fields by name through reflection, so renaming or adding members can
 * change what they cover.
 */
using System.Reflection;
using RivalRoads.Game.Audio;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Audio;

public class SoundManagerTests
{
    [Fact]
    public void FirstLaunch_TheMenuPlaysAtFullMasterAndMusicVolume()
    {
        using var world = new SoundWorld();
        world.StartMenu();

        Assert.Equal(1f, world.Host.Engine.Audio.ListenerVolume);
        Assert.Equal(1f, world.Music.Volume);
        Assert.True(world.Music.IsPlaying);
        Assert.Same(world.Manager.mmSound, world.Music.Clip);
        Assert.Equal(1f, world.Host.FindActive<Slider>(SoundWorld.VolumeSlider).Value);
        Assert.Equal(1f, world.Host.FindActive<Slider>(SoundWorld.MusicSlider).Value);
        // Moving the sliders to the stored values goes through their bindings, which save them again.
        Assert.Equal(1f, world.Host.Prefs.GetFloat("savedVolume", -1f));
        // The fallback of −1 tells a saved 1 from a key that was never written.
        Assert.Equal(1f, world.Host.Prefs.GetFloat("savedMusicVolume", -1f));
    }

    [Fact]
    public void TheLevelMusicPlaysAtItsStartVolume_NotAtTheSavedMusicVolume()
    {
        using var world = new SoundWorld(saved => saved.SetFloat("savedMusicVolume", 0.5f));
        world.StartMenu();
        Assert.Equal(0.5f, world.Music.Volume);

        world.Load("Level1");
        var sm = world.Manager;
        sm.playMusic_Sound(sm.gpSound_2);
        world.Host.Step();

        Assert.Same(sm.gpSound_2, world.Music.Clip);
        Assert.True(world.Music.IsPlaying);
        // The level track gets its own fixed volume, while the player's saved 0.5 must still be in
        // the store afterwards for the menu to use.
        Assert.Equal(0.08f, world.Music.Volume);
        Assert.Equal(0.5f, world.Host.Prefs.GetFloat("savedMusicVolume"));
    }

    [Theory]
    [InlineData(nameof(SoundManager_Script.buttonClickSound), nameof(SoundManager_Script.buttonClick))]
    [InlineData(nameof(SoundManager_Script.dingSoundEffect), nameof(SoundManager_Script.dingSound))]
    [InlineData(nameof(SoundManager_Script.EngineSoundEffect), nameof(SoundManager_Script.engineSound))]
    [InlineData(nameof(SoundManager_Script.CountDownEffect), nameof(SoundManager_Script.countdown))]
    [InlineData(nameof(SoundManager_Script.DeathSoundEffect), nameof(SoundManager_Script.deathsound))]
    [InlineData(nameof(SoundManager_Script.slidingClickSound), nameof(SoundManager_Script.slidingsound))]
    [InlineData(nameof(SoundManager_Script.cashAddupSound), nameof(SoundManager_Script.cashCollectSound))]
    [InlineData(nameof(SoundManager_Script.CharacterSelectSound), nameof(SoundManager_Script.characterSound))]
    [InlineData(nameof(SoundManager_Script.StartEngineSound), nameof(SoundManager_Script.startEngine))]
    [InlineData(nameof(SoundManager_Script.RaceStartSoundEffect), nameof(SoundManager_Script.startRace))]
    public void AnEffect_CutsOffTheEffectPlaying_AndStartsItsOwnClipFromTheTop(string operation, string clipField)
    {
        using var world = new SoundWorld();
        var sm = world.Manager;
        sm.playMusic_Sound(sm.mmSound);
        // Another effect has to be running for the cut-off to mean anything. In the
        // CountDownEffect case it is the same clip, so there the position going back to zero shows
        // the restart.
        sm.CountDownEffect();
        world.Host.StepSeconds(0.5);
        // No frame is stepped between this reading and the last check, so the music position must
        // match exactly and not just roughly.
        var musicAt = world.Music.TimePosition;

        Call(sm, operation);

        // The clip is looked up by field name on this manager, so the test compares with the clip
        // the manager really holds.
        var expected = (AudioClip)typeof(SoundManager_Script).GetField(clipField)!.GetValue(sm)!;
        Assert.Same(expected, world.Effects.Clip);
        Assert.True(world.Effects.IsPlaying);
        Assert.Equal(0f, world.Effects.TimePosition);
        // Effects share one source of their own: the music is not touched.
        Assert.Same(sm.mmSound, world.Music.Clip);
        Assert.True(world.Music.IsPlaying);
        Assert.Equal(musicAt, world.Music.TimePosition);
    }

    [Fact]
    public void RaceStart_WritesRaceStartToTheLog()
    {
        using var world = new SoundWorld();
        world.Manager.RaceStartSoundEffect();
        Assert.Equal(1, world.Host.Log.Count("race start"));
    }

    [Theory]
    [InlineData(nameof(SoundManager_Script.buttonClickSound))]
    [InlineData(nameof(SoundManager_Script.slidingClickSound))]
    [InlineData(nameof(SoundManager_Script.CharacterSelectSound))]
    public void CharacterSelectSoundStop_SilencesWhateverEffectPlays(string playing)
    {
        using var world = new SoundWorld();
        var sm = world.Manager;
        Call(sm, playing);
        world.Host.Step();

        sm.CharacterSelectSoundStop();

        Assert.False(world.Effects.IsPlaying);
        // Stopping also leaves characterSound as the clip of the effects source, even when a
        // button click was what it cut off.
        Assert.Same(sm.characterSound, world.Effects.Clip);
    }

    [Fact]
    public void ASecondManagerInANewScene_RemovesItself_AndTheMusicPlaysOn()
    {
        using var world = new SoundWorld();
        var first = world.Manager;
        first.playMusic_Sound(first.mmSound);
        world.Host.StepSeconds(1);
        var before = world.Music.TimePosition;

        world.Load("Main_Menu");
        world.Host.Step();

        Assert.Same(first, SoundManager_Script._instance);
        // Inactive objects are counted too, so a duplicate that was merely switched off would fail
        // here.
        Assert.Single(world.Host.Engine.FindObjectsOfType<SoundManager_Script>(includeInactive: true));
        var music = first.MusicSource!;
        Assert.True(music.IsPlaying);
        Assert.Same(first.mmSound, music.Clip);
        // The track had played for about a second before the load, so a restart would show as a
        // smaller position.
        Assert.True(music.TimePosition > before, $"the music went back from {before} to {music.TimePosition}");

        // A further load, into a different scene, must leave the first manager in place as well.
        world.Load("Level1");
        Assert.False(first.IsDestroyed);
        Assert.Same(first, SoundManager_Script._instance);
    }

    [Fact]
    public void DestroyingTheManager_LeavesRoomForANewOne()
    {
        using var world = new SoundWorld();
        world.Host.Engine.Destroy(world.Manager.SceneObject);
        // The step lets the destruction be carried out before the instance is read.
        world.Host.Step();
        Assert.Null(SoundManager_Script._instance);

        // With the instance cleared, the new manager must take its place and not remove itself as
        // a duplicate.
        var next = SoundManagerFactory.Create(world.Host.Engine).GetComponent<SoundManager_Script>();
        world.Host.Step();

        Assert.Same(next, SoundManager_Script._instance);
        Assert.False(next!.IsDestroyed);
    }

    [Theory]
    [InlineData(SoundWorld.VolumeSlider, "savedVolume")]
    [InlineData(SoundWorld.MusicSlider, "savedMusicVolume")]
    public void MovingASlider_AppliesAndSavesItsValue(string slider, string key)
    {
        using var world = new SoundWorld();
        world.StartMenu();

        world.Host.SetSlider(slider, 0.3f);

        Assert.Equal(0.3f, world.Host.Prefs.GetFloat(key));
        // The two sliders act in different places: the volume slider on the listener, which scales
        // the whole mix, and the music slider on the music source alone.
        var applied = slider == SoundWorld.VolumeSlider ? world.Host.Engine.Audio.ListenerVolume : world.Music.Volume;
        Assert.Equal(0.3f, applied);
    }

    [Theory]
    [InlineData("savedVolume", float.NaN, 1f, "refused to store")]              // the store keeps its default
    [InlineData("savedVolume", 5f, 1f, "outside 0..1")]
    [InlineData("savedVolume", -1f, 0f, "outside 0..1")]
    [InlineData("savedMusicVolume", float.PositiveInfinity, 1f, "refused to store")]
    [InlineData("savedMusicVolume", 2.5f, 1f, "outside 0..1")]
    [InlineData("savedMusicVolume", -0.5f, 0f, "outside 0..1")]
    public void AStoredVolumeOutOfRange_GivesASafeVolume(string key, float stored, float expected, string line)
    {
        // The bad value is written before the menu starts, so it takes the same way in as one left
        // by an earlier run. NaN and infinity are turned away on writing, while finite values come
        // out at the nearest end of the range: 5 gives 1 and −1 gives 0.
        using var world = new SoundWorld(saved => saved.SetFloat(key, stored));
        world.StartMenu();

        var master = key == "savedVolume";
        Assert.Equal(expected, master ? world.Host.Engine.Audio.ListenerVolume : world.Music.Volume);
        // The slider must show the corrected value too, since moving it applies and saves what it
        // holds.
        Assert.Equal(expected, world.Host.FindActive<Slider>(master ? SoundWorld.VolumeSlider : SoundWorld.MusicSlider).Value);
        Assert.Contains(world.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(line));
    }

    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(-2f, 0f)]
    public void AStoredEffectsVolumeOutOfRange_GivesASafeVolume(float stored, float expected)
    {
        // StartMenu is not called here, so the effects volume has to be read and corrected while
        // the world is being set up.
        using var world = new SoundWorld(saved => saved.SetFloat("savedEffectsVolume", stored));
        Assert.Equal(expected, world.Host.Engine.Audio.EffectsVolume);
        Assert.Contains(world.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("effects volume"));
    }

    [Fact]
    public void ResumingTheMusic_StartsTheTrackOver()
    {
        using var world = new SoundWorld();
        var sm = world.Manager;
        sm.playMusic_Sound(sm.gpSound_2);
        // Two seconds of play move the track away from its start, without which the zero below
        // would prove nothing.
        world.Host.StepSeconds(2);

        sm.gp_Sound_Stop();
        Assert.False(world.Music.IsPlaying);
        sm.gp_Sound_Resume();

        Assert.True(world.Music.IsPlaying);
        Assert.Equal(0f, world.Music.TimePosition);
    }

    [Fact]
    public void TheResultJingle_PlaysOnItsOwnSource_UntilStopped()
    {
        using var world = new SoundWorld();
        var sm = world.Manager;
        sm.gp_Sound_Stop();
        // A click is put on the effects source first, so that a jingle wrongly sharing that source
        // would replace its clip and be noticed.
        sm.buttonClickSound();

        sm.levelFail_Or_CompleteSound(sm.levelComplete);
        world.Host.Step();

        Assert.Same(sm.levelComplete, sm.JingleSource!.Clip);
        Assert.True(sm.JingleSource.IsPlaying);
        Assert.Same(sm.buttonClick, world.Effects.Clip);
        // The stop must take effect at once, as no frame is stepped before the check.
        sm.Stop_levelFail_Or_CompleteSound();
        Assert.False(sm.JingleSource.IsPlaying);
    }

    [Fact]
    public void Rain_IsLoadedAtFullVolume_ButNotStarted()
    {
        using var world = new SoundWorld();
        var rain = world.Manager.RainSource!;
        // Starting from 0.2 shows that the full volume comes from the call and was not there
        // already.
        rain.Volume = 0.2f;

        world.Manager.playRainMusic_Sound();

        Assert.Same(world.Manager.rainSound, rain.Clip);
        Assert.Equal(1f, rain.Volume);
        Assert.False(rain.IsPlaying);
    }

    [Fact]
    public void AManagerWithoutItsChildren_SkipsItsSoundsWithoutFailing()
    {
        using var world = new SoundWorld();
        // The complete manager is removed at once, so the bare one is not a second manager beside
        // it. The new object gets no children, which leaves its operations without a source to
        // play on.
        world.Host.Engine.DestroyImmediate(world.Manager.SceneObject);
        var bare = world.Host.Engine.CreateObject("BareSoundManager").AddComponent(new SoundManager_Script { buttonClick = GameSounds.ButtonClick });

        // DeclaredOnly keeps to methods the manager declares itself. A new public void method is
        // therefore called here without being listed.
        foreach (var operation in typeof(SoundManager_Script).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            if (operation.ReturnType != typeof(void) || operation.IsSpecialName) continue;
            // Floats get 0.5 and the other parameters null, so operations that take a clip are
            // also tried without one. An exception inside an operation comes out of Invoke and
            // fails the test.
            var args = operation.GetParameters().Select(p => p.ParameterType == typeof(float) ? (object)0.5f : null).ToArray();
            operation.Invoke(bare, args);
        }

        Assert.Contains(world.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no audio source on child 0"));
    }

    [Fact]
    public void TheFactory_BuildsFiveChildren_SourcesOn0To4Except1_AndFillsEveryClip()
    {
        using var world = new SoundWorld();
        var o = world.Manager.SceneObject;

        Assert.Null(o.Parent);
        Assert.True(o.SurvivesSceneLoads);
        Assert.Equal(5, o.ChildCount);
        // Child 1 exists but carries no audio source. The manager's children are told apart by
        // position, so a change in their order would show here.
        Assert.Equal([true, false, true, true, true], Enumerable.Range(0, 5).Select(i => o.GetChild(i).GetComponent<AudioSource>() is not null));
        Assert.True(world.Music.Loop);
        Assert.True(world.Manager.RainSource!.Loop);
        Assert.False(world.Effects.Loop);
        // Going through the public fields by type means a newly added clip that the factory
        // forgets to fill is caught, and the failure lists its name.
        var empty = typeof(SoundManager_Script).GetFields()
            .Where(f => f.FieldType == typeof(AudioClip) && f.GetValue(world.Manager) is null)
            .Select(f => f.Name);
        Assert.Empty(empty);
    }

    /// <summary>
    /// Runs an operation by name, choosing the overload without parameters. A name with no such
    /// overload makes GetMethod return null, and the test then fails with a null reference.
    /// </summary>
    private static void Call(SoundManager_Script sm, string operation) =>
        typeof(SoundManager_Script).GetMethod(operation, Type.EmptyTypes)!.Invoke(sm, null);
}
